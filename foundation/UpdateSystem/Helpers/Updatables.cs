/*
 * Wraps the update phases in objects that callers can subscribe to and switch on or off, without
 * implementing a phase interface themselves. The base classes hold the handler, with or without
 * delta time, and each concrete class ties it to one phase by passing itself to that updater's Set
 * and Contains. Setting enabled registers the object, the phase then calls its explicit OnUpdate,
 * and that invokes the subscribers.
 */
using Quellon.Core;
using Quellon.UpdateSystem.Main;

namespace Quellon.UpdateSystem.Helpers;

/// <summary>A phase member that forwards its call to subscribers; <c>enabled</c> registers it.</summary>
public abstract class UpdatableMember
{
    /// <summary>Registrations made during a pass of the phase read as absent until the pass ends.</summary>
    public bool enabled
    {
        // No flag is stored here; the phase's own set is asked each time, so the value also turns
        // false when the phase is reset.
        get => IsRegistered();
        set => Register(value);
    }

    protected abstract bool IsRegistered();
    protected abstract void Register(bool value);
}

/// <summary>
/// Subscribing does not register the member: handlers stay silent until enabled is set.
/// </summary>
public abstract class UpdatableMemberPlain : UpdatableMember
{
    protected Action? handler;

    protected UpdatableMemberPlain(Action? onUpdate) => handler = onUpdate;

    public event Action? OnUpdate
    {
        add => Events.Add(ref handler, value);
        remove => Events.Remove(ref handler, value);
    }
}

public abstract class UpdatableMemberDelta : UpdatableMember
{
    protected Action<float>? handler;

    protected UpdatableMemberDelta(Action<float>? onUpdate) => handler = onUpdate;

    public event Action<float>? OnUpdate
    {
        add => Events.Add(ref handler, value);
        remove => Events.Remove(ref handler, value);
    }
}

public class Updatable : UpdatableMemberPlain, IUpdatable, IUpdatableListener
{
    /// <summary>
    /// The compound assignment reads the registration and writes it back, so the updater instance
    /// is touched even when the argument is false. Registration happens before a derived class's
    /// constructor body runs.
    /// </summary>
    public Updatable(Action? onUpdate = null, bool enabled = false) : base(onUpdate) => this.enabled |= enabled;

    void IUpdatable.OnUpdate()
    {
        // If this throws, the subscribers are skipped for the pass; the phase logs the error and
        // goes on with its next member.
        OnUpdated();
        handler?.Invoke();
    }

    /// <summary>Runs before the subscribers on each call.</summary>
    protected virtual void OnUpdated() { }

    protected override bool IsRegistered() => Updater.Instance.Contains(this);
    protected override void Register(bool value) => Updater.Instance.Set(this, value);
}

/// <summary>
/// Within a frame this runs after the plain members and the one-shot actions, because the phase
/// walks its delta set last.
/// </summary>
public class UpdatableDelta : UpdatableMemberDelta, IUpdatableDelta, IUpdatableListenerDelta
{
    public UpdatableDelta(Action<float>? onUpdate = null, bool enabled = false) : base(onUpdate) => this.enabled |= enabled;

    /// <summary>
    /// With no subscribers the call does nothing. A subscriber that throws keeps the later ones
    /// from running in that pass.
    /// </summary>
    void IUpdatableDelta.OnUpdate(float deltaTime) => handler?.Invoke(deltaTime);

    protected override bool IsRegistered() => Updater.Instance.Contains(this);
    protected override void Register(bool value) => Updater.Instance.Set(this, value);
}

/// <summary>
/// Follows the physics step, so it may run several times or not at all between two frames.
/// </summary>
public class UpdatableFixed : UpdatableMemberPlain, IUpdatableFixed, IUpdatableListener
{
    public UpdatableFixed(Action? onUpdate = null, bool enabled = false) : base(onUpdate) => this.enabled |= enabled;

    void IUpdatableFixed.OnUpdate() => handler?.Invoke();

    protected override bool IsRegistered() => UpdaterFixed.Instance.Contains(this);
    protected override void Register(bool value) => UpdaterFixed.Instance.Set(this, value);
}

public class UpdatableFixedDelta : UpdatableMemberDelta, IUpdatableFixedDelta, IUpdatableListenerDelta
{
    public UpdatableFixedDelta(Action<float>? onUpdate = null, bool enabled = false) : base(onUpdate) => this.enabled |= enabled;

    void IUpdatableFixedDelta.OnUpdate(float deltaTime) => handler?.Invoke(deltaTime);

    protected override bool IsRegistered() => UpdaterFixed.Instance.Contains(this);
    protected override void Register(bool value) => UpdaterFixed.Instance.Set(this, value);
}

public class UpdatableLate : UpdatableMemberPlain, IUpdatableLate, IUpdatableListener
{
    public UpdatableLate(Action? onUpdate = null, bool enabled = false) : base(onUpdate) => this.enabled |= enabled;

    void IUpdatableLate.OnUpdate() => handler?.Invoke();

    protected override bool IsRegistered() => UpdaterLate.Instance.Contains(this);
    protected override void Register(bool value) => UpdaterLate.Instance.Set(this, value);
}

/// <summary>
/// Receives the frame's delta time, as UpdatableDelta does, but from the late phase.
/// </summary>
public class UpdatableLateDelta : UpdatableMemberDelta, IUpdatableLateDelta, IUpdatableListenerDelta
{
    public UpdatableLateDelta(Action<float>? onUpdate = null, bool enabled = false) : base(onUpdate) => this.enabled |= enabled;

    void IUpdatableLateDelta.OnUpdate(float deltaTime) => handler?.Invoke(deltaTime);

    protected override bool IsRegistered() => UpdaterLate.Instance.Contains(this);
    protected override void Register(bool value) => UpdaterLate.Instance.Set(this, value);
}
