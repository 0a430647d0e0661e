using System.Collections;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace Mervane;

/// <summary>
/// Base of the game's components: the registry of the scene's well-known singletons, a teardown hook that does
/// not run at application shutdown, and small conveniences. Registry slots hold the last registrant; a
/// destroyed registrant reads as empty (null).
/// </summary>
public abstract class MVBehaviour : Behaviour
{
    private static Game? GAME;
    private static DataManager? DATAMANAGER;
    private static ResourcesManager? RESOURCESMANAGER;
    private static MVManager? MVMANAGER;
    private static Player? PLAYER;
    private static Cam? CAM;

    public const float REFERENCE_WIDTH = 1248f;
    public const float REFERENCE_HEIGHT = 2688f;

    public bool isQuitting;
    private OnScreenKeyboard? _keyboard;
    private Action<string>? _keyboardAction;

    static MVBehaviour() => EngineStatics.RegisterReset(() =>
    {
        GAME = null;
        DATAMANAGER = null;
        RESOURCESMANAGER = null;
        MVMANAGER = null;
        PLAYER = null;
        CAM = null;
    });

    public static Game? game
    {
        get => GAME.OrNull();
        set => GAME = value;
    }

    public static DataManager? dataManager
    {
        get => DATAMANAGER.OrNull();
        set => DATAMANAGER = value;
    }

    public static ResourcesManager? resourcesManager
    {
        get => RESOURCESMANAGER.OrNull();
        set => RESOURCESMANAGER = value;
    }

    /// <summary>Filled by the creation step of every component while it is empty; assigning it does nothing.</summary>
    public static MVManager? mvManager
    {
        get => MVMANAGER.OrNull();
        set { }
    }

    public static Player? player
    {
        get => PLAYER.OrNull();
        set => PLAYER = value;
    }

    public static Cam? cam
    {
        get => CAM.OrNull();
        set => CAM = value;
    }

    protected override void Awake()
    {
        if (!MVMANAGER.IsAlive())
            MVMANAGER = MVManager.instance.OrNull();
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting)
            OnDestroyNotQuitting();
    }

    /// <summary>Teardown for a component destroyed during play; not called when the application is quitting.</summary>
    protected virtual void OnDestroyNotQuitting()
    {
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (real seconds with <paramref name="unscaleTIme"/>).</summary>
    public void InvokeCallback(float delay, Action callback, bool unscaleTIme = false) =>
        StartRoutine(DelayedCallback(delay, callback, unscaleTIme));

    private static IEnumerator DelayedCallback(float delay, Action callback, bool unscaleTIme)
    {
        yield return unscaleTIme ? new WaitRealSeconds(delay) : new WaitSeconds(delay);
        callback();
    }

    public float ScreenScaleW() => Screen.Width / REFERENCE_WIDTH;

    public float ScreenScaleH() => Screen.Height / REFERENCE_HEIGHT;

    /// <summary>
    /// Opens the on-screen keyboard; <paramref name="action"/> gets the text once the player confirms it (never on
    /// cancel). Where there is no keyboard, nothing happens.
    /// </summary>
    public void OpenKeyboard(Action<string> action, string text, OnScreenKeyboardType keyboardType = OnScreenKeyboardType.Default,
        bool autocorrection = true,
        bool multiline = false, bool secure = false, bool alert = false, string textPlaceholder = "", int characterLimit = 0)
    {
        _keyboardAction = action;
        _keyboard = OnScreenKeyboard.Open(text, keyboardType, autocorrection, multiline, secure, alert, textPlaceholder, characterLimit);
        if (_keyboard is not null)
            StartRoutine(WaitKeyboardDone());
    }

    private IEnumerator WaitKeyboardDone()
    {
        while (_keyboard!.Active)
            yield return null;
        if (_keyboard.Status == OnScreenKeyboardStatus.Done)
            _keyboardAction!(_keyboard.Text);
    }
}
