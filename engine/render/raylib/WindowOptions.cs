namespace PigGuard.Engine;

/// <summary>How to open the window. Without a size it fits the monitor at the reference aspect.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Pig Guard";

    public int? Width { get; init; }

    public int? Height { get; init; }

    public int ReferenceWidth { get; init; } = Screen.ReferenceWidth;

    public int ReferenceHeight { get; init; } = Screen.ReferenceHeight;

    public bool VSync { get; init; } = true;

    /// <summary>Opens the window hidden (it still draws and can be read back).</summary>
    public bool Hidden { get; init; }

    /// <summary>Let raylib's own information lines through.</summary>
    public bool Verbose { get; init; }
}
