using System.Diagnostics;

namespace PigGuard.Window.Tests;

/// <summary>The game's window found and clicked with the real mouse of the X display, through xdotool.</summary>
public static class RealMouse
{
    /// <summary>Waits for the visible "Pig Guard" window and gives its id; fails when none appears.</summary>
    public static string FindWindow()
    {
        string wid = Xdotool("search --sync --onlyvisible --name \"Pig Guard\"").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(wid), "no window appeared");
        return wid;
    }

    /// <summary>A left click at window pixel (x, y) from the top-left, then <paramref name="settleMs"/> of waiting.</summary>
    public static void Click(string wid, int x, int y, int settleMs = 0)
    {
        Move(wid, x, y);
        Thread.Sleep(150);
        Press();
        Thread.Sleep(80);
        Release();
        if (settleMs > 0)
            Thread.Sleep(settleMs);
    }

    /// <summary>Moves the pointer to window pixel (x, y) from the top-left.</summary>
    public static void Move(string wid, int x, int y) => Xdotool($"mousemove --window {wid} {x} {y}");

    /// <summary>Presses the left button where the pointer is.</summary>
    public static void Press() => Xdotool("mousedown 1");

    /// <summary>Releases the left button.</summary>
    public static void Release() => Xdotool("mouseup 1");

    private static string Xdotool(string args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), $"xdotool {args} hung");
        return output.Trim();
    }
}
