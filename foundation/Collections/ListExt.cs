/*
 * Wraps a plain list and turns additions, removals and replacements into events. Insert, Remove,
 * RemoveAt, ReplaceAt and Clear call a protected hook that alters the storage, then raise
 * OnRemoved or OnAdded per element and OnChanged once; for Add, AddInner does both. Subclasses
 * override the hooks to keep further state in step, as HashList does with its set. The untyped
 * IList members that change the list cast their argument and go through the same typed paths, so
 * they raise the same events.
 */
using System.Buffers;
using System.Collections;

namespace Quellon.Collections;

/// <summary>A list that reports every added and removed element, then the change, after the list has changed.</summary>
public class ListExt<T> : IList<T>, IReadOnlyList<T>, IList, IIndexer<int, T>, ICollectionExt<T>
{
    protected readonly List<T> _list;

    public ListExt() => _list = new List<T>();

    public ListExt(int capacity) => _list = new List<T>(capacity);

    public ListExt(IEnumerable<T> collection) => _list = new List<T>(collection);

    public virtual event Action<T>? OnAdded;
    public virtual event Action<T>? OnRemoved;
    public virtual event Action? OnChanged;

    public virtual IReadOnlyList<T> InnerList => _list;

    public int Count => _list.Count;

    public virtual T this[int index]
    {
        get => _list[index];
        set => ReplaceAt(index, value, out _);
    }

    public bool Add(T item) => AddInner(item);

    void ICollection<T>.Add(T item) => AddInner(item);

    /// <summary>
    /// Gives the new last index, or -1 when an override of AddInner refuses the item, as HashList
    /// does for one it already holds.
    /// </summary>
    int IList.Add(object? value) => AddInner((T)value!) ? _list.Count - 1 : -1;

    protected virtual bool AddInner(T item)
    {
        _list.Add(item);
        RaiseAdded(item);
        RaiseChanged();
        return true;
    }

    public virtual List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>False (nothing raised) when the element at the index already equals the value.</summary>
    public bool ReplaceAt(int index, T value, out T popped)
    {
        var current = _list[index];
        if (EqualityComparer<T>.Default.Equals(current, value))
        {
            popped = default!;
            return false;
        }
        popped = current;
        // Runs before any event, so an override that throws, as HashList does for a value held
        // elsewhere, leaves the list unchanged and subscribers unnotified. On success, replacing a
        // with c reports a removed, c added, then one change.
        ReplaceAtInner(index, value, popped);
        RaiseRemoved(popped);
        RaiseAdded(value);
        RaiseChanged();
        return true;
    }

    protected virtual void ReplaceAtInner(int index, T value, T popped) => _list[index] = value;

    protected virtual void ClearInner() => _list.Clear();

    protected virtual void InsertInner(int index, T item) => _list.Insert(index, item);

    protected virtual void RemoveAtInner(int index, T item) => _list.RemoveAt(index);

    public virtual void Clear()
    {
        var count = _list.Count;
        if (count == 0)
            return;
        // The elements are copied out because the list is already empty when OnRemoved runs. The
        // rented array may be longer than asked for, so the loop stops at count, not at its
        // length.
        var copy = ArrayPool<T>.Shared.Rent(count);
        try
        {
            _list.CopyTo(copy);
            ClearInner();
            for (var i = 0; i < count; i++)
                OnRemoved?.Invoke(copy[i]);
            RaiseChanged();
        }
        finally
        {
            // Clearing on return keeps the shared pool from holding references to removed
            // elements; finally does this even if a subscriber throws.
            ArrayPool<T>.Shared.Return(copy, clearArray: true);
        }
    }

    public virtual bool Contains(T item) => _list.Contains(item);

    public virtual bool Remove(T item)
    {
        var index = _list.IndexOf(item);
        if (index < 0)
            return false;
        RemoveAtInner(index, _list[index]);
        RaiseRemoved(item);
        RaiseChanged();
        return true;
    }

    public void RemoveAt(int index)
    {
        // Read first: the event needs the element after it has left the list, and a bad index
        // throws here before anything changes.
        var item = _list[index];
        RemoveAtInner(index, item);
        RaiseRemoved(item);
        RaiseChanged();
    }

    public virtual int IndexOf(T item) => _list.IndexOf(item);

    public virtual void Insert(int index, T item)
    {
        InsertInner(index, item);
        RaiseAdded(item);
        RaiseChanged();
    }

    public virtual void EnsureCapacity(int capacity) => _list.EnsureCapacity(capacity);

    /// <summary>
    /// Sorting moves elements without adding or removing any, and raises none of the three events.
    /// </summary>
    public void Sort() => _list.Sort();
    public void Sort(IComparer<T>? comparer) => _list.Sort(comparer);
    public void Sort(Comparison<T> comparison) => _list.Sort(comparison);
    public void Sort(int index, int count, IComparer<T>? comparer) => _list.Sort(index, count, comparer);

    public void CopyTo(T[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);

    protected void RaiseAdded(T item) => OnAdded?.Invoke(item);
    protected void RaiseRemoved(T item) => OnRemoved?.Invoke(item);
    protected void RaiseChanged() => OnChanged?.Invoke();

    bool ICollection<T>.IsReadOnly => false;
    bool IList.IsFixedSize => ((IList)_list).IsFixedSize;
    bool IList.IsReadOnly => ((IList)_list).IsReadOnly;
    bool ICollection.IsSynchronized => ((ICollection)_list).IsSynchronized;
    object ICollection.SyncRoot => ((ICollection)_list).SyncRoot;

    object? IList.this[int index]
    {
        get => this[index];
        set => this[index] = (T)value!;
    }

    bool IList.Contains(object? value) => Contains((T)value!);
    int IList.IndexOf(object? value) => IndexOf((T)value!);
    void IList.Insert(int index, object? value) => Insert(index, (T)value!);
    void IList.Remove(object? value) => Remove((T)value!);
    void ICollection.CopyTo(Array array, int index) => ((ICollection)_list).CopyTo(array, index);
}
