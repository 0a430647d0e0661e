using System.Collections.Concurrent;

namespace PigGuard.Engine;

/// <summary>
/// Hands work from other threads (a finished web request, a platform answer) to the game's main thread. Posted
/// actions run at the start of the next <see cref="World.Tick(float)"/>, after the pending starts and before
/// input, in the order they were posted; an exception escaping one is logged and the rest still run.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> _pending = new();

    static MainThread() => EngineStatics.RegisterReset(_pending.Clear);

    /// <summary>Queues <paramref name="action"/> for the next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Enqueue(action);
    }

    /// <summary>Runs what was posted so far (not what those actions post in turn). Main thread only.</summary>
    public static int RunPending()
    {
        if (_pending.IsEmpty)
            return 0;
        int count = _pending.Count;
        int ran = 0;
        while (ran < count && _pending.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "main-thread callback");
            }
        }
        return ran;
    }
}
