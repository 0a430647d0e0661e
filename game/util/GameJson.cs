using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Mervane.Toolwright;

/// <summary>The game's JSON settings: public fields by name, compact output.</summary>
public static class GameJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // the records the game writes and reads while it plays have their code made at build time: found by
        // reflection instead, the first one of each kind cost its frame tens of milliseconds (the outcome frame's
        // analytics record, the ads answer); any other type is still handled by reflection
        TypeInfoResolver = JsonTypeInfoResolver.Combine(GameJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AnalyticsManager.GameRecord))]
[JsonSerializable(typeof(AnalyticsManager.Session))]
[JsonSerializable(typeof(ObjectJson<AdJson>))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
}
