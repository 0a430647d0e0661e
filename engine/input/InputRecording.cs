using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PigGuard.Engine;

/// <summary>What the pointer did in one event of a recording.</summary>
public enum PointerEventKind
{
    /// <summary>The button went down at the position.</summary>
    Down,

    /// <summary>The pointer moved to the position (held or not).</summary>
    Move,

    /// <summary>The button went up at the position.</summary>
    Up,
}

/// <summary>One pointer event: the frame it belongs to (counted from the recording's anchor) and the screen position (bottom-left origin, pixels).</summary>
public readonly record struct PointerEvent(int Frame, PointerEventKind Kind, Vector2 Position);

/// <summary>
/// The pointer events of one run, stamped with frame numbers of a fixed frame length, and the conditions they
/// were recorded under (screen size, level, anchor). Read and written as the small JSON format of
/// docs/input-recording.md. Frames count from the anchor: the first frame whose input stage ran once the anchor
/// condition held (for the game: the level being played) is frame 0.
/// </summary>
public sealed class InputRecording
{
    public const string FormatName = "pigguard-input";
    public const int FormatVersion = 1;

    /// <summary>The frame length both the recording and every replay tick with, in seconds.</summary>
    public const float DefaultFrameSeconds = 1f / 60f;

    public Vector2 ScreenSize { get; set; } = new(1248, 2688);

    public float FrameSeconds { get; set; } = DefaultFrameSeconds;

    /// <summary>The level the run started at (1 plays the first template), or null when it did not say.</summary>
    public int? Level { get; set; }

    /// <summary>What frame 0 is: "playing" (the level entered play) or "start" (the first frame of the run).</summary>
    public string Anchor { get; set; } = "playing";

    /// <summary>The seed of the engine's random source for the run (see <see cref="EngineRandom"/>).</summary>
    public int Seed { get; set; } = EngineRandom.DefaultSeed;

    public List<PointerEvent> Events { get; } = new();

    /// <summary>The last frame that holds an event, or -1 for an empty recording.</summary>
    public int LastFrame => Events.Count == 0 ? -1 : Events[^1].Frame;

    public string ToJson()
    {
        var events = new JsonArray();
        foreach (var e in Events)
            events.Add(new JsonArray(e.Frame, KindName(e.Kind), e.Position.X, e.Position.Y));
        var root = new JsonObject
        {
            ["format"] = FormatName,
            ["version"] = FormatVersion,
            ["level"] = Level,
            ["screen"] = new JsonArray(ScreenSize.X, ScreenSize.Y),
            ["frameSeconds"] = FrameSeconds,
            ["anchor"] = Anchor,
            ["seed"] = Seed,
            ["events"] = events,
        };
        // one event per line keeps a recording readable and its diffs small
        string head = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        return CompactEvents(head);
    }

    public void Save(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
            Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToJson());
    }

    /// <summary>Reads a recording; on a damaged or foreign file returns null and says why in <paramref name="error"/>.</summary>
    public static InputRecording? Parse(string text, out string error)
    {
        error = "";
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("not a JSON object");
            if ((string?)root["format"] != FormatName)
                throw new FormatException($"\"format\" is not \"{FormatName}\"");
            int version = (int?)root["version"] ?? throw new FormatException("no \"version\"");
            if (version != FormatVersion)
                throw new FormatException($"version {version} is not {FormatVersion}");
            var r = new InputRecording
            {
                Level = (int?)root["level"],
                Anchor = (string?)root["anchor"] ?? "playing",
                FrameSeconds = (float?)root["frameSeconds"] ?? DefaultFrameSeconds,
                Seed = (int?)root["seed"] ?? EngineRandom.DefaultSeed,
            };
            if (r.Anchor is not ("playing" or "start"))
                throw new FormatException($"unknown anchor \"{r.Anchor}\"");
            if (!(r.FrameSeconds > 0f && r.FrameSeconds <= 1f))
                throw new FormatException($"frameSeconds {r.FrameSeconds} is not in (0, 1]");
            if (root["screen"] is JsonArray { Count: 2 } screen)
                r.ScreenSize = new Vector2((float)screen[0]!, (float)screen[1]!);
            if (!(r.ScreenSize.X >= 1f && r.ScreenSize.Y >= 1f))
                throw new FormatException("\"screen\" needs a width and a height of at least 1");
            var events = root["events"] as JsonArray ?? throw new FormatException("no \"events\" array");
            int last = int.MinValue;
            for (int i = 0; i < events.Count; i++)
            {
                if (events[i] is not JsonArray { Count: 4 } e)
                    throw new FormatException($"event {i} is not [frame, kind, x, y]");
                int frame = (int)e[0]!;
                if (frame < 0 || frame < last)
                    throw new FormatException($"event {i}: frame {frame} is negative or earlier than the one before");
                last = frame;
                r.Events.Add(new PointerEvent(frame, ParseKind((string?)e[1], i), new Vector2((float)e[2]!, (float)e[3]!)));
            }
            return r;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Reads a recording file; a missing or damaged file is logged with the reason and yields null.</summary>
    public static InputRecording? Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"input recording {path} could not be read: {e.Message}");
            return null;
        }
        var r = Parse(text, out string error);
        if (r is null)
            Log.Error($"input recording {path} is damaged: {error}");
        return r;
    }

    private static string KindName(PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => "down",
        PointerEventKind.Up => "up",
        _ => "move",
    };

    private static PointerEventKind ParseKind(string? name, int index) => name switch
    {
        "down" => PointerEventKind.Down,
        "move" => PointerEventKind.Move,
        "up" => PointerEventKind.Up,
        _ => throw new FormatException($"event {index}: unknown kind \"{name}\""),
    };

    private static string CompactEvents(string indented)
    {
        var lines = indented.Split('\n');
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < lines.Length; i++)
        {
            string trimmed = lines[i].Trim();
            // an indented event array "[", four values, "]": put it on one line
            if (trimmed == "[" && i + 5 < lines.Length && lines[i + 5].Trim().StartsWith(']') && !lines[i + 1].Trim().StartsWith('['))
            {
                string indent = lines[i][..(lines[i].Length - lines[i].TrimStart().Length)];
                var parts = Enumerable.Range(1, 4).Select(k => lines[i + k].Trim().TrimEnd(','));
                sb.Append(indent).Append('[').Append(string.Join(", ", parts)).Append(']').Append(lines[i + 5].Trim()[1..]).Append('\n');
                i += 5;
                continue;
            }
            sb.Append(lines[i]);
            if (i < lines.Length - 1)
                sb.Append('\n');
        }
        return sb.Append('\n').ToString();
    }
}
