using System.Diagnostics;
using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// One level of the main scene played headless from a recorded input, through the real input stage: the world
/// ticks the recording's fixed frames until the level is decided (or a frame cap). The level checker, the
/// replay option and the level proofs all run levels through here.
/// </summary>
public sealed class LevelRun
{
    /// <summary>Frames after the anchor within which a level must be decided: 90 s of play.</summary>
    public const int MaxFrames = 90 * 60;

    private LevelRun(string map, int level, Game.States outcome, int outcomeFrame, int framesTicked, Vector3 pigPosition, Quaternion pigRotation, double seconds)
    {
        Map = map;
        Level = level;
        Outcome = outcome;
        OutcomeFrame = outcomeFrame;
        FramesTicked = framesTicked;
        PigPosition = pigPosition;
        PigRotation = pigRotation;
        Seconds = seconds;
    }

    public int Level { get; }

    /// <summary>The name of the level template that was played (its instance's name), or empty.</summary>
    public string Map { get; }

    /// <summary>Win or Lose, or Playing/None/Home when the level was not decided within the frame cap.</summary>
    public Game.States Outcome { get; }

    /// <summary>The frame (counted from the anchor) at whose end the outcome was set; -1 when undecided.</summary>
    public int OutcomeFrame { get; }

    /// <summary>Every frame ticked, the introduction included.</summary>
    public int FramesTicked { get; }

    public Vector3 PigPosition { get; }

    public Quaternion PigRotation { get; }

    /// <summary>Wall time of the run, loading included.</summary>
    public double Seconds { get; }

    public bool Decided => Outcome is Game.States.Win or Game.States.Lose;

    /// <summary>The pig's pose as the bit patterns of its seven floats: equal text means an identical pose.</summary>
    public string PoseBits
    {
        get
        {
            var p = PigPosition;
            var q = PigRotation;
            return string.Join(" ", new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(v => BitConverter.SingleToInt32Bits(v).ToString("x8", System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>
    /// Plays <paramref name="recording"/> at <paramref name="level"/> (1 plays Map0) in the main scene file
    /// <paramref name="mainScene"/>. The caller has set up the content root, the data folder and the preference
    /// store (a scratch folder: a win saves the next level); every engine static is reset first.
    /// </summary>
    public static LevelRun Play(string mainScene, int level, InputRecording recording, int maxFrames = MaxFrames)
    {
        var watch = Stopwatch.StartNew();
        EngineRandom.Seed(recording.Seed);
        Prefs.SetInt(DataManager.LEVEL + "1", level);
        var world = new World(new ManualTimeSource());
        var screen = recording.ScreenSize;
        Screen.SetSize((int)screen.X, (int)screen.Y);
        var device = new ReplayInputDevice(recording, PlayingAnchor(recording));
        world.AddSystem(new InputSystem(device));
        world.AddSystem(new RenderSystem(new NullGraphicsBackend((int)screen.X, (int)screen.Y)));
        try
        {
            if (!world.LoadScene(mainScene))
                return new LevelRun("", level, Game.States.None, -1, 0, default, Quaternion.Identity, watch.Elapsed.TotalSeconds);
            int ticked = 0;
            var pig = (Position: Vector3.Zero, Rotation: Quaternion.Identity);
            string map = "";
            while (ticked < maxFrames + 600)
            {
                world.Tick(recording.FrameSeconds);
                ticked++;
                var game = Mervane.MVBehaviour.game;
                if (game?.map is { } played && map.Length == 0)
                    map = played.SceneObject.Name;
                if (Pig.Current.IsAlive())
                    pig = (Pig.Current!.Transform.Position, Pig.Current.Transform.Rotation);
                if (game is not null && game.state is Game.States.Win or Game.States.Lose && device.Frame >= 0)
                    return new LevelRun(map, level, game.state, device.Frame, ticked, pig.Position, pig.Rotation, watch.Elapsed.TotalSeconds);
                if (device.Frame >= maxFrames)
                    break;
            }
            return new LevelRun(map, level, Mervane.MVBehaviour.game?.state ?? Game.States.None, -1, ticked, pig.Position, pig.Rotation, watch.Elapsed.TotalSeconds);
        }
        finally
        {
            world.Quit();
            world.Dispose();
        }
    }

    /// <summary>The anchor of a recording: the first frame the game is in play, or the first frame of the run.</summary>
    public static Func<bool>? PlayingAnchor(InputRecording recording) =>
        recording.Anchor == "start" ? null : static () => Mervane.MVBehaviour.game?.state == Game.States.Playing;

    /// <summary>One line for a person: level, outcome, frame of the outcome and wall time.</summary>
    public string Describe() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"level {Level,2}: {Outcome,-7} at frame {OutcomeFrame,5} ({FramesTicked} frames in {Seconds:F2} s, {FramesTicked / Math.Max(Seconds, 1e-6):F0} frames/s)");
}
