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

    // subscribed from the first enable to the destruction: menus switch their labels on and off at every state
    // change, and subscribing each time made a new listener list each time; a label switched off ignores changes
    // and takes the current text when it is switched on again
    private Action? _onLanguageChanged;

    protected override void OnEnable()
    {
        if (_onLanguageChanged is null)
        {
            _onLanguageChanged = OnLanguageChanged;
            I18nManager.LanguageChanged += _onLanguageChanged;
        }
        Relabel();
    }

    protected override void OnDestroy()
    {
        if (_onLanguageChanged is not null)
            I18nManager.LanguageChanged -= _onLanguageChanged;
        _onLanguageChanged = null;
        base.OnDestroy();
    }

    private void OnLanguageChanged()
    {
        if (IsActiveAndEnabled)
            Relabel();
    }
}
