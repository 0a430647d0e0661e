using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// Dresses the pig's ball as a pig facing the camera: snout with nostrils, eyes, ears, cheeks, trotters and a
/// curly tail, built as children when the pig is created. The parts carry no colliders, so the pig's body and
/// its judgement stay those of the ball. The ball's radius is taken as 0.5 (the built-in sphere).
/// </summary>
public sealed class PigLook : Behaviour
{
    public Color BodyColor = new(1f, 0.68f, 0.74f);
    public Color SnoutColor = new(0.96f, 0.52f, 0.62f);
    public Color DarkColor = new(0.35f, 0.12f, 0.18f);

    /// <summary>The parts made, in the order made (for whoever wants to animate them).</summary>
    public List<SceneObject> Parts { get; } = new();

    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is { } body && body.Material is { } skin)
            skin.Color = BodyColor;
        var snout = new Material("PigSnout") { Color = SnoutColor };
        var dark = new Material("PigDark") { Color = DarkColor };
        var white = new Material("PigEyeWhite") { Color = new Color(1f, 1f, 1f) };
        var pupil = new Material("PigPupil") { Color = new Color(0.06f, 0.05f, 0.07f) };
        var blush = new Material("PigBlush") { Color = new Color(1f, 0.47f, 0.58f) };
        var skinPart = new Material("PigSkin") { Color = BodyColor };
        var t = Transform;

        // the front of the pig is -z, towards the camera
        Add("Snout", PrimitiveType.Cylinder, snout, new(0f, -0.07f, -0.45f), new(0.36f, 0.07f, 0.3f), new(90f, 0f, 0f));
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "Left" : "Right";
            Add("Nostril" + s, PrimitiveType.Sphere, dark, new(side * 0.065f, -0.07f, -0.595f), new(0.06f, 0.085f, 0.03f));
            Add("Eye" + s, PrimitiveType.Sphere, white, new(side * 0.17f, 0.15f, -0.42f), new(0.16f, 0.19f, 0.1f));
            Add("Pupil" + s, PrimitiveType.Sphere, pupil, new(side * 0.155f, 0.14f, -0.475f), new(0.085f, 0.1f, 0.04f));
            Add("Glint" + s, PrimitiveType.Sphere, white, new(side * 0.135f, 0.17f, -0.5f), new(0.03f, 0.03f, 0.015f));
            Add("Cheek" + s, PrimitiveType.Sphere, blush, new(side * 0.29f, -0.04f, -0.38f), new(0.12f, 0.07f, 0.04f));
            Add("Ear" + s, PrimitiveType.Capsule, skinPart, new(side * 0.27f, 0.44f, -0.1f), new(0.22f, 0.16f, 0.07f), new(-25f, 0f, side * -32f));
            Add("EarInner" + s, PrimitiveType.Capsule, snout, new(side * 0.265f, 0.44f, -0.14f), new(0.13f, 0.1f, 0.03f), new(-25f, 0f, side * -32f));
            Add("TrotterFront" + s, PrimitiveType.Cylinder, snout, new(side * 0.2f, -0.45f, -0.15f), new(0.15f, 0.06f, 0.15f));
            Add("TrotterBack" + s, PrimitiveType.Cylinder, snout, new(side * 0.2f, -0.45f, 0.17f), new(0.15f, 0.06f, 0.15f));
        }
        // the tail curls out of the right flank, where the camera sees it
        for (int i = 0; i < 10; i++)
        {
            // a spiral that opens outwards from the flank
            float a = MathF.PI + i * 0.75f;
            float r = 0.03f + i * 0.009f;
            Add("Tail" + i, PrimitiveType.Sphere, snout, new(0.56f + 0.012f * i + r * MathF.Cos(a), 0.04f + r * MathF.Sin(a), 0.08f), new(0.07f, 0.07f, 0.07f));
        }

        void Add(string name, PrimitiveType type, Material m, Vector3 p, Vector3 s, Vector3 euler = default) =>
            Parts.Add(LookParts.Add(t, name, type, m, p, s, euler));
    }
}
