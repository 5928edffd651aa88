/*
 * Lends out temporary arrays filled from a list or set, through two struct handles that differ in
 * who gives the array back. PooledArrayHandler is returned by its own Dispose, while
 * PooledEnumerableArrayHandler is returned when its enumerator is disposed, which foreach does by
 * itself. Both rent and return through TempArrays, which picks the source pool and numbers each
 * borrowing in a lease table shared per element type. Handles carry the count, source and lease
 * from Rent to Return, and all three must match the array.
 */
using System.Collections;
using Quellon.Core;

namespace Quellon.ObjectPool;

/// <summary>Where a temporary array comes from and goes back to, shared by both temporary-array handles.</summary>
internal static class TempArrays<T>
{
    // Each borrowing is numbered, so a stale copy of a handle cannot give the array back a second time.
    static readonly LeaseTable<T[]> Leases = new();

    public static T[] Rent(int count, out bool isSystemPool, out int lease)
    {
        T[] array;
        if (ArrayPools.TryGetPool<T>(count, out var pool))
        {
            array = pool!.Get();
            isSystemPool = false;
        }
        else
        {
            // The shared pool may return an array longer than asked for, so the handles work by
            // Count and not by the array's length.
            array = System.Buffers.ArrayPool<T>.Shared.Rent(count);
            isSystemPool = true;
        }
        // The one empty array is handed to everyone at once; there is nothing to give back twice.
        lease = array.Length == 0 ? 0 : Leases.Begin(array);
        return array;
    }

    /// <summary>
    /// Lease numbers start at 1, so 0 is free to mark the empty array, which counts as current
    /// without a table lookup.
    /// </summary>
    public static bool IsCurrent(T[]? array, int lease) => array != null && (lease == 0 || Leases.IsCurrent(array, lease));

    public static void Return(T[]? array, int count, bool isSystemPool, int lease)
    {
        // A default handle holds a null array and fails here. Ending the lease before the array
        // goes back means a second copy with the same number is refused, even if the array has
        // been lent out again.
        if (array == null || (lease != 0 && !Leases.End(array, lease)))
            throw new Exception("Already disposed");
        // Uses the flag recorded at rent time, so the array returns to its source. The system pool
        // clears it when HoldsReferences is true, so that it does not keep the elements alive.
        if (isSystemPool)
            System.Buffers.ArrayPool<T>.Shared.Return(array, ArrayPool<T>.HoldsReferences);
        else
            ArrayPools.GetPool<T>(count).Release(array);
    }

    public static void Fill(T[] array, IReadOnlyList<T> list, int count)
    {
        // A List copies its range in one block; other lists are read index by index. Either way
        // only the first count slots are written.
        if (list is List<T> concrete)
            concrete.CopyTo(0, array, 0, count);
        else
            for (var i = 0; i < count; i++)
                array[i] = list[i];
    }
}

/// <summary>A borrowed array copy of a list or set; give it back with <see cref="Dispose"/>.</summary>
public struct PooledArrayHandler<T> : IReadOnlyList<T>, IDisposableExt
{
    public static readonly bool ClearOnDispose = ArrayPool<T>.HoldsReferences;

    T[]? _tempArray;
    readonly bool _isSystemPool;
    readonly int _lease;

    public PooledArrayHandler(int count)
    {
        Count = count;
        // Nothing is written to the array here, so with this constructor alone the slots may still
        // hold values from an earlier borrowing.
        _tempArray = TempArrays<T>.Rent(count, out _isSystemPool, out _lease);
        IsDisposed = false;
    }

    public PooledArrayHandler(IReadOnlyList<T> list) : this(list.Count) => TempArrays<T>.Fill(_tempArray!, list, Count);

    public PooledArrayHandler(HashSet<T> hashSet) : this(hashSet.Count) => hashSet.CopyTo(_tempArray!);

    public int Count { get; }
    public bool IsDisposed { get; private set; }

