/*
 * Runs timed routines: iterators that yield a wait object, another iterator, another routine or
 * null, and are resumed when that wait is over. Start adds a Routine to the list and advances it
 * at once; after that, RunPhysicsStep, RunFrame and RunEndOfFrame each make one pass and resume
 * the routines whose wait belongs to that phase. Advance calls MoveNext until the routine yields
 * something it must wait for, and records it in WaitKind with the matching wake time, frame,
 * condition or awaited routine. Stopping or finishing only clears IsRunning and marks the list
 * dirty; the entry is removed at the end of the next pass.
 */
using System.Collections;

namespace Engine;

/// <summary>Base of the things a routine can wait on. Wait objects hold no per-routine state: cache them.</summary>
public abstract class Wait
{
}

/// <summary>Waits seconds of game time (scaled by the time scale).</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    /// <summary>
    /// Read when the wait is yielded and turned into a fixed wake time, so a later change affects
    /// only later yields, not a routine already waiting.
    /// </summary>
    public float Seconds { get; set; }
}

/// <summary>Waits seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds : Wait
{
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
    /// <summary>
    /// Counted on UnscaledTimeDouble, which adds up frame deltas cut to MaxFrameDelta, so a
    /// two-second stall moves this wait on by only a third of a second.
    /// </summary>
    public float Seconds { get; set; }
}

/// <summary>Resumes after this frame was drawn.</summary>
public sealed class WaitEndOfFrame : Wait
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes inside the next physics step.</summary>
public sealed class WaitPhysicsStep : Wait
{
    public static readonly WaitPhysicsStep Instance = new();
}

/// <summary>Resumes in the first frame the condition holds.</summary>
public class WaitUntil : Wait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    /// <summary>
    /// Polled once when yielded, then once per frame pass until it returns true.
    /// </summary>
    public virtual bool Ready => _condition();
}

/// <summary>Resumes in the first frame the condition no longer holds.</summary>
public sealed class WaitWhile : WaitUntil
{
    /// <summary>
    /// Inverting the condition lets the scheduler treat this as a WaitUntil, with no case of its
    /// own.
    /// </summary>
    public WaitWhile(Func<bool> condition) : base(() => !condition()) { }
}

/// <summary>A running timed routine; stop it through its owner or directly.</summary>
public sealed class Routine
{
    /// <summary>
    /// None has two roles: as a WaitKind it means waiting on Awaited, and as the argument of Run it
    /// selects the frame pass.
    /// </summary>
    internal enum Kind { None, NextFrame, GameSeconds, RealSeconds, EndOfFrame, PhysicsStep, Condition, Other }

    /// <summary>A handle that was never running (returned when a routine cannot start).</summary>
    public static readonly Routine Finished = new(null, null) { IsRunning = false };

    /// <summary>
    /// Innermost iterator on top. A yielded iterator is pushed, and its parent continues when it is
    /// popped.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Kind WaitKind;
    internal double WakeTime;
    internal WaitUntil? Condition;
    internal Routine? Awaited;
    internal int ReadyFrame; // next-frame waits resume in a later frame than the one that yielded
    internal Routines? Owner;

    internal Routine(IEnumerator? root, Component? component)
    {
        if (root != null) Stack.Push(root);
        Component = component;
        IsRunning = root != null;
        Root = root;
    }

    public Component? Component { get; }
    internal IEnumerator? Root { get; }
    public bool IsRunning { get; internal set; }

    /// <summary>
    /// Can be called from inside the routine itself: the stack is emptied while MoveNext is still
    /// on it, which is why Advance checks IsRunning before touching the stack again.
    /// </summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Stack.Clear();
        Owner?.MarkDirty();
    }
}

/// <summary>The host's scheduler of timed routines.</summary>
public sealed class Routines
{
    private readonly GameHost _host;
    private readonly List<Routine> _all = new();
    private bool _dirty;

    internal Routines(GameHost host) { _host = host; }

    /// <summary>
    /// Includes routines that finished or were stopped since the last pass, as they stay listed
    /// until Compact.
    /// </summary>
    public int Count => _all.Count;

