using System.Diagnostics;

namespace PigGuard.Engine;

/// <summary>Opens web addresses in the user's browser.</summary>
public static class Browser
{
    private static Func<ProcessStartInfo, bool>? _launcher;

    static Browser() => EngineStatics.RegisterReset(() => _launcher = null);

    /// <summary>Replaces process start-up (tests record what would be started). Null: really start it.</summary>
    public static Func<ProcessStartInfo, bool>? Launcher
    {
        get => _launcher;
        set => _launcher = value;
    }

    /// <summary>
    /// Opens <paramref name="url"/> in the system browser. Only absolute http and https addresses are opened;
    /// anything else is refused with a log line. The opener is started directly (no shell), with the address
    /// as its one argument, so nothing in the address can become a command. Returns whether it was started.
    /// </summary>
    public static bool Open(string? url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            // the address itself is not logged: it may carry tokens
            Log.Warning($"browser: refused to open an address that is not http or https ({Describe(url)})");
            return false;
        }
        var start = StartInfoFor(uri);
        try
        {
            if (_launcher is not null)
                return _launcher(start);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"browser: could not start {start.FileName}: {e.Message}");
            return false;
        }
    }

    internal static bool TryParseWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }

    internal static ProcessStartInfo StartInfoFor(Uri uri)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        // AbsoluteUri is escaped: spaces and quotes cannot split or end the argument
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    private static string Describe(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
            return "empty";
        int colon = url.IndexOf(':', StringComparison.Ordinal);
        return colon > 0 && colon < 16 ? $"scheme '{url[..colon]}'" : "not an absolute address";
    }
}