    public T this[int index]
    {
        readonly get
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295 and fails like an
            // index that is too large. It also keeps the surplus slots of a longer array out of
            // reach.
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return _tempArray![index];
        }
        set
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            _tempArray![index] = value;
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
            throw new Exception("Already disposed");
        // IsDisposed is kept per copy of the struct, so disposing a second copy passes the check
        // above and is stopped by the lease in here.
        TempArrays<T>.Return(_tempArray, Count, _isSystemPool, _lease);
        _tempArray = null;
        IsDisposed = true;
    }

    public readonly Enumerator GetEnumerator() => new(this);

    readonly IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        /// <summary>
        /// A copy of the handle, so clearing its array at the end of a walk leaves the caller's
        /// handle usable and still due for Dispose.
        /// </summary>
        PooledArrayHandler<T> _self;
        int _index;

        public Enumerator(PooledArrayHandler<T> self)
        {
            _self = self;
            _index = -1;
        }

        public readonly T Current =>
            _index >= 0 && _index < _self.Count ? _self._tempArray![_index] : throw new ArgumentOutOfRangeException(nameof(_index));

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _self.Count;

        public void Reset() => _index = -1;

        /// <summary>Gives nothing back: the handle owns the array.</summary>
        public void Dispose() => _self._tempArray = null;
    }
}

/// <summary>A borrowed array copy that goes back when one walk over it ends. Walk it once.</summary>
public readonly struct PooledEnumerableArrayHandler<T> : IReadOnlyCollection<T>
{
    public static readonly bool ClearOnDispose = ArrayPool<T>.HoldsReferences;

    readonly T[] _tempArray;
    readonly bool _isSystemPool;
    readonly int _lease;

    public PooledEnumerableArrayHandler(int count)
    {
        Count = count;
        _tempArray = TempArrays<T>.Rent(count, out _isSystemPool, out _lease);
    }

    public PooledEnumerableArrayHandler(IReadOnlyList<T> list) : this(list.Count) => TempArrays<T>.Fill(_tempArray, list, Count);

    public PooledEnumerableArrayHandler(HashSet<T> hashSet) : this(hashSet.Count) => hashSet.CopyTo(_tempArray);

    public int Count { get; }

    /// <summary>A second walk, after the first gave the array back, fails with "Already disposed".</summary>
    public Enumerator GetEnumerator()
    {
        // The handle is readonly and cannot record that its array went back, so the lease table is
        // asked instead.
        if (!TempArrays<T>.IsCurrent(_tempArray, _lease))
            throw new Exception("Already disposed");
        return new Enumerator(this);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>, IDisposableExt
    {
        readonly PooledEnumerableArrayHandler<T> _self;
        T[]? _array;
        int _index;

        public Enumerator(PooledEnumerableArrayHandler<T> self)
        {
            _self = self;
            _array = self._tempArray;
            _index = -1;
        }

        public readonly bool IsDisposed => _array == null;

        public readonly T Current =>
            _index >= 0 && _index < _self.Count && _array != null ? _array[_index] : throw new ArgumentOutOfRangeException(nameof(_index));

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _self.Count;

        public void Reset() => _index = -1;

        /// <summary>
        /// Foreach calls this on normal end, break or exception. If the handle is never walked, the
        /// array is not given back.
        /// </summary>
        public void Dispose()
        {
            if (_array == null)
                throw new Exception("Already disposed");
            // The count must be the one used to rent, because Return looks up the pool by it.
            TempArrays<T>.Return(_array, _self.Count, _self._isSystemPool, _self._lease);
            _array = null;
        }
    }
}

public static class ArrayPoolHandlerExt
{
    /// <summary>
    /// The caller owns the result and must dispose it; later changes to the list do not show in the
    /// copy.
    /// </summary>
    public static PooledArrayHandler<T> ToTempArray<T>(this IReadOnlyList<T> list) => new(list);

    public static PooledArrayHandler<T> ToTempArray<T>(this HashSet<T> hashSet) => new(hashSet);
}

public static class EnumerableArrayHandlerExt
{
    /// <summary>
    /// The copy is independent of its source, which lets the updaters clear their one-shot list
    /// before walking the actions.
    /// </summary>
    public static PooledEnumerableArrayHandler<T> ToTempEnumerableArray<T>(this IReadOnlyList<T> list) => new(list);

    public static PooledEnumerableArrayHandler<T> ToTempEnumerableArray<T>(this HashSet<T> hashSet) => new(hashSet);
}
