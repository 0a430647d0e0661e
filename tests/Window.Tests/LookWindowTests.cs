namespace PigGuard.Window.Tests;

/// <summary>The game's pictures reach the screen: the textured backdrop behind the level and the inventory icons.</summary>
[Collection("window")]
public sealed class LookWindowTests : IDisposable
{
    private const int W = 624;
    private const int H = 1344;
    private readonly string _dir = Directory.CreateTempSubdirectory("pigguard-look-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void the_construction_level_shows_a_blue_sky_and_the_wood_and_stone_icons_in_its_slots()
    {
        AppProcess.NeedsDisplay();
        string shot = Path.Combine(_dir, "level2.png");
        string data = Path.Combine(_dir, "data");
        var (code, _, err) = AppProcess.Run(["--level", "2", "--size", $"{W}x{H}", "--frames", "30", "--screenshot", shot, "--data-dir", data, "--timeout", "60"]);
        Assert.True(code == 0, $"exit {code}\n{err}");
        var png = Png.Load(shot);

        // the sky quad's gradient under the clouds (an untextured quad would be white, none at all the clear colour)
        int sky = 0, all = 0;
        for (int y = 160; y < 300; y += 4)
        {
            for (int x = 0; x < W; x += 4)
            {
                var c = png.At(x, y);
                all++;
                if (c.B > c.R + 0.2f && c.B > 0.6f)
                    sky++;
            }
        }
        Assert.True(sky > all * 0.6, $"{sky} of {all} pixels sky blue");

        // slots of 130 px centred 105 px above the bottom, at 1/8 and 3/8 of the width: the tile of each icon
        // left of its beam, and the short wood beam in the middle of the first
        var woodTile = png.AtScreen(33, 105);
        Assert.True(woodTile.R > 0.85f && woodTile.G > 0.72f && woodTile.B is > 0.5f and < 0.78f, $"wood tile {woodTile}");
        var stoneTile = png.AtScreen(3 * W / 8f - 45, 105);
        Assert.True(stoneTile.B > stoneTile.R && stoneTile.B > 0.85f, $"stone tile {stoneTile}");
        var woodBeam = png.AtScreen(W / 8f, 113);
        Assert.True(woodBeam.R > woodBeam.G && woodBeam.G > woodBeam.B && woodBeam.R < 0.9f, $"wood beam {woodBeam}");
    }
}
