/*
 * Copies the built game to a temporary folder, cuts its font file short and runs that copy in a
 * window for ten frames. The exit code, the logged warning and one pixel of the screenshot
 * together show that the game noticed the damage and went on drawing.
 */
namespace PigGuard.Window.Tests;

/// <summary>The game in a real window with its font cut short: it draws with the built-in font instead of crashing.</summary>
[Collection("window")]
public sealed class DamagedFontWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigguard-font-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_truncated_font_is_logged_and_the_screen_is_still_drawn()
    {
        AppProcess.NeedsDisplay();
        // a copy of the built game whose font file lost its end
        string app = Path.Combine(_dir, "app");
        // The damage is done to a copy because other tests run the shared build.
        string built = Path.GetDirectoryName(AppProcess.AppDll)!;
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            // Keeps the relative path, so content/fonts/DejaVuSans.ttf lands at the same place
            // under the copy, where the game looks for it.
            string target = Path.Combine(app, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string font = Path.Combine(app, "content", "fonts", "DejaVuSans.ttf");
        // Keeps the first 200,000 bytes. The range throws if the font is shorter than that, so a
        // smaller font needs a smaller cut.
        File.WriteAllBytes(font, File.ReadAllBytes(font)[..200_000]);

        string shot = Path.Combine(_dir, "ui.png");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Started by hand, since AppProcess launches the shared build and not this copy.
        foreach (var a in (string[])[Path.Combine(app, "PigGuard.dll"), "--fixture", "ui", "--size", "624x1344", "--frames", "10",
                     "--screenshot", shot, "--timeout", "60", "--data-dir", Path.Combine(_dir, "data")])
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        // Longer than the 60 seconds given to the game, so its own timeout can end the run first.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await p.WaitForExitAsync(timeout.Token);
        string log = await err;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {log}");
        Assert.Contains("DejaVuSans.ttf: damaged", log);
        var png = Png.Load(shot);
        // the orange play button is drawn as usual
        var (r, g, b) = png.Rgb(200, 672);
        // Accepts a band around orange, with green from 131 to 174, so small differences in
        // rendering do not fail the test.
        Assert.True(r > 230 && g is > 130 and < 175 && b < 30, $"play button colour {(r, g, b)}");
    }
}
