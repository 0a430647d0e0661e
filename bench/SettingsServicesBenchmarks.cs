using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Mervane;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace PigGuard.Bench;

/// <summary>
/// One frame with the publisher root of the main scene idle (its service managers, the sound player streaming a
/// music, the localisation manager, the settings panel closed or open and drawn through the null graphics
/// backend, and a camera as in the main scene). Nothing happens in the frame; the allocation column must read nothing.
/// </summary>
[MemoryDiagnoser]
public class SettingsServicesBenchmarks
{
    private World _world = null!;
    private ManualTimeSource _time = null!;
    private string _folder = null!;

    [Params(false, true)]
    public bool PanelOpen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        _folder = Directory.CreateTempSubdirectory("pigguard-bench-settings-").FullName;
        Prefs.Configure(_folder);
        DataFolder.Configure(_folder);
        Resources.ContentRoot = Path.Combine(GameplayWallBenchmarks.RepositoryRoot(), "app", "content");

        // the publisher root exactly as the main scene has it, and the sound resources beside it
        var main = JsonNode.Parse(File.ReadAllText(Path.Combine(Resources.ContentRoot, "Scenes", "Main.json")))!;
        var roots = main["roots"]!.AsArray();
        var publisher = roots.First(r => (string?)r!["name"] == "MVManager")!.DeepClone();
        var sounds = roots.First(r => (string?)r!["name"] == "SoundResourcesManager")!.DeepClone();
        string scene = Path.Combine(_folder, "Publisher.json");
        File.WriteAllText(scene, new JsonObject { ["roots"] = new JsonArray(publisher, sounds) }.ToJsonString());

        _time = new ManualTimeSource();
        _world = new World(_time);
        _world.AddSystem(new RenderSystem(new NullGraphicsBackend()));
        if (!_world.LoadScene(scene))
            throw new InvalidOperationException("the publisher root did not load");
        // the main scene's camera: without one the render system searches the scene for a camera every frame
        new SceneObject("Cam", _world).AddComponent<Camera>();
        var root = MVManager.instance ?? throw new InvalidOperationException("no publisher root");

        string wav = Path.Combine(_folder, "Theme.wav");
        WriteWav(wav);
        var music = root.soundManager!.Music;
        music.Clip = AudioClip.Load(wav);
        music.Play();
        if (PanelOpen)
            root.settingManager!.Show();
        for (int i = 0; i < 30; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        EngineStatics.ResetAll();
        Directory.Delete(_folder, true);
    }

    [Benchmark]
    public void Frame()
    {
        _time.Advance(0.02f);
        _world.Tick(0.02f);
    }

    private static void WriteWav(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        const int data = 16000;
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + data);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(data);
        w.Write(new byte[data]);
    }
}
