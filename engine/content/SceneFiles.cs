namespace PigGuard.Engine;

/// <summary>Scene files: found under the content folder ("Scenes/Main") or by file path, parsed once until assets are unloaded.</summary>
internal static class SceneFiles
{
    private static readonly Dictionary<string, TemplateFile> _cache = new(StringComparer.Ordinal);

    public static void Clear() => _cache.Clear();

    /// <summary>The parsed scene, or null with the reason logged.</summary>
    public static TemplateFile? Load(string path)
    {
        string? file = FileOf(path);
        if (file is null)
            return null;
        if (_cache.TryGetValue(file, out var cached))
            return cached;
        if (!File.Exists(file))
        {
            Log.Error($"Scene '{path}': no file {file}");
            return null;
        }
        var scene = TemplateFile.Read(file);
        if (scene is not null)
            _cache[file] = scene;
        return scene;
    }

    private static string? FileOf(string path)
    {
        // a file path chosen by the program itself (a command-line option, a test)
        if (Path.IsPathRooted(path) || path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            return Path.GetFullPath(path);
        var file = ContentPath.Resolve(Resources.ContentRoot, path, folder: false, out var error);
        if (file is null)
        {
            Log.Error($"Scene '{path}' rejected: {error}");
            return null;
        }
        return file + ".json";
    }
}
