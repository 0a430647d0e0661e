using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// The localisation tables: every JSON file of Resources/I18n, one language each, keyed by its upper-case code.
/// A table that cannot be read is logged and left out; the others still load.
/// </summary>
public sealed partial class I18nResourcesManager
{
    public const string FOLDER = "I18n";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        // the table's reader is made at build time (start-up read the tables by reflection first)
        TypeInfoResolver = JsonTypeInfoResolver.Combine(TableJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    [JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip)]
    [JsonSerializable(typeof(I18nTable))]
    private sealed partial class TableJson : JsonSerializerContext
    {
    }

    /// <summary>The available languages, by code.</summary>
    public Dictionary<string, I18nTable> i18ns = new(StringComparer.Ordinal);

    /// <summary>The codes in a fixed order (ordinal), the order the language button walks through.</summary>
    public List<string> Codes { get; } = new();

    public void Load()
    {
        i18ns.Clear();
        Codes.Clear();
        foreach (var (file, asset) in Resources.LoadAll<TextAsset>(FOLDER))
        {
            var table = Parse(file, asset.Text);
            if (table is null)
                continue;
            if (i18ns.ContainsKey(table.language))
                Log.Warning($"[Toolwright] I18n : two tables for language {table.language}; '{file}' replaces the first");
            i18ns[table.language] = table;
        }
        Codes.AddRange(i18ns.Keys.OrderBy(k => k, StringComparer.Ordinal));
        if (i18ns.Count == 0)
            Log.Warning($"[Toolwright] I18n : no language table in Resources/{FOLDER}; texts show their keys");
    }

    /// <summary>Reads one table; null, with a log line naming the file and the reason, when it is unusable.</summary>
    public static I18nTable? Parse(string file, string json)
    {
        I18nTable? table;
        try
        {
            table = JsonSerializer.Deserialize<I18nTable>(json, Options);
        }
        catch (JsonException e)
        {
            Log.Warning($"[Toolwright] I18n : table '{file}' is not valid JSON (line {e.LineNumber + 1}); left out");
            return null;
        }
        if (table is null || string.IsNullOrWhiteSpace(table.language) || table.texts is null || table.texts.Count == 0)
        {
            Log.Warning($"[Toolwright] I18n : table '{file}' has no language code or no texts; left out");
            return null;
        }
        table.language = table.language.Trim().ToUpperInvariant();
        table.texts = new Dictionary<string, string>(table.texts.Where(kv => kv.Value is not null), StringComparer.Ordinal);
        return table;
    }
}
