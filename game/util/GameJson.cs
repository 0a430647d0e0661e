using System.Text.Json;

/// <summary>The game's JSON settings: public fields by name, compact output.</summary>
public static class GameJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };
}
