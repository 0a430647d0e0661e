/*
 * Builds the scene objects of the house ads once, all inactive, and afterwards only fills them and
 * switches them on and off. Presses go out to the network's ClickFullScreen, CloseFullScreen and
 * ClickBanner handlers, while the internal methods here take in what has to be displayed. A
 * full-screen ad starts with ShowFullScreen, is advanced by UpdateFullScreen for the same unit and
 * ends with HideFullScreen. The two full-screen overlays share one countdown cache, so the code
 * relies on showing one at a time. Textures are cached by path until Dispose unloads them and
 * destroys the root.
 */
using System.Numerics;
using System.Text;

namespace PigGuard.Engine;

/// <summary>
/// The scene objects the house ads are drawn with, laid out on a canvas of the 1248 x 2688 reference above every
/// other canvas and kept across scene loads:
/// <c>HouseAds/InterstitialOverlay</c> and <c>HouseAds/RewardedOverlay</c> (full-screen, taking every press;
/// children <c>Picture</c>, <c>CloseButton</c> with its centre 100 px in from the top and right edges,
/// <c>CloseCountdown</c>, and for the rewarded ad <c>Progress/Fill</c>), <c>HouseAds/BannerStrip</c> at the bottom
/// centre, and <c>HouseAds/MediationDebugger</c>.
/// </summary>
public sealed class HouseAdOverlays : IDisposable
{
    public const string RootName = "HouseAds";

    /// <summary>Above every canvas of the game.</summary>
    public const int CanvasSortOrder = 30000;

    public static readonly Vector2 CloseButtonSize = new(140f, 140f);

    /// <summary>Centre of the close button from the top-right corner of the canvas, in canvas units.</summary>
    public static readonly Vector2 CloseButtonInset = new(100f, 100f);

    public static readonly Vector2 BannerSize = new(1200f, 188f);

    private static readonly Color Backdrop = new(0.04f, 0.04f, 0.06f, 0.94f);
    private static readonly Color CloseColor = new(0.1f, 0.1f, 0.1f, 0.85f);

    private readonly World _world;
    /// <summary>
    /// Keyed by picture path and owned here; Dispose unloads the entries that are not null.
    /// </summary>
    private readonly Dictionary<string, Texture?> _textures = new();
    private readonly StringBuilder _debugText = new();
    private readonly FullScreen _interstitial;
    private readonly FullScreen _rewarded;
    /// <summary>
    /// The whole second last written to a countdown label, or -1 when none has been written for the
    /// current ad.
    /// </summary>
    private int _shownCountdown = -1;
    /// <summary>
    /// Real seconds left until the debugger text is rebuilt; zero or less means at the next
    /// refresh.
    /// </summary>
    private float _debuggerRefresh;

    /// <summary>
    /// Runs inside the network's own constructor, before the network holds a reference to these
    /// overlays. Use the network here only to store it and to subscribe its handlers.
    /// </summary>
    internal HouseAdOverlays(World world, HouseAdNetwork network)
    {
        _world = world;
        Root = new SceneObject(RootName, world);
        var canvas = Root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        Root.AddComponent<HouseAdDriver>().Network = network;
        world.KeepAcrossLoads(Root);

        _interstitial = BuildFullScreen("InterstitialOverlay", network, rewarded: false);
        _rewarded = BuildFullScreen("RewardedOverlay", network, rewarded: true);

        Banner = Child(Root, "BannerStrip");
        var bannerRect = Banner.GetComponent<RectTransform>()!;
        // Both anchors are one point, so SizeDelta is the strip's full size; the bottom pivot
        // makes it grow upwards from the canvas edge.
        bannerRect.AnchorMin = bannerRect.AnchorMax = new Vector2(0.5f, 0f);
        bannerRect.Pivot = new Vector2(0.5f, 0f);
        bannerRect.SizeDelta = BannerSize;
        Banner.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.12f, 1f);
        BannerPicture = Child(Banner, "Picture").AddComponent<RawImage>();
        Inset(BannerPicture.RectTransform, 6f);
        BannerPicture.SceneObject.AddComponent<Button>().OnClick += network.ClickBanner;
        Banner.SetActive(false);

