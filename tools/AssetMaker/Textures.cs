namespace PigGuard.AssetMaker;

/// <summary>The world's textures: beams, platform, sky, hills, clouds and the blob shadow. All tile along x.</summary>
public static class Textures
{
    public static readonly Rgba WoodLight = new(0.80f, 0.58f, 0.34f);
    public static readonly Rgba WoodDark = new(0.52f, 0.33f, 0.17f);
    public static readonly Rgba StoneLight = new(0.70f, 0.71f, 0.74f);
    public static readonly Rgba StoneDark = new(0.44f, 0.45f, 0.50f);

    /// <summary>Planks with grain along x, a darker rim and two knots; 512 x 80 (a short beam's face is 6 : 1).</summary>
    public static Picture Wood()
    {
        const int w = 512, h = 80;
        var p = new Picture(w, h);
        p.Fill((x, y) =>
        {
            // grain: stretched noise bends thin rings that run along the beam
            float bend = Noise.Fractal(x / 64f, y / 20f, 11, 8) * 9f;
            float ring = 0.5f + 0.5f * MathF.Sin((y + bend) * 1.15f);
            float fine = Noise.Value(x / 3f, y * 1.5f, 12, w / 3);
            float k = 0.55f + 0.3f * ring + 0.15f * fine;
            var c = Rgba.Lerp(WoodDark, WoodLight, k);
            float rim = MathF.Min(y, h - 1 - y);
            if (rim < 4f)
                c = c.Scale(0.62f + 0.09f * rim);
            return c;
        });
        Knot(p, 150, 30, 14, 6);
        Knot(p, 395, 52, 10, 5);
        return p;
    }

    /// <summary>Two courses of stone blocks with light mortar; 512 x 104 (tiles along x).</summary>
    public static Picture Stone()
    {
        const int w = 512, h = 104, blocks = 3;
        var mortar = new Rgba(0.82f, 0.80f, 0.74f);
        var p = new Picture(w, h);
        p.Fill((x, y) =>
        {
            int row = y < h / 2 ? 0 : 1;
            float bw = w / (float)blocks;
            float bx = (x + row * bw * 0.5f) % w;
            int col = (int)(bx / bw);
            float inX = bx - col * bw, inY = y - row * h / 2f;
            float edge = MathF.Min(MathF.Min(inX, bw - inX), MathF.Min(inY, h / 2f - inY));
            float shade = Noise.Hash(col, row, 21);
            float speck = Noise.Fractal(x / 12f, y / 12f, 22, w / 12);
            var c = Rgba.Lerp(StoneDark, StoneLight, 0.35f + 0.35f * shade + 0.3f * speck);
            if (edge < 3f)
                return mortar;
            if (edge < 7f)
                c = c.Scale(0.8f + 0.05f * (edge - 3f));
            return c;
        });
        return p;
    }

    /// <summary>The platform: a grass band on top of earth with pebbles; 512 x 128.</summary>
    public static Picture Platform()
    {
        const int w = 512, h = 128;
        var grassLight = new Rgba(0.47f, 0.76f, 0.33f);
        var grassDark = new Rgba(0.28f, 0.55f, 0.22f);
        var earthLight = new Rgba(0.62f, 0.45f, 0.30f);
        var earthDark = new Rgba(0.42f, 0.29f, 0.19f);
        var p = new Picture(w, h);
        p.Fill((x, y) =>
        {
            float tuft = 28f + 9f * Noise.Value(x / 6f, 0f, 31, w / 6) + 5f * MathF.Sin(x * 0.35f);
            float n = Noise.Fractal(x / 16f, y / 16f, 32, w / 16);
            if (y < tuft)
                return Rgba.Lerp(grassDark, grassLight, 0.4f + 0.6f * n - 0.3f * y / tuft);
            var c = Rgba.Lerp(earthDark, earthLight, n);
            return y < tuft + 5f ? c.Scale(0.7f) : c;
        });
        for (int i = 0; i < 22; i++)
        {
            float cx = Noise.Hash(i, 0, 33) * w, cy = 52f + Noise.Hash(i, 1, 33) * 66f, r = 3f + Noise.Hash(i, 2, 33) * 5f;
            var pebble = Rgba.Lerp(new Rgba(0.55f, 0.52f, 0.48f), new Rgba(0.78f, 0.74f, 0.68f), Noise.Hash(i, 3, 33));
            p.Paint(pebble, (x, y) => Disc(x, y, cx, cy, r * 1.4f, r));
        }
        return p;
    }

    /// <summary>The sky from a pale horizon (bottom) to a deep blue zenith (top); 16 x 512.</summary>
    public static Picture Sky()
    {
        var zenith = new Rgba(0.20f, 0.44f, 0.82f);
        var middle = new Rgba(0.45f, 0.70f, 0.94f);
        var horizon = new Rgba(0.88f, 0.93f, 0.95f);
        return new Picture(16, 512).Fill((_, y) =>
        {
            float t = y / 511f; // 0 at the top
            return t < 0.6f ? Rgba.Lerp(zenith, middle, t / 0.6f) : Rgba.Lerp(middle, horizon, (t - 0.6f) / 0.4f);
        });
    }

