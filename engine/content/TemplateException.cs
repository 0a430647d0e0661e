using System.Text;
using System.Text.Json;

namespace PigGuard.Engine;

/// <summary>A template that cannot be read: the reason, and where in the file (a JSON path, and a line once located).</summary>
internal sealed class TemplateException : Exception
{
    public TemplateException(string reason, IReadOnlyList<object> path)
        : base(reason)
    {
        Path = path.ToArray();
    }

    public TemplateException(string reason, long line, long byteInLine)
        : base(reason)
    {
        Path = Array.Empty<object>();
        Line = line;
        ByteInLine = byteInLine;
    }

    /// <summary>Property names and array indices from the top of the file to the faulty value.</summary>
    public object[] Path { get; }

    /// <summary>1-based line, or 0 when not known.</summary>
    public long Line { get; private set; }

    /// <summary>1-based byte within the line.</summary>
    public long ByteInLine { get; private set; }

    public string JsonPath => FormatPath(Path);

    /// <summary>Finds the line of <see cref="Path"/> in the file's bytes.</summary>
    public void Locate(ReadOnlySpan<byte> json)
    {
        if (Line > 0)
            return;
        long offset = JsonLocator.Find(json, Path);
        if (offset < 0)
            return;
        long line = 1, lineStart = 0;
        for (int i = 0; i < offset; i++)
        {
            if (json[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        Line = line;
        ByteInLine = offset - lineStart + 1;
    }

    /// <summary>"line 3, byte 14 ($.children[0].name)" or whichever part is known.</summary>
    public string Position
    {
        get
        {
            string where = Line > 0 ? $"line {Line}, byte {ByteInLine}" : "";
            if (Path.Length == 0)
                return where.Length > 0 ? where : "$";
            return where.Length > 0 ? $"{where} ({JsonPath})" : JsonPath;
        }
    }

    public static string FormatPath(IReadOnlyList<object> path)
    {
        var sb = new StringBuilder("$");
        foreach (var segment in path)
        {
            if (segment is int index)
                sb.Append('[').Append(index).Append(']');
            else
                sb.Append('.').Append(segment);
        }
        return sb.ToString();
    }
}

/// <summary>Finds where a value sits in a JSON text, for error lines.</summary>
internal static class JsonLocator
{
    private static readonly JsonReaderOptions _options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The byte offset of the value at <paramref name="path"/>, or -1.</summary>
    public static long Find(ReadOnlySpan<byte> json, IReadOnlyList<object> path)
    {
        try
        {
            var reader = new Utf8JsonReader(json, _options);
            if (!reader.Read())
                return -1;
            foreach (var segment in path)
            {
                if (!Step(ref reader, segment))
                    return -1;
            }
            return reader.TokenStartIndex;
        }
        catch (JsonException)
        {
            return -1;
        }
    }

    /// <summary>Moves the reader from the start of a container to the start of its member <paramref name="segment"/>.</summary>
    private static bool Step(ref Utf8JsonReader reader, object segment)
    {
        if (segment is int index)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
                return false;
            for (int i = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; i++)
            {
                if (i == index)
                    return true;
                reader.Skip();
            }
            return false;
        }
        if (reader.TokenType != JsonTokenType.StartObject)
            return false;
        string name = (string)segment;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool match = reader.ValueTextEquals(name);
            reader.Read();
            if (match)
                return true;
            reader.Skip();
        }
        return false;
    }
}
