using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// Puts the localised text of <see cref="key"/> into the <see cref="TextLabel"/> of its object whenever it is
/// enabled and whenever the language changes. Without a localisation manager the label keeps its own text.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";

    private object[]? _args;
    private TextLabel? _label;

    /// <summary>Values for the text's placeholders ("level": "Level {0}"); relabels at once.</summary>
    public void SetArguments(params object[] args)
    {
        _args = args;
        Relabel();
    }

    /// <summary>Changes the key and relabels at once.</summary>
    public void SetKey(string newKey, params object[] args)
    {
        key = newKey;
        _args = args.Length > 0 ? args : null;
        Relabel();
    }

    public void Relabel()
    {
        var i18n = I18nManager.Current;
        if (i18n is null || key.Length == 0)
            return;
        _label ??= GetComponent<TextLabel>();
        if (_label is null)
            return;
        _label.Text = _args is null ? i18n.GetText(key) : i18n.GetText(key, _args);
    }

    protected override void OnEnable()
    {
        I18nManager.LanguageChanged += Relabel;
        Relabel();
    }

    protected override void OnDisable() => I18nManager.LanguageChanged -= Relabel;
}