    /// <summary>Starts a routine (owner may be null) and runs it up to its first wait.</summary>
    public Routine Start(IEnumerator routine, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(routine, owner) { Owner = this };
        _all.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>
    /// Matches the very iterator object given to Start and stops the first running match. An
    /// iterator nested inside a routine is not found.
    /// </summary>
    public void Stop(IEnumerator routine, Component? owner)
    {
        foreach (var r in _all)
            if (r.IsRunning && r.Component == owner && r.Root == routine) { r.Stop(); return; }
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var r = _all[i];
            if (r.Component == owner && r.IsRunning) r.Stop();
        }
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>
    /// An iterator body does not run until advanced, so calling this schedules nothing; the result
    /// has to be passed to Start.
    /// </summary>
    public static IEnumerator Delay(Action action, float seconds, bool realTime)
    {
        if (realTime) yield return new WaitRealSeconds(seconds);
        else yield return new WaitSeconds(seconds);
        action();
    }

    internal void RunPhysicsStep() => Run(Routine.Kind.PhysicsStep);

    /// <summary>Frame resumption: next-frame, timed and conditional waits.</summary>
    internal void RunFrame() => Run(Routine.Kind.None);

    internal void RunEndOfFrame() => Run(Routine.Kind.EndOfFrame);

    private void Run(Routine.Kind phase)
    {
        var t = _host.Time;
        int count = _all.Count; // routines started during the pass wait for the next one
        // Stopping only flags an entry, so indexes do not shift when a resumed routine stops
        // another one; the stopped one is then skipped here.
        for (int i = 0; i < count; i++)
        {
            var r = _all[i];
            if (!r.IsRunning) continue;
            bool ready = phase switch
            {
                Routine.Kind.PhysicsStep => r.WaitKind == Routine.Kind.PhysicsStep,
                Routine.Kind.EndOfFrame => r.WaitKind == Routine.Kind.EndOfFrame,
                _ => r.WaitKind switch
                {
                    Routine.Kind.NextFrame or Routine.Kind.Other => r.ReadyFrame <= t.FrameCount,
                    Routine.Kind.GameSeconds => t.TimeSinceStartDouble >= r.WakeTime,
                    Routine.Kind.RealSeconds => t.UnscaledTimeDouble >= r.WakeTime,
                    Routine.Kind.Condition => SafeReady(r),
                    Routine.Kind.None => r.Awaited == null || !r.Awaited.IsRunning,
                    _ => false,
                },
            };
            // An awaited routine counts as over when it finished, failed or was stopped. One
            // started by its waiter sits later in the list, so if it ends in this pass the waiter
            // resumes in the next frame pass.
            if (ready) Advance(r);
        }
        if (_dirty) Compact();
    }

    private static bool SafeReady(Routine r)
    {
        try { return r.Condition!.Ready; }
        catch (Exception e)
        {
            Debug.LogException(e, r.Component);
            // A condition that throws ends only its own routine; returning false keeps Run from
            // advancing it, and the pass goes on.
            r.Stop();
            return false;
        }
    }

    private void Advance(Routine r)
    {
        var t = _host.Time;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e, r.Component);
                // An exception in a nested iterator ends the whole routine; the parents on the
                // stack are not resumed.
                r.Stop();
                break;
            }
            // The step may have stopped its own routine. The stack is then empty, and Pop would
            // throw.
            if (!r.IsRunning) break;
            if (!moved)
            {
                // The parent continues in the same call, so the end of a nested iterator costs no
                // frame.
                r.Stack.Pop();
                continue;
            }
            r.Awaited = null;
            r.Condition = null;
            switch (top.Current)
            {
                case null:
                    r.WaitKind = Routine.Kind.NextFrame;
                    // Yielding in frame 10 gives 11, so a routine started before frame 10's pass
                    // is not resumed by that pass.
                    r.ReadyFrame = t.FrameCount + 1;
                    return;
                case WaitSeconds ws:
                    r.WaitKind = Routine.Kind.GameSeconds;
                    r.WakeTime = t.TimeSinceStartDouble + ws.Seconds;
                    return;
                case WaitRealSeconds wr:
                    r.WaitKind = Routine.Kind.RealSeconds;
                    r.WakeTime = t.UnscaledTimeDouble + wr.Seconds;
                    return;
                case WaitEndOfFrame:
                    r.WaitKind = Routine.Kind.EndOfFrame;
                    return;
                case WaitPhysicsStep:
                    r.WaitKind = Routine.Kind.PhysicsStep;
                    return;
                case WaitUntil wu:
                    bool ready;
                    try { ready = wu.Ready; }
                    catch (Exception e) { Debug.LogException(e, r.Component); r.Stop(); return; }
                    // A condition that already holds costs no frame; the loop moves straight on to
                    // the next step.
                    if (ready) continue;
                    r.WaitKind = Routine.Kind.Condition;
                    r.Condition = wu;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    // Waiting on a routine that is already over, such as Finished, also continues
                    // at once.
                    if (!other.IsRunning) continue;
                    r.WaitKind = Routine.Kind.None;
                    r.Awaited = other;
                    return;
                default:
                    r.WaitKind = Routine.Kind.Other;
                    r.ReadyFrame = t.FrameCount + 1;
                    return;
            }
        }
        if (r.IsRunning && r.Stack.Count == 0)
        {
            r.IsRunning = false;
            _dirty = true;
        }
        else if (!r.IsRunning) _dirty = true;
    }

    private void Compact()
    {
        _dirty = false;
        _all.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// Handles held elsewhere must read as stopped, so the flags are cleared before the list is
    /// emptied.
    /// </summary>
    internal void Clear()
    {
        foreach (var r in _all) r.IsRunning = false;
        _all.Clear();
    }
}
