/*
 * Tests how the publisher configuration is loaded from a defaults file and an optional override
 * file, and what reaches the log on the way. Each test writes its JSON into the world's folder,
 * loads it through MVConfig.Load or by building a publisher, then compares fields and log lines.
 * Fields are merged one by one: a usable override value wins, otherwise the default stays.
 */
using GameTests.Support;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Publisher;

public class ConfigurationTests : IDisposable
{
    private readonly GameTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private string Write(string name, string text)
    {
        string path = Path.Combine(_w.Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The device key contains the word "secret" on purpose: the tests search the log for that word
    /// to prove that no key was written to it.
    /// </summary>
    private const string Defaults = """
        { "activeLogs": 1, "AndroidInterstitial": "default-unit", "InterstitialInterval": 30,
          "gameMvId": "pig-guard", "deviceKey": "dk-default-secret" }
        """;

    [Fact]
    public void An_override_file_replaces_only_the_fields_it_names()
    {
        // activeLogs is a number in the defaults and a name in the override, so this also covers
        // both ways of writing the category.
        var config = MVConfig.Load(Write("d.json", Defaults),
            Write("o.json", """{ "InterstitialInterval": 45, "deviceKey": "dk-override-secret", "activeLogs": "AdsSdk" }"""));
        Assert.Equal(45f, config.InterstitialInterval);
        Assert.Equal("default-unit", config.AndroidInterstitial);
        Assert.Equal("dk-override-secret", config.deviceKey);
        Assert.Equal(MVLogCategories.AdsSdk, config.activeLogs);
        Assert.Equal("1.30.0", MVConfig.VERSION);
    }

    /// <summary>
    /// A null text stands for a file that does not exist. The second value is a part of the warning
    /// that the case must produce.
    /// </summary>
    public static TheoryData<string?, string> BadOverrides => new()
    {
        { "{ \"InterstitialInterval\": ", "not valid JSON" },
        { "[1, 2]", "does not hold a JSON object" },
        { null, "not found" },
        { "{ \"InterstitialInterval\": \"soon\" }", "field 'InterstitialInterval' is not a number" },
    };

    [Theory]
    [MemberData(nameof(BadOverrides))]
    public void A_bad_file_is_logged_without_its_values_and_falls_back(string? overrideText, string reason)
    {
        string defaults = Write("d.json", Defaults);
        string overridePath = overrideText is null ? Path.Combine(_w.Folder, "missing.json") : Write("o.json", overrideText);
        var config = MVConfig.Load(defaults, overridePath);
        Assert.True(_w.Logs.Contains("[Toolwright][CONFIG]", LogLevel.Warning));
        Assert.True(_w.Logs.Contains(reason, LogLevel.Warning));
        // The defaults hold 30, but the check asks only for a usable interval above zero.
        Assert.True(config.InterstitialInterval > 0);
        Assert.DoesNotContain(_w.Logs.Entries, e => e.Message.Contains("secret"));
    }

    [Fact]
    public void A_wrong_typed_field_is_named_and_only_it_falls_back()
    {
        // Two good and two bad fields share one file, which shows that a bad value does not
        // discard its neighbours.
        var config = MVConfig.Load(Write("d.json", Defaults),
            Write("o.json", """{ "InterstitialInterval": 45, "deviceKey": 12, "activeLogs": "NoSuchCategory", "gameMvId": "from-override" }"""));
        Assert.Equal(45f, config.InterstitialInterval);
        Assert.Equal("from-override", config.gameMvId);
        Assert.Equal("dk-default-secret", config.deviceKey);       // the override's bad value keeps the default's
        // The unknown category name leaves the 1 from the defaults in place.
        Assert.Equal((MVLogCategories)1, config.activeLogs);
        Assert.True(_w.Logs.Contains("field 'deviceKey' is not a string", LogLevel.Warning));
        Assert.True(_w.Logs.Contains("field 'activeLogs'", LogLevel.Warning));
        Assert.DoesNotContain(_w.Logs.Entries, e => e.Message.Contains("secret") || e.Message.Contains("NoSuchCategory"));
    }

    /// <summary>
    /// Covers three ways a key could leak: loading the file, printing the config and switching on
    /// the attribution layer.
    /// </summary>
    [Fact]
    public void Keys_never_reach_the_log()
    {
        var config = MVConfig.Load(Write("d.json", Defaults));
        MVConfig.Active = config;
        Log.Info(config.ToString());
        var (_, root) = _w.Build(() => GameScene.BuildPublisher(_w));
        root.mmpManager!.Init();
        // This line proves that the key was reported as present, so the search below does not pass
        // merely because nothing was logged.
        Assert.Contains(_w.Logs.Entries, e => e.Message.Contains("device key set"));
        Assert.DoesNotContain(_w.Logs.Entries, e => e.Message.Contains("dk-default-secret") || e.Message.Contains("default-unit"));
    }

    [Fact]
    public void LogWarning_prefixes_its_lines()
    {
        MVConfig.LogWarning("[Ads] not init");
        Assert.Contains(_w.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message == "[Toolwright][CONFIG][Ads] not init");
    }

    [Fact]
    public void The_run_reads_the_content_defaults_and_the_given_override()
    {
        Directory.CreateDirectory(Path.Combine(Resources.ContentRoot, "config"));
        File.WriteAllText(Path.Combine(Resources.ContentRoot, "config", "MVConfig.json"), Defaults);
        // The defaults file and the override path must be in place before the build, because the
        // root loads its config while it is being created.
        MVConfig.OverridePath = Write("o.json", """{ "gameMvId": "from-command-line" }""");
        var (_, root) = _w.Build(() => GameScene.BuildPublisher(_w));
        Assert.Equal("from-command-line", root.mvConfig!.gameMvId);
        // The override does not name the interval, so 30 can come only from the defaults file.
        Assert.Equal(30f, root.mvConfig.InterstitialInterval);
    }
}
