namespace Mervane.Toolwright;

/// <summary>One language's texts: its code ("EN"), its own name ("English"), its flag picture and the texts by key.</summary>
public sealed class I18nTable
{
    public string language = "";
    public string name = "";

    /// <summary>Picture below Resources/I18n, without extension ("Flags/EN").</summary>
    public string flag = "";

    public Dictionary<string, string> texts = new(StringComparer.Ordinal);
}
