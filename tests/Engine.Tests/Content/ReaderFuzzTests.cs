/*
 * Runs two readers, the template loader and Prefs, over randomly damaged JSON and checks how they
 * react. Mutate makes one change per case and returns a description, which the failure messages
 * quote next to the case number. Warnings and errors logged during a case are taken from the log
 * by position and matched against the patterns at the end of the class. The seeds are fixed, but
 * cases draw from one running sequence, so adding or removing a draw in Mutate alters the cases
 * after it.
 */
using System.Text;
using System.Text.RegularExpressions;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Content;

/// <summary>
/// Mutated templates and preference files from a fixed seed (byte flips, token deletions, swapped values,
/// non-finite and absurd numbers): the readers never throw nor hang, and every refusal says where.
/// </summary>
public sealed partial class ReaderFuzzTests : ContentTestBase
{
    private const int Cases = 300;

    /// <summary>
    /// The references to Tip come before the child that declares it, so the reader has to resolve
    /// them after the whole tree is known. Mode holds a name that TurretMode does not declare, and
    /// the ë takes two bytes in UTF-8, which a byte flip can split.
    /// </summary>
    private static readonly string Template = """
        {
          "name": "Tower", "tag": "Player", "layer": 3, "active": true,
          "position": [1.5, -2, 0.25], "rotation": [0, 90, 0], "scale": [1, 2, 1],
          "components": [
            { "type": "Turret", "Speed": 2.5, "Ammo": 7, "Label": "Zoë", "Mode": "Burst", "Size": [2, 3],
              "Tint": "#FF8800", "Counts": [1, 2, 3], "Weights": [0.5, 1e3], "Ranges": { "near": 1, "far": 30 },
              "Barrel": { "ref": "Tip" }, "Muzzle": { "ref": "Tip", "component": "Muzzle" } }
          ],
          "children": [ { "name": "Tip", "position": [0, 0, 1], "components": [ { "type": "Muzzle" } ] } ]
        }
        """;

    private static readonly string PrefsText = """
        {"format": 2, "write": "0123456789abcdef0123456789abcdef", "values": {
          "LEVEL1": {"int": 41, "t": 638700000000000000},
          "PSEUDO1": {"string": "Ann \"A\" Zoë", "t": 638700000000000001},
          "volume": {"float": 0.75, "t": 638700000000000002},
          "odd": {"float": "NaN", "t": 638700000000000003},
          "gone": {"deleted": true, "t": 638700000000000004}
        }}
        """;

    [Fact]
    public async Task Mutated_templates_load_or_are_refused_with_their_position()
    {
        var random = new Random(13);
        string root = TempRoot();
        Resources.Root = root;
        for (int i = 0; i < Cases; i++)
        {
            byte[] input = Mutate(Encoding.UTF8.GetBytes(Template), random, out string how);
            string name = $"Case{i}";
            File.WriteAllBytes(Path.Combine(root, name + ".json"), input);
            // The log keeps growing across cases, so this mark separates the lines of the current
            // one.
            int before = Logs.Entries.Count;
            // Runs on the thread pool so that a hang becomes a timeout after 20 seconds; an
            // exception from the reader is rethrown by the await and fails the test as well.
            var loaded = await Task.Run(() => Resources.Load<SceneObject>(name)).WaitAsync(TimeSpan.FromSeconds(20));
            var said = Logs.Entries.Skip(before).Where(e => e.Level >= LogLevel.Warning).ToArray();
            foreach (var e in said)
                Assert.True(Located().IsMatch(e.Message), $"case {i} ({how}): '{e.Message}' does not say where");
            // A null result needs an error naming the file; a warning alone would not explain the
            // refusal.
            if (loaded is null)
                Assert.True(said.Any(e => e.Level == LogLevel.Error && e.Message.Contains(name + ".json", StringComparison.Ordinal)), $"case {i} ({how}): refused without a line naming the file");
        }
    }

