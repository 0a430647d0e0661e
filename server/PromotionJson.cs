namespace PigGuard.Server;

/// <summary>One promotion as the game reads it (its cross-promotion record); member names are the JSON names.</summary>
public sealed class PromotionJson
{
    public string game_key { get; init; } = "";
    public int game_id { get; init; }
    public int video_id { get; init; }
    public int device_id { get; init; }
    public string link { get; init; } = "";
    public string video { get; init; } = "";
    public string name { get; init; } = "";
}
