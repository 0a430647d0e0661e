using System.Globalization;

namespace PigGuard.Engine;

/// <summary>
/// Temporary files a killed copy of the game left behind beside the preference file
/// (<c>.prefs.json.PID.GUID.tmp</c>, see <see cref="AtomicFile"/>): removed when the copy that made them no
/// longer runs, or when they are older than an hour.
/// </summary>
internal static class PrefsTempFiles
{
    private static readonly TimeSpan _stale = TimeSpan.FromHours(1);

    public static void RemoveLeftovers(string prefsFile)
    {
        string? dir = Path.GetDirectoryName(prefsFile);
        if (dir is null || !Directory.Exists(dir))
            return;
        int removed = 0;
        try
        {
            foreach (string tmp in Directory.EnumerateFiles(dir, $".{Path.GetFileName(prefsFile)}*.tmp"))
            {
                if (IsLeftover(tmp) && TryDelete(tmp))
                    removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (removed > 0)
            Log.Info($"preferences: removed {removed} temporary file(s) left by copies of the game that stopped while writing");
    }

    private static bool IsLeftover(string tmp)
    {
        // .NAME.PID.GUID.tmp
        string[] parts = Path.GetFileName(tmp).Split('.');
        if (parts.Length < 4 || !int.TryParse(parts[^3], NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
            return false;
        if (pid == Environment.ProcessId)
            return false;
        // a running copy may have renamed its file into place since the folder was listed: a file that is gone
        // reads as written in 1601, which must not make it "stale"
        var info = new FileInfo(tmp);
        if (!info.Exists)
            return false;
        if (DateTime.UtcNow - info.LastWriteTimeUtc > _stale)
            return true;
        return OperatingSystem.IsLinux() && !Directory.Exists($"/proc/{pid}");
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path))
                return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
