using PigGuard.Engine;

/// <summary>A violet-to-red colour ramp.</summary>
public sealed class Rainbow
{
    // the channels are taken as given, on the colour type's own scale
    private static readonly GradientColorKey[] colorKeys =
    [
        new(new Color(148f, 0f, 211f), 0f),
        new(new Color(255f, 0f, 0f), 1f),
    ];

    private static readonly GradientAlphaKey[] alphaKeys = [new(1f, 0f)];

    private static readonly Gradient _rainbow = new();

    public static Color Evaluate(float time)
    {
        _rainbow.SetKeys(colorKeys, alphaKeys);
        return _rainbow.Evaluate(time);
    }
}
