namespace PigGuard.Engine;

public sealed partial class UiSystem
{
    /// <summary>Pixel size the default font is rasterised at; text is scaled from it.</summary>
    private const int FontBaseSize = 64;

    /// <summary>Characters beyond ASCII that the default font is rasterised with (the French texts need them).</summary>
    public const string ExtraFontCharacters = "éèàçôö€×→êâîûùëïüÉÈÀÇÊÔœŒ«»’…";

    private Font? _defaultFont;
    private IGraphicsBackend? _fontOwner;
    private bool _fontTried;

    private RenderSystem? _renderer;

    /// <summary>The TTF file used by labels without a font of their own: the font shipped with the game.</summary>
    public string DefaultFontPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf");

    /// <summary>The default font for <paramref name="backend"/>, loaded on first use; null (the backend's own font) when it cannot be read.</summary>
    public Font? DefaultFont(IGraphicsBackend backend)
    {
        if (_fontOwner != backend)
        {
            ReleaseFont();
            _fontOwner = backend;
        }
        if (!_fontTried)
        {
            _fontTried = true;
            _defaultFont = backend.LoadFont(DefaultFontPath, FontBaseSize, ExtraFontCharacters);
            if (_defaultFont is null)
                Log.Warning($"UI: default font {DefaultFontPath} could not be loaded; labels use the backend's built-in font");
        }
        return _defaultFont;
    }

    private void ReleaseFont()
    {
        if (_defaultFont is not null && _fontOwner is not null)
            _fontOwner.Unload(_defaultFont);
        _defaultFont = null;
        _fontTried = false;
    }

    // the render system may be added before or after the first canvas: sign up as soon as it is there
    private void JoinRenderer()
    {
        if (_renderer is not null || World is null)
            return;
        _renderer = World.GetSystem<RenderSystem>();
        _renderer?.AddScreenDrawer(this);
    }
}
