/*
 * Runs the app on small fixtures in a 400 x 860 window and checks the screenshots with simple
 * colour tests. Shot does the common work of running a fixture and loading its picture, and
 * Expected supplies the screen positions where objects should appear. Screen positions count y up
 * from the bottom, while image rows count down from the top, so the two must not be mixed. The
 * input test starts the app itself, because it has to move the mouse while the app runs.
 */
using System.Diagnostics;
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Window.Tests;

/// <summary>
/// Test classes join this collection by name. Its tests run one after another and not beside other
/// collections, which matters because they share one mouse pointer and find the window by its
/// title. The class is empty and only carries the attribute.
/// </summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>The real game binary in a real window (Xvfb under ./test.sh), checked through its screenshots.</summary>
[Collection("window")]
public sealed class WindowTests : IDisposable
{
    private const int W = 400;
    private const int H = 860;
    private readonly string _dir = Directory.CreateTempSubdirectory("pigguard-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The limits leave room for shading and blended edges. Red, orange and yellow differ by their
    /// green part: below 0.25, between 0.35 and 0.65, and above 0.75. The gaps keep a pixel from
    /// counting as two of them.
    /// </summary>
    private static bool IsRed(Color c) => c.R > 0.8f && c.G < 0.25f && c.B < 0.25f;
    private static bool IsBlue(Color c) => c.B > 0.8f && c.R < 0.25f && c.G < 0.25f;
    private static bool IsGreen(Color c) => c.G > 0.8f && c.R < 0.25f && c.B < 0.25f;
    private static bool IsYellow(Color c) => c.R > 0.8f && c.G > 0.75f && c.B < 0.25f;
    private static bool IsOrange(Color c) => c.R > 0.8f && c.G is > 0.35f and < 0.65f && c.B < 0.2f;
    private static bool IsWhite(Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f;
    private static bool IsDark(Color c) => c.R < 0.15f && c.G < 0.15f && c.B < 0.15f;

    private Png Shot(string fixture, int frames = 3)
    {
        AppProcess.NeedsDisplay();
        // Fixture names can carry arguments, so "roundtrip:120,700" is saved as
        // roundtrip_120_700.png.
        string path = Path.Combine(_dir, fixture.Replace(':', '_').Replace(',', '_') + ".png");
        var (code, _, err) = AppProcess.Run(["--fixture", fixture, "--size", $"{W}x{H}", "--screenshot", path, "--frames", frames.ToString()]);
        Assert.True(code == 0, $"exit {code}\n{err}");
        var png = Png.Load(path);
        // Positions are worked out for W by H, so a picture of another size would make every later
        // sample miss its place.
        Assert.Equal((W, H), (png.Width, png.Height));
        return png;
    }

    [Fact]
    public void Objects_appear_where_the_camera_puts_them_with_plus_x_on_the_right()
    {
        var png = Shot("axis");
        using var expected = new Expected("axis", W, H);
        var plusX = expected.ScreenOf("PlusX");
        var minusX = expected.ScreenOf("MinusX");
        var plusY = expected.ScreenOf("PlusY");

        // Checks the computed positions first: if these were mirrored, the colour checks below
        // could agree with a mirrored picture.
        Assert.True(plusX.X > W / 2f && minusX.X < W / 2f && plusY.Y > H / 2f);
        Assert.True(IsRed(png.AtScreen(plusX.X, plusX.Y)), $"no red at {plusX}: {png.AtScreen(plusX.X, plusX.Y)}");
        Assert.True(IsBlue(png.AtScreen(minusX.X, minusX.Y)), $"no blue at {minusX}");
        Assert.True(IsGreen(png.AtScreen(plusY.X, plusY.Y)), $"no green at {plusY}");
        Assert.True(IsDark(png.AtScreen(W / 2f, H / 2f)), "the centre should show the background");
        // every red pixel lies right of the centre
        Assert.All(png.Where(IsRed), p => Assert.True(p.X > W / 2));
    }

    [Theory]
    [InlineData(120, 700)]
    [InlineData(330, 90)]
    public void A_screen_point_turned_into_a_world_point_is_drawn_back_on_that_pixel(int x, int y)
    {
        var png = Shot($"roundtrip:{x},{y}");
        // Adding 0.5 aims at the middle of the pixel instead of its corner.
        Assert.True(IsWhite(png.AtScreen(x + 0.5f, y + 0.5f)), $"marker missing at ({x},{y}): {png.AtScreen(x, y)}");
        var white = png.Where(IsWhite);
        // The average of all white pixels gives the marker's centre, so a large marker that merely
        // covers the point does not pass. The check above ensures there is at least one white
        // pixel to average.
        double cx = white.Average(p => p.X), cy = white.Average(p => p.Y);
        Assert.InRange(cx, x - 2, x + 2);
        // Turns an image row into a height from the bottom: row 159 becomes 859 - 159 = 700.
        Assert.InRange(H - 1 - cy, y - 2, y + 2);
    }

    [Fact]
    public void A_line_renderer_is_drawn_along_its_points()
    {
        var png = Shot("line");
        using var expected = new Expected("line", W, H);
        var line = expected.World.Find("Line")!.GetComponent<LineRenderer>()!;
        for (int i = 0; i + 1 < line.PositionCount; i++)
        {
            // Samples each segment at about 0.2, 0.5 and 0.8 of its length, away from the ends
            // where segments meet.
            for (float t = 0.2f; t < 0.9f; t += 0.3f)
            {
                var s = expected.ScreenOf(Vector3.Lerp(line.GetPosition(i), line.GetPosition(i + 1), t));
                Assert.True(IsYellow(png.AtScreen(s.X, s.Y)), $"segment {i} missing at {s}: {png.AtScreen(s.X, s.Y)}");
            }
        }
        Assert.True(IsDark(png.AtScreen(W / 2f, H * 0.85f)), "the line is drawn where it should not be");
    }

    [Fact]
    public void A_particle_burst_is_visible_around_its_emitter()
    {
        var png = Shot("particles", frames: 10);
        var orange = png.Where(IsOrange);
        // Besides asking for a visible burst, this keeps the averages below from running on an
        // empty list.
        Assert.True(orange.Count > 2000, $"only {orange.Count} particle pixels");
        // Single particles may scatter, so only their mean is held near the centre: x from 170 to
        // 230, row from 400 to 460.
        Assert.InRange(orange.Average(p => p.X), W / 2 - 30, W / 2 + 30);
        Assert.InRange(orange.Average(p => p.Y), H / 2 - 30, H / 2 + 30);
    }

    [Fact]
    public void A_held_mouse_press_reaches_the_game_at_the_pointer_position()
    {
        AppProcess.NeedsDisplay();
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is needed for this test (./test.sh installs it)");
        string path = Path.Combine(_dir, "input.png");
        using var app = AppProcess.Start(["--fixture", "input", "--size", $"{W}x{H}", "--screenshot", path, "--timeout", "30"]);
        string wid = Xdotool("search", "--sync", "--name", "Pig Guard").Split('\n')[0].Trim();
        Thread.Sleep(300);
        // The press starts at (90, 250) and the pointer moves on while held. The marker is
        // expected at (100, 260), so a game that saw only the first position would fail.
        Xdotool("mousemove", "--window", wid, "90", "250");
        Xdotool("mousedown", "1");
        Thread.Sleep(100);
        Xdotool("mousemove", "--window", wid, "100", "260");
        Thread.Sleep(100);
        Xdotool("mouseup", "1");
        // Waiting 40 seconds outlasts the app's own 30 second timeout, so a stuck run can end by
        // itself and report its exit code.
        var (code, _, err) = app.Wait(40);
        Assert.True(code == 0, $"exit {code}\n{err}");
        var png = Png.Load(path);
        // xdotool counts from the top-left of the window, like the image rows
        Assert.True(IsGreen(png.At(100, 260)), $"marker not under the pointer: {png.At(100, 260)}");
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Passing the arguments one by one keeps "Pig Guard" a single argument without quotes.
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reads until xdotool closes its output before waiting for the exit, so a full pipe cannot
        // hold it up.
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), $"xdotool {string.Join(' ', args)} hung");
        return output;
    }
}
