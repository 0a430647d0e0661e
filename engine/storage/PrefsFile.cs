using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace PigGuard.Engine;

/// <summary>
/// The preference file's format: <c>{"format": 2, "values": {"KEY": {"int": 2, "t": 638...}, "NAME": {"string": "x",
/// "t": ...}, "F": {"float": 0.5, "t": ...}, "GONE": {"deleted": true, "t": ...}}}</c>, where "t" is when the value
/// was last changed (UTC ticks). Floats that JSON cannot hold (NaN, infinities) are written as strings. Files of
/// format 1 (the same without "t" and "deleted") are read too; a UTF-8 byte order mark is skipped.
/// </summary>
internal static class PrefsFile
{
    public const int Format = 2;

    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = true,
        // a local file, not a web page: keep non-ASCII keys readable; the content still round-trips exactly
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The first bytes of a file, which hold "format" and the "write" tag: enough to tell two writes apart.</summary>
    public const int HeadBytes = 96;

    /// <summary>
    /// The file's bytes. <paramref name="writeTag"/>, unique per write, is written near the start, so that a
    /// reader can tell from the first <see cref="HeadBytes"/> bytes whether the file changed since it last saw it.
    /// </summary>
    /// <remarks>
    /// The bytes live in a buffer kept from write to write (a level's end writes the file twice, and a new buffer
    /// grown each time made most of that frame's garbage): they are valid until the next call. Called under the
    /// store's lock only.
    /// </remarks>
    public static ReadOnlyMemory<byte> Write(IReadOnlyDictionary<string, PrefValue> values, string writeTag)
    {
        _buffer.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(_buffer, _writerOptions);
        w.Reset(_buffer);
        _sorted.Clear();
        if (values is Dictionary<string, PrefValue> dictionary)
        {
            foreach (var entry in dictionary)
                _sorted.Add(entry);
        }
        else
        {
            foreach (var entry in values)
                _sorted.Add(entry);
        }
        _sorted.Sort(_byKey);
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteString("write", writeTag);
            w.WriteStartObject("values");
            foreach (var (key, v) in _sorted)
            {
                w.WriteStartObject(key);
                switch (v.Type)
                {
                    case PrefType.Deleted:
                        w.WriteBoolean("deleted", true);
                        break;
                    case PrefType.Int:
                        w.WriteNumber("int", v.Int);
                        break;
                    case PrefType.Float when float.IsFinite(v.Float):
                        w.WriteNumber("float", v.Float);
                        break;
                    case PrefType.Float:
                        w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", v.String);
                        break;
                }
                w.WriteNumber("t", v.Stamp);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.Flush();
        _sorted.Clear();
        return _buffer.WrittenMemory;
    }

    private static readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(4096);
    private static readonly List<KeyValuePair<string, PrefValue>> _sorted = new();
    private static readonly Comparison<KeyValuePair<string, PrefValue>> _byKey = static (a, b) => string.CompareOrdinal(a.Key, b.Key);
    private static Utf8JsonWriter? _writer;

    /// <summary>
    /// Reads a whole file. A file that is not this format at all throws <see cref="FormatException"/> with the
    /// reason and, for broken JSON, the line and byte; a single entry of the wrong shape is skipped and named,
    /// with the reason, in <paramref name="skipped"/>.
    /// </summary>
    public static Dictionary<string, PrefValue> Read(byte[] bytes, List<string> skipped)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            text = text[3..];
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            var copy = text.ToArray();
            var (bad, _) = Utf8Check.Repair(copy);
            var (line, at) = Utf8Check.LineOf(copy, bad);
            throw new FormatException($"not UTF-8 at line {line}, byte {at}");
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON ({e.Message})", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("the top level is not an object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number ||
                !format.TryGetInt32(out int f) || f is < 1 or > Format)
                throw new FormatException("missing or unknown \"format\"");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new FormatException("missing \"values\" object");
            var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            foreach (var entry in values.EnumerateObject())
            {
                if (TryReadEntry(entry.Value, out var value, out string why))
                    result[entry.Name] = value;
                else
                    skipped.Add($"'{entry.Name}' ({why})");
            }
            return result;
        }
    }

    private static bool TryReadEntry(JsonElement e, out PrefValue value, out string why)
    {
        value = default;
        why = "";
        if (e.ValueKind != JsonValueKind.Object)
        {
            why = $"a {e.ValueKind.ToString().ToLowerInvariant()} where an object with one value was expected";
            return false;
        }
        long stamp = 0;
        JsonProperty? held = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "t")
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt64(out stamp) || stamp < 0)
                {
                    why = "\"t\" is not a time";
                    return false;
                }
            }
            else if (held is null)
            {
                held = p;
            }
            else
            {
                why = "more than one value";
                return false;
            }
        }
        if (held is not { } v)
        {
            why = "no value";
            return false;
        }
        if (!TryReadValue(v, out value))
        {
            why = $"\"{v.Name}\" holds a {v.Value.ValueKind.ToString().ToLowerInvariant()} it cannot hold";
            return false;
        }
        value = value.WithStamp(stamp);
        return true;
    }

    private static bool TryReadValue(JsonProperty p, out PrefValue value)
    {
        value = default;
        switch (p.Name)
        {
            case "deleted" when p.Value.ValueKind == JsonValueKind.True:
                value = PrefValue.Tombstone(0);
                return true;
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i):
                value = PrefValue.Of(i);
                return true;
            case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float fl):
                value = PrefValue.Of(fl);
                return true;
            case "float" when p.Value.ValueKind == JsonValueKind.String &&
                              float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float special):
                value = PrefValue.Of(special);
                return true;
            case "string" when p.Value.ValueKind == JsonValueKind.String:
                value = PrefValue.Of(p.Value.GetString()!);
                return true;
            default:
                return false;
        }
    }
}
