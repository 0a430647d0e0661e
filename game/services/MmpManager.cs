using System.Text.Json;
using System.Text.Json.Serialization;
using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// The attribution layer. <see cref="Init"/> switches it on and raises <see cref="OnMmpsInit"/> once, at once;
/// every event sent goes to the log and to a journal file (one JSON line per event) in the data folder.
/// </summary>
public partial class MmpManager : BaseManager
{
    public const string JOURNAL_FILE = "attribution-events.jsonl";

    private bool _initialised;

    public event Action? OnMmpsInit;

    public bool IsInitialised => _initialised;

    public static string JournalPath => Path.Combine(DataFolder.Path, JOURNAL_FILE);

    /// <summary>Switches attribution on; the first call raises <see cref="OnMmpsInit"/>, later calls do nothing.</summary>
    public void Init()
    {
        if (_initialised)
            return;
        _initialised = true;
        OnMmpsInit?.Invoke();
    }

    public void SendEvent(string eventName)
    {
        Log.Info("[Toolwright][MMP] event " + eventName);
        try
        {
            Directory.CreateDirectory(DataFolder.Path);
            var line = JsonSerializer.Serialize(new JournalEntry(MVClock.UtcNow.ToString("O"), eventName), JournalJson.Default.JournalEntry);
            File.AppendAllText(JournalPath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Toolwright][MMP] journal '{JournalPath}' not written: {e.Message}");
        }
    }

    /// <summary>Writes and reads one journal line in memory, so that the first real event finds its writer ready.</summary>
    internal static void WarmUpJournal() =>
        JsonSerializer.Deserialize(JsonSerializer.Serialize(new JournalEntry("", "warm-up"), JournalJson.Default.JournalEntry), JournalJson.Default.JournalEntry);

    /// <summary>The events of the journal, oldest first; lines that cannot be read are skipped.</summary>
    public static List<string> ReadJournal()
    {
        var events = new List<string>();
        if (!File.Exists(JournalPath))
            return events;
        foreach (var line in File.ReadAllLines(JournalPath))
        {
            try
            {
                if (JsonSerializer.Deserialize(line, JournalJson.Default.JournalEntry) is { } entry)
                    events.Add(entry.name);
            }
            catch (JsonException)
            {
                // a line cut short by a crash; the rest of the journal still counts
            }
        }
        return events;
    }

    private sealed record JournalEntry(string time, string name);

    // made at build time: the first event of a process (at the first win) found its writer by reflection for
    // tens of milliseconds
    [JsonSerializable(typeof(JournalEntry))]
    private sealed partial class JournalJson : JsonSerializerContext
    {
    }
}
