using System.Text.Json;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace Mervane;

/// <summary>
/// Loading by name from the content folders: single resources, numbered series, whole folders, JSON text
/// resources, and an unload of unreferenced assets deferred to the next frame.
/// </summary>
public abstract class AResourcesManager : MVBehaviour
{
    private bool _needUnload;

    public T? Load<T>(string path) where T : class => Resources.Load<T>(path);

    /// <summary>path + startIndex, path + (startIndex + 1), ... up to the first one missing.</summary>
    public T[] LoadIterator<T>(string path, int startIndex = 0) where T : class
    {
        var loaded = new List<T>();
        for (int i = startIndex; ; i++)
        {
            var item = Load<T>(path + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (item is null)
                break;
            loaded.Add(item);
        }
        DebugLog("[" + path + "] : " + loaded.Count + " " + typeof(T).Name + " load !");
        return loaded.ToArray();
    }

    /// <summary>Every resource of the folder under its own name; a later one of the same name replaces an earlier one.</summary>
    public Dictionary<string, T> LoadDictionary<T>(string path) where T : class
    {
        var result = Resources.LoadAll<T>(path);
        DebugLog("[" + path + "] : " + result.Count + " " + typeof(T).Name + " load !");
        return result;
    }

    public T? LoadJson<T>(string file) where T : class
    {
        var text = Load<TextAsset>(file);
        if (text is null)
        {
            DebugLog("[JSON]: " + file + " not found !");
            return null;
        }
        return JsonSerializer.Deserialize<T>(text.Text, GameJson.Options);
    }

    public void DebugCheckNbResources<T>(string path, int nb)
    {
    }

    public void UnloadUnusedAssets() => _needUnload = true;

    protected override void Update()
    {
        if (!_needUnload)
            return;
        _needUnload = false;
        Resources.UnloadUnusedAssets();
    }

    /// <summary>Written only when the configuration selects exactly the resource-loading logs.</summary>
    protected void DebugLog(string? message)
    {
        var config = MVManager.instance.OrNull()?.mvConfig;
        if (config is not null && config.activeLogs == MVLogCategories.Resources)
            Log.Info("[Toolwright - Ressource Loader] " + (message ?? ""));
    }
}
