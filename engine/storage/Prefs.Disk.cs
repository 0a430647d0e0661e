using System.Globalization;

namespace PigGuard.Engine;

public static partial class Prefs
{
    // how long a frame-end write waits for another copy's lock (held for one write, a few fsyncs) before it
    // gives up until later; an explicit save (at quit) waits longer, being the last chance
    private const int FrameLockWaitMilliseconds = 250;
    private const int SaveLockWaitMilliseconds = 2000;
    private const int BusyRetryMaxMilliseconds = 2000;
    private const int FailedRetryFirstMilliseconds = 1000;
    private const int FailedRetryMaxMilliseconds = 30_000;
    private const int RefreshMilliseconds = 500;

    private static long _retryAt;
    private static int _retryDelay;
    private static DiskCopy? _disk;
    private static long _refreshAt;
    private static long _busySince;
    // a lock held this long is no longer another copy's ordinary write: say so
    private const int BusyReportMilliseconds = 5000;

    /// <summary>Times the file was read or written for a save (tests check that failures back off).</summary>
    internal static int DiskAttempts { get; private set; }

    /// <summary>Times a preference file was read whole (tests check that unchanged files are not read again).</summary>
    internal static int FileReads { get; private set; }

    private static string BackupPath => FilePath + ".bak";

    private static string LockPath => FilePath + ".lock";