    [Fact]
    public async Task Mutated_preference_files_are_read_or_set_aside_with_the_reason_and_never_lose_the_backup()
    {
        var random = new Random(17);
        string file = Path.Combine(T.DataDir, "fuzz", Prefs.DefaultFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        for (int i = 0; i < Cases; i++)
        {
            byte[] input = Mutate(Encoding.UTF8.GetBytes(PrefsText), random, out string how);
            File.WriteAllBytes(file, input);
            // The backup is renewed for each case, since the Save of the previous one may have
            // changed it.
            File.WriteAllText(file + ".bak", PrefsText);
            int before = Logs.Entries.Count;
            await Task.Run(() =>
            {
                Prefs.Configure(file);
                _ = Prefs.GetInt("LEVEL1");
                _ = Prefs.GetString("PSEUDO1");
                _ = Prefs.GetFloat("volume");
                Prefs.SetInt("written", i);
                Prefs.Save();
                // Letting go of the file here makes the later Configure read what Save put on
                // disk, not values still held in memory.
                Prefs.Configure(null);
            }).WaitAsync(TimeSpan.FromSeconds(20));
            var said = Logs.Entries.Skip(before).Where(e => e.Level >= LogLevel.Warning).ToArray();
            foreach (var e in said)
                Assert.True(e.Message.Contains(file, StringComparison.Ordinal) && (PrefsLocated().IsMatch(e.Message) || e.Message.Contains("last good copy", StringComparison.Ordinal)),
                    $"case {i} ({how}): '{e.Message}' does not say which file and where");

            // whatever the damage, the saved level survives: from the file or from its backup
            Prefs.Configure(file);
            int level = Prefs.GetInt("LEVEL1", -1);
            // A flip, swap or replaced number can leave valid JSON with another level in it, so
            // those kinds are exempt. After a deletion the level must still be 41: removing the
            // token 41 leaves an entry without a value, and the backup has to step in.
            Assert.True(level == 41 || (how.StartsWith("flip", StringComparison.Ordinal) || how.StartsWith("number", StringComparison.Ordinal) || how.StartsWith("swap", StringComparison.Ordinal)),
                $"case {i} ({how}): the level became {level}");
            // Proves that saving still works after a damaged start, because the value was written
            // by this very case.
            Assert.Equal(i, Prefs.GetInt("written", -1));
            Prefs.Configure(null);
            foreach (var aside in Directory.GetFiles(Path.GetDirectoryName(file)!, "*.damaged-*"))
                File.Delete(aside);
        }
    }

    /// <summary>
    /// Inserted without quotes. 1e39 fits a double but not a float, -1e400 exceeds a double too,
    /// the twenty nines overflow 64-bit integers, and NaN and Infinity are not JSON numbers.
    /// </summary>
    private static readonly string[] Absurd = ["1e39", "-1e400", "3e38", "1e308", "NaN", "Infinity", "-0", "99999999999999999999"];

    /// <summary>One mutation of four kinds, chosen by <paramref name="random"/>; <paramref name="how"/> names it.</summary>
    private static byte[] Mutate(byte[] input, Random random, out string how)
    {
        // Token positions count characters, not bytes, so the token mutations cut the decoded text
        // and encode it again; only the flips work on raw bytes.
        var tokens = Token().Matches(Encoding.UTF8.GetString(input)).ToArray();
        string text = Encoding.UTF8.GetString(input);
        switch (random.Next(4))
        {
            case 0:
            {
                var copy = (byte[])input.Clone();
                int flips = 1 + random.Next(3);
                // Positions may repeat and the new byte may equal the old one, so a flip case can
                // leave the input unchanged.
                for (int k = 0; k < flips; k++)
                    copy[random.Next(copy.Length)] = (byte)random.Next(256);
                how = $"flip x{flips}";
                return copy;
            }
            case 1:
            {
                var t = tokens[random.Next(tokens.Length)];
                how = $"delete '{t.Value}' at {t.Index}";
                return Encoding.UTF8.GetBytes(text.Remove(t.Index, t.Length));
            }
            case 2:
            {
                // Leaves out punctuation but keeps property names, so a name can trade places with
                // a number.
                var values = tokens.Where(t => t.Value is not ("{" or "}" or "[" or "]" or ":" or ",")).ToArray();
                var a = values[random.Next(values.Length)];
                var b = values[random.Next(values.Length)];
                // The slices below need a to come first. With [1,22] they join "[", "22", ",", "1"
                // and "]" into [22,1].
                if (a.Index > b.Index)
                    (a, b) = (b, a);
                how = $"swap '{a.Value}' and '{b.Value}'";
                if (a.Index == b.Index)
                    return input;
                string swapped = text[..a.Index] + b.Value + text[(a.Index + a.Length)..b.Index] + a.Value + text[(b.Index + b.Length)..];
                return Encoding.UTF8.GetBytes(swapped);
            }
            default:
            {
                // A quoted string ends in a quotation mark, so testing the last character picks
                // bare numbers only, 1e3 included.
                var numbers = tokens.Where(t => char.IsDigit(t.Value[^1])).ToArray();
                var n = numbers[random.Next(numbers.Length)];
                string absurd = Absurd[random.Next(Absurd.Length)];
                how = $"number {n.Value} -> {absurd}";
                return Encoding.UTF8.GetBytes(text[..n.Index] + absurd + text[(n.Index + n.Length)..]);
            }
        }
    }

    /// <summary>
    /// The string alternative comes first and accepts escaped quotes, so digits, braces and commas
    /// inside a string stay part of one token.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"|-?[0-9][0-9.eE+-]*|true|false|null|[{}\\[\\]:,]")]
    private static partial Regex Token();

    // a template line says "line L, byte B" and/or a JSON path "$..."
    [GeneratedRegex(@"line \d+, byte \d+|\(\$[^)]*\)|at \$")]
    private static partial Regex Located();

    // a preference line names the entry or the JSON position
    [GeneratedRegex(@"'[^']*' \(|LineNumber: \d+|line \d+|is empty|missing|top level|set aside|last good copy|no good copy")]
    private static partial Regex PrefsLocated();
}
