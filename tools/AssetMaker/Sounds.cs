namespace PigGuard.AssetMaker;

/// <summary>The game's effects and its music loop, synthesised from tones and filtered noise.</summary>
public static class Sounds
{
    /// <summary>The cannon: a noise blast over a falling low tone.</summary>
    public static float[] Shoot()
    {
        var b = Synth.Silence(0.9f);
        Synth.AddNoise(b, 0f, 0.5f, 900f, 0.6f, 1.0f, 101, decay: 9f, centreEnd: 150f);
        Synth.AddTone(b, 0f, 0.8f, 110f, 40f, 0.9f, attack: 0.004f, decay: 5f);
        Synth.AddNoise(b, 0f, 0.05f, 3000f, 0.8f, 0.5f, 102, decay: 60f);
        return Synth.Normalize(b, 0.9f);
    }

    /// <summary>Ball on wood: a hollow knock with two body modes.</summary>
    public static float[] HitWood()
    {
        var b = Synth.Silence(0.35f);
        Synth.AddTone(b, 0f, 0.3f, 310f, 290f, 0.8f, attack: 0.001f, decay: 22f);
        Synth.AddTone(b, 0f, 0.2f, 720f, 700f, 0.35f, attack: 0.001f, decay: 35f);
        Synth.AddNoise(b, 0f, 0.06f, 1200f, 1.5f, 0.6f, 201, decay: 70f);
        return Synth.Normalize(b);
    }

    /// <summary>Ball on stone: a hard click with bright, inharmonic ringing.</summary>
    public static float[] HitStone()
    {
        var b = Synth.Silence(0.4f);
        Synth.AddNoise(b, 0f, 0.04f, 4200f, 1.2f, 1.0f, 301, decay: 90f);
        Synth.AddTone(b, 0f, 0.35f, 1870f, 1850f, 0.25f, attack: 0.0005f, decay: 18f);
        Synth.AddTone(b, 0f, 0.3f, 2710f, 2700f, 0.18f, attack: 0.0005f, decay: 24f);
        Synth.AddTone(b, 0f, 0.2f, 180f, 140f, 0.4f, attack: 0.001f, decay: 30f);
        return Synth.Normalize(b);
    }

    /// <summary>Ball on a drawn wall: a soft, dull thump.</summary>
    public static float[] HitWall()
    {
        var b = Synth.Silence(0.3f);
        Synth.AddTone(b, 0f, 0.28f, 150f, 95f, 0.9f, attack: 0.003f, decay: 16f);
        Synth.AddNoise(b, 0f, 0.12f, 500f, 0.7f, 0.7f, 401, decay: 35f);
        return Synth.Normalize(b, 0.8f);
    }

    /// <summary>Ball on the platform's earth: a low thud with a spray of grit.</summary>
    public static float[] HitGround()
    {
        var b = Synth.Silence(0.35f);
        Synth.AddTone(b, 0f, 0.3f, 90f, 60f, 1f, attack: 0.002f, decay: 14f);
        Synth.AddNoise(b, 0f, 0.2f, 800f, 0.9f, 0.5f, 451, decay: 25f, centreEnd: 300f);
        Synth.AddNoise(b, 0.01f, 0.15f, 3500f, 1.2f, 0.15f, 452, decay: 30f);
        return Synth.Normalize(b, 0.85f);
    }

    /// <summary>The stroke being drawn: a short chalky scratch.</summary>
    public static float[] Stroke()
    {
        var b = Synth.Silence(0.3f);
        Synth.AddNoise(b, 0f, 0.3f, 2400f, 2.5f, 1f, 501, attack: 0.04f, decay: 6f, centreEnd: 3400f);
        Synth.AddNoise(b, 0.05f, 0.2f, 5200f, 3f, 0.4f, 502, attack: 0.03f, decay: 10f);
        return Synth.Normalize(b, 0.45f);
    }

