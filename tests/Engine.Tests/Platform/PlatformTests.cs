/*
 * Checks the engine services that touch the host: the data folder, the device identifier, the
 * version, opening web addresses, the on-screen keyboard and the random source. These keep their
 * state in statics, so the tests call EngineStatics.ResetAll to imitate a new launch and then look
 * at what was forgotten and what survived on disk. The host is replaced through hooks such as
 * Browser.Launcher and OnScreenKeyboard.Provider, so no browser is started. A TestWorld per test
 * supplies a data directory, captured logs and a frame step.
 */
using System.Diagnostics;
using System.Reflection;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Platform;

public sealed class PlatformTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Cases run from the strongest source to the weakest. An explicit directory is used as it
    /// stands, while XDG_DATA_HOME gets "/PigGuard" appended. A relative XDG_DATA_HOME is passed
    /// over, so the result falls back to ".local/share" under HOME.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> FolderCases => new()
    {
        // PIGGUARD_DATA_DIR, XDG_DATA_HOME, HOME, expected
        { "/srv/pig", "/x", "/home/u", "/srv/pig" },
        { null, "/x/data", "/home/u", "/x/data/PigGuard" },
        { null, "relative/data", "/home/u", "/home/u/.local/share/PigGuard" },
        { "", "", "/home/u", "/home/u/.local/share/PigGuard" },
    };

    [Theory]
    [MemberData(nameof(FolderCases))]
    public void The_data_folder_follows_the_environment(string? explicitDir, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["PIGGUARD_DATA_DIR"] = explicitDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // Resolve reads variables through the given function, so the environment of the test
        // process is never changed. A name missing from the dictionary comes back as null, like an
        // unset variable.
        Assert.Equal(expected, DataFolder.Resolve(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_data_folder_setting_wins_and_the_reset_forgets_it()
    {
        DataFolder.Configure("/tmp/pig-elsewhere");
        Assert.Equal("/tmp/pig-elsewhere", DataFolder.Path);
        EngineStatics.ResetAll();
        Assert.NotEqual("/tmp/pig-elsewhere", DataFolder.Path);
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_across_launches()
    {
        string id = AppInfo.DeviceIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, AppInfo.DeviceIdentifier);
        EngineStatics.ResetAll(); // a new launch
        // The reset also forgets the configured folder. Without pointing it back at the same
        // directory, the identifier would be looked up elsewhere and the comparison would prove
        // nothing about the stored file.
        DataFolder.Configure(_t.DataDir);
        Assert.Equal(id, AppInfo.DeviceIdentifier);

        // a damaged identifier file is replaced, and the replacement is kept
        File.WriteAllText(Path.Combine(_t.DataDir, "device-id"), "not an id");
        EngineStatics.ResetAll();
        DataFolder.Configure(_t.DataDir);
        string fresh = AppInfo.DeviceIdentifier;
        Assert.NotEqual(id, fresh);
        Assert.Matches("^[0-9a-f]{32}$", fresh);
        // Reading the file directly shows that the replacement reached the disk and not just
        // memory. Trim lets the file end in a newline.
        Assert.Equal(fresh, File.ReadAllText(Path.Combine(_t.DataDir, "device-id")).Trim());
    }

    [Fact]
    public void The_version_comes_from_the_informational_version_without_build_metadata()
    {
        // A missing assembly gives "0.0.0" instead of an exception. Otherwise everything from the
        // first '+' is cut, so "1.2.3+abc" would read as "1.2.3".
        Assert.Equal("0.0.0", AppInfo.ReadVersion(null));
        var engine = typeof(World).Assembly;
        string info = engine.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(info.Split('+')[0], AppInfo.ReadVersion(engine));
        Assert.DoesNotContain('+', AppInfo.Version);
        AppInfo.Version = "9.9";
        Assert.Equal("9.9", AppInfo.Version);
    }

    [Fact]
    public void The_advertising_identifier_answer_comes_empty_on_the_main_thread_next_frame()
    {
        (string Id, bool Tracking, string Error)? answer = null;
        AppInfo.RequestAdvertisingIdentifier((id, tracking, error) => answer = (id, tracking, error));
        // The callback must not run inside the request itself. The answer is nullable so that "not
        // called yet" differs from any real answer, and one step of the world delivers it.
        Assert.Null(answer);
        _t.Step();
        Assert.Equal(("", false, "not supported"), answer);
    }

    public static TheoryData<string?> RefusedAddresses => new()
    {
        null, "", "file:///etc/passwd", "javascript:alert(1)", "ftp://example.com/x", "example.com", "/relative/path",
        "--help", "http://", "mailto:a@b.c",
    };

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void Only_web_addresses_are_opened(string? url)
    {
        var started = new List<ProcessStartInfo>();
        // The fake launcher would report success, so a false result from Open can only come from
        // the refusal, and the empty list shows that the launcher was never reached.
        Browser.Launcher = s =>
        {
            started.Add(s);
            return true;
        };
        Assert.False(Browser.Open(url));
        Assert.Empty(started);
        Assert.True(_t.Logs.Contains("browser: refused", LogLevel.Warning));
        if (!string.IsNullOrEmpty(url))
            Assert.DoesNotContain(_t.Logs.Entries, e => e.Message.Contains(url, StringComparison.Ordinal) && url.Length > 8);
    }

    /// <summary>
    /// The expected argument is the normalised address: a space becomes %20, a quote becomes %22,
    /// scheme and host turn to lower case, and a bare host gains a slash. The semicolon stays,
    /// which does no harm as no shell parses the line.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/games?id=1&x=2", "https://example.com/games?id=1&x=2")]
    [InlineData("http://example.com/a b\"; rm -rf ~", "http://example.com/a%20b%22;%20rm%20-rf%20~")]
    [InlineData("HTTPS://Example.com", "https://example.com/")]
    public void A_web_address_goes_to_the_opener_as_one_argument_without_a_shell(string url, string expectedArgument)
    {
        ProcessStartInfo? started = null;
        Browser.Launcher = s =>
        {
            started = s;
            return true;
        };
        Assert.True(Browser.Open(url));
        Assert.NotNull(started);
        Assert.False(started.UseShellExecute);
        Assert.Equal("xdg-open", started.FileName);
        Assert.Equal("", started.Arguments);
        Assert.Equal(new[] { expectedArgument }, started.ArgumentList);
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        // Process.Start throws this exception type when the executable can't be found, so the fake
        // reproduces a desktop without xdg-open.
        Browser.Launcher = _ => throw new System.ComponentModel.Win32Exception("No such file or directory");
        Assert.False(Browser.Open("https://example.com"));
        Assert.True(_t.Logs.Contains("could not start xdg-open", LogLevel.Warning));
    }

    [Fact]
    public void The_desktop_has_no_on_screen_keyboard_unless_one_is_provided()
    {
        Assert.False(OnScreenKeyboard.IsSupported);
        Assert.Null(OnScreenKeyboard.Open("name"));

        OnScreenKeyboardRequest? asked = null;
        OnScreenKeyboard.Provider = r =>
        {
            asked = r;
            return new OnScreenKeyboard(r.Text);
        };
        var kb = OnScreenKeyboard.Open("Ann", OnScreenKeyboardType.EmailAddress, secure: true, characterLimit: 8);
        Assert.NotNull(kb);
        // The request is compared by value as a whole. It therefore also pins the defaults that
        // Open fills in for the arguments this call leaves out.
        Assert.Equal(new OnScreenKeyboardRequest("Ann", OnScreenKeyboardType.EmailAddress, true, false, true, false, "", 8), asked);
        Assert.True(kb.Active);
        kb.Confirm("");
        Assert.False(kb.Active);
        Assert.Equal(OnScreenKeyboardStatus.Done, kb.Status);
        Assert.Equal("", kb.Text);
        // The provider is static too. After the reset, Open returns null again, as it did before
        // one was set.
        EngineStatics.ResetAll();
        Assert.Null(OnScreenKeyboard.Open("x"));
    }

    [Fact]
    public void The_random_source_repeats_from_a_seed_and_stays_in_range()
    {
        EngineRandom.Seed(42);
        var first = Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 1000)).ToArray();
        EngineRandom.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 1000)));
        EngineRandom.Seed(43);
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 1000)));

        // the reset between tests puts it back to its default sequence
        EngineRandom.Seed(EngineRandom.DefaultSeed);
        // This is the first value after the default seed. The draw and the reseeding that follow
        // move the generator away, so only a real reset can produce the same value again.
        float expected = EngineRandom.Value;
        EngineRandom.Range(0, 5);
        EngineRandom.Seed(42);
        EngineStatics.ResetAll();
        Assert.Equal(expected, EngineRandom.Value);

        var counts = new int[5];
        for (int i = 0; i < 50_000; i++)
        {
            // The upper bound of the integer range is exclusive, so the results are -2 to 2 and r
            // + 2 indexes the five counters.
            int r = EngineRandom.Range(-2, 3);
            Assert.InRange(r, -2, 2);
            counts[r + 2]++;
            Assert.InRange(EngineRandom.Value, 0f, 1f);
            Assert.InRange(EngineRandom.Range(2f, 3f), 2f, 3f);
            Assert.True(EngineRandom.InsideUnitSphere.LengthSquared() <= 1f);
        }
        // 50,000 draws over five values average 10,000 each, and the band allows ten percent
        // either way. The loop starts from the default seed, so the counts repeat from run to run.
        Assert.All(counts, c => Assert.InRange(c, 9_000, 11_000));
        // An empty range returns its lower bound. The next check puts the bounds at the top of
        // int, where the single permitted value must come out without overflow.
        Assert.Equal(7, EngineRandom.Range(7, 7));
        Assert.Equal(int.MaxValue - 1, EngineRandom.Range(int.MaxValue - 1, int.MaxValue));
    }
}
