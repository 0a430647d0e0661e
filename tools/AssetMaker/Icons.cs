namespace PigGuard.AssetMaker;

/// <summary>
/// Inventory icons, 256 x 256: a tile in the material's colour with the beam drawn in its own texture. A short
/// beam is a thick block across half the tile over a one-step ruler; a long beam spans the whole tile, thinner,
/// over a two-step ruler, so that the two read apart at a glance and at any size.
/// </summary>
public static class Icons
{
    private const int Size = 256;

    public static Picture WoodShort() => Make(Textures.Wood(), new Rgba(0.96f, 0.86f, 0.66f), new Rgba(0.45f, 0.28f, 0.12f), longBeam: false);

    public static Picture WoodLong() => Make(Textures.Wood(), new Rgba(0.96f, 0.86f, 0.66f), new Rgba(0.45f, 0.28f, 0.12f), longBeam: true);

    public static Picture StoneShort() => Make(Textures.Stone(), new Rgba(0.82f, 0.86f, 0.93f), new Rgba(0.25f, 0.27f, 0.33f), longBeam: false);

    public static Picture StoneLong() => Make(Textures.Stone(), new Rgba(0.82f, 0.86f, 0.93f), new Rgba(0.25f, 0.27f, 0.33f), longBeam: true);

    private static Picture Make(Picture texture, Rgba tile, Rgba ink, bool longBeam)
    {
        var p = new Picture(Size, Size);
        p.Paint(tile, (x, y) => RoundedBox(x, y, 8f, 8f, Size - 8f, Size - 8f, 36f));
        p.Paint(ink.WithAlpha(0.35f), (x, y) => RoundedBox(x, y, 8f, 8f, Size - 8f, Size - 8f, 36f) * (1f - RoundedBox(x, y, 16f, 16f, Size - 16f, Size - 16f, 30f)));

        float beamW = longBeam ? 212f : 120f, beamH = longBeam ? 40f : 64f;
        float left = (Size - beamW) / 2f, top = longBeam ? 92f : 80f;
        // a drop shadow, the outline, then the textured face
        p.Paint(new Rgba(0f, 0f, 0f, 0.3f), (x, y) => RoundedBox(x, y, left + 6f, top + 8f, left + beamW + 6f, top + beamH + 8f, 8f));
        p.Paint(ink, (x, y) => RoundedBox(x, y, left - 4f, top - 4f, left + beamW + 4f, top + beamH + 4f, 10f));
        for (int y = (int)top; y < (int)(top + beamH); y++)
            for (int x = (int)left; x < (int)(left + beamW); x++)
            {
                int tx = (int)((x - left) / beamW * texture.Width * (longBeam ? 0.6f : 0.35f)) % texture.Width;
                int ty = (int)((y - top) / beamH * (texture.Height - 1));
                p.Blend(x, y, texture[tx, ty], RoundedBox(x + 0.5f, y + 0.5f, left, top, left + beamW, top + beamH, 6f));
            }

        // the ruler: one step under a short beam, two under a long one
        int steps = longBeam ? 2 : 1;
        float rulerY = 190f, stepW = 90f, rulerLeft = (Size - steps * stepW) / 2f;
        p.Paint(ink, (x, y) => RoundedBox(x, y, rulerLeft, rulerY - 4f, rulerLeft + steps * stepW, rulerY + 4f, 3f));
        for (int s = 0; s <= steps; s++)
        {
            float tx = rulerLeft + s * stepW;
            p.Paint(ink, (x, y) => RoundedBox(x, y, tx - 5f, rulerY - 18f, tx + 5f, rulerY + 18f, 4f));
        }
        return p;
    }

    /// <summary>Coverage of a rounded rectangle (corners of radius <paramref name="r"/>) with a one-pixel soft edge.</summary>
    private static float RoundedBox(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Math.Clamp(r - d + 0.5f, 0f, 1f);
    }
}
