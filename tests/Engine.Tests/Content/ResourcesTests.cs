/*
 * Exercises Resources: how a path is turned into an asset, which loads share one object, what gets
 * logged, and when an unloaded asset is read again. xUnit builds a new instance for each test, so
 * the constructor zeroes Clip's static counter and registers its reader every time. Tests that
 * need particular files point Resources.Root at a temporary folder before their first load. They
 * then judge the result by object identity, by Clip.Reads and by the captured log.
 */
using System.Runtime.CompilerServices;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Content;

public sealed class ResourcesTests : ContentTestBase
{
    /// <summary>An asset kind plugged in from outside, counting its file reads.</summary>
    private sealed class Clip
    {
        /// <summary>
        /// Static because the registered loader is the static Read, which has no instance to count
        /// on; it carries over between tests unless the constructor resets it.
        /// </summary>
        public static int Reads;

        public Clip(string text) => Text = text;

        public string Text { get; }

        /// <summary>
        /// The file's text picks the outcome: "broken" throws, "empty" returns null, anything else
        /// becomes a Clip.
        /// </summary>
        public static Clip? Read(string file)
        {
            // Counted before the file is opened, so a read that fails still counts.
            Reads++;
            string text = File.ReadAllText(file);
            if (text == "broken")
                throw new InvalidDataException("no sound header");
            return text == "empty" ? null : new Clip(text);
        }
    }

    public ResourcesTests()
    {
        Clip.Reads = 0;
        // One extension has its dot and the other has not; Miss.OGG can only be found through the
        // second, so both spellings must register.
        Resources.RegisterLoader<Clip>(new[] { ".wav", "OGG" }, Clip.Read);
    }

    [Fact]
    public void Load_all_visits_files_in_a_fixed_order_and_later_names_replace_earlier_ones()
    {
        var texts = Resources.LoadAll<TextAsset>("Texts");

        // Texts/b.json then Texts/b.txt (ordinal), then the subfolder Sub/a.txt replaces Texts/a.txt
        Assert.Equal(new[] { "a", "b", "c" }, texts.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal("second a", texts["a"].Text);
        Assert.Equal("b from txt", texts["b"].Text);
        Assert.Equal("only c", texts["c"].Text);
        // LoadAll and Load hand out the same object, so an asset reached either way is shared.
        Assert.Same(Resources.Load<TextAsset>("Texts/Sub/a"), texts["a"]);
        Assert.Empty(Resources.LoadAll<TextAsset>("Nowhere"));
    }

    [Fact]
    public void Registered_loader_serves_its_extensions_once_and_failures_are_logged_not_cached()
    {
        Resources.Root = TempRoot(("Sounds/Hit.ogg", "hit"), ("Sounds/Hit.wav", "hit wav"), ("Sounds/Miss.OGG", "miss"),
            ("Sounds/Bad.wav", "broken"), ("Sounds/Empty.wav", "empty"), ("Sounds/Note.txt", "not a clip"));

        var hit = Resources.Load<Clip>("Sounds/Hit");
        Assert.Same(hit, Resources.Load<Clip>("Sounds/Hit"));
        Assert.Equal("hit wav", hit!.Text); // extensions are tried in the order registered
        // Passes over Bad.wav and Empty.wav as well; a file that fails is left out of the result
        // and does not stop the rest.
        var all = Resources.LoadAll<Clip>("Sounds");

        Assert.Equal(new[] { "Hit", "Miss" }, all.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal("hit wav", all["Hit"].Text); // Hit.wav comes after Hit.ogg
        Assert.Null(Resources.Load<Clip>("Sounds/Bad"));
        Assert.Null(Resources.Load<Clip>("Sounds/Empty"));
        string bad = Path.Combine(Resources.Root, "Sounds", "Bad.wav");
        Assert.True(Logs.Contains($"Resources: {bad} could not be read as Clip: no sound header", LogLevel.Error));
        Assert.True(Logs.Contains("Empty.wav could not be read as Clip", LogLevel.Error));
        // Compared as a difference, so the check does not depend on how many reads came before;
        // one more load of Bad must add exactly one.
        int reads = Clip.Reads;
        Assert.Null(Resources.Load<Clip>("Sounds/Bad"));
        Assert.Equal(reads + 1, Clip.Reads);
    }

    [Fact]
    public void Missing_asset_is_quiet_unless_asked()
    {
        Assert.Null(Resources.Load<TextAsset>("Texts/None"));
        Assert.Empty(Logs.Entries);

        Resources.ReportMissing = true;
        Assert.Null(Resources.Load<TextAsset>("Texts/None"));
        Assert.True(Logs.Contains("Resources: no TextAsset at 'Texts/None'", LogLevel.Warning));
    }

    [Theory]
    [InlineData("../Scenes/Level", "'..'")]
    [InlineData("Texts/../../Scenes/Level", "'..'")]
    [InlineData("./Texts/a", "'.'")]
    [InlineData("/etc/hostname", "rooted")]
    [InlineData("Texts\\a", "use '/'")]
    [InlineData("C:/Windows/win", "use '/'")]
    [InlineData("Texts//a", "empty")]
    [InlineData("", "empty")]
    public void Paths_that_could_leave_the_resource_folder_are_refused(string path, string reason)
    {
        // Refusal gives null plus a single warning that quotes the path and the reason, never an
        // exception.
        Assert.Null(Resources.Load<TextAsset>(path));

        var warning = Assert.Single(Logs.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"path '{path}' rejected", warning.Message, StringComparison.Ordinal);
        Assert.Contains(reason, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unload_lets_go_of_unheld_assets_and_keeps_held_ones_the_same()
    {
        Resources.Root = TempRoot(("Kept.wav", "kept"), ("Dropped.wav", "dropped"));
        var kept = Resources.Load<Clip>("Kept");
        // Only the hash number comes back, so this method holds no reference that would keep the
        // clip alive.
        var droppedId = LoadAndForget("Dropped");

        // The cache has to let go before the collections run, or the dropped clip would still be
        // reachable.
        Resources.UnloadUnusedAssets();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Using kept after the collections also keeps it reachable while they run.
        Assert.Same(kept, Resources.Load<Clip>("Kept"));
        Assert.NotEqual(droppedId, RuntimeHelpers.GetHashCode(Resources.Load<Clip>("Dropped")));
        // Kept is read once and Dropped twice: 1 + 2 = 3.
        Assert.Equal(3, Clip.Reads);
    }

    /// <summary>
    /// If this were inlined, the clip could stay in a slot of the calling test's frame and survive
    /// the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LoadAndForget(string path) => RuntimeHelpers.GetHashCode(Resources.Load<Clip>(path));

    [Fact]
    public void Type_without_a_loader_is_logged()
    {
        Assert.Null(Resources.Load<Uri>("Texts/a"));

        Assert.True(Logs.Contains("nothing loads assets of type Uri", LogLevel.Error));
    }
}