    /// <summary>Two ridges of distant hills, clear above; 1024 x 256, tiling along x.</summary>
    public static Picture Hills()
    {
        const int w = 1024, h = 256;
        var far = new Rgba(0.56f, 0.71f, 0.66f);
        var near = new Rgba(0.38f, 0.60f, 0.36f);
        var p = new Picture(w, h);
        float Ridge(float x, int seed, float baseY, float amp) =>
            baseY - amp * Noise.Fractal(x / 128f, 0.5f, seed, w / 128) - 14f * MathF.Sin(x / w * MathF.Tau * 2f + seed);
        p.Paint(far, (x, y) => Math.Clamp(y - Ridge(x, 41, 150f, 110f), 0f, 1f));
        p.Paint(near, (x, y) =>
        {
            float top = Ridge(x, 42, 215f, 80f);
            return Math.Clamp(y - top, 0f, 1f);
        });
        // a lighter band along the near ridge reads as the sun on its crest
        p.Paint(new Rgba(0.55f, 0.75f, 0.45f, 0.6f), (x, y) =>
        {
            float d = y - Ridge(x, 42, 215f, 80f);
            return d is > 0f and < 6f ? 1f - d / 6f : 0f;
        });
        return p;
    }

    /// <summary>Soft white clouds on clear; 1024 x 256, seamless along x so that it can scroll.</summary>
    public static Picture Clouds()
    {
        const int w = 1024, h = 256;
        var p = new Picture(w, h);
        var puffs = new List<(float X, float Y, float R)>();
        for (int cloud = 0; cloud < 5; cloud++)
        {
            float cx = (cloud + 0.3f * Noise.Hash(cloud, 0, 51)) * w / 5f;
            float cy = 70f + 110f * Noise.Hash(cloud, 1, 51);
            float size = 28f + 18f * Noise.Hash(cloud, 2, 51);
            for (int k = 0; k < 6; k++)
            {
                float ox = (k - 2.5f) * size * 0.7f, oy = -MathF.Sin(k / 5f * MathF.PI) * size * 0.6f;
                puffs.Add((cx + ox, cy + oy, size * (0.75f + 0.5f * Noise.Hash(cloud, k + 3, 51))));
            }
        }
        p.Fill((x, y) =>
        {
            float a = 0f;
            foreach (var (px, py, r) in puffs)
            {
                float dx = MathF.Abs(x - px);
                dx = MathF.Min(dx, w - dx); // wrap so that the picture tiles
                float d = MathF.Sqrt(dx * dx + (y - py) * (y - py));
                a = MathF.Max(a, 1f - Noise.SmoothStep(r * 0.6f, r, d));
            }
            float underside = Math.Clamp((y - 60f) / 160f, 0f, 1f);
            var c = Rgba.Lerp(new Rgba(1f, 1f, 1f), new Rgba(0.86f, 0.89f, 0.95f), underside);
            return c.WithAlpha(a * 0.92f);
        });
        return p;
    }

    /// <summary>The meadow in front of the hills: mottled grass, lighter far away (top), darker near (bottom); 512 x 256, tiling along x.</summary>
    public static Picture Meadow()
    {
        const int w = 512, h = 256;
        var far = new Rgba(0.38f, 0.60f, 0.36f); // the near hills' colour, so that the two meet without a seam
        var near = new Rgba(0.26f, 0.50f, 0.24f);
        return new Picture(w, h).Fill((x, y) =>
        {
            float t = y / (h - 1f);
            var c = Rgba.Lerp(far, near, t * t);
            // tufts grow larger towards the viewer
            float scale = 24f - 16f * t;
            float n = Noise.Fractal(x / scale, y / (scale * 0.5f), 61, (int)(w / scale));
            return c.Scale(0.92f + 0.16f * n * t + 0.08f * (1f - t));
        });
    }

    /// <summary>A soft round shadow: black, darkest in the middle, clear at the rim; 128 x 128.</summary>
    public static Picture Shadow()
    {
        const int s = 128;
        return new Picture(s, s).Fill((x, y) =>
        {
            float dx = (x + 0.5f) / s * 2f - 1f, dy = (y + 0.5f) / s * 2f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            return new Rgba(0f, 0f, 0f, 0.6f * (1f - Noise.SmoothStep(0.2f, 1f, r)));
        });
    }

    private static void Knot(Picture p, float cx, float cy, float rx, float ry)
    {
        for (int ring = 3; ring >= 0; ring--)
        {
            float k = 1f + ring * 0.55f;
            var c = ring % 2 == 0 ? WoodDark.Scale(0.8f) : Rgba.Lerp(WoodDark, WoodLight, 0.6f);
            p.Paint(c, (x, y) => Disc(x, y, cx, cy, rx * k, ry * k));
        }
    }

    /// <summary>Coverage of an ellipse with a one-pixel soft edge.</summary>
    public static float Disc(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float px = MathF.Min(rx, ry);
        return Math.Clamp((1f - d) * px + 0.5f, 0f, 1f);
    }
}
