using System.Globalization;
using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// The localisation tables and the current language. The language is the player's saved choice, else the
/// system's language when a table exists for it, else English. <see cref="NextLanguages"/> moves to the next
/// table, saves the choice and relabels every <see cref="LocalizedText"/> at once.
/// </summary>
public class I18nManager : BaseManager
{
    public const string DEFAULT_LANGUAGE = "EN";

    public I18nResourcesManager i18NResourcesManager = new();

    private readonly Dictionary<string, Sprite?> _flags = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);
    private bool _loaded;

    /// <summary>Raised after the language changed, once every listener may read the new texts.</summary>
    public static event Action? LanguageChanged;

    static I18nManager() => EngineStatics.RegisterReset(() => LanguageChanged = null);

    /// <summary>The current language's code ("EN", "FR"...).</summary>
    public string CurrentLanguage { get; private set; } = DEFAULT_LANGUAGE;

    /// <summary>The live manager of the publisher root, or null.</summary>
    public static I18nManager? Current => MVManager.instance.OrNull()?.i18nManager.OrNull();

    protected override void Awake()
    {
        base.Awake();
        EnsureLoaded();
    }

    // a label may ask for its text before this manager's own creation step ran
    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        i18NResourcesManager.Load();
        CurrentLanguage = ChooseLanguage();
    }

    /// <summary>The text of <paramref name="key"/> in the current language, else in English, else the key itself.</summary>
    public string GetText(string key)
    {
        EnsureLoaded();
        var tables = i18NResourcesManager.i18ns;
        if (tables.TryGetValue(CurrentLanguage, out var table) && table.texts.TryGetValue(key, out var text))
            return text;
        if (tables.TryGetValue(DEFAULT_LANGUAGE, out var english) && english.texts.TryGetValue(key, out text))
        {
            ReportMissing(key, CurrentLanguage);
            return text;
        }
        ReportMissing(key, DEFAULT_LANGUAGE);
        return key;
    }

    /// <summary>The text of <paramref name="key"/> with {0}, {1}... filled in ("level" with 3: "Level 3").</summary>
    public string GetText(string key, params object[] args)
    {
        string format = GetText(key);
        try
        {
            return string.Format(CultureForLanguage(CurrentLanguage), format, args);
        }
        catch (FormatException)
        {
            ReportMissing(key + " (bad placeholders)", CurrentLanguage);
            return format;
        }
    }

    /// <summary>The flag picture of the current language, or null when it has none.</summary>
    public Sprite? GetCurrentStrite() => GetFlag(CurrentLanguage);

    public Sprite? GetFlag(string language)
    {
        EnsureLoaded();
        if (_flags.TryGetValue(language, out var cached))
            return cached;
        Sprite? sprite = null;
        if (i18NResourcesManager.i18ns.TryGetValue(language, out var table) && table.flag.Length > 0)
        {
            string path = Path.Combine(Resources.Root, I18nResourcesManager.FOLDER, table.flag + ".png");
            var backend = RenderSystem.For(SceneObject.World)?.Backend;
            var texture = File.Exists(path) ? backend?.LoadTexture(path) : null;
            if (texture is null)
                Log.Warning($"[Toolwright] I18n : flag '{table.flag}' of {language} could not be loaded");
            else
                sprite = new Sprite(texture);
        }
        _flags[language] = sprite;
        return sprite;
    }

    /// <summary>Switches to the next language of the table order (wrapping), saves it and relabels.</summary>
    public void NextLanguages()
    {
        EnsureLoaded();
        var codes = i18NResourcesManager.Codes;
        if (codes.Count == 0)
            return;
        int index = codes.IndexOf(CurrentLanguage);
        SetLanguage(codes[(index + 1) % codes.Count]);
    }

    /// <summary>Switches to <paramref name="language"/> when a table exists for it, saves it and relabels.</summary>
    public bool SetLanguage(string language)
    {
        EnsureLoaded();
        string code = language.ToUpperInvariant();
        if (!i18NResourcesManager.i18ns.ContainsKey(code))
        {
            Log.Warning($"[Toolwright] I18n : no table for language '{language}'; staying in {CurrentLanguage}");
            return false;
        }
        CurrentLanguage = code;
        mvManager?.dataManager?.SetLanguage(code);
        LanguageChanged?.Invoke();
        return true;
    }

    private string ChooseLanguage()
    {
        var tables = i18NResourcesManager.i18ns;
        var data = mvManager?.dataManager;
        if (data is not null && data.HasLanguage())
        {
            string saved = data.GetLanguage().ToUpperInvariant();
            if (tables.ContainsKey(saved))
                return saved;
            Log.Warning($"[Toolwright] I18n : saved language '{saved}' has no table; choosing again");
        }
        string system = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName.ToUpperInvariant();
        if (tables.ContainsKey(system))
            return system;
        if (tables.ContainsKey(DEFAULT_LANGUAGE) || i18NResourcesManager.Codes.Count == 0)
            return DEFAULT_LANGUAGE;
        return i18NResourcesManager.Codes[0];
    }

    private static CultureInfo CultureForLanguage(string code)
    {
        try
        {
            return CultureInfo.GetCultureInfo(code.ToLowerInvariant());
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    private void ReportMissing(string key, string language)
    {
        if (_missingReported.Add(language + "/" + key))
            Log.Warning($"[Toolwright] I18n : no text for '{key}' in {language}");
    }
}
