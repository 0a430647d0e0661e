using System.Diagnostics;
using System.Text.Json.Nodes;

namespace PigGuard.Window.Tests.Settings;

/// <summary>
/// The main scene's settings panel in a real window (496 x 1068, canvas scale 496 / 1248), shown from the start,
/// clicked with a real mouse (xdotool): the music toggle turns grey and is saved, the language button switches to
/// French, shows its flag and saves the choice.
/// </summary>
public sealed class SettingsWindowTests : IDisposable
{
    private const float Scale = 496f / 1248f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pigguard-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // a point of the panel given in reference units from the screen centre (y up), as window pixels from the top-left
    private static (int X, int Y) Window(float x, float y) => ((int)MathF.Round(248 + x * Scale), (int)MathF.Round(534 - y * Scale));

    private static readonly (int X, int Y) LanguageFlag = Window(230, 40 - 280);
    private static readonly (int X, int Y) MusicToggle = Window(-330, 40 + 170); // left of its label

    private string SceneWithPanelShown()
    {
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(AppProcess.RepoRoot, "app", "content", "Scenes", "Main.json")))!;
        foreach (var child in scene["roots"]![0]!["children"]!.AsArray())
        {
            if ((string?)child!["name"] == "SettingManager")
                child["active"] = true;
        }
        string path = Path.Combine(_dir, "settings-open.json");
        File.WriteAllText(path, scene.ToJsonString());
        return path;
    }

    private static string Run(string file, string args)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), $"{file} {args} hung");
        return output.Trim();
    }

    private static void Click(string wid, (int X, int Y) at)
    {
        Run("xdotool", $"mousemove --window {wid} {at.X} {at.Y}");
        Thread.Sleep(150);
        Run("xdotool", "mousedown 1");
        Thread.Sleep(80);
        Run("xdotool", "mouseup 1");
        Thread.Sleep(300);
    }

    private static void Near((int R, int G, int B) expected, (int R, int G, int B) actual, string what)
    {
        bool close = Math.Abs(expected.R - actual.R) <= 14 && Math.Abs(expected.G - actual.G) <= 14 && Math.Abs(expected.B - actual.B) <= 14;
        Assert.True(close, $"{what}: expected about {expected}, saw {actual}");
    }

    [Fact]
    public void Real_clicks_switch_the_music_off_and_the_language_to_French_and_both_are_saved()
    {
        AppProcess.NeedsDisplay();
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is needed for this test (./test.sh installs it)");
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        string before = Path.Combine(_dir, "before.png"), after = Path.Combine(_dir, "after.png");

        // first run: English, every toggle on
        var (code, _, err) = AppProcess.Run(["--scene", SceneWithPanelShown(), "--data-dir", data, "--size", "496x1068",
            "--frames", "20", "--screenshot", before, "--timeout", "60"]);
        Assert.True(code == 0, err);
        var shot = Png.Load(before);
        Near((255, 255, 255), shot.Rgb(MusicToggle.X, MusicToggle.Y), "music toggle, on");
        Near((207, 20, 43), shot.Rgb(LanguageFlag.X, LanguageFlag.Y), "English flag, centre of its cross");

        // second run, same data folder: two real clicks, then the run is ended
        var app = AppProcess.Start(["--scene", SceneWithPanelShown(), "--data-dir", data, "--size", "496x1068",
            "--frames", "100000", "--timeout", "60"]);
        string wid = Run("xdotool", "search --sync --onlyvisible --name \"Pig Guard\"").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(wid), "no window appeared");
        Thread.Sleep(1500);
        Click(wid, MusicToggle);
        Click(wid, LanguageFlag);
        Thread.Sleep(700);
        app.Dispose(); // the preference store writes every change at the end of its frame: ending the run here loses nothing

        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!["values"]!;
        Assert.Equal(0, (int)prefs["SOUNDMUSIC1"]!["int"]!);
        Assert.Equal("FR", (string?)prefs["LANGUAGE1"]!["string"]);

        // third run: the saved choices as the next launch shows them
        var (code3, _, err3) = AppProcess.Run(["--scene", SceneWithPanelShown(), "--data-dir", data, "--size", "496x1068",
            "--frames", "20", "--screenshot", after, "--timeout", "60"]);
        Assert.True(code3 == 0, err3);
        shot = Png.Load(after);
        Near((178, 178, 178), shot.Rgb(MusicToggle.X, MusicToggle.Y), "music toggle, off (grey)");
        Near((255, 255, 255), shot.Rgb(LanguageFlag.X, LanguageFlag.Y), "French flag, its white band");
        Near((0, 35, 149), shot.Rgb(LanguageFlag.X - 36, LanguageFlag.Y), "French flag, its blue band");
    }
}
