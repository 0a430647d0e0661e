/*
 * Turns the arguments of a run into one set of options that cannot change afterwards, or into an
 * exit code. Parse makes a fresh Definitions, whose parsers check single values and whose
 * validators check the fixture name and the combinations of options. Errors are looked at first,
 * then help and version, and only a result with neither reaches From, so the values copied there
 * have passed their checks. An option that was not given comes out as null or false, except the
 * log level, and the frame loops choose what null means.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace PigGuard.App;

/// <summary>
/// The command line, parsed by System.CommandLine. Every option is declared once in <see cref="Definitions"/>
/// (name, help text, checks) and read back once in <see cref="From"/>; an option added later follows the same
/// two steps. <see cref="Parse"/> answers either the options or the exit code to stop with.
/// </summary>
public sealed class AppOptions
{
    public const string UsageLine = "usage: PigGuard [options]   (PigGuard --help lists them)";

    public int? Level { get; private init; }

    public string? DataDir { get; private init; }

    public string? ConfigPath { get; private init; }

    /// <summary>
    /// Set together with Height from the one --size value, so both are null or neither is. Null
    /// leaves the size to the window; a headless run takes the reference size of Screen instead.
    /// </summary>
    public int? Width { get; private init; }

    public int? Height { get; private init; }

    public bool FpsUnlocked { get; private init; }

    public bool Headless { get; private init; }

    /// <summary>
    /// Null lets a window run go on until it is closed or something else ends it, while a headless
    /// run then does a single frame.
    /// </summary>
    public int? Frames { get; private init; }

    public string? ScreenshotPath { get; private init; }

    public string? ScenePath { get; private init; }

    /// <summary>
    /// Holds the whole text, such as "roundtrip:100,200"; FixtureScenes.Build splits it again. Any
    /// value here also stops the scene from being built ahead of the window.
    /// </summary>
    public string? Fixture { get; private init; }

    /// <summary>
    /// Compared with the elapsed time after a tick, so the running frame is finished before the run
    /// stops with ExitTimeout. Null means no limit.
    /// </summary>
    public double? TimeoutSeconds { get; private init; }

    public string LogLevel { get; private init; } = "info";

    public string? RecordPath { get; private init; }

    public string? ReplayPath { get; private init; }

    public bool VerifyLevels { get; private init; }

    /// <summary>
    /// Reads <paramref name="args"/>. Returns the options, or null with <paramref name="exitCode"/> set:
    /// 0 after --help or --version (written to <paramref name="output"/>), 2 for a wrong command line
    /// (each error on a line of its own, then the usage line, written to <paramref name="errors"/>).
    /// </summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter errors, out int exitCode)
    {
        var defs = new Definitions();
        ParseResult result = defs.Root.Parse(args.ToArray());
        // Must come before the action check and From: a parser that refuses a value returns null,
        // which From could not tell from an option that was not given.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
                errors.WriteLine(e.Message);
            errors.WriteLine(UsageLine);
            exitCode = AppRunner.ExitUsage;
            return null;
        }
        // Root has no action of its own, so an action here can only come from a built-in option.
        // Giving Root one would send every valid command line into this branch and never to From.
        if (result.Action is not null)
        {
            // --help or --version: they write their text and end the run
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
            return null;
        }
        exitCode = AppRunner.ExitOk;
        return From(result, defs);
    }

    private static AppOptions From(ParseResult r, Definitions d)
    {
        // A nullable pair, so that a missing --size gives null for both sides instead of 0 by 0.
        var size = r.GetValue(d.Size);
        return new AppOptions
        {
            Level = r.GetValue(d.Level),
            DataDir = r.GetValue(d.DataDir),
            ConfigPath = r.GetValue(d.Config),
            Width = size?.Width,
            Height = size?.Height,
            FpsUnlocked = r.GetValue(d.FpsUnlocked),
            Headless = r.GetValue(d.Headless),
            Frames = r.GetValue(d.Frames),
            ScreenshotPath = r.GetValue(d.Screenshot),
            ScenePath = r.GetValue(d.Scene),
            Fixture = r.GetValue(d.Fixture),
            TimeoutSeconds = r.GetValue(d.Timeout),
            LogLevel = r.GetValue(d.LogLevel) ?? "info",
            RecordPath = r.GetValue(d.Record),
            ReplayPath = r.GetValue(d.Replay),
            VerifyLevels = r.GetValue(d.VerifyLevels),
        };
    }

    /// <summary>The options of the game, with their checks; one instance per parse.</summary>
    private sealed class Definitions
    {
        /// <summary>
        /// Nullable, as for the other number options: the parser does not run when the option is
        /// absent, and null keeps "not given" apart from a number.
        /// </summary>
        public readonly Option<int?> Level = new("--level")
        {
            HelpName = "N",
            Description = "start at level N; N becomes the saved level (progress is set to it, also backwards)",
            CustomParser = r => PositiveInt(r),
        };

        public readonly Option<string?> DataDir = new("--data-dir") { HelpName = "PATH", Description = "folder of the preference file and other saved data" };

        public readonly Option<string?> Config = new("--config") { HelpName = "PATH", Description = "configuration file" };

        public readonly Option<(int Width, int Height)?> Size = new("--size")
        {
            HelpName = "WxH",
            Description = "window size in pixels (default: fit the screen, portrait 1248:2688)",
            CustomParser = ParseSize,
        };

        public readonly Option<bool> FpsUnlocked = new("--fps-unlocked") { Description = "no vsync, no frame cap" };

        public readonly Option<bool> Headless = new("--headless") { Description = "no window (needs --frames N)" };

        public readonly Option<int?> Frames = new("--frames")
        {
            HelpName = "N",
            Description = "run N frames, then quit (with --screenshot: write it at frame N)",
            CustomParser = r => PositiveInt(r),
        };

        public readonly Option<string?> Screenshot = new("--screenshot") { HelpName = "PATH", Description = "write a PNG of a frame (frame N, or when the scene says it is done)" };

        public readonly Option<string?> Scene = new("--scene") { HelpName = "PATH", Description = "load this scene file instead of the main scene" };

        public readonly Option<string?> Fixture = new("--fixture")
        {
            HelpName = "NAME[:A]",
            Description = $"build a built-in test scene ({string.Join(", ", FixtureScenes.Names)}; roundtrip:X,Y)",
        };

        public readonly Option<double?> Timeout = new("--timeout")
        {
            HelpName = "SECONDS",
            Description = "give up (exit 3) after this much real time",
            CustomParser = ParseTimeout,
        };

        public readonly Option<string?> LogLevel = new("--log-level")
        {
            HelpName = "LEVEL",
            Description = "debug, info, warning or error (default info)",
            CustomParser = ParseLogLevel,
        };

        public readonly Option<string?> Record = new("--record") { HelpName = "FILE", Description = "write the pointer events of this window run to FILE (fixed 1/60 s frames)" };

        public readonly Option<string?> Replay = new("--replay") { HelpName = "FILE", Description = "play the pointer events of FILE back (in the window, or --headless)" };

        public readonly Option<bool> VerifyLevels = new("--verify-levels") { Description = "play every level's recorded solution and unprotected run headless, one line each" };

        public readonly RootCommand Root = new("Pig Guard: protect the pig from the cannon ball.");

        public Definitions()
        {
            Fixture.Validators.Add(r =>
            {
                // Cuts at the first colon, so "roundtrip:100,200" is checked as "roundtrip". The
                // comparison is case-sensitive: "Axis" is refused. The text after the colon is not
                // looked at here; FixtureScenes falls back to a default point when it cannot read
                // one.
                string? name = r.GetValueOrDefault<string?>()?.Split(':', 2)[0];
                if (name is not null && !FixtureScenes.Names.Contains(name))
                    r.AddError($"unknown fixture '{name}' for --fixture (known: {string.Join(", ", FixtureScenes.Names)})");
            });
            // A field alone does nothing: an option left out of this array is unknown to the
            // parser and refused on the command line. The cast to the non-generic Option is needed
            // because the value types differ.
            foreach (Option o in (Option[])[Level, DataDir, Config, Size, FpsUnlocked, Headless, Frames, Screenshot, Scene, Fixture, Timeout, LogLevel, Record, Replay, VerifyLevels])
                Root.Options.Add(o);
            // Rules between options stand on the root because a validator of one option would not
            // run when that option is absent, and absence is what the first rule looks for. The
            // checks are independent, so "--headless --record f" reports two errors: no frames,
            // and no window to record.
            Root.Validators.Add(c =>
            {
                // Read by value, not by presence, so "--headless false" counts as a window run.
                bool headless = c.GetValue(Headless);
                // GetResult is null only when the option was not given. "--headless --frames 0"
                // therefore passes here and gets just the complaint of PositiveInt.
                if (headless && c.GetResult(Frames) is null && c.GetResult(Replay) is null)
                    c.AddError("--headless needs --frames N");
                if (c.GetResult(Record) is not null && (headless || c.GetResult(Replay) is not null))
                    c.AddError("--record needs a window and a player (not --headless, not --replay)");
                if (headless && c.GetResult(Screenshot) is not null)
                    c.AddError("--screenshot needs a window (not --headless)");
            });
        }
    }

    private static int? PositiveInt(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // NumberStyles.None takes digits only, so "+5", "-5", " 5" and "1,000" fail. "0" parses
        // but fails the second test, and a number too large for int makes TryParse return false,
        // so it ends in the same error.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0)
            return v;
        r.AddError($"{OptionName(r)} needs a whole number above 0, got '{text}'");
        return null;
    }

    private static (int Width, int Height)? ParseSize(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // "1280x720" gives the parts 1280 and 720. "1280" gives one part and "1x2x3" three, and
        // both fall through to the error, as does "63x720", whose width is below the inclusive
        // lower bound.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        r.AddError($"--size needs WxH between 64 and 16384, got '{text}'");
        return null;
    }

    private static double? ParseTimeout(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Float style allows fractions and exponents: "1.5" and "2e1" (20) pass, "1,5" does not.
        // "Infinity" and an overflow such as "1e999" parse to infinity, which no elapsed time
        // would ever exceed, so IsFinite has to turn them away.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) && s > 0)
            return s;
        r.AddError($"--timeout needs a number of seconds above 0, got '{text}'");
        return null;
    }

    private static string? ParseLogLevel(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The lower-case form is returned because later code compares exactly with "debug";
        // "DEBUG" would otherwise be accepted and then ignored. The error still quotes the text as
        // typed.
        string lower = text.ToLowerInvariant();
        if (lower is "debug" or "info" or "warning" or "error")
            return lower;
        r.AddError($"--log-level needs debug, info, warning or error, got '{text}'");
        return null;
    }

    /// <summary>
    /// PositiveInt serves both --level and --frames, so the name in its message is taken from the
    /// option that owns the argument.
    /// </summary>
    private static string OptionName(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? "the option";
}
