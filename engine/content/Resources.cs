namespace PigGuard.Engine;

/// <summary>
/// Assets by path below the resource folder (<see cref="Root"/>): paths are "/"-separated and carry no
/// extension ("Maps/Map0", "Sounds/Effects/Hit"). Built in: scene templates (.json, loaded as
/// <see cref="SceneObject"/>, their master copy, or as one of the components of its root) and
/// <see cref="TextAsset"/> (.txt, .json). Other areas plug their kinds in with <see cref="RegisterLoader{T}"/>.
/// Each file is loaded once per asset type and cached until <see cref="UnloadUnusedAssets"/> lets go of it.
/// A missing asset gives null quietly (unless <see cref="ReportMissing"/>); one that cannot be read gives null
/// and logs its file and the reason. Main thread only.
/// </summary>
public static partial class Resources
{
    private static string? _contentRoot;
    private static string? _root;

    static Resources()
    {
        RegisterBuiltInLoaders();
        EngineStatics.RegisterReset(Reset);
    }

    /// <summary>The content folder (scenes in Scenes/, assets in Resources/). Default: content/ beside the program.</summary>
    public static string ContentRoot
    {
        get => _contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        set
        {
            _contentRoot = Path.GetFullPath(value);
            ClearCaches();
        }
    }

    /// <summary>The resource folder. Default: Resources/ in <see cref="ContentRoot"/>. Setting it empties the cache.</summary>
    public static string Root
    {
        get => _root ?? Path.Combine(ContentRoot, "Resources");
        set
        {
            _root = Path.GetFullPath(value);
            ClearCaches();
        }
    }

    /// <summary>When true, a load that finds no file logs a warning.</summary>
    public static bool ReportMissing { get; set; }

    /// <summary>The asset at <paramref name="path"/> as a <typeparamref name="T"/>, or null.</summary>
    public static T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    /// <summary>The asset at <paramref name="path"/> as a <paramref name="type"/>, or null.</summary>
    public static object? Load(Type type, string path)
    {
        var (loader, pick) = LoaderFor(type);
        if (loader is null)
            return null;
        var file = ContentPath.Resolve(Root, path, folder: false, out var error);
        if (file is null)
        {
            Log.Warning($"Resources: path '{path}' rejected: {error}");
            return null;
        }
        foreach (var extension in loader.Extensions)
        {
            string candidate = file + extension;
            if (File.Exists(candidate))
                return pick(LoadFile(loader, candidate));
        }
        if (ReportMissing)
            Log.Warning($"Resources: no {type.Name} at '{path}' (looked for {string.Join(", ", loader.Extensions)} in {Root})");
        return null;
    }

    /// <summary>
    /// Every <typeparamref name="T"/> in <paramref name="folder"/> and its subfolders, by file name without
    /// extension. Files are visited in a fixed order (a folder's files by ordinal name, then its subfolders by
    /// ordinal name), and a later file of a name replaces an earlier one. Files that cannot be read are
    /// logged and left out.
    /// </summary>
    public static Dictionary<string, T> LoadAll<T>(string folder) where T : class
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        var (loader, pick) = LoaderFor(typeof(T));
        if (loader is null)
            return result;
        var dir = ContentPath.Resolve(Root, folder, folder: true, out var error);
        if (dir is null)
        {
            Log.Warning($"Resources: folder '{folder}' rejected: {error}");
            return result;
        }
        if (!Directory.Exists(dir))
        {
            if (ReportMissing)
                Log.Warning($"Resources: no folder '{folder}' in {Root}");
            return result;
        }
        foreach (var file in FilesInOrder(dir))
        {
            if (!loader.Extensions.Contains(Path.GetExtension(file).ToLowerInvariant()))
                continue;
            if (pick(LoadFile(loader, file)) is T asset)
                result[Path.GetFileNameWithoutExtension(file)] = asset;
        }
        return result;
    }

    private static IEnumerable<string> FilesInOrder(string dir)
    {
        foreach (var file in Directory.GetFiles(dir).OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
            yield return file;
        foreach (var sub in Directory.GetDirectories(dir).OrderBy(d => Path.GetFileName(d), StringComparer.Ordinal))
        {
            foreach (var file in FilesInOrder(sub))
                yield return file;
        }
    }

    /// <summary>The master copy of the template at <paramref name="path"/> (templates refer to each other through this).</summary>
    internal static SceneObject? LoadTemplateRoot(string path) => Load<SceneObject>(path);

    private static void Reset()
    {
        _contentRoot = null;
        _root = null;
        ReportMissing = false;
        ClearCaches();
    }
}
