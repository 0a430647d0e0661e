using PigGuard.Engine;

namespace GameTests.Support;

/// <summary>Points the preference store at a test's own folder and reads back what it wrote.</summary>
public static class TestPrefs
{
    public static void PointAt(string folder) => Prefs.Configure(folder);

    /// <summary>The raw JSON text of the preference file written so far.</summary>
    public static string FileText() => File.ReadAllText(Prefs.FilePath);

    /// <summary>
    /// The values in the preference file as read from disk, by key exactly as stored (each entry is
    /// {"int": 2}, {"float": 1.5} or {"string": "x"} with its change time "t"; this gives the inner value).
    /// Deleted keys (kept in the file as {"deleted": true}) are left out.
    /// </summary>
    public static Dictionary<string, System.Text.Json.JsonElement> FileValues()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(FileText());
        return doc.RootElement.GetProperty("values").EnumerateObject()
            .Where(p => !p.Value.TryGetProperty("deleted", out _))
            .ToDictionary(p => p.Name, p => p.Value.EnumerateObject().Single(v => v.Name != "t").Value.Clone());
    }
}