    private static void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        string? signature = DiskCopy.SignatureOf(FilePath);
        _values = LoadBest();
        _disk = new DiskCopy(signature, new Dictionary<string, PrefValue>(_values, StringComparer.Ordinal));
        PrefsTempFiles.RemoveLeftovers(FilePath);
    }

    /// <summary>The file's values; if it is damaged, those of the last good copy; else nothing.</summary>
    private static Dictionary<string, PrefValue> LoadBest()
    {
        string path = FilePath;
        var skipped = new List<string>();
        var main = TryRead(path, out string? reason, skipped);
        if (main is not null && skipped.Count == 0)
            return main;
        if (reason is not null)
            SetAside(path, reason);
        var backup = TryRead(BackupPath, out string? backupReason, new List<string>());
        if (main is not null)
            return WithBackupFor(main, skipped, backup);
        if (backup is not null)
        {
            if (reason is not null)
                Log.Warning($"preferences: using the last good copy {BackupPath}");
            else if (backup.Count > 0)
                Log.Warning($"preferences: {path} is missing; using the last good copy {BackupPath}");
            return backup;
        }
        if (backupReason is not null)
        {
            SetAside(BackupPath, backupReason);
            Log.Error($"preferences: no good copy is left; starting with empty preferences");
        }
        return new Dictionary<string, PrefValue>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Some entries of the file cannot be read: a copy of the file as it is is kept aside, and those keys take the
    /// value of the last good copy, so that the next save keeps them rather than writing both copies without them.
    /// </summary>
    private static Dictionary<string, PrefValue> WithBackupFor(Dictionary<string, PrefValue> main, List<string> skipped, Dictionary<string, PrefValue>? backup)
    {
        string? aside = CopyAside(FilePath);
        var restored = new List<string>();
        if (backup is not null)
        {
            foreach (var (key, value) in backup)
            {
                if (!main.ContainsKey(key) && skipped.Any(s => s.StartsWith($"'{key}' (", StringComparison.Ordinal)))
                {
                    main[key] = value;
                    restored.Add(key);
                }
            }
        }
        Log.Warning($"preferences: {FilePath}: cannot read the entries {string.Join(", ", skipped)}"
            + (aside is null ? "" : $"; the file as it was is kept as {aside}")
            + (restored.Count > 0 ? $"; taken from the last good copy: {string.Join(", ", restored)}" : "; no good copy holds them"));
        return main;
    }

    /// <summary>Reads a preference file; null with a reason when it is damaged, null without one when it is absent.</summary>
    private static Dictionary<string, PrefValue>? TryRead(string path, out string? reason, List<string> skipped)
    {
        reason = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return null;
            bytes = File.ReadAllBytes(path);
            FileReads++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences: cannot read {path}: {e.Message}");
            return null;
        }
        try
        {
            return PrefsFile.Read(bytes, skipped);
        }
        catch (FormatException e)
        {
            reason = bytes.Length == 0 ? "the file is empty" : e.Message;
            return null;
        }
    }

    private static string AsideName(string path) =>
        $"{path}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture)}-{Guid.NewGuid().ToString("N")[..6]}";

    private static void SetAside(string path, string reason)
    {
        string aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            Log.Warning($"preferences: {path} is damaged ({reason}); set aside as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences: {path} is damaged ({reason}) and could not be set aside: {e.Message}");
        }
    }

    private static string? CopyAside(string path)
    {
        string aside = AsideName(path);
        try
        {
            File.Copy(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences: could not keep a copy of {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Under the lock file: what is on disk now and what this process holds, key by key the newer of the two,
    /// written atomically to the file and its backup. A lock held by another copy or a failed write keeps every
    /// change in memory and puts the next frame-end try off (see <see cref="Defer"/>).
    /// </summary>
    private static void WritePending(int lockWaitMilliseconds)
    {
        DiskAttempts++;
        try
        {
            using (var held = TryLock(lockWaitMilliseconds))
            {
                if (held is null)
                {
                    Defer($"{LockPath} is held by another copy of the game", busy: true);
                    return;
                }
                var disk = ReadCurrent();
                var merged = PrefsMerge.Newer(disk, _values, _pending, _deleteAllPending ? _deleteAllStamp : null);
                var bytes = PrefsFile.Write(merged, Guid.NewGuid().ToString("N"));
                AtomicFile.WriteAllBytes(FilePath, bytes.Span);
                AtomicFile.WriteAllBytes(BackupPath, bytes.Span);
                _values = merged;
                _disk = new DiskCopy(DiskCopy.SignatureOf(FilePath), new Dictionary<string, PrefValue>(merged, StringComparer.Ordinal));
            }
            _pending.Clear();
            _deleteAllPending = false;
            if (_writeFailing)
                Log.Info($"preferences: {FilePath} written again");
            _writeFailing = false;
            _retryDelay = 0;
            _retryAt = 0;
            _busySince = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Defer($"cannot write {FilePath}: {e.Message}", busy: false);
        }
    }

    /// <summary>
    /// What is in the file now: the copy kept from the last read or write while the file is unchanged (handed out as
    /// it is: the merge changes neither input).
    /// </summary>
    private static IReadOnlyDictionary<string, PrefValue> ReadCurrent()
    {
        if (_disk is { } unchanged && DiskCopy.StillIs(FilePath, unchanged.Signature))
            return unchanged.Values;
        var signature = DiskCopy.SignatureOf(FilePath);
        if (_disk is { } known && signature is not null && known.Signature == signature)
            return new Dictionary<string, PrefValue>(known.Values, StringComparer.Ordinal);
        var read = TryRead(FilePath, out string? reason, new List<string>());
        if (read is null && reason is not null)
            SetAside(FilePath, reason);
        return read ?? new Dictionary<string, PrefValue>(StringComparer.Ordinal);
    }

    /// <summary>With nothing to write: takes in, at most twice a second, what another copy wrote since.</summary>
    private static void RefreshIfChanged()
    {
        if (!_loaded || _disk is null || Environment.TickCount64 < _refreshAt)
            return;
        _refreshAt = Environment.TickCount64 + RefreshMilliseconds;
        // twice a second during play: the file this copy last wrote is recognised without building its signature
        _refreshPath ??= FilePath;
        if (DiskCopy.StillIs(_refreshPath, _disk.Signature))
            return;
        var signature = DiskCopy.SignatureOf(FilePath);
        if (signature is null || signature == _disk.Signature)
            return;
        var read = TryRead(FilePath, out _, new List<string>());
        if (read is null)
            return;
        _values = PrefsMerge.Newer(read, _values, _pending, null);
        _disk = new DiskCopy(signature, read);
    }

    private static void Defer(string reason, bool busy)
    {
        _retryDelay = busy
            ? Math.Clamp(_retryDelay * 2, 100, BusyRetryMaxMilliseconds)
            : Math.Clamp(_retryDelay * 2, FailedRetryFirstMilliseconds, FailedRetryMaxMilliseconds);
        long now = Environment.TickCount64;
        _retryAt = now + _retryDelay;
        if (busy)
        {
            if (_busySince == 0)
                _busySince = now;
            if (now - _busySince < BusyReportMilliseconds)
                return;
        }
        if (!_writeFailing)
            Log.Error($"preferences: {reason}; the changes are kept in memory and written as soon as it works (tried again every {(busy ? BusyRetryMaxMilliseconds : FailedRetryMaxMilliseconds) / 1000} s at most)");
        _writeFailing = true;
    }

    /// <summary>The lock, or null when another copy holds it past a short wait. Other failures throw.</summary>
    private static FileStream? TryLock(int waitMilliseconds)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LockPath)!);
        long deadline = Environment.TickCount64 + waitMilliseconds;
        while (true)
        {
            try
            {
                // an exclusive open is an advisory whole-file lock on Linux; the kernel drops it if we die
                return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (IsLockConflict(e))
            {
                if (Environment.TickCount64 >= deadline)
                    return null;
                Thread.Sleep(1);
            }
        }
    }

    // EWOULDBLOCK from the lock on Linux, a sharing violation on Windows
    private static bool IsLockConflict(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or 32;

    /// <summary>The file as this process last read or wrote it, known by its length, time and first bytes.</summary>
    // the file the refresh looks at, from the load on (cleared with the store)
    private static string? _refreshPath;

    private sealed record DiskCopy(string? Signature, Dictionary<string, PrefValue> Values)
    {
        /// <summary>
        /// True when the file's length, time and first bytes still make <paramref name="signature"/> (the text
        /// <see cref="SignatureOf"/> gives), compared without building that text.
        /// </summary>
        public static bool StillIs(string path, string? signature)
        {
            if (signature is null)
                return false;
            try
            {
                using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                Span<byte> head = stackalloc byte[PrefsFile.HeadBytes];
                int n = 0;
                while (n < head.Length)
                {
                    int got = RandomAccess.Read(handle, head[n..], n);
                    if (got <= 0)
                        break;
                    n += got;
                }
                long length = RandomAccess.GetLength(handle);
                long ticks = File.GetLastWriteTimeUtc(handle).Ticks;
                Span<char> text = stackalloc char[48 + 2 * PrefsFile.HeadBytes];
                if (!text.TryWrite($"{length}|{ticks}|", out int written) ||
                    !Convert.TryToHexString(head[..n], text[written..], out int hex))
                    return false;
                return text[..(written + hex)].SequenceEqual(signature);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }

        public static string? SignatureOf(string path)
        {
            try
            {
                using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
                var head = new byte[PrefsFile.HeadBytes];
                int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
                return $"{f.Length}|{File.GetLastWriteTimeUtc(path).Ticks}|{Convert.ToHexString(head, 0, n)}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }
}
