namespace PigGuard.Engine;

/// <summary>
/// One place that knows every piece of static state of the engine and the game, so that a test harness
/// can put the process back to a fresh start between tests. Each owner registers its reset from its
/// static constructor.
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> _resets = new();

    public static void RegisterReset(Action reset)
    {
        lock (_resets)
            _resets.Add(reset);
    }

    /// <summary>Runs every registered reset, in registration order.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (_resets)
            resets = _resets.ToArray();
        foreach (var reset in resets)
            reset();
    }
}
