namespace PigGuard.Engine;

/// <summary>
/// The render system's list of one kind of renderer, in the order they were listed. A removal empties the
/// renderer's slot (each renderer knows its slot), and the list closes its gaps in one pass before it is next
/// walked, so tearing down a wall of N segments costs N, whatever the order of removal.
/// </summary>
internal sealed class RenderList<T> where T : Renderer
{
    private T?[] _items = new T?[16];
    private int _count;
    private int _holes;

    /// <summary>Slots in use, gaps included until <see cref="Compact"/>.</summary>
    public int Count => _count;

    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (_count == _items.Length)
        {
            if (_holes > 0)
                Compact();
            if (_count == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
        }
        item.ListIndex = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        int i = item.ListIndex;
        if ((uint)i >= (uint)_count || !ReferenceEquals(_items[i], item))
            return;
        _items[i] = null;
        item.ListIndex = -1;
        if (i == _count - 1)
            _count--;
        else
            _holes++;
    }

    /// <summary>Closes the gaps left by removals, keeping the order of the rest.</summary>
    public void Compact()
    {
        if (_holes == 0)
            return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item is null)
                continue;
            item.ListIndex = w;
            _items[w++] = item;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
