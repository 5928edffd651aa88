/*
 * Runs the life cycle of behaviours attached to a GameObject and delivers contact and particle
 * notifications to them. The object calls RunAwakeAndEnable and RunDisable as its active state
 * changes, the Enabled setter uses the same pair, and destruction goes through RunDisable and then
 * RunDestroy. The flags Awoken and EnableCalled keep a step from running twice and pair OnEnable
 * with OnDisable; registration with the host follows EnableCalled. Attach has to come first,
 * because without an object Host is null and the GameObject property throws.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. Override the life-cycle methods you need; only
/// overridden per-frame methods are scheduled. Every call is guarded: an exception is logged with the
/// component as context and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    /// <summary>
    /// Set just before Awake and cleared by RunDestroy, so OnDestroy reaches only components that
    /// were awoken.
    /// </summary>
    internal bool Awoken;
    internal bool EnableCalled; // OnEnable ran and OnDisable has not since
    internal bool Started;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1, StartSlot = -1;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    /// <summary>
    /// Name and tag belong to the object, so setting either here changes it for all components on
    /// that object.
    /// </summary>
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Enabled components get their per-frame calls and contact notifications.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Unattached or destroyed components only store the flag; RunAwakeAndEnable reads it
            // if the object goes live later.
            if (IsDestroyed || _gameObject == null) return;
            // Enabling on an object that is not live just stores the flag as well. Disabling needs
            // no such test, since RunDisable returns at once when OnEnable has not run.
            if (value) { if (_gameObject.LifecycleLive) RunAwakeAndEnable(); }
            else RunDisable();
        }
    }

    /// <summary>
    /// Worked out from the current flags and the parent chain; unlike EnableCalled it does not say
    /// whether OnEnable has run.
    /// </summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => _gameObject = go;
    /// <summary>
    /// Stores the flag without any life-cycle call, so the caller has to see to it that the
    /// component is brought in line.
    /// </summary>
    internal bool EnabledRaw { set => _enabled = value; }
    internal GameHost? Host => _gameObject?.Host;

    // ---- life cycle, overridable ----

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnParticleSystemStopped() { }


    // Engine-side entry points (the virtuals stay protected for every subclass in any assembly).
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallOnCollisionStay(Collision c) => OnCollisionStay(c);
    internal void CallOnCollisionExit(Collision c) => OnCollisionExit(c);
    internal void CallOnParticleSystemStopped() => OnParticleSystemStopped();

    // ---- life cycle, engine side ----

    internal void RunAwakeAndEnable()
    {
        var host = Host;
        if (host == null) return;
        // Awake does not depend on the enabled flag, so a disabled component on a live object is
        // awoken too. The flag is set before the call: if Awake switches Enabled off and on again,
        // the nested call skips Awake and goes straight to OnEnable.
        if (!Awoken)
        {
            Awoken = true;
            Guard(this, static c => c.CallAwake());
            // Awake may have destroyed this component or deactivated its object, in which case
            // OnEnable must not follow.
            if (IsDestroyed || !_gameObject!.LifecycleLive) return;
        }
        // Tested again here because a nested call during Awake may already have enabled the
        // component.
        if (_enabled && !EnableCalled)
        {
            // Set before OnEnable runs, so an OnEnable that sets Enabled to false gets a complete
            // RunDisable, including the removal from the host registered on the next line.
            EnableCalled = true;
            host.Register(this);
            Guard(this, static c => c.CallOnEnable());
        }
    }

    internal void RunDisable()
    {
        // A component that is not enabled gets no OnDisable, which lets callers run this over a
        // whole subtree without checking first.
        if (!EnableCalled) return;
        // Cleared before the callback so that a nested disable from OnDisable ends at the test
        // above.
        EnableCalled = false;
        var host = Host;
        host?.Unregister(this);
        // Routines of this component are stopped before OnDisable is called, so they do not
        // outlive the enabled state.
        host?.Routines.StopAll(this);
        Guard(this, static c => c.CallOnDisable());
    }

    internal void RunDestroy()
    {
        // Objects that were never active skip OnDestroy, and clearing the flag limits it to one
        // call.
        if (!Awoken) return;
        Awoken = false;
        Guard(this, static c => c.CallOnDestroy());
    }

    internal void DestroyInternal(bool immediate)
    {
        if (IsDestroyed) return;
        // Both callbacks run before IsDestroyed is set, so lookups from OnDisable and OnDestroy
        // still find this component.
        RunDisable();
        RunDestroy();
        IsDestroyed = true;
        var host = Host;
        // The queued path leaves the component in the object's list for now; until removal,
        // lookups pass over it because IsDestroyed is set.
        if (immediate || host == null) _gameObject?.RemoveComponentNow(this);
        else host.QueueComponentRemoval(this);
    }

    /// <summary>Runs one notification, logging an exception instead of passing it on.</summary>
    internal static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Debug.LogException(e, c); }
    }

    /// <summary>
    /// The extra argument travels beside the delegate, so callers can pass static lambdas that
    /// capture nothing and allocate no closure per notification.
    /// </summary>
    internal static void Guard<TArg>(Component c, TArg arg, Action<Component, TArg> call)
    {
        try { call(c, arg); }
        catch (Exception e) { Debug.LogException(e, c); }
    }

    /// <summary>Sends a contact or particle notification to every enabled component of an object.</summary>
    public static void SendTrigger(GameObject target, Collider other, ContactPhase phase)
    {
        var list = target.Components;
        // An index loop, because a handler may add or remove components and a foreach over the
        // list would then throw.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Tests EnableCalled rather than the enabled flag: a component whose OnEnable has not
            // run yet gets no notifications. IsDestroyed is read per step, so one destroyed by an
            // earlier handler is skipped.
            if (!c.EnableCalled || c.IsDestroyed) continue;
            switch (phase)
            {
                case ContactPhase.Enter: Guard(c, other, static (x, o) => x.CallOnTriggerEnter(o)); break;
                case ContactPhase.Stay: Guard(c, other, static (x, o) => x.CallOnTriggerStay(o)); break;
                default: Guard(c, other, static (x, o) => x.CallOnTriggerExit(o)); break;
            }
        }
    }

    public static void SendCollision(GameObject target, Collision collision, ContactPhase phase)
    {
        var list = target.Components;
        // Count is read again on each pass, so a component added and enabled by a handler still
        // receives this collision.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.EnableCalled || c.IsDestroyed) continue;
            switch (phase)
            {
                case ContactPhase.Enter: Guard(c, collision, static (x, o) => x.CallOnCollisionEnter(o)); break;
                case ContactPhase.Stay: Guard(c, collision, static (x, o) => x.CallOnCollisionStay(o)); break;
                default: Guard(c, collision, static (x, o) => x.CallOnCollisionExit(o)); break;
            }
        }
    }

    public static void SendParticleStopped(GameObject target)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.EnableCalled || c.IsDestroyed) continue;
            Guard(c, static x => x.CallOnParticleSystemStopped());
        }
    }

    // ---- routines ----

    /// <summary>Starts a timed routine on this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        // An object created before a host existed has none of its own, so the current host is
        // tried next.
        var host = Host ?? GameHost.Current ?? throw new InvalidOperationException("No host runs this component.");
        // A refused routine is not an exception: the caller gets a finished handle rather than
        // null, and none of the routine's code runs here.
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"Routine not started: {Name} ({GetType().Name}) is not active.", this);
            return Routine.Finished;
        }
        return host.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopRoutine(IEnumerator routine) => Host?.Routines.Stop(routine, this);
    public void StopAllRoutines() => Host?.Routines.StopAll(this);

    /// <summary>Calls an action after a delay of game time (stopped with the component).</summary>
    public Routine CallLater(Action action, float seconds) => StartRoutine(Routines.Delay(action, seconds, realTime: false));

    // ---- lookups ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    /// <summary>
    /// Like the other lookups here it goes through the GameObject property, so it throws on an
    /// unattached component.
    /// </summary>
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => GameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);
}

/// <summary>
/// SendTrigger and SendCollision handle Exit in their default branch, so a new value here would be
/// delivered as an exit until it gets its own case.
/// </summary>
public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
