namespace PigGuard.App;

/// <summary>Lets a fixture scene tell the app that what it shows is ready (for a screenshot, then quit).</summary>
public static class FixtureSignal
{
    static FixtureSignal() => PigGuard.Engine.EngineStatics.RegisterReset(() => Finished = false);

    public static bool Finished { get; set; }
}
