/*
 * Checks that pointer input can be recorded, saved as JSON and replayed frame for frame. A
 * ScriptedInputDevice stands for the player; the RecordingInputDevice wraps it and takes in its
 * changes at each Poll, and a ReplayInputDevice later gives them back one Poll at a time. Device
 * changes must therefore come before the Poll of their frame. The remaining tests cover the anchor
 * from which frames are counted, scaling to another screen, and the refusal of damaged recordings.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public sealed class InputRecordingTests
{
    private static readonly Vector2 A = new(100.5f, 200.25f);
    private static readonly Vector2 B = new(140.125f, 260f);
    /// <summary>
    /// Neither a third of a thousand nor 0.1 is exact in binary, so a text form with too few digits
    /// would change these values and fail the exact comparison.
    /// </summary>
    private static readonly Vector2 C = new(1000f / 3f, 0.1f);

    // one entry per frame: what the player's device does before that frame's poll
    public static TheoryData<string, Action<ScriptedInputDevice>[]> Runs => new()
    {
        { "a drag", [d => d.Press(A), d => d.MoveTo(B), _ => { }, d => d.MoveTo(C), d => d.Release(), _ => { }] },
        { "a click shorter than a frame", [d => d.MoveTo(A), d => d.Tap(B), _ => { }] },
        { "released and pressed again between two polls", [d => d.Press(A), d => { d.Release(); d.MoveTo(B); d.Press(B); }, d => d.Release()] },
        { "moved while released, then pressed where it rests", [d => d.MoveTo(A), d => d.MoveTo(C), d => d.Press(C), d => d.Release()] },
        { "moved and released in one frame", [d => d.Press(A), d => { d.MoveTo(B); d.Release(); }, _ => { }] },
    };

    /// <summary>
    /// Some runs make several changes between two polls, where a recording that kept only one event
    /// per frame would lose something.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void replaying_the_saved_recording_gives_every_frame_the_recorded_pointer_exactly(string name, Action<ScriptedInputDevice>[] frames)
    {
        var player = new ScriptedInputDevice();
        var recorder = new RecordingInputDevice(player);
        // Holds position, down, held and up for each frame, in the order in which they are taken
        // apart below.
        var seen = new List<(Vector2, bool, bool, bool)>();
        foreach (var frame in frames)
        {
            frame(player);
            recorder.Poll();
            seen.Add((recorder.PointerPosition, recorder.PointerDown, recorder.PointerHeld, recorder.PointerUp));
        }

        // Goes through the text form on purpose, so writing and parsing are tested along with the
        // replay.
        var loaded = InputRecording.Parse(recorder.Recording.ToJson(), out string error);
        Assert.True(loaded is not null, $"{name}: {error}");
        var replay = new ReplayInputDevice(loaded!);
        // Polls exactly as often as the recorder did; frame f of the replay answers to entry f of
        // seen.
        for (int f = 0; f < frames.Length; f++)
        {
            replay.Poll();
            var (position, down, held, up) = seen[f];
            Assert.True((down, held, up) == (replay.PointerDown, replay.PointerHeld, replay.PointerUp), $"{name}, frame {f}: buttons differ");
            // bit for bit, through the text form
            Assert.Equal(position, replay.PointerPosition);
        }
        // The replay must know it is done after the last recorded frame, including runs that end
        // in an idle one.
        Assert.True(replay.Finished);
    }

    [Fact]
    public void frames_count_from_the_anchor_and_a_press_held_across_it_begins_there()
    {
        // The recorder gets a function and not the value, so changing this variable later starts
        // the count.
        bool playing = false;
        var player = new ScriptedInputDevice();
        var recorder = new RecordingInputDevice(player, () => playing);
        player.Press(A);
        recorder.Poll();
        recorder.Poll();
        // Minus one means that the anchor has not come yet; both polls so far are outside the
        // recording.
        Assert.Equal(-1, recorder.Frame);
        playing = true;
        // Moves in the same frame in which the anchor comes, so the recorded press must lie at B,
        // not at A where the finger first went down.
        player.MoveTo(B);
        recorder.Poll(); // frame 0
        recorder.Poll(); // frame 1
        player.Release();
        recorder.Poll(); // frame 2

        // The press made before the anchor appears as a Down in frame 0, otherwise the Up in frame
        // 2 would have no start. Frame 1 changed nothing and leaves no event.
        Assert.Equal(
            new[] { new PointerEvent(0, PointerEventKind.Down, B), new PointerEvent(2, PointerEventKind.Up, B) },
            recorder.Recording.Events);
        Assert.Equal("playing", recorder.Recording.Anchor);

        // the replay waits for its own anchor, however late it comes
        bool replayPlaying = false;
        var replay = new ReplayInputDevice(recorder.Recording, () => replayPlaying);
        // These polls must not use up the recorded frames; if they did, the press of frame 0 would
        // be gone by the time the anchor comes.
        for (int i = 0; i < 5; i++)
        {
            replay.Poll();
            Assert.False(replay.PointerHeld || replay.PointerDown);
        }
        replayPlaying = true;
        replay.Poll();
        Assert.True(replay.PointerDown && replay.PointerHeld);
        Assert.Equal(0, replay.Frame);
    }

    [Fact]
    public void a_replay_on_a_screen_of_another_size_scales_the_positions()
    {
        // Both sides are halved, 1248 to 624 and 2688 to 1344, so the point (624, 1344) must come
        // back as (312, 672). No anchor is given, so the first poll is already frame 0.
        var recording = new InputRecording { ScreenSize = new Vector2(1248, 2688) };
        recording.Events.Add(new PointerEvent(0, PointerEventKind.Down, new Vector2(624, 1344)));
        var replay = new ReplayInputDevice(recording, screenSize: new Vector2(624, 1344));
        replay.Poll();
        Assert.Equal(new Vector2(312, 672), replay.PointerPosition);
    }

    /// <summary>
    /// Each row is a recording with one fault, so a refusal points to one rule. Event frames, for
    /// example, may not go down: 5 followed by 4 is refused.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not JSON", "{ \"format\": " },
        { "another format", """{ "format": "other", "version": 1, "events": [] }""" },
        { "a newer version", """{ "format": "pigguard-input", "version": 2, "events": [] }""" },
        { "no events", """{ "format": "pigguard-input", "version": 1 }""" },
        { "an event of three values", """{ "format": "pigguard-input", "version": 1, "events": [[0, "down", 1]] }""" },
        { "an unknown kind", """{ "format": "pigguard-input", "version": 1, "events": [[0, "hover", 1, 2]] }""" },
        { "frames going back", """{ "format": "pigguard-input", "version": 1, "events": [[5, "down", 1, 2], [4, "up", 1, 2]] }""" },
        { "a negative frame", """{ "format": "pigguard-input", "version": 1, "events": [[-1, "down", 1, 2]] }""" },
        { "a text for a frame", """{ "format": "pigguard-input", "version": 1, "events": [["a", "down", 1, 2]] }""" },
        { "a zero frame length", """{ "format": "pigguard-input", "version": 1, "frameSeconds": 0, "events": [] }""" },
        { "an unknown anchor", """{ "format": "pigguard-input", "version": 1, "anchor": "later", "events": [] }""" },
        { "an empty screen", """{ "format": "pigguard-input", "version": 1, "screen": [0, 10], "events": [] }""" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void a_damaged_recording_is_refused_with_a_reason(string name, string text)
    {
        // Parse reports trouble through null and the error text, so callers need no exception
        // handling for bad content.
        var r = InputRecording.Parse(text, out string error);
        Assert.Null(r);
        Assert.False(string.IsNullOrWhiteSpace(error), name);
    }

    [Fact]
    public void loading_a_missing_or_damaged_file_logs_it_and_gives_nothing()
    {
        // The log is static, so the engine's state is reset before capture begins.
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        using var logs = Log.Capture();
        string dir = Directory.CreateTempSubdirectory("pigguard-rec-").FullName;
        try
        {
            // Valid JSON but not an object, so this file fails on its shape, while none.json fails
            // because it does not exist.
            File.WriteAllText(Path.Combine(dir, "bad.json"), "[]");
            Assert.Null(InputRecording.Load(Path.Combine(dir, "none.json")));
            Assert.Null(InputRecording.Load(Path.Combine(dir, "bad.json")));
            // The folder's name is unique to this run, so only errors that name one of these two
            // files are counted.
            Assert.Equal(2, logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(dir, StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
