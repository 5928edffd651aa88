// Stand-in until the game core's utilities land on main (a copy of its scene singletons).
using Engine;

namespace Common;

/// <summary>
/// Base of the game's scene singletons: the first instance registers itself, a second one destroys
/// itself with a warning, <see cref="Init"/> runs once, and the registration ends with the object.
/// The registration belongs to the current host.
/// </summary>
public abstract class SingletonBase<T> : Component where T : SingletonBase<T>
{
    private sealed class Registration
    {
        public T? Instance;
    }

    private static Registration Reg => HostLocal.Get(typeof(Registration), static () => new Registration());

    protected bool initialized;

    protected static T? instance => Reg.Instance is { } i && i.IsAlive() ? i : null;

    public static bool Initialized => instance != null;

    protected override void Awake()
    {
        var current = instance;
        if (ReferenceEquals(current, this)) return;
        if (current != null)
        {
            Debug.LogWarning(string.Format("Trying to instantiate second instance of {0}", typeof(T).Name), this);
            Destroy(this);
            return;
        }
        SetInstance((T)this);
    }

    protected static void SetInstance(T? value)
    {
        Reg.Instance = value;
        if (value != null && !value.initialized) value.Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Reg.Instance, this)) Reg.Instance = null;
    }

    protected virtual void Init() => initialized = true;
}

/// <summary>A scene singleton found among the loaded objects on first use.</summary>
public abstract class Singleton<T> : SingletonBase<T> where T : Singleton<T>
{
    public static T? Instance
    {
        get
        {
            if (!Initialized)
            {
                var found = EngineObject.FindObjectOfType<T>();
                if (found != null && !found.IsDestroyed) SetInstance(found);
            }
            return instance;
        }
    }
}

/// <summary>A scene singleton made on first use when none exists; it outlives scene loads.</summary>
public abstract class SingletonAuto<T> : SingletonBase<T> where T : SingletonAuto<T>, new()
{
    public static T Instance
    {
        get
        {
            TryInit();
            return instance!;
        }
    }

    public static void TryInit()
    {
        if (Initialized) return;
        var go = new GameObject(typeof(T).Name);
        DontDestroyOnLoad(go);
        var c = go.AddComponent<T>();
        if (!Initialized) SetInstance(c);
    }
}
