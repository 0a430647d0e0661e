namespace PigGuard.Engine;

/// <summary>
/// Key codes of the window backend and the names a scene may give them: a letter or digit ("G", "7"), "Space",
/// "Enter", "Escape", "Tab", "Backspace", the arrows ("Up", "Down", "Left", "Right") and "F1".."F12".
/// Names are matched without regard to case.
/// </summary>
public static class KeyNames
{
    public const int Space = 32;
    public const int G = 'G';
    public const int Escape = 256;
    public const int Enter = 257;
    public const int Tab = 258;
    public const int Backspace = 259;
    public const int Right = 262;
    public const int Left = 263;
    public const int Down = 264;
    public const int Up = 265;
    public const int F1 = 290;
    public const int KeypadEnter = 335;

    /// <summary>The code of the key named <paramref name="name"/>, or -1 for a name that is not a key.</summary>
    public static int Parse(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return -1;
        var n = name.Trim();
        if (n.Length == 1 && char.IsAsciiLetterOrDigit(n[0]))
            return char.ToUpperInvariant(n[0]);
        if (n.Length is 2 or 3 && (n[0] is 'F' or 'f') && int.TryParse(n.AsSpan(1), out int f) && f is >= 1 and <= 12)
            return F1 + f - 1;
        return n.ToLowerInvariant() switch
        {
            "space" => Space,
            "enter" or "return" => Enter,
            "escape" or "esc" => Escape,
            "tab" => Tab,
            "backspace" => Backspace,
            "right" => Right,
            "left" => Left,
            "down" => Down,
            "up" => Up,
            _ => -1,
        };
    }
}
