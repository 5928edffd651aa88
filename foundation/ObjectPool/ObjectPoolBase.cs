/*
 * Hands out reusable objects from a stack and creates one only when the stack is empty. Every
 * Release overload ends in the one that takes an element and a flag; it checks for a duplicate,
 * ends the object's lease, raises OnRelease, then stores or discards the object. CountAll rises on
 * creation and falls on discard, so the number out is derived, not tracked. Subclasses supply only
 * the creation step. Pooled handles use the lease methods to learn whether their hand-over is
 * still the latest one.
 */
using Quellon.Core;
using Quellon.Core.Utils;

namespace Quellon.ObjectPool;

/// <summary>
/// A stack of objects given back for reuse: last given back, first handed out. It only counts the objects
/// that are out; <see cref="MaxSize"/> bounds the stored ones.
/// </summary>
public abstract class ObjectPoolBase<T> : IObjectPool<T>, IDisposable, ILeasedPool where T : class
{
    public const int DefaultMaxSize = 1024;
    public const int DefaultCapacity = 16;
    public const bool DefaultCollectionCheck = true;

    public event Action<T>? OnCreated;
    public event Action<T>? OnDestroy;
    public event Action<T>? OnGet;
    public event Action<T>? OnRelease;

    protected int maxSize = DefaultMaxSize;
    protected bool collectionCheckDefault = DefaultCollectionCheck;
    Stack<T>? _stack;
    /// <summary>
    /// Stays null until the first BeginLease, so a pool used without handles keeps no lease
    /// records.
    /// </summary>
    LeaseTable<T>? _leases;

    protected ObjectPoolBase() : this(DefaultCollectionCheck) { }

    protected ObjectPoolBase(bool collectionCheckDefault, Action<T>? onGet = null, Action<T>? onRelease = null,
        Action<T>? actionOnDestroy = null, int defaultCapacity = DefaultCapacity, int maxSize = DefaultMaxSize)
    {
        CreateStack(defaultCapacity);
        // Goes through the property, so a zero or negative limit is rejected at construction too.
        MaxSize = maxSize;
        OnDestroy += actionOnDestroy;
        OnGet += onGet;
        OnRelease += onRelease;
        this.collectionCheckDefault = collectionCheckDefault;
    }

    public int CountAll { get; private set; }
    public virtual int CountInactive => _stack!.Count;
    /// <summary>
    /// With 7 counted and 3 stored, 4 are out. An object lost while out stays in this number until
    /// Uncount is called for it.
    /// </summary>
    public virtual int CountActive => CountAll - CountInactive;
    protected Stack<T> Stack => _stack!;

    public int MaxSize
    {
        get => maxSize;
        set
        {
            if (value <= 0)
                throw new ArgumentException("Max Size must be greater than 0", nameof(maxSize));
            // Lowering the limit evicts nothing: with 10 stored and a new limit of 4, all ten stay
            // until taken or cleared, and releases are discarded while 4 or more are stored.
            maxSize = value;
        }
    }

    void CreateStack(int capacity)
    {
        QAssert.IsNull(_stack, "The pool's stack exists already.");
        _stack = new Stack<T>(capacity);
    }

    protected abstract T CreateNew();

    public virtual T Get()
    {
        var obj = _stack!.Count > 0 ? _stack.Pop() : CreateCounted();
        OnGet?.Invoke(obj);
        return obj;
    }

    /// <summary>Makes one object the pool will count, raising <see cref="OnCreated"/>.</summary>
    protected T CreateCounted()
    {
        var obj = CreateNew();
        // Counted only after CreateNew returns, so a creation that throws leaves the count
        // unchanged.
        CountAll++;
        OnCreated?.Invoke(obj);
        return obj;
    }

    /// <summary>Drops an object the pool no longer holds without discarding it (it is gone already).</summary>
    protected void Uncount() => CountAll--;

    protected void RaiseGet(T obj) => OnGet?.Invoke(obj);

    public virtual void Release(T element) => Release(element, collectionCheckDefault);

