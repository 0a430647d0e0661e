using System.Globalization;
using PigGuard.Engine;

/// <summary>
/// A label's text by localisation key. The English text written in the label is the fallback when the tables
/// have no entry for <see cref="key"/> (or when no table is attached). A text may hold placeholders ({0}) filled by
/// <see cref="SetArguments"/>, so that a level number reads right in every language.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";

    private TextLabel? _label;
    private string _english = "";
    private object[] _arguments = [];

    static LocalizedText() => EngineStatics.RegisterReset(() => Lookup = null);

    /// <summary>The localisation tables: the text of a key in the player's language, or null when there is none.</summary>
    public static Func<string, string?>? Lookup { get; set; }

    /// <summary>The text shown now.</summary>
    public string Text => _label?.Text ?? "";

    protected override void Awake()
    {
        _label = GetComponent<TextLabel>();
        _english = _label?.Text ?? "";
    }

    protected override void OnEnable() => Refresh();

    public void SetArguments(params object[] arguments)
    {
        _arguments = arguments;
        Refresh();
    }

    /// <summary>Reads the text again (after a change of language).</summary>
    public void Refresh()
    {
        if (_label is null)
            return;
        string template = (key.Length > 0 ? Lookup?.Invoke(key) : null) ?? _english;
        try
        {
            _label.Text = _arguments.Length == 0 ? template : string.Format(CultureInfo.InvariantCulture, template, _arguments);
        }
        catch (FormatException)
        {
            Log.Warning($"text '{key}' does not fit its {_arguments.Length} value(s); the English text is shown");
            _label.Text = string.Format(CultureInfo.InvariantCulture, _english, _arguments);
        }
    }
}
