namespace PigGuard.Engine;

/// <summary>
/// Behaviours that get one per-frame hook. Removal leaves a hole that is closed after the iteration, so
/// that hooks can enable, disable and destroy freely while the list is walked; additions during a walk
/// wait for the next one.
/// </summary>
internal sealed class BehaviourList
{
    public delegate ref int SlotOf(Behaviour b);

    private readonly SlotOf _slotOf;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public BehaviourList(SlotOf slotOf) => _slotOf = slotOf;

    public int Count => _count - _holes;

    public void Add(Behaviour b, ref int slot)
    {
        if (slot >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = b;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0)
            return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_walking == 0)
            Compact();
    }

    /// <summary>Calls <paramref name="call"/> for every started, enabled member present when the walk began.</summary>
    public void Walk(Action<Behaviour> call)
    {
        _walking++;
        int end = _count;
        try
        {
            for (int i = 0; i < end; i++)
            {
                var b = _items[i];
                if (b is not null && b.Started)
                    call(b);
            }
        }
        finally
        {
            _walking--;
        }
        if (_walking == 0 && _holes > 0)
            Compact();
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        if (_holes == 0)
            return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null)
                continue;
            if (write != read)
            {
                _items[write] = b;
                _items[read] = null;
            }
            _slotOf(b) = write;
            write++;
        }
        _count = write;
        _holes = 0;
    }
}
