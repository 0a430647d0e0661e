using System.Globalization;
using System.Text;
using PigGuard.App;
using PigGuard.Engine;

namespace PigGuard.Window.Tests;

/// <summary>
/// The scene of a window run built on a worker while the window opens, without a window: the same world as one
/// built in place, frame for frame, and the same log lines and fallbacks for damaged content.
/// </summary>
public sealed class EarlySceneTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppProcess.RepoRoot, "app", "content");
    private readonly List<string> _folders = new();
    private LogCapture _logs = null!;

    public EarlySceneTests() => Fresh(Content);

    public void Dispose()
    {
        _logs.Dispose();
        EngineStatics.ResetAll();
        foreach (var folder in _folders)
            Directory.Delete(folder, true);
    }

    /// <summary>Every static back to its start, a new data folder, and <paramref name="content"/> as the content folder.</summary>
    private void Fresh(string content)
    {
        _logs?.Dispose();
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        _logs = Log.Capture();
        Resources.ContentRoot = content;
        Mervane.Toolwright.MVConfig.OverridePath = Path.Combine(content, "config", "MVConfig.json");
        string data = Directory.CreateTempSubdirectory("pigguard-early-").FullName;
        _folders.Add(data);
        DataFolder.Configure(data);
        Prefs.Configure(data);
    }

    private static AppOptions Options(params string[] args) =>
        AppOptions.Parse(args, TextWriter.Null, TextWriter.Null, out _) ?? throw new InvalidOperationException("bad test options");

    [Fact]
    public void the_main_scene_built_on_a_worker_at_another_size_plays_a_level_exactly_as_one_built_in_place()
    {
        var recording = InputRecording.Load(Path.Combine(Content, "Solutions", "Map0.json"))!;
        var size = recording.ScreenSize;

        Fresh(Content);
        var inPlace = Play(recording, world =>
        {
            world.AddSystem(new InputSystem(Device(recording)));
            world.AddSystem(new RenderSystem(new NullGraphicsBackend((int)size.X, (int)size.Y)));
            Screen.SetSize((int)size.X, (int)size.Y);
            Assert.True(SceneSetup.Populate(world, Options(), Content));
        }, () => new World());

        Fresh(Content);
        EarlyScene? early = null;
        // built at a size the window will not have, as when the window fits itself to the monitor
        var ahead = Play(recording, world =>
        {
            Assert.True(early!.Wait());
            // the worker ran the first frame's starts: the home screen and the first level are there already
            Assert.True(world.IsFrameOpen);
            Assert.NotNull(Mervane.MVBehaviour.game?.map);
            early.Attach(new NullGraphicsBackend((int)size.X, (int)size.Y), Device(recording));
        }, () => (early = EarlyScene.Begin(Options("--size", "300x500"), Content, forWindow: false, recording.FrameSeconds)).World);

        Assert.Empty(early!.AskedOfWindowWhileBuilding);
        Assert.Contains("Info game state Win", inPlace.Log);
        Assert.Equal(inPlace.Frames.Count, ahead.Frames.Count);
        for (int i = 0; i < inPlace.Frames.Count; i++)
            Assert.True(inPlace.Frames[i] == ahead.Frames[i], $"the worlds part at sample {i} (frame {i * SampleEvery}):\n{FirstDifference(inPlace.Frames[i], ahead.Frames[i])}");
        Assert.Equal(inPlace.Log, ahead.Log);
    }

    [Theory]
    [InlineData("Scenes/Tower.json")]
    public void another_scene_file_built_on_a_worker_asks_nothing_of_the_window(string scene)
    {
        var early = EarlyScene.Begin(Options("--scene", Path.Combine(Content, scene)), Content, forWindow: false, 1f / 60f);
        Assert.True(early.Wait());
        early.Attach(new NullGraphicsBackend(624, 1344), new NullInputDevice());
        for (int i = 0; i < 30; i++)
            early.World.Tick(1f / 60f);
        Assert.Empty(early.AskedOfWindowWhileBuilding);
        Assert.DoesNotContain(_logs.Entries, e => e.Level >= LogLevel.Error);
    }

    [Theory]
    // the scene file itself: an empty scene with a camera instead, the file and the place named
    [InlineData("Scenes/Main.json", "{\"roots\": [ {\"name\": \"Game\", ", "Main.json at line", false)]
    // a picture the scene names: the reader refuses the scene as a whole, as it does on the main thread
    [InlineData("Resources/Textures/Sky.png", "not a picture", "Sky.png could not be read", false)]
    // a sound of the menus: the scene is there, the sound stays silent
    [InlineData("Resources/Sounds/Effects/Button.wav", "RIFF....WAVEjunk", "Button.wav", true)]
    public void damaged_content_met_on_the_worker_is_logged_and_falls_back_as_on_the_main_thread(string file, string bytes, string logged, bool gameBuilt)
    {
        string content = CopyOfContent();
        File.WriteAllText(Path.Combine(content, file), bytes);

        Fresh(content);
        var world = new World();
        world.AddSystem(new InputSystem(new NullInputDevice()));
        world.AddSystem(new RenderSystem(new NullGraphicsBackend(624, 1344)));
        Assert.True(SceneSetup.Populate(world, Options(), content));
        var inPlace = Started(world);

        Fresh(content);
        var early = EarlyScene.Begin(Options(), content, forWindow: false, 1f / 60f);
        Assert.True(early.Wait());
        early.Attach(new NullGraphicsBackend(624, 1344), new NullInputDevice());
        var ahead = Started(early.World);

        Assert.Contains(ahead.Log.Split('\n'), l => l.Contains(logged, StringComparison.Ordinal) && !l.StartsWith("Info", StringComparison.Ordinal));
        Assert.Equal(inPlace, ahead);
        Assert.Equal(gameBuilt, ahead.Roots.Contains("Game"));
    }

    private sealed record Outcome(string Roots, string Log)
    {
        public bool Equals(Outcome? other) => other is not null && Roots == other.Roots && Log == other.Log;

        public override int GetHashCode() => HashCode.Combine(Roots, Log);
    }

    /// <summary>Thirty frames of <paramref name="world"/>, then its roots and the log so far.</summary>
    private Outcome Started(World world)
    {
        for (int i = 0; i < 30; i++)
            world.Tick(1f / 60f);
        string roots = string.Join(" ", world.Roots.Select(r => r.Name));
        var log = string.Join("\n", _logs.Entries.Select(e => $"{e.Level} {e.Message}").Where(l => !l.Contains("pigguard-early-", StringComparison.Ordinal) || l.Contains("-content-", StringComparison.Ordinal)));
        world.Quit();
        world.Dispose();
        return new Outcome(roots, log);
    }

    private const int SampleEvery = 5;

    private sealed record Run(List<string> Frames, List<string> Log);

    /// <summary>The Map0 recording played until its outcome (and a second more), the world's state sampled every few frames.</summary>
    private Run Play(InputRecording recording, Action<World> setUp, Func<World> makeWorld)
    {
        EngineRandom.Seed(recording.Seed);
        Prefs.SetInt(DataManager.LEVEL + "1", 1);
        var world = makeWorld();
        setUp(world);
        var frames = new List<string>();
        try
        {
            int after = -1;
            for (int frame = 0; frame < LevelRun.MaxFrames && after != 0; frame++)
            {
                world.Tick(recording.FrameSeconds);
                if (frame % SampleEvery == 0)
                    frames.Add(Describe(world));
                if (after < 0 && Mervane.MVBehaviour.game?.state is global::Game.States.Win or global::Game.States.Lose)
                    after = 60;
                if (after > 0)
                    after--;
            }
        }
        finally
        {
            world.Quit();
            world.Dispose();
        }
        // the log without its times and without the lines that name the run's own data folder
        var log = _logs.Entries.Select(e => $"{e.Level} {e.Message}").Where(l => !l.Contains("pigguard-early-", StringComparison.Ordinal)).ToList();
        return new Run(frames, log);
    }

    private static ReplayInputDevice Device(InputRecording recording) => new(recording, LevelRun.PlayingAnchor(recording));

    /// <summary>Every object of the world, depth first: name, active, world position, rotation and scale bit for bit, and its texts.</summary>
    private static string Describe(World world)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"time {world.Clock.Time:R} frame {world.Clock.FrameCount}\n");
        foreach (var root in world.Roots)
            Describe(root, s, 0);
        return s.ToString();
    }

    private static void Describe(SceneObject obj, StringBuilder s, int depth)
    {
        var t = obj.Transform;
        s.Append(' ', depth).Append(obj.Name).Append(obj.ActiveInHierarchy ? " on " : " off ");
        foreach (float v in new[] { t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W, t.LossyScale.X, t.LossyScale.Y })
            s.Append(BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture)).Append(' ');
        if (obj.GetComponent<TextLabel>() is { } label)
            s.Append('"').Append(label.Text).Append('"');
        s.Append('\n');
        for (int i = 0; i < t.ChildCount; i++)
            Describe(t.GetChild(i).SceneObject, s, depth + 1);
    }

    private static string FirstDifference(string a, string b)
    {
        var la = a.Split('\n');
        var lb = b.Split('\n');
        for (int i = 0; i < Math.Min(la.Length, lb.Length); i++)
        {
            if (la[i] != lb[i])
                return $"in place: {la[i]}\nahead:    {lb[i]}";
        }
        return $"{la.Length} lines against {lb.Length}";
    }

    private string CopyOfContent()
    {
        string copy = Directory.CreateTempSubdirectory("pigguard-early-content-").FullName;
        _folders.Add(copy);
        foreach (var file in Directory.GetFiles(Content, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }
}
