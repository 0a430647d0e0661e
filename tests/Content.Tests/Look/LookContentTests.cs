/*
 * Checks the shipped pictures, sounds and beam prefabs against the code that generates or uses
 * them. The constructor resets the engine, captures its log and points the resource loader at the
 * repository's app/content folder; xUnit builds a new instance for each test, so this setup and
 * Dispose wrap every one. Asset tests walk the catalogue, make each asset again in memory, compare
 * it with the stored file and then load it through the engine. The music and icon tests examine
 * generated data without reading files, while the beam test reads prefab values.
 */
using System.Numerics;
using PigGuard.AssetMaker;
using PigGuard.Engine;

namespace PigGuard.Content.Tests.Look;

/// <summary>The pictures and sounds in the content folder: they load, they are what the asset maker makes, and the beams keep their physics.</summary>
public sealed class LookContentTests : IDisposable
{
    private readonly LogCapture _logs;
    private readonly string _resources;

    public LookContentTests()
    {
        // The reset comes first, so that the log capture and content root set below are not wiped
        // by it.
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        _logs = Log.Capture();
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries until a folder holds the solution file. If none does, dir
        // ends as null and the constructor throws before any test body runs.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
            dir = dir.Parent;
        Resources.ContentRoot = Path.Combine(dir!.FullName, "app", "content");
        // Read after ContentRoot is assigned, since the tests join catalogue paths onto this
        // folder to open the files directly.
        _resources = Resources.Root;
    }

    public void Dispose()
    {
        _logs.Dispose();
        EngineStatics.ResetAll();
    }

    /// <summary>
    /// Catalogue paths carry an extension but resource names do not: "Sounds/Effects/Hit.wav"
    /// becomes "Sounds/Effects/Hit".
    /// </summary>
    private static string Asset(string path) => Path.ChangeExtension(path, null);

