using System.Globalization;

namespace PigGuard.Engine;

public static partial class Prefs
{
    private const int LockWaitMilliseconds = 2000;

    private static string BackupPath => FilePath + ".bak";

    private static string LockPath => FilePath + ".lock";

    private static void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        _values = LoadBest();
    }

    /// <summary>The file's values; if it is damaged, those of the last good copy; else nothing.</summary>
    private static Dictionary<string, PrefValue> LoadBest()
    {
        string path = FilePath;
        var main = TryRead(path, out string? reason);
        if (main is not null)
            return main;
        if (reason is not null)
            SetAside(path, reason);
        var backup = TryRead(BackupPath, out string? backupReason);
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

    /// <summary>Reads a preference file; null with a reason when it is damaged, null without one when it is absent.</summary>
    private static Dictionary<string, PrefValue>? TryRead(string path, out string? reason)
    {
        reason = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences: cannot read {path}: {e.Message}");
            return null;
        }
        try
        {
            var skipped = new List<string>();
            var values = PrefsFile.Read(bytes, skipped);
            foreach (var key in skipped)
                Log.Warning($"preferences: entry '{key}' in {path} has no readable value and is ignored");
            return values;
        }
        catch (FormatException e)
        {
            reason = bytes.Length == 0 ? "the file is empty" : e.Message;
            return null;
        }
    }

    private static void SetAside(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}-{Guid.NewGuid().ToString("N")[..6]}";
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

    /// <summary>Under the lock file: what is on disk now, with this process's changes on top, written atomically.</summary>
    private static void WritePending()
    {
        try
        {
            using (AcquireLock())
            {
                var merged = TryRead(FilePath, out string? reason);
                if (merged is null)
                {
                    // nothing usable on disk (first save, or damaged since): ours is the whole truth
                    if (reason is not null)
                        SetAside(FilePath, reason);
                    merged = new Dictionary<string, PrefValue>(_values, StringComparer.Ordinal);
                }
                else
                {
                    if (_deleteAllPending)
                        merged.Clear();
                    foreach (var (key, value) in _pending)
                    {
                        if (value is { } v)
                            merged[key] = v;
                        else
                            merged.Remove(key);
                    }
                }
                byte[] bytes = PrefsFile.Write(merged);
                AtomicFile.WriteAllBytes(FilePath, bytes);
                AtomicFile.WriteAllBytes(BackupPath, bytes);
                _values = merged;
            }
            _pending.Clear();
            _deleteAllPending = false;
            if (_writeFailing)
                Log.Info($"preferences: {FilePath} written again");
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or TimeoutException)
        {
            // keep the changes; the next frame tries again. Say so once, not every frame.
            if (!_writeFailing)
                Log.Error($"preferences: cannot write {FilePath}: {e.Message}; will retry");
            _writeFailing = true;
        }
    }

    private static FileStream AcquireLock()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LockPath)!);
        long deadline = Environment.TickCount64 + LockWaitMilliseconds;
        while (true)
        {
            try
            {
                // an exclusive open is an advisory whole-file lock on Linux; the kernel drops it if we die
                return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (Environment.TickCount64 < deadline)
            {
                Thread.Sleep(1);
            }
            catch (IOException e)
            {
                throw new TimeoutException($"another copy of the game holds {LockPath}", e);
            }
        }
    }
}