    public virtual void Release(T element, bool collectionCheck)
    {
        QAssert.IsNotNull(element, "Release of an empty object.");
        // The check scans the stack linearly, so its cost grows with the number stored; callers
        // can switch it off per call.
        if (collectionCheck && _stack!.Count > 0 && _stack.Contains(element))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        // The lease ends before OnRelease runs, so subscribers already see handles to this object
        // as stale.
        _leases?.Forget(element);
        OnRelease?.Invoke(element);
        // OnRelease has run by now in both cases; an object that finds the stack full gets
        // OnDestroy as well.
        if (_stack!.Count < maxSize)
            _stack.Push(element);
        else
            Discard(element);
    }

    public virtual void Release(ref T element) => Release(ref element, collectionCheckDefault);

    public virtual void Release(ref T element, bool collectionCheck)
    {
        Release(element, collectionCheck);
        element = null!;
    }

    public virtual void Clear(float percent = 1f)
    {
        if (float.IsNaN(percent))
            return;
        if (percent > 1f || percent <= 0f)
        {
            QDebug.LogError("percent must be in range (0.0; 1.0]");
            return;
        }
        // The product is truncated: 5 stored at 0.5 gives 2, and 1 stored at 0.5 gives 0. The most
        // recently released objects go first, and objects that are out are not touched.
        var count = (int)(_stack!.Count * percent);
        for (var i = 0; i < count; i++)
            Discard(_stack.Pop());
    }

    public virtual IObjectPool EnsureObjCount(int count)
    {
        // The upper bound keeps the loop below finite: beyond maxSize, Release would discard each
        // new object and the stack would stop growing.
        if (count <= 0 || count > maxSize)
            throw new ArgumentOutOfRangeException(nameof(count));
        // New objects enter through Release, so they raise OnCreated and OnRelease but not OnGet.
        while (_stack!.Count < count)
            Release(CreateCounted());
        return this;
    }

    public virtual void Dispose() => Clear(1f);

    void Discard(T element)
    {
        CountAll--;
        OnDestroy?.Invoke(element);
    }

    object IObjectPool.Get() => Get();
    void IObjectPool.Release(ref object element) => ((IObjectPool)this).Release(ref element, collectionCheckDefault);

    void IObjectPool.Release(ref object element, bool collectionCheck)
    {
        // An object of the wrong type fails at the cast, before the pool changes and before the
        // caller's reference is cleared.
        Release((T)element, collectionCheck);
        element = null!;
    }

    void IObjectPool.Release(object element) => Release((T)element, collectionCheckDefault);
    void IObjectPool.Release(object element, bool collectionCheck) => Release((T)element, collectionCheck);

    /// <summary>
    /// A new lease on the same object replaces the earlier number, which makes older handles stale.
    /// </summary>
    int ILeasedPool.BeginLease(object obj) => (_leases ??= new LeaseTable<T>()).Begin((T)obj);

    bool ILeasedPool.IsLeaseCurrent(object obj, int lease) => _leases != null && obj is T t && _leases.IsCurrent(t, lease);
}

/// <summary>A pool whose objects come from a creation function.</summary>
public class ObjectPool<T> : ObjectPoolBase<T> where T : class
{
    readonly Func<T> _createFunc;

    public ObjectPool(Func<T> createFunc, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? actionOnDestroy = null,
        bool collectionCheckDefault = DefaultCollectionCheck, int defaultCapacity = DefaultCapacity, int maxSize = DefaultMaxSize)
        : base(collectionCheckDefault, onGet, onRelease, actionOnDestroy, defaultCapacity, maxSize) =>
        _createFunc = createFunc ?? throw new ArgumentNullException(nameof(createFunc));

    protected override T CreateNew() => _createFunc();
}

/// <summary>A pool whose objects come from the default constructor.</summary>
public class ObjectPoolAuto<T> : ObjectPoolBase<T> where T : class, new()
{
    public ObjectPoolAuto(Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? actionOnDestroy = null,
        bool collectionCheckDefault = DefaultCollectionCheck, int defaultCapacity = DefaultCapacity, int maxSize = DefaultMaxSize)
        : base(collectionCheckDefault, onGet, onRelease, actionOnDestroy, defaultCapacity, maxSize) { }

    protected override T CreateNew() => new();
}

/// <summary>One pool per type for the whole run.</summary>
public class SharedPool<T> : ObjectPoolAuto<T> where T : class, new()
{
    /// <summary>
    /// Each closed type has its own static instance, built with the default limits and no
    /// callbacks.
    /// </summary>
    public static readonly SharedPool<T> Instance = new();
}
