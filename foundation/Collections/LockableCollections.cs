/*
 * Lets collections be changed in the middle of an enumeration by postponing the changes. A caller
 * takes SetLock(true), walks, and calls SetLock(false); in between, Add and Remove go to a record
 * instead of the container. The outermost unlock runs TryApplyBuffer, which passes the record to
 * ApplyAll, and the events follow. The base class holds the lock depth and the enumerator, the
 * middle classes hold the record and the container, and the concrete ones choose a container type.
 * LockableDictionary keeps its own record because its entries are matched by key and carry a
 * value.
 */
using System.Collections;
using System.Runtime.ExceptionServices;
using Quellon.Core;

namespace Quellon.Collections;

public interface IReadOnlyLockableCollection<T> : IReadOnlyCollection<T>, ILockable
{
    bool Contains(T value);
    bool IsToRemove(T value);
}

public interface ILockableCollection<T> : IReadOnlyLockableCollection<T>, ILockableSimple
{
    void Clear();
    void Add(T value);
    void Remove(T value);
}

public interface ILockableCollection<T, out TEnumerator> : ILockableCollection<T> where TEnumerator : IEnumerator<T>
{
    new TEnumerator GetEnumerator();
}

/// <summary>
/// A collection that can be changed while it is walked: while locked, additions and removals are recorded
/// (the last one per value wins) and applied on the outermost unlock. Locks nest. An iteration guard for one
/// thread, not a thread lock.
/// </summary>
public abstract class LockableCollectionBase<T, TEnumerator> : ILockableCollection<T, LockableCollectionBase<T, TEnumerator>.Enumerator>
    where TEnumerator : struct, IEnumerator<T>
{
    /// <summary>
    /// Number of unmatched locks. It cannot go below zero, since an unlock at zero returns early.
    /// </summary>
    int _lockDepth;

    /// <summary>
    /// Raised on the outermost unlock, before OnLockChanged, and only if the record held something.
    /// </summary>
    public event Action? OnChangesApplied;
    public virtual event Action? OnLockChanged;

    public virtual bool IsLocked => _lockDepth > 0;

    public virtual Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public virtual void Add(T value)
    {
        if (IsLocked)
            AddToBuffer(value, true);
        else
            ContainerAdd(value);
    }

    public virtual void Remove(T value)
    {
        if (IsLocked)
            AddToBuffer(value, false);
        else
            ContainerRemove(value);
    }

    /// <summary>
    /// Needs the lookup to succeed as well, because a value without a record also reports toAdd as
    /// false.
    /// </summary>
    public virtual bool IsToRemove(T value) => TryGetBufferValue(value, out var toAdd) && !toAdd;

    /// <summary>
    /// Locking a locked collection only deepens the lock; the matching unlocks peel it off and the last one
    /// applies the recorded changes. The record is emptied even when applying one of them throws.
    /// </summary>
    public virtual ILockableSimple SetLock(bool isLocked)
    {
        if (isLocked)
        {
            // Tests the old depth, so the event fires on going from 0 to 1 and not on deeper
            // locks; subscribers already see IsLocked as true.
            if (_lockDepth++ == 0)
                OnLockChanged?.Invoke();
            return this;
        }

        // From depth 2 this drops to 1 and returns; from 1 it drops to 0 and goes on to apply. At
        // 0 the first test stops the decrement.
        if (_lockDepth == 0 || --_lockDepth > 0)
            return this;

        // The depth is already 0, so a change made by a subscriber of either event goes straight
        // to the container unless it locks again.
        if (TryApplyBuffer())
            OnChangesApplied?.Invoke();
        OnLockChanged?.Invoke();
        return this;
    }

    public abstract int Count { get; }
    protected abstract void ContainerAdd(T value);
    protected abstract void ContainerRemove(T value);
    protected abstract void AddToBuffer(T value, bool toAdd);
    protected abstract bool TryGetBufferValue(T value, out bool toAdd);

    /// <summary>Applies and empties the record; false when it was empty.</summary>
    protected abstract bool TryApplyBuffer();

    protected abstract TEnumerator GetContainerEnumerator();
    public abstract bool Contains(T value);
    public abstract void Clear();

    /// <summary>Walks the container, skipping values whose removal is recorded.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        readonly LockableCollectionBase<T, TEnumerator> _collection;
        /// <summary>
        /// Not readonly: the wrapped enumerator is a struct, and calling MoveNext on a readonly
        /// field would advance a copy.
        /// </summary>
        TEnumerator _enumerator;
        T _current;
        bool _isCurrentValid;

        public Enumerator(LockableCollectionBase<T, TEnumerator> collection)
        {
            _collection = collection;
            _enumerator = collection.GetContainerEnumerator();
            _current = default!;
            _isCurrentValid = false;
        }

        public readonly T Current => _current;

        readonly object? IEnumerator.Current =>
            _isCurrentValid ? _current : throw new InvalidOperationException("Enumeration has either not started or has already finished.");

        public bool MoveNext()
        {
            while (_enumerator.MoveNext())
            {
                _current = _enumerator.Current;
                // Asked at each step, so a removal recorded during the walk hides an element not
                // yet reached. Recorded additions do not appear, as they are not in the container
                // yet.
                if (_collection.IsToRemove(_current))
                    continue;
                _isCurrentValid = true;
                return true;
            }
            _current = default!;
            _isCurrentValid = false;
            return false;
        }

        public void Reset()
        {
            _enumerator.Dispose();
            _enumerator = _collection.GetContainerEnumerator();
            _current = default!;
            _isCurrentValid = false;
        }

        public void Dispose() => _enumerator.Dispose();
    }

    /// <summary>Applies every entry, keeps going past a failing one, and rethrows the first failure at the end.</summary>
    protected static bool ApplyAll<TKey, TEntry>(ref Dictionary<TKey, TEntry> buffer, ref Dictionary<TKey, TEntry>? spare,
        Action<TKey, TEntry> apply) where TKey : notnull
    {
        if (buffer.Count == 0)
            return false;
        // Swap first so that changes made while applying (a re-entrant lock) are recorded apart.
        var pending = buffer;
        buffer = spare ?? new Dictionary<TKey, TEntry>();
        // Left null while pending is in use, so a nested apply makes a new dictionary instead of
        // taking one that is being walked or filled.
        spare = null;
        Exception? first = null;
        try
        {
            foreach (var pair in pending)
            {
                // Caught per entry: if the second of three fails, the third is still applied and
                // the second's exception is thrown after the loop.
                try
                {
                    apply(pair.Key, pair.Value);
                }
                catch (Exception e)
                {
                    first ??= e;
                }
            }
        }
        finally
        {
            // The emptied dictionary is kept as the next buffer, so the two take turns and
            // repeated unlocks need not allocate.
            pending.Clear();
            spare = pending;
        }
        if (first != null)
            ExceptionDispatchInfo.Throw(first);
        return true;
    }
}

