/*
 * Pools arrays by exact length: a static dictionary per element type maps each length to a pool,
 * which GetPool creates on first request. Get takes from that pool, and ReleaseArray finds it
 * again from the array's own Length, so callers need not remember where an array came from.
 * ArrayPools forwards here with the element type given or inferred per call.
 */
using System.Runtime.CompilerServices;

namespace Quellon.ObjectPool;

/// <summary>A pool of arrays of one length; <see cref="Pools"/> keeps one per length.</summary>
public class ArrayPool<T> : ObjectPoolBase<T[]>
{
    /// <summary>
    /// Length 0 is seeded without the collection check because [] yields the same shared empty
    /// array each time, so several callers can hold and release that one instance.
    /// </summary>
    static readonly Dictionary<int, ObjectPoolBase<T[]>> Pools = new()
    {
        [0] = new ObjectPool<T[]>(() => [], collectionCheckDefault: false),
    };

    /// <summary>Stored arrays must not keep objects alive.</summary>
    internal static readonly bool HoldsReferences = RuntimeHelpers.IsReferenceOrContainsReferences<T>();

    readonly int _lenght;

    public ArrayPool(int lenght) : this(lenght, DefaultCollectionCheck) { }

    public ArrayPool(int lenght, bool collectionCheckDefault = DefaultCollectionCheck, Action<T[]>? onGet = null,
        Action<T[]>? onRelease = null, Action<T[]>? actionOnDestroy = null, int defaultCapacity = DefaultCapacity,
        int maxSize = DefaultMaxSize)
        : base(collectionCheckDefault, onGet, onRelease, actionOnDestroy, defaultCapacity, maxSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lenght);
        _lenght = lenght;
        // An ArrayPool<string> array has its slots cleared on release; an ArrayPool<int> array
        // keeps its old numbers, so a reused one may hold leftovers.
        if (HoldsReferences)
            OnRelease += array => Array.Clear(array);
    }

    public int Lenght => _lenght;

    protected override T[] CreateNew() => _lenght == 0 ? [] : new T[_lenght];

    public static ObjectPoolBase<T[]> GetPool(int lenght)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lenght);
        if (!Pools.TryGetValue(lenght, out var pool))
            Pools.Add(lenght, pool = new ArrayPool<T>(lenght));
        return pool;
    }

    /// <summary>
    /// Does not create a pool: the result is false until GetPool has run for that length, except
    /// for 0, which is present from the start.
    /// </summary>
    public static bool TryGetPool(int lenght, out ObjectPoolBase<T[]>? pool)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lenght);
        return Pools.TryGetValue(lenght, out pool);
    }

    public static T[] Get(int lenght) => GetPool(lenght).Get();

    /// <summary>Gives the array to the pool of its own length and clears the caller's variable.</summary>
    public static void ReleaseArray(ref T[] array) => GetPool(array.Length).Release(ref array);
}

public static class ArrayPools
{
    public static ObjectPoolBase<T[]> GetPool<T>(int lenght) => ArrayPool<T>.GetPool(lenght);

    public static bool TryGetPool<T>(int lenght, out ObjectPoolBase<T[]>? pool) => ArrayPool<T>.TryGetPool(lenght, out pool);

    public static T[] Get<T>(int lenght) => ArrayPool<T>.Get(lenght);

    public static PooledObjectHandler<T[]> Get<T>(int lenght, out T[] array) => GetPool<T>(lenght).Get(out array);

    public static void Release<T>(ref T[] array) => ArrayPool<T>.ReleaseArray(ref array);
}
