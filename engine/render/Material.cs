using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// How a mesh is coloured: a base colour, an optional main texture (with offset and scale of its texture
/// coordinates), an emission colour that is added to the lit colour while the keyword "_EMISSION" is on,
/// and named float and colour properties. "_Color" and "_EmissionColor" are the same values as
/// <see cref="Color"/> and <see cref="EmissionColor"/>. Materials are shared by every renderer that holds
/// them; <see cref="MeshRenderer.Material"/> hands out a per-object copy.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
        _colors[ColorProperty] = Color.White;
        _colors[EmissionColorProperty] = Color.Black;
    }

    /// <summary>A copy of <paramref name="source"/> with its own properties (the texture is shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Lit = source.Lit;
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
        foreach (var (k, v) in source._colors)
            _colors[k] = v;
        _keywords.UnionWith(source._keywords);
    }

    public string Name { get; set; }

    public Color Color
    {
        get => _colors[ColorProperty];
        set => _colors[ColorProperty] = value;
    }

    public Color EmissionColor
    {
        get => _colors[EmissionColorProperty];
        set => _colors[EmissionColorProperty] = value;
    }

    public Texture? MainTexture { get; set; }

    /// <summary>Added to the texture coordinates (texture units; 1 = one whole texture). The texture repeats.</summary>
    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>False draws the flat colour without the light.</summary>
    public bool Lit { get; set; } = true;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);

    /// <summary>The float property, 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The colour property, clear (all zero) when it was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>The emission actually drawn: the emission colour while "_EMISSION" is on, black otherwise.</summary>
    public Color EffectiveEmission => IsKeywordEnabled(EmissionKeyword) ? EmissionColor : Color.Black;

    public override string ToString() => Name;
}
