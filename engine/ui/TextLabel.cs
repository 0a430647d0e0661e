using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Text in the element's rectangle, in one font at <see cref="FontSize"/> canvas units per line, lined up by
/// <see cref="Alignment"/>, broken between words to fit the width when <see cref="Wrap"/> is on. Text that does not
/// fit the height runs over it. Without a <see cref="Font"/> the canvas's default font (the game's shipped TTF) is used.
/// The text is drawn upright: a turned label turns its rectangle, not its letters.
/// </summary>
public sealed class TextLabel : Graphic
{
    // sized for one line when the label is made, so that a first text shown later allocates nothing
    private readonly List<string> _lines = new(1);
    private readonly List<float> _widths = new(1);
    private string? _cachedText;
    private Font? _cachedFont;
    private float _cachedSize = -1f;
    private float _cachedWidth = -1f;
    private bool _cachedWrap;

    public string Text { get; set; } = "";

    /// <summary>The font; null uses the canvas's default font.</summary>
    public Font? Font { get; set; }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 64f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Wrap { get; set; } = true;

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The lines of the last drawing (for tests and tools).</summary>
    public IReadOnlyList<string> Lines => _lines;

    internal override void Paint(IGraphicsBackend backend, in UiQuad quad, Font? defaultFont)
    {
        var font = Font ?? defaultFont;
        float size = FontSize * quad.Scale;
        if (size <= 0f || Text.Length == 0)
            return;
        var box = quad.Dest;
        Relayout(backend, font, size, box.Width);

        float lineHeight = size * LineSpacing;
        float blockHeight = (_lines.Count - 1) * lineHeight + size;
        int column = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => box.Y + box.Height,
            1 => box.Y + (box.Height + blockHeight) * 0.5f,
            _ => box.Y + blockHeight,
        };
        var color = DrawColor;
        for (int i = 0; i < _lines.Count; i++)
        {
            float w = _widths[i];
            float x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - w) * 0.5f,
                _ => box.X + box.Width - w,
            };
            backend.DrawText(font, _lines[i], new Vector2(x, top - i * lineHeight), size, 0f, color);
        }
    }

    // laid out again only when something it depends on changed, so an unchanged label costs nothing per frame. A label
    // that only grows or shrinks with its element (a button popping in) keeps its lines: text widths grow with the
    // size, so the same words fit the same lines, and only the widths are scaled.
    private void Relayout(IGraphicsBackend backend, Font? font, float size, float width)
    {
        if (ReferenceEquals(_cachedText, Text) && _cachedFont == font && _cachedWrap == Wrap)
        {
            if (_cachedSize == size && _cachedWidth == width)
                return;
            // the same proportion up to rounding (a scale applied to both)
            float ratio = width / size, cachedRatio = _cachedWidth / _cachedSize;
            if (_cachedSize > 0f && _cachedWidth > 0f && width > 0f && MathF.Abs(ratio - cachedRatio) <= 1e-5f * cachedRatio)
            {
                float k = size / _cachedSize;
                for (int i = 0; i < _widths.Count; i++)
                    _widths[i] *= k;
                _cachedSize = size;
                _cachedWidth = width;
                return;
            }
        }
        _cachedText = Text;
        _cachedFont = font;
        _cachedSize = size;
        _cachedWidth = width;
        _cachedWrap = Wrap;
        // one line that fits needs no breaking
        if (Text.IndexOf('\n') < 0)
        {
            float w = backend.MeasureText(font, Text, size, 0f).X;
            if (!Wrap || w <= width)
            {
                _lines.Clear();
                _lines.Add(Text);
                _widths.Clear();
                _widths.Add(w);
                return;
            }
        }
        BreakLines(backend, font, size, width);
    }

    // apart from the cache checks above: the measuring closure captures these arguments, and a method holding it
    // allocates its captures on entry, whether the closure is reached or not
    private void BreakLines(IGraphicsBackend backend, Font? font, float size, float width)
    {
        TextLayout.BreakLines(Text, Wrap, width, s => backend.MeasureText(font, s, size, 0f).X, _lines);
        _widths.Clear();
        foreach (var line in _lines)
            _widths.Add(backend.MeasureText(font, line, size, 0f).X);
    }
}
