namespace PigGuard.Engine;

/// <summary>
/// The per-device preference store: int, float and string values under string keys, kept across launches in
/// one JSON file (<c>prefs.json</c> in the <see cref="DataFolder"/>, or where <see cref="Configure"/> says).
/// <para>Keys are kept exactly as given (ordinal: case, spaces and accents all count). A value read with the
/// getter of another type than it was stored with reads as the default.</para>
/// <para>Changes are written at the end of the frame that made them (<see cref="World.AnyFrameEnded"/>) and by
/// <see cref="Save"/>, each time by one atomic replace of the file, so that a crash or kill at any moment leaves
/// a file holding every value set before the last completed frame. A copy of the last good file is kept beside
/// it (<c>prefs.json.bak</c>); a file that cannot be read is set aside (<c>prefs.json.damaged-...</c>), the log
/// names it and the reason, and the last good copy is used.</para>
/// <para>Two running copies of the game share the file safely: writes are serialised by a lock file, and each
/// value carries the time it was last changed, so that whichever copy writes last, the newer value of every key
/// wins (a deletion too) and neither copy corrupts nor wipes the other's values.</para>
/// <para>When the file cannot be written (a read-only or full disk, a lock held for long), the values stay in
/// memory, the log says why once, and writing is tried again later, less and less often; frames never wait.</para>
/// <para>Main thread; calls from other threads are serialised but the frame-end write is the main thread's.</para>
/// </summary>
public static partial class Prefs
{
    public const string DefaultFileName = "prefs.json";

    private static readonly object _gate = new();
    // every key known, deleted ones as tombstones, each with the time of its last change
    private static Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    // keys changed here and not yet on disk
    private static readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private static bool _deleteAllPending;
    private static long _deleteAllStamp;
    private static long _lastStamp;
    private static bool _loaded;
    private static string? _configuredFile;
    private static bool _writeFailing;

    static Prefs()
    {
        World.AnyFrameEnded += OnFrameEnded;
        DataFolder.Moved += OnDataFolderMoved;
        EngineStatics.RegisterReset(Reset);
    }

    /// <summary>The preference file in use.</summary>
    public static string FilePath => _configuredFile ?? DataFolder.PathOf(DefaultFileName);

    /// <summary>True while changes wait for the end of the frame.</summary>
    public static bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
                return _pending.Count > 0 || _deleteAllPending;
        }
    }

    /// <summary>
    /// Moves the store to <paramref name="folderOrFile"/>: a path ending in ".json" is the file itself, anything
    /// else a folder that holds <c>prefs.json</c>. Null goes back to the data folder. Unsaved changes are written to
    /// the old file first; the new file is read on next use.
    /// </summary>
    public static void Configure(string? folderOrFile)
    {
        lock (_gate)
        {
            Save();
            _configuredFile = folderOrFile is null ? null
                : folderOrFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? Path.GetFullPath(folderOrFile)
                : Path.Combine(Path.GetFullPath(folderOrFile), DefaultFileName);
            Unload();
        }
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            return _values.TryGetValue(key, out var v) && !v.IsDeleted;
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            _values[key] = PrefValue.Tombstone(NextStamp());
            _pending.Add(key);
        }
    }

    /// <summary>Removes every key of the store.</summary>
    public static void DeleteAll()
    {
        lock (_gate)
        {
            EnsureLoaded();
            long stamp = NextStamp();
            foreach (var key in _values.Keys.ToArray())
            {
                _values[key] = PrefValue.Tombstone(stamp);
                _pending.Add(key);
            }
            _deleteAllPending = true;
            _deleteAllStamp = stamp;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefType.Int, out var v) ? v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefType.Float, out var v) ? v.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefType.String, out var v) ? v.String! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public static void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    /// <summary>Stores <paramref name="value"/> (null is stored as "").</summary>
    public static void SetString(string key, string? value)
    {
        value ??= "";
        CheckText(value, nameof(value));
        Set(key, PrefValue.Of(value));
    }

    /// <summary>
    /// Writes unsaved changes to disk now (the end of the frame does it anyway), even while an earlier failure
    /// has put the frame-end writes on hold.
    /// </summary>
    public static void Save()
    {
        lock (_gate)
        {
            if (_pending.Count == 0 && !_deleteAllPending)
                return;
            WritePending(SaveLockWaitMilliseconds);
        }
    }

    private static bool TryGet(string key, PrefType type, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            return _values.TryGetValue(key, out value) && value.Type == type;
        }
    }

    private static void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckText(key, nameof(key));
        lock (_gate)
        {
            EnsureLoaded();
            _values[key] = value.WithStamp(NextStamp());
            _pending.Add(key);
        }
    }

    // strictly increasing within this process, so that two changes of one frame keep their order
    private static long NextStamp()
    {
        _lastStamp = Math.Max(DateTime.UtcNow.Ticks, _lastStamp + 1);
        return _lastStamp;
    }

    // a lone surrogate cannot be written as UTF-8: refuse it here rather than fail every later save
    private static void CheckText(string text, string name)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                throw new ArgumentException("text holds a broken surrogate pair and cannot be stored", name);
        }
    }

    private static void OnFrameEnded()
    {
        // the usual frame: nothing changed and no look at the file due yet
        if (_pending.Count == 0 && !_deleteAllPending && Environment.TickCount64 < _refreshAt)
            return;
        lock (_gate)
        {
            if (_pending.Count == 0 && !_deleteAllPending)
            {
                RefreshIfChanged();
                return;
            }
            if (Environment.TickCount64 >= _retryAt)
                WritePending(FrameLockWaitMilliseconds);
        }
    }

    private static void OnDataFolderMoved()
    {
        lock (_gate)
        {
            if (_configuredFile is not null)
                return;
            // the changes made so far belong to the old folder's file
            Save();
            Unload();
        }
    }

    private static void Unload()
    {
        _values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        _pending.Clear();
        _deleteAllPending = false;
        _deleteAllStamp = 0;
        _loaded = false;
        _writeFailing = false;
        _retryAt = 0;
        _retryDelay = 0;
        _busySince = 0;
        _disk = null;
        _refreshPath = null;
    }

    private static void Reset()
    {
        lock (_gate)
        {
            Unload();
            _configuredFile = null;
        }
    }
}
