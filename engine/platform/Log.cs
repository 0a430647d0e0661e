using System.Text;

namespace PigGuard.Engine;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Off = 4,
}

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception)
{
    public override string ToString() => Exception is null
        ? $"[{Level}] {Message}"
        : $"[{Level}] {Message}: {Exception.GetType().Name}: {Exception.Message}";
}

/// <summary>
/// The engine log. Lines go to standard error and, once <see cref="OpenFile"/> was called, to a log file.
/// Tests capture lines with <see cref="Capture"/>. Main thread mostly, but every entry point is locked so
/// that a background request finishing on another thread can log too.
/// </summary>
public static class Log
{
    private static readonly object _gate = new();
    private static readonly List<List<LogEntry>> _captures = new();
    private static StreamWriter? _file;

    static Log() => EngineStatics.RegisterReset(Reset);

    /// <summary>Lines below this level are dropped. Default <see cref="LogLevel.Info"/>.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>When false nothing is written to standard error (captures and the file still get it).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>Raised for every line that passed the level filter, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Written;

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>Logs an exception with where it happened (for example "Pig.Update on 'Pig'").</summary>
    public static void Exception(Exception exception, string where) =>
        Write(LogLevel.Error, where, exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < MinimumLevel)
            return;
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
                string line = Format(entry);
                if (WriteToStandardError)
                    Console.Error.WriteLine(line);
                _file?.WriteLine(line);
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>Appends every later line to <paramref name="path"/> (created with its folder).</summary>
    public static void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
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

    private static string Format(LogEntry entry)
    {
        string time = DateTime.UtcNow.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        return entry.Exception is null
            ? $"{time} {entry.Level,-7} {entry.Message}"
            : $"{time} {entry.Level,-7} {entry.Message}{Environment.NewLine}{entry.Exception}";
    }

    private static void Reset()
    {
        lock (_gate)
            _captures.Clear();
        MinimumLevel = LogLevel.Info;
        Written = null;
    }
}

/// <summary>The lines logged while this scope was open.</summary>
public sealed class LogCapture : IDisposable
{
    internal List<LogEntry> EntriesList { get; } = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (EntriesList)
                return EntriesList.ToArray();
        }
    }

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => (level is null || e.Level == level) &&
                         (e.Message.Contains(fragment, StringComparison.Ordinal) ||
                          (e.Exception?.Message.Contains(fragment, StringComparison.Ordinal) ?? false)));

    public void Dispose() => Log.EndCapture(this);
}
