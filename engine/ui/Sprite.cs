namespace PigGuard.Engine;

/// <summary>A picture cut from a texture: <see cref="Rect"/> in texture pixels from the image's top-left, or the whole texture.</summary>
public sealed record Sprite(Texture Texture, Rect? Rect = null)
{
    public float Width => Rect?.Width ?? Texture.Width;

    public float Height => Rect?.Height ?? Texture.Height;
}
