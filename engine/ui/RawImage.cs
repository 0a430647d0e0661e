namespace PigGuard.Engine;

/// <summary>
/// A texture shown directly, through <see cref="UvRect"/> (fractions of the texture, origin at its bottom-left;
/// (0, 0, 1, 1) is the whole texture). Without a texture nothing is drawn, but the element still catches the pointer.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The texture pixels <see cref="UvRect"/> selects, from the image's top-left, as drawing wants them.</summary>
    public Rect? SourcePixels
    {
        get
        {
            if (Texture is not { } t)
                return null;
            var uv = UvRect;
            return new Rect(uv.X * t.Width, (1f - uv.Y - uv.Height) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        }
    }

    internal override void Paint(IGraphicsBackend backend, in UiQuad quad, Font? defaultFont)
    {
        if (Texture is { } texture)
            backend.DrawTexture(texture, SourcePixels, quad.Dest, DrawColor, quad.Pivot, quad.RotationDegrees);
    }
}
