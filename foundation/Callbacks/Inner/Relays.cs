/*
 * Turns the engine's component notifications into C# events, with a relay class for each group of
 * notifications. The engine calls the protected overrides, which pass on the relay itself and, for
 * contacts, the collision or collider. Handlers run inside that call in the order they subscribed,
 * so an exception in one keeps the later ones from running.
 */
using Engine;

namespace Quellon.Callbacks.Inner;

/// <summary>A hidden component that turns its object's notifications into events carrying the relay.</summary>
public abstract class CallbacksBase : Component, ICallbackBase
{
    public virtual GameObject gameObject => GameObject;

    /// <summary>Editor reset hook (hides the relay in the inspector); nothing at run time.</summary>
    protected virtual void Reset() { }

    /// <summary>
    /// An event added to a relay must be added to its test as well, or the relay could be destroyed
    /// as empty while someone still listens.
    /// </summary>
    public abstract bool IsEmpty { get; }
}

public class Callbacks : CallbacksBase, ICallbacks
{
    public event Action<ICallbacks>? OnDisabled;
    public event Action<ICallbacks, bool>? OnActiveChanged;
    public event Action<ICallbacks>? OnEnabled;
    public event Action<ICallbacks>? OnDestroyed;

    /// <summary>
    /// An event field is null while it has no handler, so this turns true again once the last one
    /// is removed.
    /// </summary>
    public override bool IsEmpty => OnDisabled == null && OnActiveChanged == null && OnEnabled == null && OnDestroyed == null;

    /// <summary>
    /// A listener to both events gets two calls, the specific one first; OnDisable keeps the same
    /// order with false.
    /// </summary>
    protected override void OnEnable()
    {
        OnEnabled?.Invoke(this);
        OnActiveChanged?.Invoke(this, true);
    }

    protected override void OnDisable()
    {
        OnDisabled?.Invoke(this);
        OnActiveChanged?.Invoke(this, false);
    }

    protected override void OnDestroy() => OnDestroyed?.Invoke(this);
}

public class CollisionCallbacks : CallbacksBase, ICollisionCallbacks
{
    public event CollisionHandler? OnEnter;
    public event CollisionHandler? OnExit;

    public override bool IsEmpty => OnEnter == null && OnExit == null;

    protected override void OnCollisionEnter(Collision collision) => OnEnter?.Invoke(this, collision);

    protected override void OnCollisionExit(Collision collision) => OnExit?.Invoke(this, collision);
}

public class CollisionStayCallback : CallbacksBase, ICollisionStayCallback
{
    public event CollisionStayHandler? OnStay;

    public override bool IsEmpty => OnStay == null;

    protected override void OnCollisionStay(Collision collision) => OnStay?.Invoke(this, collision);
}

public class TriggerCallbacks : CallbacksBase, ITriggerCallbacks
{
    public event TriggerHandler? OnEnter;
    public event TriggerHandler? OnExit;

    public override bool IsEmpty => OnEnter == null && OnExit == null;

    protected override void OnTriggerEnter(Collider other) => OnEnter?.Invoke(this, other);

    protected override void OnTriggerExit(Collider other) => OnExit?.Invoke(this, other);
}

public class TriggerStayCallback : CallbacksBase, ITriggerStayCallback
{
    public event TriggerStayHandler? OnStay;

    public override bool IsEmpty => OnStay == null;

    protected override void OnTriggerStay(Collider other) => OnStay?.Invoke(this, other);

    /// <summary>
    /// Call it after removing a handler: the relay stays if another listener remains. Destroy is
    /// given the component, so the GameObject and its other relays are kept.
    /// </summary>
    public virtual void DestroyIfEmpty()
    {
        if (IsEmpty)
            Destroy(this);
    }
}

public class ParticleCallbacks : CallbacksBase, IParticleCallbacks
{
    public event Action<IParticleCallbacks>? OnParticleSystemStop;

    public override bool IsEmpty => OnParticleSystemStop == null;

    /// <summary>
    /// The event's name has to differ from this override's, as one class cannot hold both under the
    /// same name.
    /// </summary>
    protected override void OnParticleSystemStopped() => OnParticleSystemStop?.Invoke(this);
}
