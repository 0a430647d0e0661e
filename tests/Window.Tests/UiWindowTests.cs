/*
 * Starts the app on its "ui" fixture at half the reference scale and checks the colours in the
 * screenshot it leaves. One test lets the app stop after ten frames and samples the layout; the
 * other clicks the Play button with xdotool and expects that click to log its event and end the
 * run. Start launches the app, Run carries out one xdotool command and returns its output, and
 * Near compares colours with some tolerance.
 */
using System.Diagnostics;

namespace PigGuard.Window.Tests;

/// <summary>
/// The "ui" fixture in a real window (624 x 1344, canvas scale 0.5): its screenshot shows the layout made at the
/// reference resolution, and a real mouse click (xdotool) on the Play button fires its click event.
/// </summary>
public sealed class UiWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder, which Dispose
    /// deletes with the screenshots in it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pigguard-ui-" + Guid.NewGuid().ToString("N"));

    public UiWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Climbs from the test binaries to the folder holding PigGuard.slnx and points into its
    /// Release output. The app must already be built there; only the solution file is looked for.
    /// </summary>
    private static string AppDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
                return Path.Combine(dir.FullName, "app", "bin", "Release", "net10.0", "PigGuard.dll");
        }
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// The arguments are one string, so callers must quote paths themselves. The caller also owns
    /// the returned process and disposes it.
    /// </summary>
    private static Process Start(string args)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{AppDll()}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(psi)!;
    }

    private static string Run(string file, string args)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        return output.Trim();
    }

    private static void Near((int R, int G, int B) expected, (int R, int G, int B) actual, string what)
    {
        // Each channel may differ by up to 12, inclusive: an expected 25 accepts 13 to 37.
        bool close = Math.Abs(expected.R - actual.R) <= 12 && Math.Abs(expected.G - actual.G) <= 12 && Math.Abs(expected.B - actual.B) <= 12;
        Assert.True(close, $"{what}: expected about {expected}, saw {actual}");
    }

    [Fact]
    public void The_fixture_screen_shows_its_elements_where_the_reference_layout_puts_them()
    {
        string shot = Path.Combine(_dir, "ui.png");
        using var app = Start($"--fixture ui --size 624x1344 --frames 10 --screenshot \"{shot}\" --timeout 60");
        Assert.True(app.WaitForExit(90_000), "the app did not finish");
        string log = app.StandardError.ReadToEnd() + app.StandardOutput.ReadToEnd();
        Assert.True(app.ExitCode == 0, log);
        Assert.True(File.Exists(shot), log);

        var png = Png.Load(shot);
        // Sample points are window pixels, half the reference units: (312, 500) stands for (624,
        // 1000). The buttons are sampled at x = 200, left of the middle, where the Play label is
        // looked for.
        Near((25, 38, 76), png.Rgb(312, 500), "backdrop");
        Near((255, 0, 0), png.Rgb(125, 1219), "red square, bottom left");
        Near((0, 255, 0), png.Rgb(499, 1219), "green square, bottom right");
        Near((255, 153, 0), png.Rgb(200, 672), "play button, centre");
        Near((127, 140, 178), png.Rgb(200, 872), "settings button, below");
        // Text is checked by the brightest or darkest value within a box, so the exact position of
        // the letters does not matter.
        Assert.True(png.GreyRange(150, 30, 324, 90).Max > 0.9, "the white title text is missing");
        Assert.True(png.GreyRange(262, 642, 100, 60).Min < 0.2, "the black PLAY label is missing");
    }

    [Fact]
    public void A_real_click_on_the_play_button_fires_its_event()
    {
        string shot = Path.Combine(_dir, "clicked.png");
        // No frame count is given, so a run that ends well before its timeout shows that the click
        // got through. The info log level is asked for because the event is checked in the log.
        using var app = Start($"--fixture ui --size 624x1344 --screenshot \"{shot}\" --timeout 60 --log-level info");
        string wid = Run("xdotool", "search --sync --onlyvisible --name \"Pig Guard\"").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(wid), "no window appeared");
        Thread.Sleep(1500);
        // This is the middle of the 624 x 1344 window, where the Play button lies.
        Run("xdotool", $"mousemove --window {wid} 312 672");
        Thread.Sleep(200);
        Run("xdotool", "mousedown 1");
        Thread.Sleep(50);
        Run("xdotool", "mouseup 1");

        bool exited = app.WaitForExit(60_000);
        string log = app.StandardError.ReadToEnd() + app.StandardOutput.ReadToEnd();
        if (!exited)
            app.Kill();
        Assert.True(exited, "the click did not finish the fixture: " + log);
        Assert.Contains("fixture: play clicked", log);
        Assert.Equal(0, app.ExitCode);
        // The same point is orange in the layout test; green here shows that the click also
        // changed what is drawn.
        Near((51, 204, 76), Png.Load(shot).Rgb(200, 672), "play button after the click");
    }
}
