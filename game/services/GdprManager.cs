using System.Numerics;
using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// The consent panel: two switches, personalised ads and analytics, showing the stored answers when the panel
/// opens. Closing it stores both answers among the publisher flags and then runs the caller's continuation.
/// </summary>
public class GdprManager : BaseManager
{
    public static readonly Color COLOR_ON = new(0.3f, 0.75f, 0.35f, 1f);
    public static readonly Color COLOR_OFF = new(0.55f, 0.55f, 0.58f, 1f);

    public SceneObject? panel;
    public Button? bAds;
    public Button? bAnalytics;
    public Button? bClose;
    public RectTransform? iAdsKnob;
    public RectTransform? iAnalyticsKnob;

    private bool _ads = true;
    private bool _analytics = true;
    private Action? _onClose;

    public bool IsShow() => panel.IsAlive() && panel!.ActiveSelf;

    /// <summary>The answers the switches show now (stored only when the panel closes).</summary>
    public (bool ads, bool analytics) Shown => (_ads, _analytics);

    protected override void Awake()
    {
        base.Awake();
        if (bAds is not null)
            bAds.OnClick += ToggleAds;
        if (bAnalytics is not null)
            bAnalytics.OnClick += ToggleAnalytics;
        if (bClose is not null)
            bClose.OnClick += Close;
        if (panel.IsAlive())
            panel!.SetActive(false);
    }

    /// <summary>Opens the panel on the stored answers; <paramref name="onClose"/> runs once the new answers are stored.</summary>
    public void Show(Action? onClose)
    {
        var data = mvManager?.dataManager;
        _ads = data?.GetGdprAds() ?? true;
        _analytics = data?.GetGdprAnalytics() ?? true;
        _onClose = onClose;
        UpdateIHM();
        if (panel.IsAlive())
            panel!.SetActive(true);
        else
            Close(); // a scene without the panel still answers
    }

    public void Close()
    {
        var data = mvManager?.dataManager;
        data?.SetGdprAds(_ads);
        data?.SetGdprAnalytics(_analytics);
        if (panel.IsAlive())
            panel!.SetActive(false);
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }

    private void ToggleAds()
    {
        _ads = !_ads;
        UpdateIHM();
    }

    private void ToggleAnalytics()
    {
        _analytics = !_analytics;
        UpdateIHM();
    }

    private void UpdateIHM()
    {
        Paint(bAds, iAdsKnob, _ads);
        Paint(bAnalytics, iAnalyticsKnob, _analytics);
    }

    private static void Paint(Button? button, RectTransform? knob, bool on)
    {
        if (button.IsAlive() && button!.GetComponent<Image>() is { } image)
            image.Color = on ? COLOR_ON : COLOR_OFF;
        if (knob.IsAlive())
        {
            float x = on ? 0.75f : 0.25f;
            knob!.AnchorMin = new Vector2(x, 0.5f);
            knob.AnchorMax = new Vector2(x, 0.5f);
        }
    }
}
