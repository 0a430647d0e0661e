using Mervane;
using PigGuard.Engine;

/// <summary>
/// The desktop's keys for the menus. Escape is the back button: in the frame it goes down, the handler registered
/// last is asked first, then the others, then the publisher's overlays (the consent panel, then the settings panel close, the rating
/// prompt goes away as with its "later", the no-connection overlay keeps the key), then the menu shown. Enter (or
/// Space) presses the main button of the menu shown, unless something is on top of it: a registered handler, an open
/// settings panel, the consent panel, the rating prompt, the no-connection overlay or a full-screen ad. While a
/// full-screen ad is up, Escape is swallowed: only its close button takes it down.
/// </summary>
public sealed class MenuKeys : MVBehaviour
{
    public const int KeyEscape = KeyNames.Escape;
    public const int KeyEnter = KeyNames.Enter;
    public const int KeyKeypadEnter = KeyNames.KeypadEnter;
    public const int KeySpace = KeyNames.Space;

    private static readonly List<IBackButtonHandler> _handlers = new();

    static MenuKeys() => EngineStatics.RegisterReset(() => _handlers.Clear());

    public static IReadOnlyList<IBackButtonHandler> Handlers => _handlers;

    /// <summary>Puts a handler on top; registering one already listed moves it to the top.</summary>
    public static void Register(IBackButtonHandler handler)
    {
        _handlers.Remove(handler);
        _handlers.Add(handler);
    }

    public static void Unregister(IBackButtonHandler handler) => _handlers.Remove(handler);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyEscape))
            Back();
        else if (Input.GetKeyDown(KeyEnter) || Input.GetKeyDown(KeyKeypadEnter) || Input.GetKeyDown(KeySpace))
            PressMainButton();
    }

    /// <summary>The back button: true when something answered it.</summary>
    public static bool Back()
    {
        // a handler may unregister itself while answering
        for (int i = _handlers.Count - 1; i >= 0; i--)
        {
            if (i < _handlers.Count && Answer(_handlers[i]))
                return true;
        }
        var root = mvManager;
        // a full-screen ad covers everything: it is closed by its own button only
        if (root?.adsManager?.IsInterstitialOrRewardedVisible() == true)
            return true;
        // the consent panel opens above the settings panel; its back is its close, which stores the choice
        if (root?.gdprManager is { } consent && consent.IsShow())
        {
            consent.Close();
            return true;
        }
        if (root?.settingManager is { } settings && settings.SceneObject.ActiveInHierarchy)
        {
            settings.Hide();
            return true;
        }
        // the rating prompt's back is its "later"
        if (root?.rateManager is { } rate && rate.IsShow())
        {
            rate.Hide();
            return true;
        }
        if (OfflineOverlayShown())
            return true;
        return ShownMenu() is IBackButtonHandler menu && Answer(menu);
    }

    private static bool OfflineOverlayShown() => mvManager?.noInternetManager?.canvas is { } overlay && overlay.ActiveInHierarchy;

    /// <summary>Presses the shown menu's main button: true when there was one to press.</summary>
    public static bool PressMainButton()
    {
        var root = mvManager;
        if (_handlers.Count > 0 || root?.adsManager?.IsInterstitialOrRewardedVisible() == true
            || root?.settingManager?.SceneObject.ActiveInHierarchy == true || root?.rateManager?.IsShow() == true
            || root?.gdprManager?.IsShow() == true || OfflineOverlayShown())
            return false;
        if (ShownMenu() is not IMenuMainButton { MainButton: { } button } || !button.SceneObject.ActiveInHierarchy || !button.Interactable)
            return false;
        button.Click();
        return true;
    }

    private static bool Answer(IBackButtonHandler handler)
    {
        if (handler is EngineObject o && !o.IsAlive())
            return false;
        return handler.OnBack();
    }

    private static AMenu? ShownMenu()
    {
        var g = game;
        if (g is null)
            return null;
        foreach (AMenu? menu in new AMenu?[] { g.menuHome, g.menuGame, g.menuLose, g.menuWin })
        {
            if (menu.IsAlive() && menu!.SceneObject.ActiveInHierarchy)
                return menu;
        }
        return null;
    }
}
