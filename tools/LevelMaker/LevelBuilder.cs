/*
 * Assembles each level's map as a JSON tree and writes it as text. Build loads pieces from disk,
 * overwrites their names, positions and scales with the level's numbers, and hangs them under one
 * root; the level's mode decides which canvas and helper pieces go in. The small helpers find
 * components and children by name and edit them in place, so a change shows in the tree they came
 * from. WriteAll runs Build over the list and touches only files whose text differs.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PigGuard.LevelMaker;

/// <summary>
/// Builds the level templates from the shared pieces (Pieces/*.json) and the per-level descriptions. Pure and
/// deterministic: the same pieces and description give the same text, so the committed maps can be checked.
/// </summary>
public sealed class LevelBuilder
{
    /// <summary>
    /// Both arrays share one order with LevelDescription.Inventory: wood, stone, long wood, long
    /// stone. SetInventory pairs them by index, so reorder all three together.
    /// </summary>
    private static readonly string[] _slotNames = ["SlotWoodBeam", "SlotRockBeam", "SlotWoodBeamLong", "SlotRockBeamLong"];
    private static readonly string[] _itemNames = ["WoodBeam", "RockBeam", "WoodBeamLong", "RockBeamLong"];
    private readonly string _piecesFolder;

    public LevelBuilder(string piecesFolder) => _piecesFolder = piecesFolder;

    /// <summary>The tool's folder inside a repository checkout, found from <paramref name="start"/> upward.</summary>
    public static string ToolFolder(string start)
    {
        // Climbs parent by parent until a folder holds PigGuard.slnx; running past the drive's
        // root leaves dir null, which throws below.
        var dir = new DirectoryInfo(start);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
            dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("no PigGuard.slnx above " + start), "tools", "LevelMaker");
    }

    /// <summary>
    /// The index only names the root object; everything else comes from the description and the
    /// piece files. The order in which children are added is their order in the map.
    /// </summary>
    public string Build(int index, LevelDescription level)
    {
        var children = new JsonArray();
        for (int k = 0; k < level.Platforms.Count; k++)
        {
            var p = level.Platforms[k];
            var platform = Piece("Platform");
            // The first platform keeps the plain name and numbering starts at the second:
            // Platform, Platform2, Platform3. Rocks below count from Rock1.
            platform["name"] = k == 0 ? "Platform" : $"Platform{k + 1}";
            platform["position"] = Vec(p[0], p[1], 0f);
            platform["scale"] = Vec(p[2], p[3], 2f);
            children.Add(platform);
        }
        for (int k = 0; k < level.Rocks.Count; k++)
        {
            var r = level.Rocks[k];
            var rock = Piece("Obstacle");
            rock["name"] = $"Rock{k + 1}";
            rock["position"] = Vec(r[0], r[1], 0f);
            // The turn is optional: with four numbers, or a turn of 0, the rock keeps whatever
            // rotation its piece has.
            if (r.Length > 4 && r[4] != 0f)
                rock["rotation"] = Vec(0f, 0f, r[4]);
            rock["scale"] = Vec(r[2], r[3], 2f);
            children.Add(rock);
        }

        var pig = Piece("Pig");
        pig["position"] = Vec(level.Pig[0], level.Pig[1], 0f);
        children.Add(pig);

        var cannon = Piece("Cannon");
        cannon["position"] = Vec(level.Cannon[0], level.Cannon[1], 0f);
        // The unmirrored piece serves a cannon at or left of the pig's x. With the default
        // positions, -4 against 3, nothing is mirrored.
        if (level.Cannon[0] > level.Pig[0])
            MirrorChildren(cannon);
        children.Add(cannon);

        var construction = Piece("ConstructionManager");
        var hub = Component(construction, "ConstructionManager");
        if (level.IsConstruction)
        {
            children.Add(construction);
            var canvas = Piece("ConstructionCanvas");
            SetInventory(canvas, level.Inventory);
            AddCanvasExtras(canvas, level);
            children.Add(canvas);
        }
        else
        {
            // A drawing level keeps the manager component but without these five fields; hub is a
            // node inside construction, so removing them here changes what is added next.
            foreach (string field in new[] { "PanelUI", "WoodPrefab", "LongWoodPrefab", "StonePrefab", "LongStonePrefab" })
                hub.Remove(field);
            children.Add(construction);
            children.Add(Piece("MeshDrawer"));
            var canvas = Piece("DrawingCanvas");
            AddCanvasExtras(canvas, level);
            children.Add(canvas);
        }
        foreach (string extra in level.Extras)
            children.Add(Piece(extra));

        var root = new JsonObject
        {
            ["name"] = $"Map{index}",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "Map" }),
            ["children"] = children,
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>Writes Map0 .. MapN-1 into <paramref name="mapsFolder"/>; returns the files whose text changed.</summary>
    public List<string> WriteAll(IReadOnlyList<LevelDescription> levels, string mapsFolder)
    {
        var changed = new List<string>();
        Directory.CreateDirectory(mapsFolder);
        for (int i = 0; i < levels.Count; i++)
        {
            string path = Path.Combine(mapsFolder, $"Map{i}.json");
            string text = Build(i, levels[i]);
            // An identical file is left alone and not reported, so a second run with the same
            // input returns an empty list.
            if (File.Exists(path) && File.ReadAllText(path) == text)
                continue;
            File.WriteAllText(path, text);
            changed.Add(path);
        }
        return changed;
    }

    private void AddCanvasExtras(JsonObject canvas, LevelDescription level)
    {
        foreach (string extra in level.CanvasExtras)
            canvas["children"]!.AsArray().Add(Piece(extra));
    }

    /// <summary>
    /// Reads and parses the file on every call, because a JSON node can have only one parent and
    /// callers edit what they get. Reusing one parsed piece for two platforms would throw on the
    /// second Add.
    /// </summary>
    private JsonObject Piece(string name)
    {
        string path = Path.Combine(_piecesFolder, name + ".json");
        return JsonNode.Parse(File.ReadAllText(path))?.AsObject() ?? throw new InvalidDataException($"{path} is not an object");
    }

    /// <summary>
    /// Returns the live node of the first match, not a copy; First throws when the piece has no
    /// such component.
    /// </summary>
    private static JsonObject Component(JsonObject obj, string type) =>
        obj["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);

    private static JsonObject Child(JsonObject obj, string name) =>
        obj["children"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["name"] == name);

    private static JsonArray Vec(float x, float y, float z) => new(Round(x), Round(y), Round(z));

    /// <summary>
    /// Widening a float to double exposes its error: 1.55f becomes 1.5499999523, and rounding to
    /// four places writes 1.55 again.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 4);

    // a cannon to the right of the pig faces left: its parts mirrored in x, their turns about z reversed
    private static void MirrorChildren(JsonObject cannon)
    {
        // Touches direct children only, since anything nested follows its parent. A part at x 0.5
        // turned 30 degrees moves to -0.5 and -30; a part without a position or rotation keeps
        // that lack.
        foreach (var node in cannon["children"]!.AsArray())
        {
            var child = node!.AsObject();
            if (child["position"] is JsonArray p)
                p[0] = -(double)p[0]!;
            if (child["rotation"] is JsonArray r)
                r[2] = -(double)r[2]!;
        }
    }

    private static void SetInventory(JsonObject canvas, int[] counts)
    {
        var panel = Child(canvas, "Panel");
        var inventory = new JsonObject();
        // Each count goes to two places that must agree: the number in the panel's inventory and
        // the text on the slot's label. Fewer than four counts throws here.
        for (int k = 0; k < 4; k++)
        {
            inventory[_itemNames[k]] = counts[k];
            var slot = Child(panel, _slotNames[k]);
            var label = Component(Child(slot, "Count"), "TextLabel");
            label["Text"] = counts[k].ToString(CultureInfo.InvariantCulture);
        }
        inventory["Pig"] = 0;
        Component(panel, "PanelUI")["Inventory"] = inventory;
    }
}
