/*
 * Declares the interfaces and delegates through which code listens to an object without knowing
 * the relay classes. Handlers get the relay as first argument, so one method can serve several
 * objects and tell them apart by gameObject. IPlayModeListener stands apart and is served by
 * PlayModeListener.
 */
using Engine;

namespace Quellon.Callbacks;

public interface IGameObjectAttached
{
    GameObject gameObject { get; }
}

public interface ICallbackBase : IGameObjectAttached
{
    /// <summary>No event of the relay has a subscriber.</summary>
    bool IsEmpty { get; }
}

public interface ICallbacks : ICallbackBase
{
    event Action<ICallbacks>? OnDisabled;
    /// <summary>
    /// The flag is true on enabling and false on disabling.
    /// </summary>
    event Action<ICallbacks, bool>? OnActiveChanged;
    event Action<ICallbacks>? OnEnabled;
    event Action<ICallbacks>? OnDestroyed;
}

public delegate void TriggerHandler(ITriggerCallbacks callbacks, Collider other);
public delegate void TriggerStayHandler(ITriggerStayCallback callbacks, Collider other);
public delegate void CollisionHandler(ICollisionCallbacks callbacks, Collision other);
public delegate void CollisionStayHandler(ICollisionStayCallback callbacks, Collision other);

public interface ICollisionCallbacks : ICallbackBase
{
    event CollisionHandler? OnEnter;
    event CollisionHandler? OnExit;
}

public interface ICollisionStayCallback : ICallbackBase
{
    event CollisionStayHandler? OnStay;
}

public interface ITriggerCallbacks : ICallbackBase
{
    event TriggerHandler? OnEnter;
    event TriggerHandler? OnExit;
}

public interface ITriggerStayCallback : ICallbackBase
{
    event TriggerStayHandler? OnStay;
    void DestroyIfEmpty();
}

public interface IParticleCallbacks : ICallbackBase
{
    event Action<IParticleCallbacks>? OnParticleSystemStop;
}

/// <summary>An object that needs one set-up call per run once the application has started.</summary>
public interface IPlayModeListener
{
    /// <summary>
    /// When true, a request from another thread is queued for the main thread even if an immediate
    /// call was allowed.
    /// </summary>
    bool MainThreadOnly { get; }
    /// <summary>
    /// If this throws, the exception is logged and the listener may subscribe again.
    /// </summary>
    void OnEnterPlayMode();
}
