namespace PigGuard.Engine;

/// <summary>A sprite stretched over the element, tinted with the colour; without a sprite, a rectangle of the colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    internal override void Paint(IGraphicsBackend backend, in UiQuad quad, Font? defaultFont)
    {
        if (Sprite is { } sprite)
            backend.DrawTexture(sprite.Texture, sprite.Rect, quad.Dest, DrawColor, quad.Pivot, quad.RotationDegrees);
        else
            backend.DrawRectangle(quad.Dest, DrawColor, quad.Pivot, quad.RotationDegrees);
    }
}
