/*
 * Feeds small level descriptions to LevelBuilder and inspects the JSON it returns, without loading
 * the result into the engine. The constructor copies the real pieces to a temporary folder and
 * adds two stub pieces there, so the tests use the true templates yet leave the tool's own folder
 * untouched. Dispose deletes the copy.
 */
using System.Text.Json.Nodes;
using PigGuard.LevelMaker;

namespace PigGuard.Content.Tests.Levels;

public sealed class LevelBuilderTests : IDisposable
{
    private readonly string _pieces = Directory.CreateTempSubdirectory("pigguard-pieces-").FullName;

    public LevelBuilderTests()
    {
        foreach (var f in Directory.GetFiles(Path.Combine(LevelBuilder.ToolFolder(AppContext.BaseDirectory), "Pieces")))
            File.Copy(f, Path.Combine(_pieces, Path.GetFileName(f)));
        // A name is all these stubs hold, which is enough to find them again in the built map.
        File.WriteAllText(Path.Combine(_pieces, "Hills.json"), """{ "name": "Hills" }""");
        File.WriteAllText(Path.Combine(_pieces, "Finger.json"), """{ "name": "Finger" }""");
    }

    public void Dispose() => Directory.Delete(_pieces, true);

    private static List<string> Names(JsonNode obj) =>
        obj["children"]!.AsArray().Select(c => (string)c!["name"]!).ToList();

    [Theory]
    [InlineData("drawing")]
    [InlineData("construction")]
    public void a_level_carries_its_extra_pieces_at_the_root_and_in_its_canvas(string mode)
    {
        var level = new LevelDescription { Mode = mode, Platforms = [[0f, 0.5f, 4f, 1f]], Extras = ["Hills"], CanvasExtras = ["Finger"] };

        var map = JsonNode.Parse(new LevelBuilder(_pieces).Build(7, level))!;

        Assert.Equal("Map7", (string)map["name"]!);
        var names = Names(map);
        // Extras have to come last among their siblings, both at the root here and in the canvas
        // below.
        Assert.Equal("Hills", names[^1]);
        var canvas = map["children"]!.AsArray().First(c => (string)c!["name"]! == "Canvas")!;
        Assert.Equal("Finger", Names(canvas)[^1]);
        // Checks both directions: a drawing level must have the MeshDrawer and a construction
        // level must not.
        Assert.Equal(mode == "drawing", names.Contains("MeshDrawer"));
    }

    [Fact]
    public void a_cannon_on_the_pigs_right_is_mirrored_and_the_inventory_reaches_panel_and_labels()
    {
        // The cannon at x = 4 stands to the right of the pig at x = -2. The four inventory counts
        // all differ, so two swapped entries would show.
        var level = new LevelDescription { Mode = "construction", Pig = [-2f, 1.55f], Cannon = [4f, 1.5f], Platforms = [[0f, 0.5f, 6f, 1f]], Inventory = [3, 0, 1, 2] };

        var map = JsonNode.Parse(new LevelBuilder(_pieces).Build(0, level))!;

        var cannon = map["children"]!.AsArray().First(c => (string)c!["name"]! == "Cannon")!;
        var parts = cannon["children"]!.AsArray().ToDictionary(c => (string)c!["name"]!, c => c!);
        // Facing left puts the muzzle at a negative x within the cannon and gives the barrel a
        // positive third rotation value.
        Assert.True((double)parts["LaunchPos"]["position"]![0]! < 0);
        Assert.True((double)parts["Barrel"]["rotation"]![2]! > 0);
        var panel = map["children"]!.AsArray().First(c => (string)c!["name"]! == "Canvas")!["children"]!.AsArray().First(c => (string)c!["name"]! == "Panel")!;
        var inventory = panel["components"]!.AsArray().First(c => (string)c!["type"]! == "PanelUI")!["Inventory"]!;
        Assert.Equal((3, 0, 1, 2), ((int)inventory["WoodBeam"]!, (int)inventory["RockBeam"]!, (int)inventory["WoodBeamLong"]!, (int)inventory["RockBeamLong"]!));
        // Reads the text of the first child of each panel child, so anything other than a slot
        // directly under the panel would break this query.
        var labels = panel["children"]!.AsArray()
            .Select(slot => (string)slot!["children"]!.AsArray()[0]!["components"]!.AsArray().First(c => (string)c!["type"]! == "TextLabel")!["Text"]!);
        Assert.Equal(new[] { "3", "0", "1", "2" }, labels);
    }
}
