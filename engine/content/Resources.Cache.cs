namespace PigGuard.Engine;

public static partial class Resources
{
    private static readonly List<Loader> _loaders = new();
    private static readonly Dictionary<(Type, string), CacheEntry> _cache = new();

    private static readonly Func<object?, object?> _same = static x => x;

    /// <summary>
    /// Lets <see cref="Load{T}"/> and <see cref="LoadAll{T}"/> read <typeparamref name="T"/> from files with one of
    /// <paramref name="extensions"/> (".wav", "ogg"...; tried in the order given). <paramref name="load"/> gets the
    /// full file path and returns the asset, or null (or throws) when the file cannot be read; the failure is logged
    /// with the file. Registering a type again replaces its loader. Call it from the area's start-up, once.
    /// </summary>
    public static void RegisterLoader<T>(string[] extensions, Func<string, T?> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(load);
        var normalized = extensions.Select(e => (e.StartsWith('.') ? e : "." + e).ToLowerInvariant()).ToArray();
        if (normalized.Length == 0)
            throw new ArgumentException("at least one extension is needed", nameof(extensions));
        _loaders.RemoveAll(l => l.Type == typeof(T));
        _loaders.Add(new Loader(typeof(T), normalized, file => load(file), LogsOwnFailures: false));
        ClearCacheOf(typeof(T));
    }

    /// <summary>
    /// Lets go of every cached asset: the next load of an asset that nothing holds any more reads its file again,
    /// while one still held somewhere (a field, a dictionary) comes back as the same object.
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        foreach (var entry in _cache.Values)
            entry.Strong = null;
        foreach (var key in _cache.Where(kv => !kv.Value.Weak.TryGetTarget(out _)).Select(kv => kv.Key).ToList())
            _cache.Remove(key);
        SceneFiles.Clear();
    }

    /// <summary>Every <typeparamref name="T"/> loaded so far and still held, in no particular order.</summary>
    public static List<T> Loaded<T>() where T : class
    {
        var result = new List<T>();
        foreach (var entry in _cache.Values)
        {
            if (entry.Weak.TryGetTarget(out var asset) && asset is T t && !result.Contains(t))
                result.Add(t);
        }
        return result;
    }

    internal static bool HasLoaderFor(Type type) => _loaders.Any(l => l.Type == type);

    private static void RegisterBuiltInLoaders()
    {
        _loaders.Add(new Loader(typeof(SceneObject), new[] { ".json" }, LoadTemplate, LogsOwnFailures: true));
        _loaders.Add(new Loader(typeof(TextAsset), new[] { ".txt", ".json" },
            file => new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file)), LogsOwnFailures: false));
    }

    private static SceneObject? LoadTemplate(string file)
    {
        var template = TemplateFile.Read(file);
        if (template is null)
            return null;
        if (template.Roots.Count != 1)
        {
            Log.Error($"Template {file}: holds {template.Roots.Count} roots, a template has one (scenes load through World.LoadScene); it loads as empty");
            return null;
        }
        return template.Roots[0];
    }

    /// <summary>The loader serving <paramref name="type"/>, and how to get a <paramref name="type"/> out of what it loads.</summary>
    private static (Loader? Loader, Func<object?, object?> Pick) LoaderFor(Type type)
    {
        foreach (var l in _loaders)
        {
            if (l.Type == type)
                return (l, _same);
        }
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            var templates = _loaders.First(l => l.Type == typeof(SceneObject));
            return (templates, root => root is SceneObject so ? TemplateReferences.FindComponent(so, type) : null);
        }
        foreach (var l in _loaders)
        {
            if (type.IsAssignableFrom(l.Type))
                return (l, _same);
        }
        Log.Error($"Resources: nothing loads assets of type {type.Name}; register a loader for it");
        return (null, _same);
    }

    private static object? LoadFile(Loader loader, string file)
    {
        var key = (loader.Type, file);
        if (_cache.TryGetValue(key, out var entry) && entry.Weak.TryGetTarget(out var cached))
        {
            entry.Strong = cached;
            return cached;
        }
        object? asset = null;
        try
        {
            asset = loader.Load(file);
            if (asset is null && !loader.LogsOwnFailures)
                Log.Error($"Resources: {file} could not be read as {loader.Type.Name}");
        }
        catch (Exception e)
        {
            Log.Error($"Resources: {file} could not be read as {loader.Type.Name}: {e.Message}");
        }
        if (asset is not null)
            _cache[key] = new CacheEntry(asset);
        return asset;
    }

    private static void ClearCaches()
    {
        _cache.Clear();
        SceneFiles.Clear();
    }

    private static void ClearCacheOf(Type type)
    {
        foreach (var key in _cache.Keys.Where(k => k.Item1 == type).ToList())
            _cache.Remove(key);
    }

    private sealed record Loader(Type Type, string[] Extensions, Func<string, object?> Load, bool LogsOwnFailures);

    private sealed class CacheEntry
    {
        public CacheEntry(object asset)
        {
            Strong = asset;
            Weak = new WeakReference<object>(asset);
        }

        public object? Strong { get; set; }

        public WeakReference<object> Weak { get; }
    }
}
