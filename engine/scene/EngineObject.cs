namespace PigGuard.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object stays a valid C# reference but tests empty:
/// use <see cref="EngineObjectExtensions.IsAlive"/> (or <see cref="EngineObjectExtensions.OrNull{T}"/>)
/// wherever the game asks whether something "is there".
/// </summary>
public abstract partial class EngineObject
{
    /// <summary>True once the object was destroyed (at the end of the frame for <see cref="Destroy"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    /// <summary>Destroys the object at the end of the current frame (objects without a world: at once).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        if (obj is Transform)
            throw new ArgumentException("a transform goes with its object: destroy the object instead", nameof(obj));
        var world = obj.OwnerWorld;
        if (world is null)
            DestroyImmediate(obj);
        else
            world.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now: disable and destroy hooks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        switch (obj)
        {
            case SceneObject so:
                so.DestroyNow();
                break;
            case Component c:
                c.DestroyComponentNow();
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    internal abstract World? OwnerWorld { get; }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

public static class EngineObjectExtensions
{
    /// <summary>True for a non-null object that has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;

    /// <summary>The object itself while alive, otherwise null, for use with <c>?.</c> and <c>??</c>.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject =>
        obj is not null && !obj.IsDestroyed ? obj : null;
}
