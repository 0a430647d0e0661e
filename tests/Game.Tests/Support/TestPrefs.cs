using PigGuard.Engine;

namespace GameTests.Support;

/// <summary>Points the preference store at a test's own folder and reads back what it wrote.</summary>
public static class TestPrefs
{
    public static void PointAt(string folder)
    {
        // the device id and the event journal live in the data folder too: keep them out of the real one
        DataFolder.Configure(folder);
        Prefs.Configure(folder);
    }

    /// <summary>
    /// The raw JSON text of the preference file, after writing what the current frame changed (what the
    /// frame's end would write; the store's own tests cover that moment).
    /// </summary>
    public static string FileText()
    {
        Prefs.Save();
        return File.ReadAllText(Prefs.FilePath);
    }

    /// <summary>
    /// The values stored in the preference file, as read from disk, by key. Each value is the stored number or
    /// text itself (the file keeps its type beside it: {"int": 2}).
    /// </summary>
    public static Dictionary<string, System.Text.Json.JsonElement> FileValues()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(FileText());
        return doc.RootElement.GetProperty("values").EnumerateObject()
            .ToDictionary(p => p.Name, p => p.Value.EnumerateObject().First().Value.Clone());
    }
}
