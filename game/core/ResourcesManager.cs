using PigGuard.Engine;
using System.Globalization;
using Mervane;

/// <summary>
/// Chooses the level template for the saved level number, loads each template once, and keeps the last one
/// chosen until a win so that a lost level is replayed with the same template.
/// </summary>
public class ResourcesManager : AResourcesManager
{
    public const string PATH_MAP = "Maps/";

    public Map? forceMap;
    public int ignoreFirstMapRandom;
    public int numberMaps;
    private Map? _mapLast;
    private Map?[] _maps = [];

    /// <summary>The template chosen last; null after a win.</summary>
    public Map? mapLast
    {
        get => _mapLast.OrNull();
        set => _mapLast = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (numberMaps < 1)
            Log.Error($"ResourcesManager: numberMaps is {numberMaps}; no level template can be chosen");
        _maps = new Map?[Math.Max(0, numberMaps)];
        resourcesManager = this;
    }

    /// <summary>
    /// How many level templates Map0, Map1, ... exist below Maps/ of <paramref name="resourcesRoot"/> (subfolders
    /// included), counting up to the first missing number. The main scene's numberMaps must equal it.
    /// </summary>
    public static int CountMapTemplates(string resourcesRoot)
    {
        string maps = Path.Combine(resourcesRoot, PATH_MAP.TrimEnd('/'));
        if (!Directory.Exists(maps))
            return 0;
        var names = Directory.EnumerateFiles(maps, "Map*.json", SearchOption.AllDirectories)
            .Select(Path.GetFileNameWithoutExtension)
            .ToHashSet(StringComparer.Ordinal);
        int count = 0;
        while (names.Contains("Map" + count.ToString(CultureInfo.InvariantCulture)))
            count++;
        return count;
    }

    public Map? GetMap()
    {
        if (mapLast is { } last)
            return last;
        int num = dataManager!.GetLevel() - 1;
        if (num >= numberMaps)
            num = EngineRandom.Range(ignoreFirstMapRandom, numberMaps);
        _mapLast = _GetMap(num);
        return _mapLast;
    }

    private Map? _GetMap(int num)
    {
        if (numberMaps < 1)
            return null;
        num %= numberMaps;
        if (!_maps[num].IsAlive())
            _maps[num] = Load<Map>(PATH_MAP + "Map" + num.ToString(CultureInfo.InvariantCulture));
        return _maps[num];
    }
}
