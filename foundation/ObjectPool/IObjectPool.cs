namespace Quellon.ObjectPool;

/// <summary>The untyped view of a pool.</summary>
public interface IObjectPool
{
    int CountInactive { get; }
    int CountActive { get; }
    object Get();
    void Release(ref object element);
    void Release(ref object element, bool collectionCheck);
    void Release(object element);
    void Release(object element, bool collectionCheck);
    void Clear(float percent = 1f);
    IObjectPool EnsureObjCount(int count);
}

public interface IObjectPoolOut<T> : IObjectPool
{
    event Action<T>? OnCreated;
    event Action<T>? OnGet;
    event Action<T>? OnRelease;
    event Action<T>? OnDestroy;
    new T Get();
}

public interface IObjectPool<T> : IObjectPoolOut<T>
{
    void Release(ref T obj);
    void Release(ref T element, bool collectionCheck);
    void Release(T element);
    void Release(T element, bool collectionCheck);
}

/// <summary>
/// Pools that can tell whether a handle still owns the object it was made for, so that disposing a stale
/// copy of a handle cannot give back an object that is stored or already out with someone else.
/// </summary>
internal interface ILeasedPool
{
    int BeginLease(object obj);
    bool IsLeaseCurrent(object obj, int lease);
}
