/*
 * Creates the bottom banner once, switches it on and off, and moves it aside while the consent
 * panel is open. Until InitializeBannerAds has set _isEnableBanner, HideBanner only logs a
 * warning. DisplayGDPR hides a banner that is not already hidden, and OnGdprClosed, run as the
 * panel's callback or directly when there is no consent manager, applies the answer and brings
 * that banner back.
 */
using PigGuard.Engine;

namespace Mervane.Toolwright;

public partial class AdsManager
{
    /// <summary>
    /// True while a banner hidden by DisplayGDPR itself waits to return; one hidden beforehand
    /// leaves this false and stays hidden.
    /// </summary>
    private bool _isBannerHideByGdpr;

    private void InitializeBannerAds()
    {
        if (GetBannerKey().Length == 0 || _sdk is null || _isEnableBanner)
            return;
        // Set before HideBanner(false) below, which would otherwise only warn; it also makes a
        // repeated call return early, so no handler is attached twice.
        _isEnableBanner = true;
        _sdk.CreateBanner(GetBannerKey(), BannerPosition.BottomCenter);
        _sdk.SetBannerPlacement(GetBannerKey(), BANNER_PLACEMENT);
        _sdk.BannerClicked += OnBannerClicked;
        _sdk.BannerLoaded += OnBannerLoaded;
        _sdk.BannerRevenuePaid += OnBannerRevenuePaid;
        if (Config.BannerDisplayOnInit)
            HideBanner(false);
    }

    /// <summary>Hides (true) or shows (false) the banner.</summary>
    public void HideBanner(bool hide)
    {
        if (!_isEnableBanner)
        {
            MVConfig.LogWarning(NOT_INIT);
            return;
        }
        // Remembered so that DisplayGDPR can tell whether there is a banner to move aside.
        _bannerHide = hide;
        if (hide)
            _sdk!.HideBanner(GetBannerKey());
        else
            _sdk!.ShowBanner(GetBannerKey());
        SetVisible(iBanner, !hide);
    }

    /// <summary>
    /// The data-privacy action: outside the consent region the privacy page opens in the browser; inside it the
    /// consent panel opens (the banner steps aside meanwhile) and the new answer is handed to the network.
    /// </summary>
    public void DisplayGDPR()
    {
        if (!_hasDataPrivacy)
        {
            Browser.Open(DATA_PRIVACY_URL);
            return;
        }
        _isBannerHideByGdpr = false;
        if (!_bannerHide)
        {
            HideBanner(true);
            _isBannerHideByGdpr = true;
        }
        var gdpr = mvManager?.gdprManager;
        if (gdpr is null)
        {
            OnGdprClosed();
            return;
        }
        gdpr.Show(OnGdprClosed);
    }

    private void OnGdprClosed()
    {
        // Consent is applied before the banner is shown again.
        if (_sdk is not null)
            ApplyConsent();
        if (_isBannerHideByGdpr)
        {
            _isBannerHideByGdpr = false;
            HideBanner(true);
            HideBanner(false);
        }
    }

    private void OnBannerClicked(string adUnitId, AdInfo info) => mvManager?.analyticsManager?.BannerClick();

    private void OnBannerLoaded(string adUnitId, AdInfo info) => mvManager?.analyticsManager?.BannerShow();

    private void OnBannerRevenuePaid(string adUnitId, AdInfo info) => RecordRevenue(adUnitId, info, s => s.ads_banner);
}
