using PigGuard.Engine;

/// <summary>What a thing is made of, for the sound and the dust of a ball hitting it.</summary>
public sealed class SurfaceKind : Behaviour
{
    public enum Kinds
    {
        Ground,
        Wood,
        Stone,
        Wall,
        Pig,
    }

    public Kinds Kind;

    /// <summary>The kind of the other side of a contact: its own <see cref="SurfaceKind"/>, else a drawn wall by its tag, else the pig, else ground.</summary>
    public static Kinds Of(SceneObject other)
    {
        if (other.GetComponent<SurfaceKind>() is { } s)
            return s.Kind;
        if (other.CompareTag("Drawing"))
            return Kinds.Wall;
        if (other.CompareTag("Pig"))
            return Kinds.Pig;
        return Kinds.Ground;
    }
}
