namespace PigGuard.Window.Tests;

[Collection("window")]
public sealed class CommandLineTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_and_fails_unless_headless()
    {
        var (code, _, err) = AppProcess.Run(["--fixture", "lit"], withDisplay: false);
        Assert.Equal(1, code);
        Assert.Contains("no display", err);

        var headless = AppProcess.Run(["--headless", "--frames", "30", "--fixture", "lit"], withDisplay: false);
        Assert.True(headless.Code == 0, headless.Err);
        Assert.Contains("30 frames done", headless.Err);
    }

    [Theory]
    [InlineData("--size", "12x")]
    [InlineData("--frames", "0")]
    [InlineData("--headless")]
    [InlineData("--bogus")]
    [InlineData("--level")]
    public void Bad_command_lines_are_refused_with_the_usage(params string[] args)
    {
        var (code, _, err) = AppProcess.Run(args, withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("usage:", err);
    }

    [Fact]
    public void An_unknown_fixture_is_an_error_and_a_missing_scene_file_falls_back_to_an_empty_scene()
    {
        var bad = AppProcess.Run(["--headless", "--frames", "1", "--fixture", "nope"], withDisplay: false);
        Assert.Equal(1, bad.Code);
        Assert.Contains("unknown fixture", bad.Err);

        var missing = AppProcess.Run(["--headless", "--frames", "1", "--scene", "/nonexistent/scene.json"], withDisplay: false);
        Assert.Equal(0, missing.Code);
        Assert.Contains("could not be loaded", missing.Err);
    }
}
