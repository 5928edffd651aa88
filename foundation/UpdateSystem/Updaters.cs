using Quellon.Collections;
using Quellon.Core;
using Quellon.ObjectPool;

namespace Quellon.UpdateSystem.Main;

public interface IUpdater
{
    void Update(float deltaTime);
}

public interface IUpdaterExt : IUpdater
{
}

/// <summary>
/// One phase of the update loop. Members sit in a lockable set, so they may register and unregister
/// themselves or others while the phase calls them; a failing member is logged and the rest still run.
/// </summary>
public abstract class UpdaterBase<TUpdater, TElement> : Singleton<TUpdater>, IUpdater
    where TUpdater : UpdaterBase<TUpdater, TElement>, new() where TElement : class
{
    readonly LockableHashSet<TElement> _updatables = new();
    List<Action> _onNextUpdate = new();
    readonly Action<TElement, float> _call;

    protected UpdaterBase()
    {
        // Bound once: a method group passed per pass would allocate every frame.
        _call = Call;
        QuellonStatics.Register(Reset);
    }

    public virtual void Set(TElement element, bool value)
    {
        if (value)
            _updatables.Add(element);
        else
            _updatables.Remove(element);
    }

    public bool Contains(TElement element) => _updatables.Contains(element);

    /// <summary>Runs once after the phase's next pass. Actions added while one-shots run wait for the pass after.</summary>
    public void OnNextUpdate(Action? action)
    {
        if (action != null)
            _onNextUpdate.Add(action);
    }

    /// <summary>Plain members, then the one-shot actions.</summary>
    public virtual void Update(float deltaTime)
    {
        Walk(_updatables, _call, deltaTime);
        RunOneShots();
    }

    protected abstract void Call(TElement element, float deltaTime);

    protected static void Walk<TMember>(LockableHashSet<TMember> members, Action<TMember, float> call, float deltaTime)
        where TMember : notnull
    {
        members.Lock();
        try
        {
            foreach (var member in members)
            {
                try
                {
                    call(member, deltaTime);
                }
                catch (Exception e)
                {
                    QDebug.LogError(e);
                }
            }
        }
        finally
        {
            members.Unlock();
        }
    }

    void RunOneShots()
    {
        if (_onNextUpdate.Count == 0)
            return;
        var actions = _onNextUpdate.ToTempEnumerableArray();
        _onNextUpdate.Clear();
        foreach (var action in actions)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                QDebug.LogError(e);
            }
        }
    }

    protected virtual void Reset()
    {
        _updatables.Clear();
        _onNextUpdate = new List<Action>();
    }
}

/// <summary>A phase with a second set of members that take the delta time; they run after the one-shots.</summary>
public abstract class UpdaterBase<TUpdater, TElement, TElementDelta> : UpdaterBase<TUpdater, TElement>
    where TUpdater : UpdaterBase<TUpdater, TElement, TElementDelta>, new() where TElement : class where TElementDelta : class
{
    readonly LockableHashSet<TElementDelta> _valuesDelta = new();
    readonly Action<TElementDelta, float> _callDelta;

    protected UpdaterBase() => _callDelta = CallDelta;

    public virtual void Set(TElementDelta element, bool value)
    {
        if (value)
            _valuesDelta.Add(element);
        else
            _valuesDelta.Remove(element);
    }

    public bool Contains(TElementDelta element) => _valuesDelta.Contains(element);

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        Walk(_valuesDelta, _callDelta, deltaTime);
    }

    protected abstract void CallDelta(TElementDelta element, float deltaTime);

    protected override void Reset()
    {
        base.Reset();
        _valuesDelta.Clear();
    }
}

/// <summary>Every frame.</summary>
public sealed class Updater : UpdaterBase<Updater, IUpdatable, IUpdatableDelta>
{
    protected override void Call(IUpdatable element, float deltaTime) => element.OnUpdate();
    protected override void CallDelta(IUpdatableDelta element, float deltaTime) => element.OnUpdate(deltaTime);
}

/// <summary>Every physics step.</summary>
public sealed class UpdaterFixed : UpdaterBase<UpdaterFixed, IUpdatableFixed, IUpdatableFixedDelta>
{
    protected override void Call(IUpdatableFixed element, float deltaTime) => element.OnUpdate();
    protected override void CallDelta(IUpdatableFixedDelta element, float deltaTime) => element.OnUpdate(deltaTime);
}

/// <summary>After all frame updates.</summary>
public sealed class UpdaterLate : UpdaterBase<UpdaterLate, IUpdatableLate, IUpdatableLateDelta>
{
    protected override void Call(IUpdatableLate element, float deltaTime) => element.OnUpdate();
    protected override void CallDelta(IUpdatableLateDelta element, float deltaTime) => element.OnUpdate(deltaTime);
}

/// <summary>Members that fire once their interval has passed; the overshoot is dropped.</summary>
public sealed class UpdaterInterval : UpdaterBase<UpdaterInterval, IUpdatableInterval>
{
    /// <summary>Registering (again) starts the countdown from the full interval.</summary>
    public override void Set(IUpdatableInterval element, bool value)
    {
        base.Set(element, value);
        if (value)
            element.UntilUpdate = element.Interval;
    }

    protected override void Call(IUpdatableInterval element, float deltaTime)
    {
        element.UntilUpdate -= deltaTime;
        if (!(element.UntilUpdate <= 0f))
            return;
        element.UntilUpdate = element.Interval;
        element.OnUpdate();
    }
}
