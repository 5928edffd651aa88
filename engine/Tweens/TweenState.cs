/*
 * Holds the state of one tween or sequence and turns a point in time into values written to its
 * target. Reset prepares a state for use; Evaluate then starts it on the first time past its
 * delay, captures the start value, works out the loop and the time within it, and hands that to
 * MoveInLoop. From there a plain tween writes through Apply, while a sequence goes through
 * MoveSequence, which evaluates its children on their own times and fires the callbacks it
 * crosses. User callbacks may kill the state at any point, so Killed is checked again after them.
 * Killing raises Version, which makes existing Tween handles go dead.
 */
using System.Numerics;

namespace Engine;

internal enum TweenKind : byte
{
    Empty,
    Position, LocalPosition, PositionAxis, LocalPositionAxis,
    Rotation, LocalRotation, Euler, LocalEuler,
    Scale, Jump,
    FloatTarget, FloatAccessor, FloatCallback,
    Sequence,
}

internal struct SequenceItem
{
    /// <summary>
    /// Seconds on the sequence's own timeline, without the sequence's delay; a child's own delay
    /// runs after this point. Items stay in the order they were added, not sorted by this time.
    /// </summary>
    public double Start;
    public TweenState? Tween;
    public Action? Callback;
}

/// <summary>
/// One pooled tween or sequence. Time is measured from its creation, delay included; <see cref="Evaluate"/>
/// moves it to a time (forwards or, inside a sequence playing backwards, backwards), crossing loops one
/// by one so each loop's end is seen and callbacks fire in order.
/// </summary>
internal sealed class TweenState
{
    /// <summary>
    /// A handle is live only while its stored number equals this one. A handle made at 4 goes dead
    /// when the kill raises this to 5, and stays dead after reuse because Reset leaves the number
    /// alone.
    /// </summary>
    public int Version;
    public bool InPool;

    public TweenKind Kind;
    public object? Target;
    public object? Id;
    public EngineObject? Link;
    /// <summary>
    /// The axis for the axis kinds (0 is X, 1 is Y, anything else Z); for FloatTarget it is passed
    /// on to the target.
    /// </summary>
    public int Channel;
    /// <summary>
    /// Single-value kinds (one axis or a float) use only the X parts.
    /// </summary>
    public Vector3 From, To;
    public Quaternion QFrom, QTo;
    public bool HasFrom;
    public float JumpPower;
    public int Jumps;
    public Func<float>? Getter;
    public Action<float>? Setter;

    public float Duration;
    public float Delay;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease;
    public bool RealTime, Paused, Started, Completed, Killed, AutoKill = true;

    /// <summary>Time of a root tween since it was made, delay included.</summary>
    public double Position;
    public int CurrentLoop;
    public TweenState? Parent;

    public Action? OnStart, OnUpdate, OnStepComplete, OnComplete, OnKill;

    public readonly List<SequenceItem> Items = new();
    public double LastStart;
    /// <summary>
    /// Where the sequence's timeline stood after the last move. It starts at -1 because a forward
    /// move fires callbacks later than the cursor, so one placed at 0 still fires.
    /// </summary>
    public double Cursor = -1;

    /// <summary>
    /// With a delay of 0.5, a duration of 2 and 3 loops this is 6.5.
    /// </summary>
    public double FullLength => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    public void Reset(TweenKind kind, object? target, float duration, Ease ease)
    {
        InPool = false;
        Kind = kind;
        Target = target;
        Id = null;
        Link = null;
        Channel = 0;
        From = To = default;
        QFrom = QTo = Quaternion.Identity;
        HasFrom = false;
        JumpPower = 0;
        Jumps = 0;
        Getter = null;
        Setter = null;
        // NaN, infinite and negative lengths become 0, which Evaluate handles without dividing by
        // the duration.
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = ease;
        RealTime = Paused = Started = Completed = Killed = false;
        AutoKill = true;
        Position = 0;
        CurrentLoop = 0;
        Parent = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Items.Clear();
        LastStart = 0;
        Cursor = -1;
    }

    /// <summary>Drops references so a pooled state keeps nothing alive.</summary>
    public void Release()
    {
        Target = Id = null;
        Link = null;
        Getter = null;
        Setter = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
    }

