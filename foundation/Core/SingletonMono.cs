using Engine;
using Quellon.Core.Utils;

namespace Quellon.Core;

/// <summary>
/// A scene component of which one instance is registered at a time: a second one removes itself with a
/// warning. Each newly registered component runs <see cref="Init"/> once.
/// </summary>
public abstract class SingletonMonoBase<T> : Component where T : SingletonMonoBase<T>
{
    protected static T? instance;

    bool _initialized;

    static SingletonMonoBase() => QuellonStatics.Register(() => instance = null);

    /// <summary>True while a live instance is registered.</summary>
    protected static bool Initialized => instance.IsAlive();

    /// <summary>The creation handler; overrides call the base first.</summary>
    protected override void Awake()
    {
        if (ReferenceEquals(instance, this))
            return;
        if (!Initialized)
        {
            SetInstance((T)this);
            return;
        }
        Destroy(this);
        QDebug.LogWarningFormat("Trying to instantiate second instance of {0}", typeof(T).Name);
    }

    /// <summary>The destruction handler; overrides call the base.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            SetInstance(null);
    }

    protected virtual void Init() { }

    protected static void SetInstance(T? value)
    {
        instance = value;
        if (!Initialized || value!._initialized)
            return;
        value._initialized = true;
        value.Init();
    }
}

/// <summary>A scene singleton found in the loaded scenes on first use.</summary>
public abstract class SingletonMono<T, TImp> : SingletonMonoBase<TImp> where TImp : SingletonMono<T, TImp>, T where T : class
{
    /// <summary>The registered instance, or null when the scenes hold no active one (searched again next time).</summary>
    public static T? Instance
    {
        get
        {
            if (!Initialized)
                SetInstance(FindObjectOfType<TImp>());
            return instance;
        }
    }
}

public abstract class SingletonMono<T> : SingletonMono<T, T> where T : SingletonMono<T>
{
}

/// <summary>A scene singleton made on first use on an object named after its type.</summary>
public abstract class SingletonMonoAuto<T> : SingletonMonoBase<T> where T : SingletonMonoAuto<T>, new()
{
    public static T Instance
    {
        get
        {
            TryInit();
            return instance!;
        }
    }

    /// <summary>True keeps the made object across scene loads.</summary>
    protected virtual bool IsDestroyableOnLoad => true;

    public static void TryInit()
    {
        if (Initialized)
            return;
        QAssert.IsNotQuitting();
        var component = new GameObject(typeof(T).Name).AddComponent<T>();
        SetInstance(component);
        if (component.IsDestroyableOnLoad)
            DontDestroyOnLoad(component.GameObject);
    }
}