        Debugger = Child(Root, "MediationDebugger");
        var debugRect = Debugger.GetComponent<RectTransform>()!;
        debugRect.AnchorMin = debugRect.AnchorMax = new Vector2(0.5f, 0.5f);
        debugRect.SizeDelta = new Vector2(1120f, 1300f);
        Debugger.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.16f, 0.97f);
        Debugger.AddComponent<PointerBlocker>();
        var title = Label(Debugger, "Title", "Mediation debugger", 64f);
        Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -90f), new Vector2(-60f, 120f));
        DebuggerText = Label(Debugger, "Text", "", 40f);
        DebuggerText.Alignment = TextAlignment.UpperLeft;
        // The anchors span the 1120 x 1300 panel, so the negative size is a margin: the text area
        // is 1040 x 1020. Moved down by 60, it starts 200 below the panel's top, under the title,
        // and ends 80 above its bottom.
        Place(DebuggerText.RectTransform, Vector2.Zero, Vector2.One, new Vector2(0f, -60f), new Vector2(-80f, -280f));
        var close = CloseButton(Debugger);
        close.OnClick += () => ShowDebugger(false);
        Debugger.SetActive(false);
    }

    public SceneObject Root { get; }

    public SceneObject Interstitial => _interstitial.Overlay;

    public SceneObject Rewarded => _rewarded.Overlay;

    public SceneObject Banner { get; }

    public RawImage BannerPicture { get; }

    public SceneObject Debugger { get; }

    public TextLabel DebuggerText { get; }

    /// <summary>
    /// The alive test comes first because Dispose destroys the objects while this instance can
    /// still be asked.
    /// </summary>
    public bool IsDebuggerShown => Debugger.IsAlive() && Debugger.ActiveSelf;

    /// <summary>The full-screen overlay on screen, or null.</summary>
    public SceneObject? ShownFullScreen =>
        Interstitial.IsAlive() && Interstitial.ActiveSelf ? Interstitial : Rewarded.IsAlive() && Rewarded.ActiveSelf ? Rewarded : null;

    public void Dispose()
    {
        var backend = RenderSystem.For(_world)?.Backend;
        foreach (var texture in _textures.Values)
        {
            if (texture is not null && backend is not null)
                backend.Unload(texture);
        }
        // Emptying the cache keeps a second Dispose from unloading the same textures again.
        _textures.Clear();
        if (Root.IsAlive() && !_world.IsDisposed)
            EngineObject.DestroyImmediate(Root);
    }

    internal void ShowFullScreen(HouseAdUnit unit, string picturePath)
    {
        var view = unit.Kind == HouseAdKind.Rewarded ? _rewarded : _interstitial;
        view.Picture.Texture = TextureAt(picturePath);
        view.Close.SceneObject.SetActive(false);
        view.Countdown.SceneObject.SetActive(true);
        // Forgets the previous ad's number. If that ad ended on 1 and this one began on 1, the
        // label would otherwise not be written, which matters most when the other overlay is now
        // in use.
        _shownCountdown = -1;
        view.Overlay.SetActive(true);
        // Infinity stands for a time not known yet and leaves the countdown text alone. Progress 0
        // empties the rewarded bar; -1 means there is no bar to move.
        UpdateFullScreen(unit, false, float.PositiveInfinity, unit.Kind == HouseAdKind.Rewarded ? 0f : -1f);
    }

    internal void UpdateFullScreen(HouseAdUnit unit, bool closable, float secondsToClose, float progress)
    {
        var view = unit.Kind == HouseAdKind.Rewarded ? _rewarded : _interstitial;
        // The objects are switched only when the state changes, so repeated calls with the same
        // value cost nothing. Button and countdown share one spot and are swapped together.
        if (view.Close.SceneObject.ActiveSelf != closable)
        {
            view.Close.SceneObject.SetActive(closable);
            view.Countdown.SceneObject.SetActive(!closable);
        }
        if (!closable)
        {
            // Rounded up, so 2.1 seconds shows 3 and 0.4 still shows 1. A time that is not finite
            // becomes -1, which the next test rejects.
            int whole = float.IsFinite(secondsToClose) ? (int)MathF.Ceiling(secondsToClose) : -1;
            if (whole != _shownCountdown && whole >= 0)
            {
                _shownCountdown = whole;
                view.Countdown.Text = Digits(whole);
            }
        }
        // The right anchor is the filled fraction of the bar: 0.25 fills 270 of its 1080 units.
        // The value is not clamped here.
        if (view.Fill is { } fill && progress >= 0f)
            fill.AnchorMax = new Vector2(progress, 1f);
    }

    /// <summary>
    /// Switches off both overlays, so the caller need not know which kind was showing.
    /// </summary>
    internal void HideFullScreen()
    {
        _interstitial.Overlay.SetActive(false);
        _rewarded.Overlay.SetActive(false);
    }

    /// <summary>Shows the banner strip with this picture; null hides it.</summary>
    internal void ShowBanner(string? picturePath)
    {
        if (picturePath is null)
        {
            Banner.SetActive(false);
            return;
        }
        BannerPicture.Texture = TextureAt(picturePath);
        Banner.SetActive(true);
    }

    internal void ShowDebugger(bool show)
    {
        Debugger.SetActive(show);
        // Makes the next RefreshDebugger rebuild the text at once instead of waiting out the rest
        // of the interval.
        _debuggerRefresh = 0f;
    }

    /// <summary>
    /// Counts real time down and rebuilds the text about four times a second; at 60 frames a second
    /// that is roughly every 15th call. A hidden debugger costs only the first test.
    /// </summary>
    internal void RefreshDebugger(float realSeconds)
    {
        if (!Debugger.ActiveSelf)
            return;
        _debuggerRefresh -= realSeconds;
        if (_debuggerRefresh > 0f)
            return;
        _debuggerRefresh = 0.25f;
        _debugText.Clear();
        Network?.DescribeUnits(_debugText);
        DebuggerText.Text = _debugText.ToString();
    }

    /// <summary>
    /// Read back from the driver component on the root, which holds the only reference kept to the
    /// network; null if that component is gone.
    /// </summary>
    private HouseAdNetwork? Network => Root.GetComponent<HouseAdDriver>()?.Network;

    private Texture? TextureAt(string path)
    {
        if (_textures.TryGetValue(path, out var known))
            return known;
        var backend = RenderSystem.For(_world)?.Backend;
        var texture = backend?.LoadTexture(path);
        // Having no backend is not logged, since then no read was attempted.
        if (texture is null && backend is not null)
            Log.Warning($"ads: picture {path} cannot be read; the ad is shown without it");
        // A null result is cached too, so a picture that failed is neither read nor logged again
        // on each show.
        _textures[path] = texture;
        return texture;
    }

    /// <summary>
    /// Both overlays subscribe the same network handlers, so a press does not say which overlay it
    /// came from; the network has to find the shown ad itself.
    /// </summary>
    private FullScreen BuildFullScreen(string name, HouseAdNetwork network, bool rewarded)
    {
        var overlay = Child(Root, name);
        overlay.GetComponent<RectTransform>()!.Stretch();
        overlay.AddComponent<Image>().Color = Backdrop;
        overlay.AddComponent<PointerBlocker>();

        var picture = Child(overlay, "Picture").AddComponent<RawImage>();
        // The rewarded picture sits 40 higher. On a canvas 2688 high its lower edge is then 424
        // above the bottom, clear of the progress bar, which spans 172 to 208.
        Place(picture.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, rewarded ? 40f : 0f), new Vector2(1080f, 1920f));
        picture.SceneObject.AddComponent<Button>().OnClick += network.ClickFullScreen;

        var close = CloseButton(overlay);
        close.OnClick += network.CloseFullScreen;
        var countdown = Label(overlay, "CloseCountdown", "", 64f);
        Place(countdown.RectTransform, Vector2.One, Vector2.One, -CloseButtonInset, CloseButtonSize);
        countdown.RaycastTarget = false;

        RectTransform? fill = null;
        if (rewarded)
        {
            var progress = Child(overlay, "Progress");
            Place(progress.GetComponent<RectTransform>()!, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(1080f, 36f));
            progress.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.25f);
            var fillObj = Child(progress, "Fill");
            fill = fillObj.GetComponent<RectTransform>()!;
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(0f, 1f);
            fill.Pivot = Vector2.Zero;
            // With no size of its own the fill takes its extent from the anchors alone, so moving
            // AnchorMax.X is enough to show progress.
            fill.SizeDelta = Vector2.Zero;
            fillObj.AddComponent<Image>().Color = new Color(1f, 0.8f, 0.2f, 1f);
        }
        overlay.SetActive(false);
        return new FullScreen(overlay, picture, close, countdown, fill);
    }

    /// <summary>
    /// Placed from the parent's top-right corner, so in the debugger it follows the panel and not
    /// the canvas. With its centre 100 in and a side of 140, it leaves a gap of 30 to both edges.
    /// </summary>
    private static Button CloseButton(SceneObject parent)
    {
        var obj = Child(parent, "CloseButton");
        Place(obj.GetComponent<RectTransform>()!, Vector2.One, Vector2.One, -CloseButtonInset, CloseButtonSize);
        obj.AddComponent<Image>().Color = CloseColor;
        var button = obj.AddComponent<Button>();
        var cross = Label(obj, "Cross", "×", 110f);
        cross.RaycastTarget = false;
        cross.RectTransform.Stretch();
        return button;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, parent.World);
        obj.Transform.SetParent(parent.Transform, false);
        // Callers fetch this component with a null-forgiving operator, so each child must get it
        // here.
        obj.AddComponent<RectTransform>();
        return obj;
    }

    private static TextLabel Label(SceneObject parent, string name, string text, float size)
    {
        var label = Child(parent, name).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        // Labels do not take the pointer, so a press on the cross reaches the button beneath it.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// The pivot is left as it is. With equal anchors the size is absolute; with anchors apart it
    /// is added to the span between them, so negative values shrink the rectangle.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    /// <summary>
    /// Leaves the margin on all four sides, hence twice the value: 6 inside the 1200 x 188 banner
    /// gives a picture of 1188 x 176.
    /// </summary>
    private static void Inset(RectTransform rect, float by)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(-2f * by, -2f * by);
    }

    /// <summary>
    /// Ready-made texts for 0 to 60, so an ordinary countdown creates no string each second.
    /// </summary>
    private static readonly string[] SmallNumbers = Enumerable.Range(0, 61).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Needs n to be zero or more, since a negative one would index outside the table;
    /// UpdateFullScreen checks this before calling.
    /// </summary>
    private static string Digits(int n) => n < SmallNumbers.Length ? SmallNumbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The parts of one overlay that change while it is used. Fill is null for the interstitial,
    /// which has no progress bar.
    /// </summary>
    private sealed record FullScreen(SceneObject Overlay, RawImage Picture, Button Close, TextLabel Countdown, RectTransform? Fill);
}
