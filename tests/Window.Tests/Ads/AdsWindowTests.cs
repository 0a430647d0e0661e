using System.Diagnostics;
using System.Text.Json.Nodes;

namespace PigGuard.Window.Tests.Ads;

/// <summary>
/// A house interstitial in a real window (624 x 1344, canvas scale 0.5) over the main scene, closed with a real
/// mouse click (xdotool) on its close button at reference (1148, 2588) from the bottom-left, that is window pixel
/// (574, 50) from the top-left.
/// </summary>
public sealed class AdsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pigguard-ads-" + Guid.NewGuid().ToString("N"));

    public AdsWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Run(string file, string args)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), $"{file} {args} hung");
        return output.Trim();
    }

    private static void Click(string wid, int x, int y)
    {
        Run("xdotool", $"mousemove --window {wid} {x} {y}");
        Thread.Sleep(150);
        Run("xdotool", "mousedown 1");
        Thread.Sleep(80);
        Run("xdotool", "mouseup 1");
    }

    private static bool Dark((int R, int G, int B) c) => c.R < 40 && c.G < 40 && c.B < 50;

    [Fact]
    public void A_real_click_on_the_close_button_takes_the_interstitial_down()
    {
        AppProcess.NeedsDisplay();
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is needed for this test (./test.sh installs it)");
        string data = Path.Combine(_dir, "data");
        string config = Path.Combine(_dir, "config.json");
        File.WriteAllText(config, """{ "AdsDebugShow": "interstitial", "AdLoadSeconds": 0.2, "AdLoadFailureRate": 0, "InterstitialCloseDelay": 3 }""");
        string shown = Path.Combine(_dir, "shown.png"), closed = Path.Combine(_dir, "closed.png");

        // the ad as it stands once its close button is up
        var (code, _, err) = AppProcess.Run(["--config", config, "--data-dir", data, "--size", "624x1344",
            "--frames", "400", "--screenshot", shown, "--timeout", "60"]);
        Assert.True(code == 0, err);
        var before = Png.Load(shown);
        Assert.True(Dark(before.Rgb(20, 1300)), $"the interstitial's backdrop covers the game: saw {before.Rgb(20, 1300)}");
        Assert.False(Dark(before.Rgb(312, 560)), $"the campaign's picture is drawn: saw {before.Rgb(312, 560)}");

        // a second run: the close button pressed with the real mouse, then a frame of the game without the ad
        using var app = AppProcess.Start(["--config", config, "--data-dir", data, "--size", "624x1344",
            "--frames", "1000", "--screenshot", closed, "--timeout", "90"]);
        string wid = Run("xdotool", "search --sync --onlyvisible --name \"Pig Guard\"").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(wid), "no window appeared");
        Thread.Sleep(5000); // loaded, displayed, and the close delay of 3 s (real time) gone by
        Click(wid, 574, 50);
        var (code2, _, err2) = app.Wait(90);
        Assert.True(code2 == 0, err2);
        var after = Png.Load(closed);
        Assert.False(Dark(after.Rgb(20, 1300)), $"the game shows again after the close: saw {after.Rgb(20, 1300)}");

        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!["values"]!;
        Assert.Equal(2, (int)prefs["INTERSTITIALS_NB1"]!["int"]!); // one ad per run
    }
}
