namespace PigGuard.Engine;

/// <summary>The text of a .json or .txt file under the resource folder.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    /// <summary>The file name without its extension.</summary>
    public string Name { get; }

    public string Text { get; }

    public override string ToString() => Text;
}
