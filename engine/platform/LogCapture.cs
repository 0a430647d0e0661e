/*
 * Holds the list that Log.Capture registers and Log.Write appends to until disposal unregisters
 * it.
 */
namespace PigGuard.Engine;

/// <summary>The lines logged while this scope was open.</summary>
public sealed class LogCapture : IDisposable
{
    internal List<LogEntry> EntriesList { get; } = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // Log.Write adds under this same lock, so a copy never overlaps an add from another
            // thread.
            lock (EntriesList)
                return EntriesList.ToArray();
        }
    }

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => (level is null || e.Level == level) &&
                         (e.Message.Contains(fragment, StringComparison.Ordinal) ||
                          (e.Exception?.Message.Contains(fragment, StringComparison.Ordinal) ?? false)));

    /// <summary>
    /// Entries already collected stay readable; a second call removes nothing.
    /// </summary>
    public void Dispose() => Log.EndCapture(this);
}
