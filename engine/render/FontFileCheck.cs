/*
 * Checks font bytes from the outside in: the header, the table directory, then the contents of
 * single tables. Each check returns null to pass or a message to fail, and the first message ends
 * the run. The directory loop proves that each table lies inside the file, which is what lets the
 * later helpers slice tables without further bounds checks. The head check comes before the glyph
 * check because it yields the offset format needed to read 'loca'. The path overload only reads
 * the file and hands its bytes to the span overload.
 */
using System.Buffers.Binary;
using System.Text;

namespace PigGuard.Engine;

/// <summary>
/// Checks a TrueType or OpenType font file before the font rasteriser sees it. The rasteriser trusts the
/// file's offsets and reads wherever they point, so a truncated or damaged file crashes the process; here every
/// table the rasteriser uses must lie inside the file and agree with the counts that index it.
/// </summary>
public static class FontFileCheck
{
    /// <summary>Null when the file looks sound; else the reason, naming the table and offset.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12)
            return $"{file.Length} bytes: too short for a font header";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(file);
        bool trueType = version is 0x00010000 or 0x74727565; // 1.0 or 'true'
        if (!trueType && version != 0x4F54544F) // 'OTTO'
            return version == 0x74746366 ? "font collections are not read" : $"not a TrueType or OpenType font (starts with 0x{version:X8})";
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        // Twelve header bytes plus 16 per record, so 10 tables need 172 bytes. The count is
        // 16-bit, so the product cannot overflow an int.
        if (tableCount == 0 || 12 + tableCount * 16 > file.Length)
            return $"table directory of {tableCount} tables runs past the end of the file ({file.Length} bytes)";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tableCount; i++)
        {
            var record = file.Slice(12 + i * 16, 16);
            string tag = Encoding.ASCII.GetString(record[..4]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Added in 64 bits because a 32-bit sum could wrap: offset 0xFFFFFFF0 plus length 0x20
            // would give 0x10 and pass. Passing also proves that both values fit an int, which the
            // casts below rely on.
            if ((ulong)offset + length > (ulong)file.Length)
                return $"table '{tag}' at byte {offset} ({length} bytes) runs past the end of the file ({file.Length} bytes)";
            // A repeated tag overwrites the earlier entry, so the later checks see the last
            // record.
            tables[tag] = ((int)offset, (int)length);
        }
        string[] required = trueType ? ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"] : ["cmap", "head", "hhea", "hmtx", "maxp"];
        foreach (var tag in required)
        {
            if (!tables.ContainsKey(tag))
                return $"table '{tag}' is missing";
        }
        // Tags are four characters long, so the trailing space in 'CFF ' is part of the key.
        if (!trueType && !tables.ContainsKey("CFF ") && !tables.ContainsKey("CFF2"))
            return "table 'CFF ' is missing";
        // The order matters: Head assigns locFormat before Glyphs takes it, and ?? skips the
        // remaining checks once one returns a message.
        return Head(Table(file, tables["head"]), out int locFormat)
            ?? Glyphs(file, tables, locFormat, trueType)
            ?? Cmap(Table(file, tables["cmap"]));
    }

    /// <summary>The same for a file on disk; a file that cannot be read is a problem too.</summary>
    public static string? Problem(string path)
    {
        // Other exceptions, such as the ArgumentException for an empty path, still reach the
        // caller.
        try
        {
            return Problem(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> file, (int Offset, int Length) t) => file.Slice(t.Offset, t.Length);

    private static string? Head(ReadOnlySpan<byte> head, out int locFormat)
    {
        locFormat = 0;
        // 54 bytes cover the reads below, the last of which ends at byte 51.
        if (head.Length < 54)
            return $"table 'head' is {head.Length} bytes, too short";
        if (BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != 0x5F0F3CF5)
            return "table 'head' has a wrong magic number";
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        if (unitsPerEm is < 16 or > 16384)
            return $"table 'head': {unitsPerEm} units per em";
        locFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        return locFormat is 0 or 1 ? null : $"table 'head': glyph location format {locFormat}";
    }

    private static string? Glyphs(ReadOnlySpan<byte> file, Dictionary<string, (int Offset, int Length)> tables, int locFormat, bool trueType)
    {
        var maxp = Table(file, tables["maxp"]);
        var hhea = Table(file, tables["hhea"]);
        if (maxp.Length < 6)
            return "table 'maxp' is too short";
        if (hhea.Length < 36)
            return "table 'hhea' is too short";
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (glyphs == 0)
            return "table 'maxp': no glyphs";
        if (metrics == 0 || metrics > glyphs)
            return $"table 'hhea': {metrics} metrics for {glyphs} glyphs";
        // The first glyphs have 4-byte entries and the rest 2-byte ones: 100 glyphs with 40
        // metrics need 160 + 120 = 280 bytes. The check above keeps the subtraction from going
        // negative.
        long hmtxNeeded = 4L * metrics + 2L * (glyphs - metrics);
        if (tables["hmtx"].Length < hmtxNeeded)
            return $"table 'hmtx' is {tables["hmtx"].Length} bytes, {hmtxNeeded} needed for {glyphs} glyphs";
        if (!trueType)
            return null;
        var loca = Table(file, tables["loca"]);
        int entry = locFormat == 0 ? 2 : 4;
        // One entry more than there are glyphs, since a glyph ends where the next entry starts;
        // 100 glyphs in the short format need 202 bytes.
        if (loca.Length < (glyphs + 1) * entry)
            return $"table 'loca' is {loca.Length} bytes, {(glyphs + 1) * entry} needed for {glyphs} glyphs";
        int glyfLength = tables["glyf"].Length;
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            // The short format stores half the byte offset, so 150 means byte 300. Equal
            // neighbours pass, as they denote an empty glyph, and an offset may equal the length
            // of 'glyf'.
            long at = locFormat == 0 ? 2L * BinaryPrimitives.ReadUInt16BigEndian(loca[(g * 2)..]) : BinaryPrimitives.ReadUInt32BigEndian(loca[(g * 4)..]);
            if (at < previous || at > glyfLength)
                return $"table 'loca': glyph {g} at {at} lies outside 'glyf' ({glyfLength} bytes)";
            previous = at;
        }
        return null;
    }

    private static string? Cmap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4)
            return "table 'cmap' is too short";
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + count * 8 > cmap.Length)
            return $"table 'cmap': {count} encodings run past its end";
        for (int i = 0; i < count; i++)
        {
            // The offset fills the last four bytes of the 8-byte record and counts from the start
            // of 'cmap', not of the file.
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + i * 8 + 4)..]);
            if (offset + 8 > (uint)cmap.Length)
                return $"table 'cmap': encoding {i} at {offset} lies outside the table";
            var sub = cmap[(int)offset..];
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            // The place and width of the length field depend on the format. A real length is never
            // negative here, so -1 can mark an unknown format.
            long length = format switch
            {
                0 or 2 or 4 or 6 => BinaryPrimitives.ReadUInt16BigEndian(sub[2..]),
                8 or 10 or 12 or 13 => BinaryPrimitives.ReadUInt32BigEndian(sub[4..]),
                14 => BinaryPrimitives.ReadUInt32BigEndian(sub[2..]),
                _ => -1,
            };
            if (length < 0)
                return $"table 'cmap': encoding {i} has unknown format {format}";
            if (length > sub.Length)
                return $"table 'cmap': encoding {i} (format {format}, {length} bytes) runs past the table";
        }
        return null;
    }
}
