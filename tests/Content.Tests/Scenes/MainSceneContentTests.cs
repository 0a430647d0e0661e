/*
 * Compares values stored in the content's JSON with what the content folder really holds. The
 * scene is read as plain JSON, and a recursive search through its object tree finds the component
 * to check, so no scene is built in the engine. The configuration, in contrast, goes through its
 * real loader with the log captured.
 */
using System.Text.Json;
using PigGuard.Content.Tests.Support;
using PigGuard.Engine;

namespace PigGuard.Content.Tests.Scenes;

public class MainSceneContentTests
{
    /// <summary>
    /// Searches the roots in file order and returns the first match; a missing component fails the
    /// test by name.
    /// </summary>
    private static JsonElement Component(JsonElement scene, string type)
    {
        foreach (var root in scene.GetProperty("roots").EnumerateArray())
        {
            if (Find(root, type) is { } found)
                return found;
        }
        throw new Xunit.Sdk.XunitException($"no {type} in the main scene");
    }

    /// <summary>
    /// Depth first: an object's own components are tried before its children. Null means that
    /// neither it nor anything below it has the type.
    /// </summary>
    private static JsonElement? Find(JsonElement obj, string type)
    {
        if (obj.TryGetProperty("components", out var components))
        {
            foreach (var c in components.EnumerateArray())
            {
                if (c.GetProperty("type").GetString() == type)
                    return c;
            }
        }
        if (obj.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                if (Find(child, type) is { } found)
                    return found;
            }
        }
        return null;
    }

    [Fact]
    public void The_stored_number_of_levels_matches_the_level_templates_in_the_content()
    {
        string content = RepositoryContent.Folder;
        // The document must stay open while its elements are read, hence the using for the whole
        // test.
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Scenes", "Main.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var levels = Component(scene.RootElement, "ResourcesManager");
        // A missing field counts as 0, so leaving it out passes only when there are no templates.
        int stored = levels.TryGetProperty("numberMaps", out var n) ? n.GetInt32() : 0;
        int counted = ResourcesManager.CountMapTemplates(Path.Combine(content, "Resources"));
        Assert.True(stored == counted,
            $"Scenes/Main.json has numberMaps = {stored} but Resources/Maps holds {counted} consecutive templates (Map0..); update the scene");
        int ignoreFirst = levels.TryGetProperty("ignoreFirstMapRandom", out var i) ? i.GetInt32() : 0;
        // With 5 templates the allowed values are 0 to 4, which leaves at least one map to draw;
        // with none, only 0 passes.
        Assert.InRange(ignoreFirst, 0, Math.Max(0, counted - 1));
    }

    [Fact]
    public void The_configuration_defaults_read_cleanly()
    {
        using var logs = Log.Capture();
        var config = Mervane.Toolwright.MVConfig.Load(Path.Combine(RepositoryContent.Folder, "config", "MVConfig.json"));
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning);
        Assert.True(config.InterstitialInterval > 0);
    }
}
