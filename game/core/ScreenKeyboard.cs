using PigGuard.Engine;

namespace Mervane;

/// <summary>What an open on-screen keyboard reports while the player types.</summary>
public interface IScreenKeyboard
{
    bool Active { get; }

    ScreenKeyboard.Status status { get; }

    string text { get; }
}

/// <summary>The settings of one keyboard request.</summary>
public readonly record struct KeyboardRequest(string Text, int KeyboardType, bool Autocorrection, bool Multiline,
    bool Secure, bool Alert, string TextPlaceholder, int CharacterLimit);

/// <summary>
/// Where <see cref="MVBehaviour.OpenKeyboard"/> gets its keyboard. The platform's keyboard is the default; a
/// desktop has none, so the opener returns null there.
/// </summary>
public static class ScreenKeyboard
{
    public enum Status
    {
        Visible,
        Done,
        Canceled,
        LostFocus,
    }

    static ScreenKeyboard() => EngineStatics.RegisterReset(() => Opener = PlatformOpener);

    public static Func<KeyboardRequest, IScreenKeyboard?> Opener { get; set; } = PlatformOpener;

    private static IScreenKeyboard? PlatformOpener(KeyboardRequest request) => null;
}
