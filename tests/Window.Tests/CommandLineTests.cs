/*
 * Checks what the game's command line promises to a caller: exit code, message and the stream it
 * goes to. Every test runs the real binary through AppProcess, most without a display, and
 * compares the results. Code 0 stands for success, 1 for a display that is absent or does not
 * answer, and 2 for a refused command line.
 */
namespace PigGuard.Window.Tests;

/// <summary>
/// xUnit runs classes of the same collection one after another, so these game processes do not
/// overlap with those of other "window" tests.
/// </summary>
[Collection("window")]
public sealed class CommandLineTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_and_fails_unless_headless()
    {
        var (code, _, err) = AppProcess.Run(["--fixture", "lit"], withDisplay: false);
        Assert.Equal(1, code);
        Assert.Contains("no display", err);

        // The same fixture without a display succeeds once headless, which shows that the failure
        // above came from the display and not from the fixture.
        var headless = AppProcess.Run(["--headless", "--frames", "30", "--fixture", "lit"], withDisplay: false);
        Assert.True(headless.Code == 0, headless.Err);
        Assert.Contains("30 frames done", headless.Err);
    }

    [Fact]
    public void A_display_with_no_server_behind_it_is_named_and_exits_1_without_a_crash()
    {
        string data = Directory.CreateTempSubdirectory("pg-cli-").FullName;
        // Here DISPLAY is set but nothing listens behind it, a different case from an absent
        // variable, and the message has to name the value.
        var (code, _, err) = AppProcess.Run(["--fixture", "lit", "--frames", "5", "--data-dir", data], display: ":4242");
        Assert.Equal(1, code);
        Assert.Contains("no X server answers at DISPLAY=:4242", err);
        Assert.Contains("no X server answers", File.ReadAllText(Path.Combine(data, "PigGuard.log")));
    }

    /// <summary>
    /// The rows cover malformed, missing and out-of-range values, unknown names, and options that
    /// are valid alone but not together.
    /// </summary>
    [Theory]
    [InlineData("--size 12x", "--size")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--level", "--level")]
    [InlineData("--level -2", "--level")]
    [InlineData("--timeout -1", "--timeout")]
    [InlineData("--timeout NaN", "--timeout")]
    [InlineData("--log-level loud", "--log-level")]
    [InlineData("--headless --frames 1 --fixture nope", "unknown fixture 'nope'")]
    [InlineData("--headless --frames 1 --screenshot /tmp/x.png", "--screenshot needs a window")]
    public void Bad_command_lines_exit_2_naming_the_option_before_anything_starts(string line, string named)
    {
        string data = Directory.CreateTempSubdirectory("pg-cli-").FullName;
        // The line is split at spaces and the data folder comes last, so a bare "--level" is
        // followed by "--data-dir" and has to be reported as lacking its value. With no display,
        // exit 2 rather than 1 also shows that the options are checked first.
        var (code, _, err) = AppProcess.Run([.. line.Split(' '), "--data-dir", data], withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains(named, err);
        Assert.Contains("usage:", err);
        // refused before the data folder was touched: no log file, no preference file
        Assert.Empty(Directory.GetFiles(data));
    }

    [Fact]
    public void Help_and_version_print_to_standard_output_and_exit_0()
    {
        var help = AppProcess.Run(["--help"], withDisplay: false);
        Assert.Equal(0, help.Code);
        // Looks in standard output, unlike the usage text of a refused command line, which goes to
        // standard error.
        foreach (string option in (string[])["--level", "--data-dir", "--timeout", "--fixture", "--log-level", "--version"])
            Assert.Contains(option, help.Out);

        var version = AppProcess.Run(["--version"], withDisplay: false);
        Assert.Equal(0, version.Code);
        Assert.StartsWith("1.", version.Out.Trim());
    }

    [Fact]
    public void A_missing_scene_file_falls_back_to_an_empty_scene()
    {
        var missing = AppProcess.Run(["--headless", "--frames", "1", "--scene", "/nonexistent/scene.json"], withDisplay: false);
        // A missing scene is logged but not fatal: the frame still runs and the exit code stays 0.
        Assert.Equal(0, missing.Code);
        Assert.Contains("could not be loaded", missing.Err);
    }
}
