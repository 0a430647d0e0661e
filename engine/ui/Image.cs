namespace PigGuard.Engine;

/// <summary>A rectangle filled with its colour.</summary>
public sealed class Image : Graphic
{
    internal override void Paint(IUiPainter painter, in Rect screenRect, float scale) => painter.FillRect(screenRect, DrawColor);
}
