using System.Numerics;
using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// The cross-promotion box: asks the games API for a promotion, prepares its video, and once shown plays it in a
/// small box whose tap reports the click and opens the promoted game's link. It waits off-screen (10000 to the
/// left) until then; a failed request is asked again after 5 s, without limit.
/// </summary>
public class Ads : BaseManager
{
    public const float OFFSCREEN_X = -10000f;
    public const float RETRY_DELAY = 5f;

    public UtilsAds? utilsAds;
    public VideoPlayer? videoPlayer;
    public RawImage? view;
    public TextLabel? nameGame;
    public Button? button;

    /// <summary>The current record; null until the first successful request.</summary>
    public AdJson? ad;

    // made once: the request is asked again every 5 s after a failure
    private Action? _requestAgain;
    private UtilsAds.OnComplete? _onRecord;

    private bool _willShow;
    private bool _needRequesting = true;

    public bool IsOnScreen => SceneObject.Transform.LocalPosition.X > OFFSCREEN_X / 2f;

    protected override void Awake()
    {
        base.Awake();
        MoveOffScreen();
    }

    protected override void Start()
    {
        if (button is not null)
            button.OnClick += OnTap;
        RequestAd();
    }

    public void RequestAd()
    {
        if (!_needRequesting)
            return;
        _needRequesting = false;
        utilsAds?.RequestAd(_onRecord ??= OnRecord);
    }

    public void Show() => _willShow = true;

    public void Play()
    {
        SceneObject.Transform.LocalPosition = Vector3.Zero;
        if (SceneObject.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = Vector2.Zero;
        utilsAds?.DisplayAd();
        videoPlayer!.Play();
        _willShow = false;
        _needRequesting = true;
    }

    public void Hide()
    {
        if (button is not null && button.SceneObject.ActiveSelf)
            RequestAd();
        _willShow = false;
        MoveOffScreen();
    }

    protected override void Update()
    {
        if (_willShow && videoPlayer is { IsPrepared: true })
            Play();
        if (button is not null && button.SceneObject.ActiveSelf && view is not null && videoPlayer is not null)
            view.Texture = videoPlayer.Texture;
    }

    private void OnRecord(AdJson? record)
    {
        if (record is null)
        {
            _needRequesting = true;
            this.Invoke(_requestAgain ??= RequestAd, RETRY_DELAY);
            return;
        }
        ad = record;
        if (nameGame is not null)
            nameGame.Text = record.name ?? "";
        if (videoPlayer is not null)
        {
            videoPlayer.Url = record.video ?? "";
            videoPlayer.Prepare();
        }
    }

    private void OnTap()
    {
        utilsAds?.ClickAd();
        Browser.Open(ad?.link);
    }

    private void MoveOffScreen()
    {
        SceneObject.Transform.LocalPosition = new Vector3(OFFSCREEN_X, 0f, 0f);
    }
}
