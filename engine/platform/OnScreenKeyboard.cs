namespace PigGuard.Engine;

public enum OnScreenKeyboardType
{
    Default = 0,
    AsciiCapable = 1,
    NumbersAndPunctuation = 2,
    Url = 3,
    NumberPad = 4,
    PhonePad = 5,
    NamePhonePad = 6,
    EmailAddress = 7,
}

public enum OnScreenKeyboardStatus
{
    Visible,
    Done,
    Canceled,
    LostFocus,
}

/// <summary>What a caller asked of an on-screen keyboard.</summary>
public sealed record OnScreenKeyboardRequest(
    string Text,
    OnScreenKeyboardType Type,
    bool Autocorrection,
    bool Multiline,
    bool Secure,
    bool Alert,
    string Placeholder,
    int CharacterLimit);

/// <summary>
/// A platform's on-screen keyboard. The desktop has none: <see cref="IsSupported"/> is false and
/// <see cref="Open"/> returns null. Tests (or a platform that has one) install a <see cref="Provider"/>.
/// </summary>
public sealed class OnScreenKeyboard
{
    private static Func<OnScreenKeyboardRequest, OnScreenKeyboard?>? _provider;

    static OnScreenKeyboard() => EngineStatics.RegisterReset(() => _provider = null);

    public OnScreenKeyboard(string text) => Text = text ?? "";

    /// <summary>Makes the keyboards that <see cref="Open"/> hands out; null on the desktop.</summary>
    public static Func<OnScreenKeyboardRequest, OnScreenKeyboard?>? Provider
    {
        get => _provider;
        set => _provider = value;
    }

    public static bool IsSupported => _provider is not null;

    /// <summary>The text typed so far (the initial text at first).</summary>
    public string Text { get; set; }

    public OnScreenKeyboardStatus Status { get; private set; } = OnScreenKeyboardStatus.Visible;

    /// <summary>True while the keyboard is shown and the entry not finished.</summary>
    public bool Active => Status == OnScreenKeyboardStatus.Visible;

    /// <summary>Opens a keyboard, or returns null where there is none (the desktop).</summary>
    public static OnScreenKeyboard? Open(
        string text,
        OnScreenKeyboardType type = OnScreenKeyboardType.Default,
        bool autocorrection = true,
        bool multiline = false,
        bool secure = false,
        bool alert = false,
        string textPlaceholder = "",
        int characterLimit = 0)
    {
        var provider = _provider;
        if (provider is null)
            return null;
        return provider(new OnScreenKeyboardRequest(text ?? "", type, autocorrection, multiline, secure, alert, textPlaceholder ?? "", characterLimit));
    }

    /// <summary>The user confirmed the entry.</summary>
    public void Confirm(string text)
    {
        Text = text ?? "";
        Status = OnScreenKeyboardStatus.Done;
    }

    public void Cancel() => Status = OnScreenKeyboardStatus.Canceled;

    public void LoseFocus() => Status = OnScreenKeyboardStatus.LostFocus;
}