    /// <summary>
    /// The time p includes the delay. Moving back into the delay after the start holds the tween at
    /// its start value; before the start nothing happens.
    /// </summary>
    public void Evaluate(double p, bool reverse)
    {
        if (Killed) return;
        if (p < Delay)
        {
            if (!Started) return;
            p = Delay;
        }
        if (!Started)
        {
            Started = true;
            if (Loops < 0 && Duration <= 0f)
            {
                Debug.LogError("An endless tween or sequence of zero length would never end; it was killed instead.");
                Kill(false);
                return;
            }
            // Read only now, after the delay, so the tween begins from the value the target has at
            // that moment.
            Capture();
            Invoke(OnStart);
            if (Killed) return;
        }

        double q = p - Delay;
        bool done;
        if (Duration <= 0f)
        {
            // Zero length: forwards it goes to the end value and completes in one step, backwards
            // it returns to the start value.
            done = !reverse;
            Apply(reverse ? 0f : 1f, reverse ? 0f : 1f);
        }
        else
        {
            double total = Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;
            done = q >= total;
            int targetLoop;
            double local;
            if (done)
            {
                // The end belongs to the last loop. With 3 loops of 2 seconds, time 6 divided by
                // the duration would give loop 3 at 0 and show the start value; this gives loop 2
                // at 2.
                targetLoop = Loops - 1;
                local = Duration;
            }
            else
            {
                // For example, time 5 with a duration of 2 is loop 2 at local time 1.
                targetLoop = (int)Math.Min(int.MaxValue - 1, Math.Floor(q / Duration));
                local = q - targetLoop * (double)Duration;
            }
            // A plain tween with no per-loop callback can skip straight to its loop.
            if (Kind != TweenKind.Sequence && OnStepComplete == null && CurrentLoop < targetLoop) CurrentLoop = targetLoop;
            while (CurrentLoop < targetLoop)
            {
                // The finished loop is played to its end before CurrentLoop changes, because
                // MoveInLoop takes the yoyo direction from it. The last loop's OnStepComplete
                // fires below, so 3 loops give 3 calls.
                MoveInLoop(Duration, false);
                if (Killed) return;
                Invoke(OnStepComplete);
                if (Killed) return;
                CurrentLoop++;
                if (LoopType == LoopType.Restart) RewindChildren();
            }
            while (CurrentLoop > targetLoop)
            {
                MoveInLoop(0, true);
                if (Killed) return;
                CurrentLoop--;
                // The earlier loop is entered from its end. A yoyo needs no jump, as neighbouring
                // loops meet at the same point of the timeline.
                if (LoopType == LoopType.Restart && Kind == TweenKind.Sequence) Cursor = Duration;
            }
            MoveInLoop(local, reverse);
        }
        if (Killed) return;
        Invoke(OnUpdate);
        if (Killed) return;
        if (done && !Completed)
        {
            Completed = true;
            Invoke(OnStepComplete);
            if (Killed) return;
            Invoke(OnComplete);
            // Children stay alive when they complete, since their sequence may loop or play
            // backwards and need them again.
            if (Parent == null && AutoKill) Kill(false);
        }
        else if (!done)
        {
            // Moving back from the end allows the tween to complete again later.
            Completed = false;
        }
    }

    /// <summary>Goes to the end (of the current loop for an endless tween) and completes.</summary>
    public void CompleteNow()
    {
        if (Killed || Completed) return;
        bool endless = Loops < 0;
        double end = endless ? Delay + (double)Duration * (CurrentLoop + 1) : FullLength;
        Position = end;
        Evaluate(end, false);
        if (Killed || !endless) return;
        // Evaluate does not mark an endless tween completed, its total length being infinite, so
        // that is done here.
        Completed = true;
        Invoke(OnComplete);
    }

    public void Kill(bool complete)
    {
        if (Killed) return;
        if (complete) CompleteNow();
        // Completing a root with AutoKill has already killed it; returning here keeps OnKill to
        // one call.
        if (Killed) return;
        MarkKilled();
        Invoke(OnKill);
    }

