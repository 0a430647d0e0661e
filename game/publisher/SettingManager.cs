/*
 * Runs the player-facing switches of the settings panel and leaves the saved values with the root
 * manager's data manager. Awake shows or hides the toggles by configuration and builds the version
 * text; Start then settles the language button, attaches the remaining handlers and paints the
 * first colours. A toggle click changes the stored value first, and UpdateIHM then reads it back,
 * so the panel keeps no copy of its own. Controls and managers may be null, and the steps that
 * need them are then skipped.
 */
using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// The settings panel: sound-effect, music and vibration toggles, the language button, data privacy, the version
/// label (a double click on it opens the ad network's mediation debugger) and a close button. It lies hidden
/// below the root manager until <see cref="Show"/>; its creation step runs at the first showing.
/// </summary>
public class SettingManager : BaseManager
{
    public static readonly Color COLOR_ON = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_OFF = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>Two clicks on the version label closer than this (seconds of game time) open the debugger.</summary>
    public const float VERSION_DOUBLE_CLICK = 0.3f;

    public Button? bClose;
    public Button? bDataPrivacy;
    public Button? bSoundEffect;
    public Button? bSoundMusic;
    public Button? bVibration;
    public SceneObject? panelBts;
    public SceneObject? content;
    public Button? bLang;
    public TextLabel? tVersion;
    public Button? bVersion;

    private float _versionLastClick;

    /// <summary>How many times the panel asked for the mediation debugger.</summary>
    internal int DebuggerRequests { get; private set; }

    /// <summary>
    /// Looked up at each use, so the active configuration serves only while the root manager or its
    /// own configuration is null.
    /// </summary>
    private MVConfig Config => mvManager?.mvConfig ?? MVConfig.Active;

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    protected override void Awake()
    {
        base.Awake();
        var config = Config;
        bSoundEffect?.SceneObject.SetActive(config.SoundEffect);
        bSoundMusic?.SceneObject.SetActive(config.SoundMusic);
        bVibration?.SceneObject.SetActive(config.Vibration);
        // Hidden until Start has counted the languages.
        bLang?.SceneObject.SetActive(false);
        if (tVersion is not null)
        {
            string label = "v" + AppInfo.Version + "  sdk" + MVConfig.VERSION;
            string sample = mvManager?.abTestingManager?.GetPlayerSample() ?? "";
            if (sample.Length > 0)
                label += " (" + sample + ")";
            tVersion.Text = label;
        }
        if (bVersion is not null)
            bVersion.OnClick += OnVersionClicked;
    }

    protected override void Start()
    {
        // The table count is read directly, which does not trigger loading. I18nManager fills the
        // tables in its own Awake at the latest, so counting here rather than in Awake avoids
        // seeing an empty set. With fewer than two tables the button stays hidden and gets no
        // handler.
        var i18n = mvManager?.i18nManager;
        if (bLang is not null && i18n is not null && i18n.i18NResourcesManager.i18ns.Count >= 2)
        {
            bLang.SceneObject.SetActive(true);
            SetFlag(i18n);
            bLang.OnClick += OnLanguageClicked;
        }
        // Must follow the language decision above, since that button alone is enough to keep the
        // container visible.
        panelBts?.SetActive(IsShown(bSoundEffect) || IsShown(bSoundMusic) || IsShown(bVibration) || IsShown(bLang));
        if (bClose is not null)
            bClose.OnClick += Hide;
        if (bDataPrivacy is not null)
            bDataPrivacy.OnClick += OnDataPrivacyClicked;
        if (bSoundEffect is not null)
            bSoundEffect.OnClick += OnSoundEffectClicked;
        if (bSoundMusic is not null)
            bSoundMusic.OnClick += OnSoundMusicClicked;
        if (bVibration is not null)
            bVibration.OnClick += OnVibrationClicked;
        UpdateIHM();
    }

    private static bool IsShown(Button? button) => button is not null && button.SceneObject.ActiveSelf;

    /// <summary>
    /// Without a data manager the colours stay as they are; a toggle disabled in the configuration
    /// is not repainted.
    /// </summary>
    private void UpdateIHM()
    {
        var config = Config;
        var data = mvManager?.dataManager;
        if (data is null)
            return;
        if (config.SoundEffect)
            Recolour(bSoundEffect, data.GetSoundEffect());
        if (config.SoundMusic)
            Recolour(bSoundMusic, data.GetSoundMusic());
        if (config.Vibration)
            Recolour(bVibration, data.GetVibration());
    }

    private static void Recolour(Button? button, bool on)
    {
        if (button?.GetComponent<Image>() is { } image)
            image.Color = on ? COLOR_ON : COLOR_OFF;
    }

    private void OnDataPrivacyClicked() => mvManager?.adsManager?.DisplayGDPR();

    private void OnSoundEffectClicked()
    {
        mvManager?.dataManager?.ToggleSoundEffect();
        UpdateIHM();
    }

    private void OnSoundMusicClicked()
    {
        mvManager?.dataManager?.ToggleSoundMusic();
        // Comes after the toggle so that the check meets the new setting.
        mvManager?.soundManager?.CheckStartStopMusic();
        UpdateIHM();
    }

    private void OnVibrationClicked()
    {
        mvManager?.dataManager?.ToggleVibration();
        // Requested after switching either way; the new value is not tested here.
        mvManager?.vibrationManager?.LightImpact(0.03f, "");
        UpdateIHM();
    }

    private void OnLanguageClicked()
    {
        var i18n = mvManager?.i18nManager;
        if (i18n is null)
            return;
        i18n.NextLanguages();
        // The flag follows the current language, so it is read after the switch. With EN and FR, a
        // click on FR wraps to EN.
        SetFlag(i18n);
    }

    private void SetFlag(I18nManager i18n)
    {
        // A language without a loadable flag yields null, which replaces the previous picture.
        if (bLang?.GetComponent<Image>() is { } image)
            image.Sprite = i18n.GetCurrentStrite();
    }

    private void OnVersionClicked()
    {
        float t = (float)(SceneObject.World?.Clock.Time ?? 0d);
        if (t - _versionLastClick < VERSION_DOUBLE_CLICK)
        {
            // Counted before the ads manager is looked up, so a request counts even when there is
            // none.
            DebuggerRequests++;
            mvManager?.adsManager?.ShowMediationDebugger();
        }
        // Stored after a successful pair too: clicks at 1.0, 1.2 and 1.4 seconds make two
        // requests, at the second and the third.
        _versionLastClick = t;
    }
}