public abstract class LockableCollection<T, TEnumerator> : LockableCollectionBase<T, TEnumerator>
    where T : notnull where TEnumerator : struct, IEnumerator<T>
{
    /// <summary>
    /// True stands for an addition, false for a removal. There is one entry per value: add, remove,
    /// add of the same value while locked leaves a single true and one addition on unlock.
    /// </summary>
    Dictionary<T, bool> _buffer = new();
    Dictionary<T, bool>? _spare;
    readonly Action<T, bool> _apply;

    protected LockableCollection() => _apply = Apply;

    protected override void AddToBuffer(T value, bool toAdd) => _buffer[value] = toAdd;

    protected override bool TryGetBufferValue(T value, out bool toAdd) => _buffer.TryGetValue(value, out toAdd);

    protected override bool TryApplyBuffer() => ApplyAll(ref _buffer, ref _spare, _apply);

    public override void Clear() => _buffer.Clear();

    void Apply(T value, bool toAdd)
    {
        if (toAdd)
            ContainerAdd(value);
        else
            ContainerRemove(value);
    }
}

public abstract class LockableCollection<TContainer, T, TEnumerator> : LockableCollection<T, TEnumerator>
    where TContainer : ICollection<T>, new() where T : notnull where TEnumerator : struct, IEnumerator<T>
{
    protected readonly TContainer container = new();

    /// <summary>
    /// Count and Contains see the container alone: until the unlock, a recorded addition is missing
    /// and a recorded removal still counts.
    /// </summary>
    public override int Count => container.Count;
    public override bool Contains(T value) => container.Contains(value);
    protected override void ContainerAdd(T value) => container.Add(value);
    protected override void ContainerRemove(T value) => container.Remove(value);

    public override void Clear()
    {
        // The record goes too; otherwise an addition recorded before the clear would reappear on
        // unlock.
        base.Clear();
        container.Clear();
    }
}

