namespace Corvath.Engine.Core;

/// <summary>
/// A registration list that tolerates adds and removes during iteration without allocating:
/// removal leaves a hole that is compacted after the iteration ends; adds go to the end and are
/// not visited by an iteration that is already running.
/// </summary>
internal sealed class HookList<T> where T : class
{
    private T?[] _items = new T?[16];
    private int _count;
    private int _iterating;
    private bool _holes;

    public int Count => _count;

    public void Add(T item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i], item))
            {
                _items[i] = null;
                _holes = true;
                if (_iterating == 0) Compact();
                return;
            }
        }
    }

    /// <summary>Starts an iteration; returns the number of slots to visit (items added later are not visited).</summary>
    public int BeginIteration()
    {
        _iterating++;
        return _count;
    }

    public T? this[int index] => _items[index];

    public void EndIteration()
    {
        if (--_iterating == 0 && _holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var it = _items[r];
            if (it is not null) _items[w++] = it;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = false;
    }
}
