namespace Quellon.ObjectPool;

/// <summary>
/// Owns one pooled object until disposed, then gives it back. Copies are independent, but only one copy
/// can give the object back: the pool numbers each hand-over, so a stale copy fails with the same error as
/// a disposed one instead of releasing an object that is stored or out with someone else.
/// </summary>
public struct PooledObjectHandler : IDisposable
{
    HandleState<object> _state;

    public PooledObjectHandler(IObjectPool pool, object obj) => _state = new HandleState<object>(pool, obj);

    public readonly bool IsValid => _state.Valid;

    public readonly object Object => _state.Object;

    public void Dispose() => _state.GiveBack(invalidateFirst: false);
}

public struct PooledObjectHandler<T> : IDisposable
{
    HandleState<T> _state;

    public PooledObjectHandler(IObjectPool<T> pool, T obj) => _state = new HandleState<T>(pool, obj);

    public readonly bool IsValid => _state.Valid;

    public readonly T Object => _state.Object;

    public void Dispose() => _state.GiveBack(invalidateFirst: false);
}

public struct PoolObjectHandler<T> : IDisposable
{
    HandleState<T> _state;

    public PoolObjectHandler(T obj, IObjectPool<T> objectPool) => _state = new HandleState<T>(objectPool, obj);

    public readonly bool IsActive => _state.Valid;

    public readonly T Object => _state.Object;

    /// <summary>Marks the handle inactive first, then gives the object back.</summary>
    public void Dispose() => _state.GiveBack(invalidateFirst: true);
}

/// <summary>What every handle holds: the pool, the object, the hand-over number and whether it still owns it.</summary>
internal struct HandleState<T>
{
    readonly IObjectPool _pool;
    T _obj;
    readonly int _lease;

    public HandleState(IObjectPool pool, T obj)
    {
        _pool = pool;
        _obj = obj;
        _lease = pool is ILeasedPool leased && obj != null ? leased.BeginLease(obj) : 0;
        Valid = true;
    }

    public bool Valid { get; private set; }

    public readonly T Object
    {
        get
        {
            Check();
            return _obj;
        }
    }

    /// <summary>Unless invalidated first, a release that throws (a double release) leaves the handle valid.</summary>
    public void GiveBack(bool invalidateFirst)
    {
        Check();
        if (invalidateFirst)
            Valid = false;
        _pool.Release((object)_obj!);
        _obj = default!;
        Valid = false;
    }

    readonly void Check()
    {
        if (!Valid || (_pool is ILeasedPool leased && _obj != null && !leased.IsLeaseCurrent(_obj, _lease)))
            throw new ObjectDisposedException("Handler");
    }
}

public static class ObjectPoolExt
{
    public static PooledObjectHandler Get(this IObjectPool pool, out object obj)
    {
        obj = pool.Get();
        return new PooledObjectHandler(pool, obj);
    }

    public static PooledObjectHandler<T> Get<T>(this IObjectPool<T> pool, out T obj)
    {
        obj = pool.Get();
        return new PooledObjectHandler<T>(pool, obj);
    }

    public static void TryRelease<T>(this IObjectPool<T> pool, T? obj) where T : class
    {
        if (obj != null)
            pool.Release(obj);
    }

    public static void TryRelease<T>(this IObjectPool<T> pool, T? obj, bool collectionCheck) where T : class
    {
        if (obj != null)
            pool.Release(obj, collectionCheck);
    }

    public static void TryRelease<T>(this IObjectPool<T> pool, ref T? obj) where T : class
    {
        if (obj != null)
            pool.Release(ref obj!);
    }

    public static void TryRelease<T>(this IObjectPool<T> pool, ref T? obj, bool collectionCheck) where T : class
    {
        if (obj != null)
            pool.Release(ref obj!, collectionCheck);
    }
}
