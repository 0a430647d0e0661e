using System.Numerics;
using Mervane;
using PigGuard.Engine;

/// <summary>Scrolls one of its object's materials: the texture offset is the scaled game time times <see cref="scrollSpeed"/>.</summary>
public sealed class MaterialStream : MVBehaviour
{
    public int materialIndex;

    /// <summary>Texture units per second.</summary>
    public Vector2 scrollSpeed;

    private Material? _render;

    protected override void Start()
    {
        // this object's own copy, so that a shared material elsewhere keeps still
        _render = GetComponent<MeshRenderer>()!.Materials[materialIndex];
    }

    protected override void Update()
    {
        // absolute rather than accumulated: a long run does not drift, and a time scale of 0 stops it
        float t = (float)SceneObject.World!.Clock.Time;
        _render!.MainTextureOffset = new Vector2(t * scrollSpeed.X, t * scrollSpeed.Y);
    }
}