    [Fact]
    public void every_picture_is_in_the_content_as_the_asset_maker_makes_it_and_loads_as_texture_and_sprite()
    {
        foreach (var asset in Catalogue.Pictures)
        {
            string file = Path.Combine(_resources, asset.Path);
            Assert.True(File.Exists(file), $"{asset.Path} is missing: run tools/AssetMaker");
            var (width, height, rgba) = PngFile.Decode(File.ReadAllBytes(file));
            var made = asset.Make();
            // Size is compared before pixels, so a resized picture is reported by its dimensions
            // and not just as differing.
            Assert.Equal((made.Width, made.Height), (width, height));
            // Decoded pixels are compared, not file bytes, so a PNG compressed differently still
            // passes when its picture is the same.
            Assert.True(made.ToBytes().AsSpan().SequenceEqual(rgba), $"{asset.Path} differs from what tools/AssetMaker makes now: run it again");

            var texture = Resources.Load<Texture>(Asset(asset.Path));
            Assert.NotNull(texture);
            Assert.Equal((width, height), (texture!.Width, texture.Height));
            var sprite = Resources.Load<Sprite>(Asset(asset.Path));
            // The sprite must hold the very texture instance loaded above, not a second copy of
            // the same picture.
            Assert.Same(texture, sprite!.Texture);
        }
        // An asset can load and still log a complaint, so any warning or error from the whole loop
        // fails the test.
        Assert.DoesNotContain(_logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void every_sound_is_in_the_content_byte_for_byte_as_the_asset_maker_makes_it_and_loads_as_a_clip()
    {
        foreach (var asset in Catalogue.Sounds)
        {
            string file = Path.Combine(_resources, asset.Path);
            Assert.True(File.Exists(file), $"{asset.Path} is missing: run tools/AssetMaker");
            // Unlike the pictures, sounds are compared as whole files, header included.
            Assert.True(WavFile.Encode(asset.Make()).AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"{asset.Path} differs from what tools/AssetMaker makes now");
            var clip = Resources.Load<AudioClip>(Asset(asset.Path));
            Assert.NotNull(clip);
            Assert.True(clip!.Length > 0.05f, $"{asset.Path} lasts {clip.Length} s");
        }
        // what the game audio asks for by default is there
        var audio = new GameAudio();
        // The list is written by hand: a clip name added to GameAudio is checked only once it is
        // added here too. The names have no folder, matching the keys that LoadAll returns.
        string[] names = [audio.ShootClip, audio.HitWoodClip, audio.HitStoneClip, audio.HitWallClip, audio.HitGroundClip, audio.StrokeClip, audio.ButtonClip, audio.WinClip, audio.LoseClip];
        var effects = Resources.LoadAll<AudioClip>("Sounds/Effects").Keys.ToHashSet();
        Assert.All(names, n => Assert.Contains(n, effects));
        Assert.NotEmpty(Resources.LoadAll<AudioClip>("Sounds/Musics"));
    }

    [Fact]
    public void the_music_loop_ends_where_it_starts_so_that_it_repeats_without_a_click()
    {
        var loop = Sounds.MusicLoop();
        // The number of samples divided by the samples per second gives the length in seconds.
        Assert.True(loop.Length / (float)WavFile.SampleRate > 10f);
        // With both ends within 0.01 of silence, the jump from the last sample back to the first
        // stays under 0.02.
        Assert.True(MathF.Abs(loop[0]) < 0.01f && MathF.Abs(loop[^1]) < 0.01f, $"ends {loop[0]} / {loop[^1]}");
        // and nothing clips
        Assert.All(loop, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void a_short_and_a_long_beam_icon_differ_in_the_length_of_the_beam_drawn()
    {
        // the drawn beam's length: the widest run of beam-ink pixels on the icon's middle row band
        static int Span(Picture p)
        {
            int best = 0;
            for (int y = 90; y < 140; y++)
            {
                int left = -1, right = -1;
                for (int x = 0; x < p.Width; x++)
                {
                    var c = p[x, y];
                    // the tile is light; the beam and its outline are much darker
                    if (c.A > 0.9f && c.R + c.G + c.B < 1.9f)
                    {
                        if (left < 0)
                            left = x;
                        right = x;
                    }
                }
                // A row without ink leaves both ends at -1 and so adds a harmless 0.
                best = Math.Max(best, right - left);
            }
            return best;
        }
        // The prefabs are 4 and 2.4 long, a ratio of about 1.67, so the 1.6 limit asks the icons
        // to show nearly the true difference.
        Assert.True(Span(Icons.WoodLong()) > 1.6f * Span(Icons.WoodShort()));
        Assert.True(Span(Icons.StoneLong()) > 1.6f * Span(Icons.StoneShort()));
    }

    /// <summary>
    /// Mass follows volume in each pair: wood is 12 / 0.96 and 20 / 1.6, both 12.5 per unit, and
    /// stone is 30 / 1.2 and 50 / 2, both 25. Change a scale and its mass together to keep that.
    /// </summary>
    public static TheoryData<string, Vector3, float, string> Beams => new()
    {
        { "Prefabs/WoodBeam", new Vector3(2.4f, 0.4f, 1f), 12f, "Wood" },
        { "Prefabs/LongWoodBeam", new Vector3(4f, 0.4f, 1f), 20f, "Wood" },
        { "Prefabs/StoneBeam", new Vector3(2.4f, 0.5f, 1f), 30f, "Stone" },
        { "Prefabs/LongStoneBeam", new Vector3(4f, 0.5f, 1f), 50f, "Stone" },
    };

    [Theory]
    [MemberData(nameof(Beams))]
    public void a_beam_is_textured_after_its_material_and_keeps_its_size_mass_and_collider(string path, Vector3 scale, float mass, string texture)
    {
        var beam = Resources.Load<SceneObject>(path)!;
        Assert.Equal(scale, beam.Transform.LocalScale);
        Assert.Equal(mass, beam.GetComponent<RigidBody>()!.Mass);
        var box = beam.GetComponent<BoxCollider>()!;
        // The collider stays a unit cube because the transform's scale already gives the beam its
        // size; another value here would multiply with it.
        Assert.Equal(Vector3.One, box.Size);
        Assert.Equal(0.9f, box.Friction);
        var material = beam.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(texture, Path.GetFileNameWithoutExtension(material.MainTexture!.Name));
        // The same word is expected as texture file name and as surface kind, so renaming either
        // one breaks this test.
        Assert.Equal(texture, beam.GetComponent<SurfaceKind>()!.Kind.ToString());
        Assert.NotNull(beam.GetComponent<BlobShadow>()!.ShadowTexture);
    }
}
