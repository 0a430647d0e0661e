/*
 * Tests the choice of language, the lookup of texts and the labels that follow them, and checks
 * the shipped tables and flag pictures. The behaviour tests write small tables into the test
 * content, launch a settings fixture and ask its localisation manager or its panel. The last two
 * tests read the repository's own content instead, so they fail when a translation, a flag or the
 * font's character list falls out of step. The UI culture decides the language at launch, so it is
 * put back after each test.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using GameTests.Support;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Settings;

public partial class LocalisationTests : IDisposable
{
    private readonly GameTestWorld _w = new();
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = _uiCulture;
        _w.Dispose();
    }

    /// <summary>
    /// The tables are written before the fixture launches, because the launch loads them and
    /// chooses the language from them.
    /// </summary>
    private SettingsFixture Launch(params string[] languages)
    {
        SettingsFixture.WriteContent(_w, languages);
        return SettingsFixture.Launch(_w);
    }

    /// <summary>
    /// A saved code matches its table whatever its case, as "fr" shows. With "DE" saved and a
    /// French system the result is FR: an unusable choice leads to the system language, not
    /// straight to English.
    /// </summary>
    [Theory]
    [InlineData(null, "fr-FR", "FR")] // nothing saved: the system's language when there is a table for it
    [InlineData(null, "de-DE", "EN")] // no German table: English
    [InlineData("FR", "en-US", "FR")] // a saved choice wins over the system
    [InlineData("fr", "en-US", "FR")]
    [InlineData("DE", "fr-FR", "FR")] // a saved language without a table: chosen again, with a warning
    public void The_language_at_launch_is_the_saved_one_else_the_system_one_else_English(string? saved, string system, string expected)
    {
        // Must be set before the launch, which is when the system language is read.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(system);
        if (saved is not null)
            Prefs.SetString("LANGUAGE1", saved);
        var f = Launch("EN", "FR");
        Assert.Equal(expected, f.I18n.CurrentLanguage);
        // Compares two truth values, so the warning has to appear in the "DE" case and must be
        // absent in the others.
        Assert.Equal(saved == "DE", _w.Logs.Contains("saved language 'DE' has no table", LogLevel.Warning));
    }

    [Fact]
    public void A_text_missing_in_the_current_language_falls_back_to_English_then_to_its_key_each_logged_once()
    {
        SettingsFixture.WriteContent(_w, "EN");
        // The code is written in lower case here and still answers to "FR" below, and the table
        // lacks "level" so that the lookup has to go on to English.
        _w.WriteResource("I18n/FR.json", """{ "language": "fr", "flag": "", "texts": { "settings": "Paramètres" } }""");
        var f = SettingsFixture.Launch(_w);
        f.I18n.SetLanguage("FR");
        Assert.Equal("Paramètres", f.I18n.GetText("settings"));
        Assert.Equal("Level 4", f.I18n.GetText("level", 4)); // only English has it
        Assert.Equal("nowhere", f.I18n.GetText("nowhere"));
        Assert.Equal("nowhere", f.I18n.GetText("nowhere"));
        Assert.Single(_w.Logs.Entries, e => e.Message.Contains("no text for 'level' in FR"));
        // The key was asked for twice but is logged once. The warning names EN because that is the
        // last table searched before the key itself is returned.
        Assert.Single(_w.Logs.Entries, e => e.Message.Contains("no text for 'nowhere' in EN"));
        Assert.Null(f.I18n.GetCurrentStrite()); // the French table names no flag
    }

    /// <summary>
    /// The last case is well-formed JSON but not an object, and it is reported with the same words
    /// as a broken file.
    /// </summary>
    [Theory]
    [InlineData("{ \"language\": \"FR\", \"texts\": { \"settings\": ", "not valid JSON")]
    [InlineData("{ \"texts\": { \"settings\": \"Paramètres\" } }", "no language code")]
    [InlineData("{ \"language\": \"FR\", \"texts\": {} }", "no texts")]
    [InlineData("[1, 2]", "not valid JSON")]
    public void A_damaged_table_is_logged_and_left_out_and_the_panel_then_hides_the_language_button(string json, string reason)
    {
        SettingsFixture.WriteContent(_w, "EN");
        _w.WriteResource("I18n/FR.json", json);
        var f = SettingsFixture.Launch(_w);
        // Only English is left, so there is no other language to switch to, and the panel hides
        // its button instead of offering a dead one.
        Assert.Equal(["EN"], f.I18n.i18NResourcesManager.Codes);
        Assert.True(_w.Logs.Contains("table 'FR'", LogLevel.Warning));
        Assert.True(_w.Logs.Contains(reason, LogLevel.Warning));
        f.Open();
        Assert.False(f.Panel.bLang!.SceneObject.ActiveSelf);
        Assert.Equal("Settings", f.Title.Text);
    }

    [Fact]
    public void A_label_hidden_while_the_language_changes_shows_the_new_text_when_it_is_shown_again()
    {
        var f = Launch("EN", "FR");
        var obj = _w.Create("Level");
        var label = obj.AddComponent<TextLabel>();
        var localized = obj.AddComponent<LocalizedText>();
        localized.SetKey("level", 3);
        Assert.Equal("Level 3", label.Text);
        obj.SetActive(false);
        f.I18n.NextLanguages();
        // An inactive label does not follow the change and keeps its old text; it is brought up to
        // date when it is activated.
        Assert.Equal("Level 3", label.Text);
        obj.SetActive(true);
        Assert.Equal("Niveau 3", label.Text);
        // New arguments are applied to the key already set and in the current language, without
        // calling SetKey again.
        localized.SetArguments(4);
        Assert.Equal("Niveau 4", label.Text);
    }

    [Fact]
    public void Without_a_localisation_manager_a_label_keeps_its_authored_text()
    {
        var obj = _w.Create("Label");
        var label = obj.AddComponent<TextLabel>();
        label.Text = "authored";
        obj.AddComponent<LocalizedText>().key = "play";
        // The frame lets the component start, so this shows that it leaves the text alone when it
        // finds no manager, instead of showing its key "play".
        _w.Step();
        Assert.Equal("authored", label.Text);
    }

    /// <summary>
    /// Matches numbered placeholders such as "{0}" or "{12}", but not named ones.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void The_shipped_tables_hold_the_same_keys_and_placeholders_in_characters_the_font_can_draw()
    {
        string folder = Path.Combine(GameTestWorld.RepositoryRoot(), "app", "content", "Resources", "I18n");
        var tables = Directory.GetFiles(folder, "*.json")
            .Select(file => I18nResourcesManager.Parse(Path.GetFileName(file), File.ReadAllText(file))!)
            .ToDictionary(t => t.language);
        // Keys are sorted before comparing, since neither the files nor the dictionary promise an
        // order.
        Assert.Equal(["EN", "FR"], tables.Keys.Order());
        var english = tables["EN"].texts;
        foreach (var key in (string[])["play", "settings", "level", "you_win", "you_lose", "retry", "next", "back", "no_connection", "close", "watch", "rate_us"])
            Assert.True(english.ContainsKey(key), key);
        foreach (var table in tables.Values)
        {
            Assert.Equal(english.Keys.Order(), table.texts.Keys.Order());
            foreach (var (key, text) in table.texts)
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"{table.language}/{key}");
                // Sorting lets a translation change the order of its placeholders: "{1} {0}"
                // agrees with "{0} {1}". A missing or doubled one still fails, and would otherwise
                // show only when the text is formatted.
                Assert.Equal(Placeholder().Matches(english[key]).Select(m => m.Value).Order(), Placeholder().Matches(text).Select(m => m.Value).Order());
                // Characters up to "~" (U+007E) are taken as drawable. Those above it, such as
                // "è", must be in the font's extra list.
                var undrawable = text.Where(c => c > '~' && !UiSystem.ExtraFontCharacters.Contains(c)).ToArray();
                Assert.True(undrawable.Length == 0, $"{table.language}/{key} uses '{new string(undrawable)}', which the font is not built with");
            }
            // The table gives the flag's path relative to this folder and without its extension.
            string flag = Path.Combine(folder, table.flag + ".png");
            Assert.True(File.Exists(flag), flag);
        }
    }

    [Fact]
    public void The_committed_flags_hold_the_pixels_the_flag_painter_makes()
    {
        string folder = Path.Combine(GameTestWorld.RepositoryRoot(), "app", "content", "Resources", "I18n", "Flags");
        foreach (var (code, paint) in PigGuard.FlagPainter.Flags.All)
        {
            // The expected picture is painted anew for each flag, so a change to the painter shows
            // up until the committed files are made again.
            var expected = PigGuard.FlagPainter.Flags.Render(paint);
            var (width, height, pixels) = DecodeUnfilteredRgba(File.ReadAllBytes(Path.Combine(folder, code + ".png")));
            Assert.Equal((PigGuard.FlagPainter.Flags.Width, PigGuard.FlagPainter.Flags.Height), (width, height));
            Assert.True(expected.AsSpan().SequenceEqual(pixels), $"{code}.png differs from the painter's picture: run tools/FlagPainter");
        }
    }

    // the painter writes RGBA rows without filters; compared by pixels, so that another zlib build still agrees
    private static (int width, int height, byte[] rgba) DecodeUnfilteredRgba(byte[] png)
    {
        // A PNG starts with 8 signature bytes, then the header chunk's length and type of 4 bytes
        // each. The width is therefore at 16 and the height at 20, both big-endian.
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        // The pixel data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before unpacking.
        using var idat = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT")
                idat.Write(png, at + 8, length);
            // A chunk is 4 bytes of length, 4 of type, the data and 4 of checksum. The 13-byte
            // header at 8 takes 25 bytes, so the next chunk starts at 33.
            at += 12 + length;
        }
        idat.Position = 0;
        using var raw = new MemoryStream();
        using (var zlib = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionMode.Decompress))
            zlib.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is one filter byte followed by width * 4 pixel bytes. Filter 0 means the
            // bytes are the pixels themselves; with another filter the plain copy below would be
            // wrong, so the test stops here.
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            // Drops the filter byte. With a width of 2 a row takes 9 bytes, so row 1 has its
            // pixels at 10 to 17 and they go to 8 to 15.
            Array.Copy(rows, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }
}
