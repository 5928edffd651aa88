namespace Quellon.Collections;

/// <summary>A <see cref="ListExt{T}"/> whose elements are unique; membership is a set lookup.</summary>
public class HashList<T> : ListExt<T>, IReadOnlyHashList<T>
{
    readonly HashSet<T> _set;

    public HashList() => _set = new HashSet<T>();

    public HashList(int capacity) : base(capacity) => _set = new HashSet<T>(capacity);

    /// <summary>Later repeats of an element in the sequence are dropped.</summary>
    public HashList(IEnumerable<T> collection)
    {
        _set = new HashSet<T>();
        foreach (var item in collection)
            if (_set.Add(item))
                _list.Add(item);
    }

    protected override bool AddInner(T item) => _set.Add(item) && base.AddInner(item);

    public override void Insert(int index, T item)
    {
        if (index < 0 || index > _list.Count)
            throw new ArgumentOutOfRangeException(nameof(index));
        if (_set.Add(item))
            base.Insert(index, item);
    }

    public override bool Remove(T item) => _set.Contains(item) && base.Remove(item);

    protected override void RemoveAtInner(int index, T item)
    {
        _set.Remove(item);
        base.RemoveAtInner(index, item);
    }

    protected override void ReplaceAtInner(int index, T value, T popped)
    {
        // The value at the index differs from the new one here, so holding it means holding it elsewhere.
        if (_set.Contains(value))
            throw new ArgumentException("The list already holds this value at another index.", nameof(value));
        base.ReplaceAtInner(index, value, popped);
        _set.Remove(popped);
        _set.Add(value);
    }

    protected override void ClearInner()
    {
        base.ClearInner();
        _set.Clear();
    }

    public override bool Contains(T item) => _set.Contains(item);

    public override int IndexOf(T item) => _set.Contains(item) ? _list.IndexOf(item) : -1;

    public override void EnsureCapacity(int capacity)
    {
        base.EnsureCapacity(capacity);
        _set.EnsureCapacity(capacity);
    }
}
