using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Value tweens: a getter read when the tween starts, a setter called every frame. They run on the tween system of
/// the given world (default <see cref="World.Current"/>); bind them to an object with
/// <see cref="Tween.SetTarget"/> so that they end with it.
/// </summary>
public static class Tweens
{
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration, World? world = null) =>
        Start(new FloatTween(getter, setter, end, duration), world);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, World? world = null) =>
        Start(new Vector3Tween(getter, setter, end, duration), world);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, World? world = null) =>
        Start(new ColorTween(getter, setter, end, duration), world);

    private static Tween Start(Tween tween, World? world)
    {
        world ??= World.Current;
        if (world is null || world.IsDisposed)
        {
            Log.Warning("a value tween was started without a world; it does not run");
            tween.Kill();
            return tween;
        }
        return TweenSystem.Of(world).Add(tween);
    }
}