    /// <summary>A button press: a quick rising pop.</summary>
    public static float[] Button()
    {
        var b = Synth.Silence(0.12f);
        Synth.AddTone(b, 0f, 0.11f, 620f, 980f, 0.9f, attack: 0.002f, decay: 30f, harmonics: 0.2f);
        return Synth.Normalize(b, 0.6f);
    }

    /// <summary>The win: a rising major arpeggio ending on a held chord.</summary>
    public static float[] Win()
    {
        var b = Synth.Silence(1.6f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
            Synth.AddTone(b, i * 0.11f, 0.4f, notes[i], notes[i], 0.5f, attack: 0.005f, decay: 6f, harmonics: 0.3f);
        foreach (float f in new[] { 523.25f, 659.25f, 783.99f })
            Synth.AddTone(b, 0.5f, 1.1f, f, f, 0.35f, attack: 0.01f, decay: 2.5f, harmonics: 0.25f);
        return Synth.Normalize(b, 0.8f);
    }

    /// <summary>The loss: three falling notes, the last one sagging.</summary>
    public static float[] Lose()
    {
        var b = Synth.Silence(1.5f);
        Synth.AddTone(b, 0f, 0.3f, 392f, 392f, 0.6f, attack: 0.01f, decay: 4f, harmonics: 0.4f);
        Synth.AddTone(b, 0.3f, 0.3f, 370f, 370f, 0.6f, attack: 0.01f, decay: 4f, harmonics: 0.4f);
        Synth.AddTone(b, 0.6f, 0.9f, 349f, 300f, 0.6f, attack: 0.01f, decay: 2.5f, harmonics: 0.4f);
        return Synth.Normalize(b, 0.8f);
    }

    /// <summary>
    /// The music loop: eight bars at 100 beats a minute (19.2 s) of a plucked melody over a bass and soft
    /// chords; every note ends inside the loop, so it repeats without a seam.
    /// </summary>
    public static float[] MusicLoop()
    {
        const float beat = 0.6f;
        var b = Synth.Silence(beat * 32);
        // C  Am  F  G, twice
        float[][] chords = [[261.63f, 329.63f, 392f], [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [196f, 246.94f, 293.66f]];
        float[] bass = [130.81f, 110f, 87.31f, 98f];
        int[] melody = [0, 2, 4, 2, 5, 4, 2, 0, 1, 2, 4, 5, 4, 2, 1, -1];
        float[] scale = [523.25f, 587.33f, 659.25f, 698.46f, 783.99f, 880f];
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            float t0 = bar * 4 * beat;
            Synth.AddTone(b, t0, beat * 1.9f, bass[c], bass[c], 0.45f, attack: 0.01f, decay: 1.5f, harmonics: 0.3f);
            Synth.AddTone(b, t0 + 2 * beat, beat * 1.9f, bass[c], bass[c], 0.4f, attack: 0.01f, decay: 1.5f, harmonics: 0.3f);
            foreach (float f in chords[c])
            {
                Synth.AddTone(b, t0 + beat, beat * 0.9f, f, f, 0.12f, attack: 0.02f, decay: 3f);
                Synth.AddTone(b, t0 + 3 * beat, beat * 0.9f, f, f, 0.12f, attack: 0.02f, decay: 3f);
            }
            for (int k = 0; k < 2; k++)
            {
                int note = melody[(bar * 2 + k) % melody.Length];
                if (note >= 0)
                    Synth.AddTone(b, t0 + k * 2 * beat, beat * 1.5f, scale[note], scale[note], 0.3f, attack: 0.005f, decay: 3.5f, harmonics: 0.15f);
            }
            // a soft shaker on every off-beat
            for (int k = 0; k < 4; k++)
                Synth.AddNoise(b, t0 + (k + 0.5f) * beat, 0.08f, 7000f, 1.5f, 0.08f, (uint)(600 + bar * 4 + k), decay: 50f);
        }
        return Synth.Normalize(b, 0.6f);
    }
}
