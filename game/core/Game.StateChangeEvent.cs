using PigGuard.Engine;

public partial class Game
{
    /// <summary>
    /// The state-change event: listeners run in the order they were added; a listener whose owner (the object
    /// the delegate is bound to, or the one given when adding) has been destroyed is skipped and dropped from the list.
    /// </summary>
    public sealed class StateChangeEvent
    {
        private readonly record struct Listener(Action<States> Callback, EngineObject? Owner);

        private Listener[] _listeners = [];

        public int ListenerCount => _listeners.Length;

        public void AddListener(Action<States> callback) => AddListener(callback, callback.Target as EngineObject);

        /// <summary>Adds a listener that is skipped once <paramref name="owner"/> is destroyed.</summary>
        public void AddListener(Action<States> callback, EngineObject? owner)
        {
            ArgumentNullException.ThrowIfNull(callback);
            RemoveDead();
            var entry = new Listener(callback, owner);
            Listener[] seen, next;
            do
            {
                seen = _listeners;
                next = [.. seen, entry];
            }
            while (Interlocked.CompareExchange(ref _listeners, next, seen) != seen);
        }

        /// <summary>Removes the last-added listener with this callback.</summary>
        public void RemoveListener(Action<States> callback)
        {
            Listener[] seen, next;
            do
            {
                seen = _listeners;
                int index = Array.FindLastIndex(seen, l => l.Callback == callback);
                if (index < 0)
                    return;
                next = [.. seen[..index], .. seen[(index + 1)..]];
            }
            while (Interlocked.CompareExchange(ref _listeners, next, seen) != seen);
        }

        public void Invoke(States state)
        {
            // a snapshot: listeners added while raising wait for the next raise
            bool anyDead = false;
            foreach (var listener in _listeners)
            {
                if (IsDead(listener))
                {
                    anyDead = true;
                    continue;
                }
                listener.Callback(state);
            }
            if (anyDead)
                RemoveDead();
        }

        private static bool IsDead(in Listener listener) => listener.Owner is not null && listener.Owner.IsDestroyed;

        // A destroyed owner's listener is dropped for good: kept, it would hold the whole finished level in memory
        // and the list would grow by every level's listeners.
        private void RemoveDead()
        {
            Listener[] seen, next;
            do
            {
                seen = _listeners;
                next = Array.FindAll(seen, l => !IsDead(l));
                if (next.Length == seen.Length)
                    return;
            }
            while (Interlocked.CompareExchange(ref _listeners, next, seen) != seen);
        }

        public static StateChangeEvent operator +(StateChangeEvent e, Action<States> callback)
        {
            e.AddListener(callback);
            return e;
        }

        public static StateChangeEvent operator -(StateChangeEvent e, Action<States> callback)
        {
            e.RemoveListener(callback);
            return e;
        }
    }
}
