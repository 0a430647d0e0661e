using System.Diagnostics;

namespace PigGuard.Window.Tests;

/// <summary>
/// The main scene in a real window with the network down (the "offline" fixture, checked every frame as the home
/// screen checks it): the no-connection overlay covers the whole screen.
/// </summary>
public sealed class NoInternetWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pigguard-offline-" + Guid.NewGuid().ToString("N"));

    public NoInternetWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static void Near((int R, int G, int B) expected, (int R, int G, int B) actual, string what)
    {
        bool close = Math.Abs(expected.R - actual.R) <= 14 && Math.Abs(expected.G - actual.G) <= 14 && Math.Abs(expected.B - actual.B) <= 14;
        Assert.True(close, $"{what}: expected about {expected}, saw {actual}");
    }

    [Fact]
    public async Task Offline_the_overlay_covers_the_screen_with_its_panel_and_texts()
    {
        string shot = Path.Combine(_dir, "offline.png");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { AppProcess.AppDll, "--fixture", "offline", "--size", "624x1344", "--frames", "30", "--screenshot", shot, "--timeout", "60" })
            psi.ArgumentList.Add(a);
        using var app = Process.Start(psi)!;
        var stderr = app.StandardError.ReadToEndAsync();
        string stdout = await app.StandardOutput.ReadToEndAsync();
        Assert.True(app.WaitForExit(90_000), "the app did not finish");
        string log = await stderr + stdout;
        Assert.True(app.ExitCode == 0, log);

        var png = Png.Load(shot);
        // the backdrop hides the level everywhere around the panel, top to bottom
        foreach (var (x, y) in new[] { (30, 30), (312, 100), (600, 700), (312, 1200) })
            Near((22, 29, 40), png.Rgb(x, y), $"backdrop at {x},{y}");
        Near((245, 237, 219), png.Rgb(100, 800), "panel");
        Near((219, 84, 92), png.Rgb(312, 527), "signal mark");
        Assert.True(png.GreyRange(170, 600, 290, 45).Min < 0.25, "the title text is missing");
        Assert.True(png.GreyRange(120, 685, 390, 80).Min < 0.4, "the message text is missing");
    }
}
