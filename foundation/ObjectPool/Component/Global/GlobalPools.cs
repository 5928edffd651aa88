using System.Numerics;
using Engine;
using Quellon.Callbacks;
using Quellon.Core;
using Quellon.Core.Utils;

namespace Quellon.ObjectPool.Component.Global;

/// <summary>
/// One pool per template for the whole run, and a registry of every object those pools made, so that any
/// code can give an object back without knowing its pool.
/// </summary>
public static class GlobalPools
{
    public readonly record struct Data(IComponentPool componentPool, Engine.Component obj);

    internal static readonly Dictionary<int, Data> PoolObjToPrefab = new(1024);

    /// <summary>
    /// Objects being given back right now. Releasing deactivates the object, and a handler on its disable
    /// notification may give it back again; that second call must not store it a second time.
    /// </summary>
    static readonly HashSet<int> Releasing = new();

    static GlobalPools()
    {
        QuellonStatics.Register(PoolObjToPrefab.Clear);
        QuellonStatics.Register(Releasing.Clear);
    }

    /// <summary>The template's pool, made when missing or gone. Keyed on the template itself.</summary>
    public static IComponentPool<T> GetPool<T>(PrefabPooled<T> reference) where T : Engine.Component
    {
        var template = RequireTemplate(reference);
        var pools = GlobalPools<T>.Pools;
        if (!pools.TryGetValue(template.InstanceId, out var weak))
        {
            var pool = CreatePool(reference);
            pools.Add(template.InstanceId, new WeakReferenceT<IComponentPool<T>>(pool));
            return pool;
        }
        if (weak.TryGetTarget(out var live))
            return live!;
        var fresh = CreatePool(reference);
        weak.Target = fresh;
        return fresh;
    }

    /// <summary>A new guarded pool without the double-release check (global pools stay fast).</summary>
    public static ComponentPool<T> CreatePool<T>(PrefabPooled<T> reference) where T : Engine.Component
    {
        var pool = new GlobalComponentPool<T>(RequireTemplate(reference), onlyPoolCanDestroyObj: true, collectionCheckDefault: false);
        pool.OnInstantiated += GlobalPools<T>.Register;
        return pool;
    }

    public static bool TryGetPool<T>(int instanceId, out IComponentPool<T>? pool) where T : Engine.Component
    {
        if (GlobalPools<T>.Pools.TryGetValue(instanceId, out var weak) && weak.TryGetTarget(out pool))
            return true;
        pool = null;
        return false;
    }

    public static bool TryGetPool<T>(T template, out IComponentPool<T>? pool) where T : Engine.Component =>
        TryGetPool(template.InstanceId, out pool);

    public static T InstantiatePooled<T>(T template) where T : Engine.Component =>
        TryGetPool(template, out var pool) ? pool!.Get(true) : EngineObject.Instantiate(template);

    public static T InstantiatePooled<T>(T template, Transform parent) where T : Engine.Component =>
        TryGetPool(template, out var pool) ? pool!.Get(parent, true) : EngineObject.Instantiate(template, parent);

    public static T InstantiatePooled<T>(T template, Vector3 position, Quaternion rotation) where T : Engine.Component =>
        TryGetPool(template, out var pool)
            ? pool!.Get(position, rotation, true, Space.World)
            : EngineObject.Instantiate(template, position, rotation);

    public static T InstantiatePooled<T>(T template, Vector3 position, Quaternion rotation, Transform parent) where T : Engine.Component =>
        TryGetPool(template, out var pool)
            ? pool!.Get(parent, position, rotation, Space.World, true)
            : EngineObject.Instantiate(template, position, rotation, parent);