    /// <summary>
    /// Children are marked too, so their handles go dead, but only the state Kill was called on
    /// runs its OnKill.
    /// </summary>
    private void MarkKilled()
    {
        Killed = true;
        Version++;
        foreach (var item in Items)
            if (item.Tween is { Killed: false } child) child.MarkKilled();
    }

    /// <summary>
    /// Needs a duration above 0. Odd yoyo loops are mirrored before easing: with a duration of 2,
    /// local time 0.5 becomes 1.5 and the direction flips, so the curve is retraced backwards. A
    /// sequence's eased time is clamped, since an overshooting ease would leave the timeline.
    /// </summary>
    private void MoveInLoop(double local, bool reverse)
    {
        if (LoopType == LoopType.Yoyo && (CurrentLoop & 1) == 1)
        {
            local = Duration - local;
            reverse = !reverse;
        }
        float t = (float)(local / Duration);
        float eased = Easing.Evaluate(Ease, t);
        if (Kind != TweenKind.Sequence)
            Apply(eased, t);
        else if (Ease == Ease.Linear)
            MoveSequence(local, reverse);   // exact times keep callbacks and children on their marks
        else
            MoveSequence(Math.Clamp((double)Duration * eased, 0, Duration), reverse);
    }

    /// <summary>
    /// Forwards, a callback fires when its mark lies after the old cursor and up to the new one;
    /// backwards, from the old cursor down to just above the new one. Going 1 to 1.5 fires a mark
    /// at 1.5, the next forward step does not, and going back from 1.5 to 1.2 fires it again.
    /// </summary>
    private void MoveSequence(double to, bool reverse)
    {
        double from = Cursor;
        var items = Items;
        if (!reverse)
        {
            for (int i = 0; i < items.Count && !Killed; i++)
            {
                var item = items[i];
                if (item.Tween is { } child)
                {
                    if (to < item.Start) continue;
                    double length = child.FullLength;
                    // A child whose end was already passed is left alone, so it does not overwrite
                    // what a later child writes to the same property.
                    if (child.Completed && from >= item.Start + length) continue;
                    child.Evaluate(Math.Min(to - item.Start, length), false);
                }
                else if (item.Start > from && item.Start <= to)
                {
                    Invoke(item.Callback);
                }
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0 && !Killed; i--)
            {
                var item = items[i];
                if (item.Tween is { } child)
                {
                    // A child that has not started has no captured start value to return to, and
                    // one starting after the old cursor is already back at its start.
                    if (!child.Started || from < item.Start) continue;
                    child.Evaluate(Math.Clamp(to - item.Start, 0, child.FullLength), true);
                }
                else if (item.Start <= from && item.Start > to)
                {
                    Invoke(item.Callback);
                }
            }
        }
        Cursor = to;
    }

    /// <summary>Back to the start values for the next loop of a restarting sequence.</summary>
    private void RewindChildren()
    {
        if (Kind != TweenKind.Sequence) return;
        // Last to first, so the earliest child's start value is written last. If A moves 0 to 1
        // and B then 1 to 3, B writes 1 and A then writes 0.
        for (int i = Items.Count - 1; i >= 0; i--)
            if (Items[i].Tween is { Started: true } child) child.Rewind();
        Cursor = -1;
    }

    /// <summary>
    /// Started stays set, so the next loop reuses the start values captured first and does not call
    /// OnStart again.
    /// </summary>
    private void Rewind()
    {
        CurrentLoop = 0;
        Completed = false;
        if (Kind == TweenKind.Sequence) RewindChildren();
        else Apply(0f, 0f);
    }

    private Transform T => (Transform)Target!;

