namespace PigGuard.Engine;

/// <summary>
/// One place that knows every piece of static state of the engine and the game, so that a test harness
/// can put the process back to a fresh start between tests. Each owner registers its reset from its
/// static constructor.
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> _resets = new();

    private static readonly Type[] _engineHolders =
    {
        typeof(World), typeof(Log), typeof(MainThread), typeof(DataFolder), typeof(AppInfo), typeof(Browser),
        typeof(OnScreenKeyboard), typeof(EngineRandom), typeof(Prefs), typeof(Network),
    };

    public static void RegisterReset(Action reset)
    {
        lock (_resets)
            _resets.Add(reset);
    }

    /// <summary>
    /// Runs every registered reset, in registration order. The engine's own holders of static state are
    /// initialised first, so that one first touched after the reset (the random source) still starts from
    /// its reset state rather than its start-up state.
    /// </summary>
    public static void ResetAll()
    {
        foreach (var type in _engineHolders)
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        Action[] resets;
        lock (_resets)
            resets = _resets.ToArray();
        foreach (var reset in resets)
            reset();
    }
}