public class LockableHashSet<T> : LockableCollection<HashSet<T>, T, HashSet<T>.Enumerator> where T : notnull
{
    protected override HashSet<T>.Enumerator GetContainerEnumerator() => container.GetEnumerator();
}

/// <summary>Insertion order; an unlocked add of a held value holds it twice.</summary>
public class LockableList<T> : LockableCollection<List<T>, T, List<T>.Enumerator> where T : notnull
{
    protected override List<T>.Enumerator GetContainerEnumerator() => container.GetEnumerator();
}

public class LockableHashList<T> : LockableCollection<HashList<T>, T, List<T>.Enumerator> where T : notnull
{
    protected override List<T>.Enumerator GetContainerEnumerator() => container.GetEnumerator();
}

public class LockableDictionary<TKey, TValue> : LockableCollectionBase<KeyValuePair<TKey, TValue>, Dictionary<TKey, TValue>.Enumerator>
    where TKey : notnull
{
    readonly Dictionary<TKey, TValue> container = new();
    Dictionary<TKey, (TValue value, bool toAdd)> _buffer = new();
    Dictionary<TKey, (TValue value, bool toAdd)>? _spare;
    readonly Action<TKey, (TValue value, bool toAdd)> _apply;

    public LockableDictionary() => _apply = Apply;

    public void Add(TKey key, TValue value) => Add(new KeyValuePair<TKey, TValue>(key, value));

    public void Remove(TKey key) => Remove(new KeyValuePair<TKey, TValue>(key, default!));

    public bool ContainsKey(TKey key) => container.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value) => container.TryGetValue(key, out value!);

    public override bool Contains(KeyValuePair<TKey, TValue> value) =>
        container.TryGetValue(value.Key, out var held) && EqualityComparer<TValue>.Default.Equals(held, value.Value);

    public override int Count => container.Count;

    public override void Clear()
    {
        _buffer.Clear();
        container.Clear();
    }

    /// <summary>
    /// Assignment through the indexer overwrites the value of a held key, where Dictionary.Add
    /// would throw.
    /// </summary>
    protected override void ContainerAdd(KeyValuePair<TKey, TValue> value) => container[value.Key] = value.Value;

    protected override void ContainerRemove(KeyValuePair<TKey, TValue> value) => container.Remove(value.Key);

    /// <summary>
    /// Recorded by key, so adding k-1 then k-2 while locked applies only k-2. A removal stores the
    /// default value and so holds no reference to the one passed in.
    /// </summary>
    protected override void AddToBuffer(KeyValuePair<TKey, TValue> value, bool toAdd) =>
        _buffer[value.Key] = (toAdd ? value.Value : default!, toAdd);

    protected override bool TryGetBufferValue(KeyValuePair<TKey, TValue> value, out bool toAdd)
    {
        var found = _buffer.TryGetValue(value.Key, out var entry);
        // For an absent key the entry is default and this is false, so the caller must test the
        // return value first.
        toAdd = entry.toAdd;
        return found;
    }

    protected override bool TryApplyBuffer() => ApplyAll(ref _buffer, ref _spare, _apply);

    protected override Dictionary<TKey, TValue>.Enumerator GetContainerEnumerator() => container.GetEnumerator();

    void Apply(TKey key, (TValue value, bool toAdd) entry)
    {
        if (entry.toAdd)
            container[key] = entry.value;
        else
            container.Remove(key);
    }
}
