namespace Quellon.ObjectPool.Component.Serialized;

/// <summary>A component pool configured with its owner (a scene component or a settings asset).</summary>
public class ComponentPoolSerialized<T> : ComponentPool<T> where T : Engine.Component
{
    public int capacity = 10;

    public ComponentPoolSerialized() { }

    public ComponentPoolSerialized(T prefab, Engine.Transform? parent = null)
    {
        this.prefab = prefab;
        this.parent = parent;
    }

    /// <summary>The configured limit goes through the checking setter again; the capacity sizes the (empty) stack.</summary>
    protected override void OnEnterPlayMode()
    {
        base.OnEnterPlayMode();
        MaxSize = maxSize;
        Stack.EnsureCapacity(capacity);
    }
}

/// <summary>A pool kept on a scene component; it gets its set-up call once the component is created.</summary>
public class ComponentPoolMono<T> : Engine.Component where T : Engine.Component
{
    public ComponentPoolSerialized<T> pool = new();

    public IComponentPool<T> Pool => pool;

    public event Action<T>? OnItemSpawned
    {
        add => pool.OnCreated += value;
        remove => pool.OnCreated -= value;
    }

    protected override void Awake() => pool.OnAfterDeserialize();
}

/// <summary>A pool kept in a settings asset; unloading the asset destroys the holder and what it stores.</summary>
public class ComponentPoolAsset<T> where T : Engine.Component
{
    public ComponentPoolSerialized<T> pool = new();

    public IComponentPool<T> Pool => pool;

    public event Action<T>? OnSpawned
    {
        add => pool.OnCreated += value;
        remove => pool.OnCreated -= value;
    }

    /// <summary>The asset finished loading.</summary>
    public void OnAssetEnabled() => pool.OnAfterDeserialize();

    /// <summary>The asset was unloaded. A pool that never got a holder has nothing to destroy.</summary>
    public void OnAssetDisabled()
    {
        if (Engine.EngineObject.IsAlive(pool.Parent))
            Engine.EngineObject.Destroy(pool.Parent!.GameObject);
    }
}
