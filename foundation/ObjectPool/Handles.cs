namespace Quellon.ObjectPool;

/// <summary>
/// Owns one pooled object until disposed, then gives it back. Copies are independent, but only one copy
/// can give the object back: the pool numbers each hand-over, so a stale copy fails with the same error as
/// a disposed one instead of releasing an object that is stored or out with someone else.
/// </summary>
public struct PooledObjectHandler : IDisposable
{
    readonly IObjectPool _pool;
    object _obj;
    readonly int _lease;

    public PooledObjectHandler(IObjectPool pool, object obj)
    {
        _pool = pool;
        _obj = obj;
        _lease = HandleLease.Begin(pool, obj);
        IsValid = true;
    }

    public bool IsValid { get; private set; }

    public readonly object Object
    {
        get
        {
            HandleLease.Check(IsValid, _pool, _obj, _lease);
            return _obj;
        }
    }

    public void Dispose()
    {
        HandleLease.Check(IsValid, _pool, _obj, _lease);
        _pool.Release(ref _obj);
        IsValid = false;
    }
}

public struct PooledObjectHandler<T> : IDisposable
{
    readonly IObjectPool<T> _pool;
    T _obj;
    readonly int _lease;

    public PooledObjectHandler(IObjectPool<T> pool, T obj)
    {
        _pool = pool;
        _obj = obj;
        _lease = HandleLease.Begin(pool, obj);
        IsValid = true;
    }

    public bool IsValid { get; private set; }

    public readonly T Object
    {
        get
        {
            HandleLease.Check(IsValid, _pool, _obj, _lease);
            return _obj;
        }
    }

    public void Dispose()
    {
        HandleLease.Check(IsValid, _pool, _obj, _lease);
        _pool.Release(ref _obj);
        IsValid = false;
    }
}

public struct PoolObjectHandler<T> : IDisposable
{
    T _obj;
    readonly IObjectPool<T> _objectPool;
    readonly int _lease;

    public PoolObjectHandler(T obj, IObjectPool<T> objectPool)
    {
        _obj = obj;
        _objectPool = objectPool;
        _lease = HandleLease.Begin(objectPool, obj);
        IsActive = true;
    }

    public bool IsActive { get; private set; }

    public readonly T Object
    {
        get
        {
            HandleLease.Check(IsActive, _objectPool, _obj, _lease);
            return _obj;
        }
    }

    public void Dispose()
    {
        HandleLease.Check(IsActive, _objectPool, _obj, _lease);
        IsActive = false;
        _objectPool.Release(ref _obj);
    }
}

static class HandleLease
{
    public static int Begin(IObjectPool pool, object? obj) =>
        pool is ILeasedPool leased && obj != null ? leased.BeginLease(obj) : 0;

    public static void Check(bool valid, IObjectPool pool, object? obj, int lease)
    {
        if (!valid || (pool is ILeasedPool leased && obj != null && !leased.IsLeaseCurrent(obj, lease)))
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
