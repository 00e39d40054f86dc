namespace Corvath.Engine.Core;

/// <summary>
/// Snapshots of lists that hooks may change while they are walked (components, children), taken without allocating:
/// each snapshot goes on top of one growing buffer and comes off when its walk ends. Walks nest strictly on the
/// engine's thread, so a walk started inside another hook simply stacks above it.
/// </summary>
internal sealed class SnapshotStack<T> where T : class
{
    private T?[] _items = new T?[64];
    private int _top;

    /// <summary>Copies the list on top; walk indices [start, end) and call <see cref="Pop"/> with start when done.</summary>
    public int Push(List<T> source, out int end)
    {
        int n = source.Count;
        if (_top + n > _items.Length) Array.Resize(ref _items, Math.Max(_items.Length * 2, _top + n));
        source.CopyTo(_items!, _top);
        int start = _top;
        _top += n;
        end = _top;
        return start;
    }

    public T this[int index] => _items[index]!;

    public void Pop(int start)
    {
        Array.Clear(_items, start, _top - start);
        _top = start;
    }
}
