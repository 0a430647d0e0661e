using System.Text.Json;
using System.Text.Json.Serialization;

namespace PigGuard.LevelMaker;

/// <summary>One level as its author writes it in levels.json; every size and position in world metres, z = 0.</summary>
public sealed class LevelDescription
{
    /// <summary>What the level teaches, for the author (not shown in the game).</summary>
    public string Idea { get; set; } = "";

    /// <summary>"drawing" or "construction".</summary>
    public string Mode { get; set; } = "drawing";

    /// <summary>Where the pig hangs (its centre).</summary>
    public float[] Pig { get; set; } = [3f, 1.55f];

    /// <summary>Where the cannon stands; it faces the pig.</summary>
    public float[] Cannon { get; set; } = [-4f, 1.5f];

    /// <summary>Platforms as [centre x, centre y, width, height].</summary>
    public List<float[]> Platforms { get; set; } = new();

    /// <summary>Static rocks as [centre x, centre y, width, height, turn in degrees].</summary>
    public List<float[]> Rocks { get; set; } = new();

    /// <summary>Construction: beams in the inventory, [wood, stone, long wood, long stone].</summary>
    public int[] Inventory { get; set; } = [2, 1, 2, 1];

    /// <summary>Names of further pieces (Pieces/NAME.json) added to this level's root, after the shared ones.</summary>
    public List<string> Extras { get; set; } = new();

    /// <summary>Names of further pieces added to this level's canvas (UI), after its own children.</summary>
    public List<string> CanvasExtras { get; set; } = new();

    /// <summary>The winning input, played through the pointer by the solver.</summary>
    public List<PlanStep> Solution { get; set; } = new();

    /// <summary>An input that leaves the pig unprotected (it must lose).</summary>
    public List<PlanStep> Decoy { get; set; } = new();

    public bool IsConstruction => Mode == "construction";

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static List<LevelDescription> LoadAll(string path) =>
        JsonSerializer.Deserialize<List<LevelDescription>>(File.ReadAllText(path), Json) ?? throw new InvalidDataException($"{path} holds no levels");
}

/// <summary>
/// One gesture of a plan: a stroke through world points ("draw"), or a beam pulled from its slot, turned by
/// <c>Angle</c> degrees and put down at <c>At</c> ("beam").
/// </summary>
public sealed class PlanStep
{
    public List<float[]>? Draw { get; set; }

    public string? Beam { get; set; }

    public float[]? At { get; set; }

    public float Angle { get; set; }
}