    /// <summary>
    /// A start value given beforehand (HasFrom) is kept, except by the Euler kinds, which read the
    /// current angles regardless. FloatCallback has nothing to read and uses From.X as set.
    /// </summary>
    private void Capture()
    {
        switch (Kind)
        {
            case TweenKind.Position: if (!HasFrom) From = T.Position; break;
            case TweenKind.LocalPosition: if (!HasFrom) From = T.LocalPosition; break;
            case TweenKind.PositionAxis: if (!HasFrom) From.X = Axis(T.Position, Channel); break;
            case TweenKind.LocalPositionAxis: if (!HasFrom) From.X = Axis(T.LocalPosition, Channel); break;
            case TweenKind.Rotation: if (!HasFrom) QFrom = T.Rotation; break;
            case TweenKind.LocalRotation: if (!HasFrom) QFrom = T.LocalRotation; break;
            case TweenKind.Euler: From = T.EulerAngles; To = ShortestEuler(From, To); break;
            case TweenKind.LocalEuler: From = T.LocalEulerAngles; To = ShortestEuler(From, To); break;
            case TweenKind.Scale: if (!HasFrom) From = T.LocalScale; break;
            case TweenKind.Jump: if (!HasFrom) From = T.Position; break;
            case TweenKind.FloatTarget: if (!HasFrom) From.X = ((IFloatTweenTarget)Target!).GetTweenValue(Channel); break;
            case TweenKind.FloatAccessor: if (!HasFrom) From.X = Getter!(); break;
        }
    }

    private void Apply(float eased, float linear)
    {
        // With a destroyed target nothing is written, but time and callbacks go on.
        if (Target is EngineObject { IsDestroyed: true }) return;
        switch (Kind)
        {
            case TweenKind.Position: T.Position = Vector3.Lerp(From, To, eased); break;
            case TweenKind.LocalPosition: T.LocalPosition = Vector3.Lerp(From, To, eased); break;
            // The other two axes are read back from the current position, so tweens on different
            // axes can run together.
            case TweenKind.PositionAxis: T.Position = WithAxis(T.Position, Channel, Value(eased)); break;
            case TweenKind.LocalPositionAxis: T.LocalPosition = WithAxis(T.LocalPosition, Channel, Value(eased)); break;
            case TweenKind.Rotation: T.Rotation = Quaternion.Normalize(Quaternion.Slerp(QFrom, QTo, eased)); break;
            case TweenKind.LocalRotation: T.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(QFrom, QTo, eased)); break;
            case TweenKind.Euler: T.Rotation = Quat.Euler(Vector3.Lerp(From, To, eased)); break;
            case TweenKind.LocalEuler: T.LocalRotation = Quat.Euler(Vector3.Lerp(From, To, eased)); break;
            case TweenKind.Scale: T.LocalScale = Vector3.Lerp(From, To, eased); break;
            case TweenKind.Jump:
            {
                // Hops follow time, the ground track follows the ease.
                float hop = linear >= 1f ? 0f : linear * Jumps % 1f;
                // A parabola that is 0 at both ends of a hop and JumpPower in its middle. With 2
                // jumps, linear 0.25 gives hop 0.5 and full height, and linear 0.5 gives hop 0, on
                // the ground track.
                T.Position = Vector3.Lerp(From, To, eased) + new Vector3(0f, JumpPower * 4f * hop * (1f - hop), 0f);
                break;
            }
            case TweenKind.FloatTarget: ((IFloatTweenTarget)Target!).SetTweenValue(Channel, Value(eased)); break;
            case TweenKind.FloatAccessor:
            case TweenKind.FloatCallback: Setter!(Value(eased)); break;
            case TweenKind.Empty:
            case TweenKind.Sequence:
                break;
        }
    }

    /// <summary>
    /// Not clamped, so an ease that goes beyond 1 overshoots the end value.
    /// </summary>
    private float Value(float eased) => From.X + (To.X - From.X) * eased;

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }

    /// <summary>
    /// The end angles are restated relative to the start, because Lerp works on plain numbers: from
    /// 350 to 10 it would sweep back through 340 degrees.
    /// </summary>
    private static Vector3 ShortestEuler(Vector3 from, Vector3 to) => new(
        from.X + Mathx.DeltaAngle(from.X, to.X),
        from.Y + Mathx.DeltaAngle(from.Y, to.Y),
        from.Z + Mathx.DeltaAngle(from.Z, to.Z));

    /// <summary>
    /// An exception from a callback is logged against the target, or the link if the target is no
    /// engine object, and the tween carries on.
    /// </summary>
    private void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e, Target as EngineObject ?? Link); }
    }
}