    /// <summary>
    /// Gives the object back to the global pool that made it, else destroys it. An object already stored
    /// stays stored once.
    /// </summary>
    public static void ReleaseOrDestroy(GameObject gameObject)
    {
        if (!PoolObjToPrefab.TryGetValue(gameObject.InstanceId, out var data))
        {
            EngineObject.Destroy(gameObject);
            return;
        }
        if (data.componentPool is IStoredObjects stored && stored.IsStored(data.obj))
            return;
        if (!Releasing.Add(gameObject.InstanceId))
            return;
        try
        {
            data.componentPool.Release((object)data.obj);
        }
        finally
        {
            Releasing.Remove(gameObject.InstanceId);
        }
    }

    public static void ReleaseOrDestroy<T>(T component) where T : Engine.Component => ReleaseOrDestroy(component.GameObject);

    static T RequireTemplate<T>(PrefabPooled<T> reference) where T : Engine.Component =>
        reference.Prefab ?? throw new ArgumentException($"The {typeof(T).Name} template reference has no template.", nameof(reference));
}

/// <summary>The global pools of one component type, keyed by template instance id; the map keeps no pool alive.</summary>
public static class GlobalPools<T> where T : Engine.Component
{
    internal static readonly Dictionary<int, WeakReferenceT<IComponentPool<T>>> Pools = new();

    static readonly Action<ICallbacks> Unregister = callbacks => GlobalPools.PoolObjToPrefab.Remove(callbacks.gameObject.InstanceId);

    static GlobalPools() => QuellonStatics.Register(Pools.Clear);

    internal static void Register(IComponentPool pool, T component)
    {
        GlobalPools.PoolObjToPrefab[component.GameObject.InstanceId] = new GlobalPools.Data(pool, component);
        component.GetCallbacks().OnDestroyed += Unregister;
    }
}

/// <summary>Pools that can tell cheaply whether an object is in store.</summary>
internal interface IStoredObjects
{
    bool IsStored(Engine.Component obj);
}

/// <summary>A component pool with its own holder from the start, reporting the copies it makes and discards.</summary>
public class GlobalComponentPool<T> : ComponentPool<T>, IStoredObjects where T : Engine.Component
{
    readonly HashSet<T> _stored = new(ReferenceEqualityComparer.Instance);

    public event Action<GlobalComponentPool<T>, T>? OnInstantiated;
    public event Action<GlobalComponentPool<T>, T>? OnDestroyed;

    public GlobalComponentPool(T prefab, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? actionOnDestroy = null,
        bool onlyPoolCanDestroyObj = true, bool collectionCheckDefault = DefaultCollectionCheck,
        int defaultCapacity = DefaultCapacity, int maxSize = DefaultMaxSize)
        : base(prefab, onGet, onRelease, actionOnDestroy, onlyPoolCanDestroyObj, collectionCheckDefault, defaultCapacity, maxSize)
    {
        OnCreated += obj => OnInstantiated?.Invoke(this, obj);
        OnDestroy += obj =>
        {
            _stored.Remove(obj);
            OnDestroyed?.Invoke(this, obj);
        };
        OnRelease += obj => _stored.Add(obj);
        OnGet += obj => _stored.Remove(obj);
        PrefabId = prefab.InstanceId;
        SetGlobalParent();
    }

    bool IStoredObjects.IsStored(Engine.Component obj) => obj is T t && _stored.Contains(t);

    protected override void OnSkipped(T obj) => _stored.Remove(obj);
}

/// <summary>A design-time reference to a template whose <see cref="Pool"/> is the template's global pool.</summary>
[Serializable]
public class PrefabPooled<T> where T : Engine.Component
{
    public T? value;
    public int instanceId;
    [NonSerialized] IComponentPool<T>? _pool;

    public PrefabPooled() { }

    public PrefabPooled(T template) => value = template;

    public T? Prefab => value;

    /// <summary>Resolved once and kept for this reference's lifetime.</summary>
    public IComponentPool<T> Pool
    {
        get
        {
            if (_pool != null)
                return _pool;
            instanceId = value?.InstanceId ?? 0;
            return _pool = GlobalPools.GetPool(this);
        }
    }

    public T GetSafe(Transform parent) => Pool.Get(parent, true);
}
