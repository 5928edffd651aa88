using Engine;
using Quellon.Callbacks;
using Quellon.Collections;
using Quellon.Core;
using Quellon.Core.Utils;

namespace Quellon.ObjectPool.Component;

public interface IComponentPool : IObjectPool
{
}

public interface IComponentPoolOut<T> : IComponentPool, IObjectPoolOut<T>
{
    T Get(bool setActive = true);
}

public interface IComponentPool<T> : IComponentPoolOut<T>, IObjectPool<T>
{
}

/// <summary>
/// Pools copies of one template (a component with its whole object). Objects go out active and come back
/// deactivated under the pool's holder. A guarded pool warns when anything but the pool destroys one.
/// </summary>
public class ComponentPool<T> : ObjectPoolBase<T>, IComponentPool<T>, IPlayModeListener, ISerializationHooks
    where T : Engine.Component
{
    protected static readonly Action<ICallbacks> DestroyedFunc = callbacks =>
    {
        if (!ApplicationExt.IsQuitting)
            Debug.LogWarning("Pooled object can be destroyed only by pool (" + callbacks.gameObject.Name + ")", callbacks.gameObject);
    };

    protected bool onlyPoolCanDestroyObj = true;
    protected T? prefab;
    protected Transform? parent;

    public ComponentPool() : this(true) { }

    public ComponentPool(bool onlyPoolCanDestroyObj = true, bool collectionCheckDefault = DefaultCollectionCheck,
        Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? actionOnDestroy = null,
        int defaultCapacity = DefaultCapacity, int maxSize = DefaultMaxSize)
        : base(collectionCheckDefault, onGet, onRelease, actionOnDestroy, defaultCapacity, maxSize)
    {
        this.onlyPoolCanDestroyObj = onlyPoolCanDestroyObj;
        OnDestroy += DestroyStep;
        OnRelease += ReleaseStep;
        // Pools made in code have no template yet here, so this subscribes only pools that set one first.
        if (prefab != null)
            PlayModeListener.PlayModeSubscribe(this, true);
    }

    public ComponentPool(T prefab, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? actionOnDestroy = null,
        bool onlyPoolCanDestroyObj = true, bool collectionCheckDefault = DefaultCollectionCheck,
        int defaultCapacity = DefaultCapacity, int maxSize = DefaultMaxSize)
        : this(onlyPoolCanDestroyObj, collectionCheckDefault, onGet, onRelease, actionOnDestroy, defaultCapacity, maxSize) =>
        this.prefab = prefab;

    public bool OnlyPoolCanDestroyObj => onlyPoolCanDestroyObj;
    public int PrefabId { get; protected set; }
    public T? Prefab => prefab;
    public Transform? Parent => parent;

    public override T Get() => Get(true);

    /// <summary>
    /// A stored object (skipping any that were destroyed) or a new copy, active when <paramref name="setActive"/>.
    /// An inactive copy is made by switching the template off for the copy; the template is left as it was.
    /// </summary>
    public virtual T Get(bool setActive)
    {
        while (Stack.Count > 0)
        {
            var stored = Stack.Pop();
            if (!stored.IsAlive())
            {
                OnSkipped(stored);
                continue;
            }
            if (setActive)
                stored.GameObject.SetActive(true);
            PoolHelper.Instance.Remove(stored);
            RaiseGet(stored);
            return stored;
        }

        T created;
        if (setActive)
        {
            created = CreateCounted();
            created.GameObject.SetActive(true);
        }
        else
        {
            created = WithTemplateInactive(CreateCounted);
        }
        RaiseGet(created);
        return created;
    }

    public override IObjectPool EnsureObjCount(int count) => WithTemplateInactive(() => base.EnsureObjCount(count));

    protected override T CreateNew()
    {
        var copy = EngineObject.Instantiate(RequirePrefab(), parent);
        if (onlyPoolCanDestroyObj)
            copy.GetCallbacks().OnDestroyed += DestroyedFunc;
        return copy;
    }

    /// <summary>A stored object that turned out destroyed was dropped by <see cref="Get(bool)"/>.</summary>
    protected virtual void OnSkipped(T obj) { }

    public virtual bool MainThreadOnly => true;

    void IPlayModeListener.OnEnterPlayMode() => OnEnterPlayMode();

    protected virtual void OnEnterPlayMode()
    {
        PrefabId = RequirePrefab().InstanceId;
        if (parent == null)
            SetGlobalParent();
    }

    public virtual void OnBeforeSerialize() { }

    /// <summary>A pool restored from stored data gets its play-mode set-up later, on the main thread.</summary>
    public virtual void OnAfterDeserialize() => PlayModeListener.PlayModeSubscribe(this, false);

    /// <summary>Makes the holder: "{Type} pool" under the persistent root, kept across scene loads.</summary>
    protected void SetGlobalParent()
    {
        var holder = new GameObject(typeof(T).Name + " pool") { IsStatic = true };
        parent = holder.Transform;
        if (PersistentRoot.Transform.IsAlive())
            holder.Transform.SetParent(PersistentRoot.Transform, true);
        else
            EngineObject.DontDestroyOnLoad(holder);
    }

    void ReleaseStep(T obj)
    {
        if (obj.GameObject.ActiveSelf)
            obj.GameObject.SetActive(false);
        obj.Transform.SetParent(parent, false);
    }

    void DestroyStep(T obj)
    {
        if (!obj.IsAlive())
            return;
        if (onlyPoolCanDestroyObj)
            obj.GetCallbacks().OnDestroyed -= DestroyedFunc;
        EngineObject.Destroy(obj.GameObject);
    }

    TResult WithTemplateInactive<TResult>(Func<TResult> make)
    {
        var template = RequirePrefab().GameObject;
        var wasActive = template.ActiveSelf;
        if (wasActive)
            template.SetActive(false);
        try
        {
            return make();
        }
        finally
        {
            if (wasActive)
                template.SetActive(true);
        }
    }

    T RequirePrefab() => prefab ?? throw new InvalidOperationException($"The {typeof(T).Name} pool has no template.");
}
