using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Tweens of a transform, started on the tween system of the transform's world and returned for chaining
/// (<c>transform.MoveTo(p, 1f).SetEase(Ease.Linear).OnComplete(next)</c>). Every one ends silently when the
/// transform's object is destroyed. A transform without a world (a template master copy) gets a tween that is
/// already over.
/// </summary>
public static class TransformTweens
{
    /// <summary>World position to <paramref name="target"/> (an offset with <see cref="Tween.SetRelative"/>).</summary>
    public static Tween MoveTo(this Transform transform, Vector3 target, float duration) =>
        Start(transform, new Vector3Tween(transform, TweenProperty.Position, target, duration));

    public static Tween MoveX(this Transform transform, float x, float duration) =>
        Start(transform, new Vector3Tween(transform, TweenProperty.Position, new Vector3(x, 0f, 0f), duration, 0));

    public static Tween MoveY(this Transform transform, float y, float duration) =>
        Start(transform, new Vector3Tween(transform, TweenProperty.Position, new Vector3(0f, y, 0f), duration, 1));

    public static Tween MoveZ(this Transform transform, float z, float duration) =>
        Start(transform, new Vector3Tween(transform, TweenProperty.Position, new Vector3(0f, 0f, z), duration, 2));

    /// <summary>Local position to <paramref name="target"/> (an offset with <see cref="Tween.SetRelative"/>).</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 target, float duration) =>
        Start(transform, new Vector3Tween(transform, TweenProperty.LocalPosition, target, duration));

    public static Tween LocalMoveX(this Transform transform, float x, float duration) =>
        Start(transform, new Vector3Tween(transform, TweenProperty.LocalPosition, new Vector3(x, 0f, 0f), duration, 0));

    public static Tween LocalMoveY(this Transform transform, float y, float duration) =>
        Start(transform, new Vector3Tween(transform, TweenProperty.LocalPosition, new Vector3(0f, y, 0f), duration, 1));

    public static Tween LocalMoveZ(this Transform transform, float z, float duration) =>
        Start(transform, new Vector3Tween(transform, TweenProperty.LocalPosition, new Vector3(0f, 0f, z), duration, 2));

    /// <summary>Local scale to <paramref name="target"/>.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 target, float duration) =>
        Start(transform, new Vector3Tween(transform, TweenProperty.LocalScale, target, duration));

    /// <summary>Local scale to the same <paramref name="target"/> on all three axes.</summary>
    public static Tween ScaleTo(this Transform transform, float target, float duration) =>
        ScaleTo(transform, new Vector3(target), duration);

    /// <summary>
    /// Shakes the position for <paramref name="duration"/> seconds: <paramref name="strength"/> world units,
    /// <paramref name="vibrato"/> moves per second, <paramref name="randomness"/> degrees (0..180) of turn between
    /// moves, shrinking to nothing when <paramref name="fadeOut"/>. Ends where it started.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>A shake with a strength per axis (zero keeps that axis still).</summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        var world = transform.SceneObject.World;
        var random = world is null ? new Random(0) : TweenSystem.Of(world).Random;
        return Start(transform, new ShakeTween(transform, duration, strength, vibrato, randomness, fadeOut, random));
    }

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        var world = transform.SceneObject.World;
        return world?.GetSystem<TweenSystem>()?.KillTweensOf(transform, complete) ?? 0;
    }

    private static Tween Start(Transform transform, Tween tween)
    {
        var world = transform.SceneObject.World;
        if (world is null || world.IsDisposed || transform.IsDestroyed)
        {
            tween.Kill();
            return tween;
        }
        return TweenSystem.Of(world).Add(tween);
    }
}
