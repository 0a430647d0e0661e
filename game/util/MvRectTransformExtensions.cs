/*
 * Moves one edge of a RectTransform by replacing one component of OffsetMin or OffsetMax and
 * keeping the other. Right and top insets are negated, so positive values go inward.
 */
using System.Numerics;
using PigGuard.Engine;

public static class MvRectTransformExtensions
{
    public static void SetLeft(this RectTransform that, float left) => that.OffsetMin = new Vector2(left, that.OffsetMin.Y);

    public static void SetRight(this RectTransform that, float right) => that.OffsetMax = new Vector2(-right, that.OffsetMax.Y);

    public static void SetTop(this RectTransform that, float top) => that.OffsetMax = new Vector2(that.OffsetMax.X, -top);

    public static void SetBottom(this RectTransform that, float bottom) => that.OffsetMin = new Vector2(that.OffsetMin.X, bottom);
}
