using System.Globalization;

namespace PigGuard.Engine;

/// <summary>
/// The engine log. Lines go to standard error and, once <see cref="OpenFile"/> was called, to a log file that
/// rotates by size. Each line starts with the UTC date and time. The same line (level, text and exception)
/// is written at most once per <see cref="RepeatWindowSeconds"/>; the repeats in between are counted and the
/// count is written with the next copy, or at <see cref="CloseFile"/>. A message longer than
/// <see cref="MaxMessageChars"/> is cut, saying how much was left out. Captures (<see cref="Capture"/>) and
/// <see cref="Written"/> see every entry. Main thread mostly, but every entry point is locked so that a
/// background request finishing on another thread can log too.
/// </summary>
public static class Log
{
    public const int MaxMessageChars = 2000;
    public const double RepeatWindowSeconds = 1.0;
    private const int MaxTrackedLines = 512;

    private static readonly object _gate = new();
    private static readonly List<List<LogEntry>> _captures = new();
    private static readonly Dictionary<string, Repeat> _recent = new(StringComparer.Ordinal);
    private static LogFile? _file;

    static Log() => EngineStatics.RegisterReset(Reset);

    /// <summary>Lines below this level are dropped. Default <see cref="LogLevel.Info"/>.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>When false nothing is written to standard error (captures and the file still get it).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>The clock of the repeat window, in milliseconds (tests replace it).</summary>
    internal static Func<long> Milliseconds { get; set; } = static () => Environment.TickCount64;

    /// <summary>Raised for every line that passed the level filter, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Written;

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    /// <summary>An interpolated line: formatted only when informational lines are kept.</summary>
    public static void Info(ref LogLineHandler<InfoLines> message)
    {
        if (message.Enabled)
            Write(LogLevel.Info, message.ToStringAndClear(), null);
    }

    /// <summary>An interpolated line: formatted only when debug lines are kept.</summary>
    public static void Debug(ref LogLineHandler<DebugLines> message)
    {
        if (message.Enabled)
            Write(LogLevel.Debug, message.ToStringAndClear(), null);
    }

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>Logs an exception with where it happened (for example "Pig.Update on 'Pig'").</summary>
    public static void Exception(Exception exception, string where) =>
        Write(LogLevel.Error, where, exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < MinimumLevel)
            return;
        message = Shorten(message);
        var entry = new LogEntry(level, message, exception);
        lock (_gate)
        {
            foreach (var capture in _captures)
            {
                lock (capture)
                    capture.Add(entry);
            }
            if (WriteToStandardError || _file is not null)
            {
                string key = $"{(int)level}|{message}|{exception?.GetType().FullName}|{exception?.Message}";
                long now = Milliseconds();
                if (_recent.TryGetValue(key, out var seen) && now - seen.WrittenAt < RepeatWindowSeconds * 1000)
                {
                    seen.Suppressed++;
                }
                else
                {
                    int before = seen?.Suppressed ?? 0;
                    Track(key, now);
                    Emit(Format(entry, before));
                }
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>
    /// Appends every later line to <paramref name="path"/> (created with its folder); past
    /// <paramref name="maxBytes"/> it rotates.
    /// </summary>
    public static void OpenFile(string path, long maxBytes = LogFile.DefaultMaxBytes)
    {
        lock (_gate)
        {
            _file?.Close();
            _file = null;
            _file = new LogFile(path, maxBytes);
        }
    }

    /// <summary>Writes the counts of repeats not yet reported, then closes the file.</summary>
    public static void CloseFile()
    {
        lock (_gate)
        {
            FlushRepeats();
            _file?.Close();
            _file = null;
        }
    }

    /// <summary>Collects every line logged until the returned scope is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (_gate)
            _captures.Add(capture.EntriesList);
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        lock (_gate)
            _captures.Remove(capture.EntriesList);
    }

    private static void Track(string key, long now)
    {
        if (_recent.Count >= MaxTrackedLines)
        {
            FlushRepeats();
            _recent.Clear();
        }
        _recent[key] = new Repeat { WrittenAt = now };
    }

    private static void FlushRepeats()
    {
        foreach (var (key, r) in _recent)
        {
            if (r.Suppressed == 0)
                continue;
            string text = key.Split('|', 3)[1];
            Emit($"{Stamp()} {"Info",-7} the line \"{text}\" was repeated {r.Suppressed} more times");
            r.Suppressed = 0;
        }
    }

    private static void Emit(string line)
    {
        if (WriteToStandardError)
        {
            try
            {
                Console.Error.WriteLine(line);
            }
            catch (IOException)
            {
                // standard error closed under us: the file and the captures still get the line
            }
        }
        _file?.WriteLine(line);
    }

    private static string Shorten(string message) => message.Length <= MaxMessageChars
        ? message
        : string.Concat(message.AsSpan(0, MaxMessageChars), $"… ({message.Length - MaxMessageChars} more characters left out)");

    private static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static string Format(LogEntry entry, int repeatsBefore)
    {
        string repeats = repeatsBefore > 0 ? $" (repeated {repeatsBefore} more times in the second before)" : "";
        return entry.Exception is null
            ? $"{Stamp()} {entry.Level,-7} {entry.Message}{repeats}"
            : $"{Stamp()} {entry.Level,-7} {entry.Message}{repeats}{Environment.NewLine}{entry.Exception}";
    }

    private static void Reset()
    {
        lock (_gate)
        {
            _captures.Clear();
            _recent.Clear();
        }
        MinimumLevel = LogLevel.Info;
        Milliseconds = static () => Environment.TickCount64;
        Written = null;
    }

    private sealed class Repeat
    {
        public long WrittenAt;
        public int Suppressed;
    }
}
