/*
 * Forwards tween calls to a TweenSystem that is looked up on a host at call time. The static class
 * goes through GameHost.Current, while the transform extensions prefer the host of the transform's
 * own scene. A maker picks a TweenKind and packs the end value; the system then takes a state from
 * its pool, lists it as active and wraps it in a Tween handle. Nothing moves inside the call: the
 * value first changes in a later tween step.
 */
using System.Numerics;

namespace Engine;

/// <summary>The current host's tweens (see <see cref="TweenSystem"/>).</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up again on each access, so a change of the current host takes effect at once.
    /// </summary>
    public static TweenSystem System => (GameHost.Current ?? throw new InvalidOperationException("No game host is running.")).GetSystem<TweenSystem>();

    /// <summary>
    /// Read when a tween is made, so a change affects later tweens; sequences start with
    /// Ease.Linear instead.
    /// </summary>
    public static Ease DefaultEase { get => System.DefaultEase; set => System.DefaultEase = value; }
    public static Tween Sequence() => System.Sequence();
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) => System.To(getter, setter, to, duration);
    public static Tween To(IFloatTweenTarget target, int channel, float to, float duration) => System.To(target, channel, to, duration);
    public static Tween Float(float from, float to, float duration, Action<float> onUpdate) => System.Float(from, to, duration, onUpdate);
    public static Tween DelayedCall(float seconds, Action callback, bool realTime = false) => System.DelayedCall(seconds, callback, realTime);
    /// <summary>
    /// Compares the target by reference but the id with Equals, so an equal string or boxed number
    /// also matches. Tweens nested in a sequence are neither killed by themselves nor counted.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false) => System.Kill(targetOrId, complete);
    /// <summary>
    /// Killed states return to the pool within this call, whereas Kill leaves them listed until a
    /// later clean-up.
    /// </summary>
    public static void KillAll(bool complete = false) => System.KillAll(complete);
}

/// <summary>Tweens of transforms and float targets; the tween's target is the transform (or target).</summary>
public static class TweenExtensions
{
    /// <summary>
    /// The scene's host need not be the current one; the current host is the fallback for an object
    /// without a scene or a scene without a host.
    /// </summary>
    private static TweenSystem Sys(Component c) => (c.GameObject.Scene?.Host ?? GameHost.Current ?? throw new InvalidOperationException("No game host is running.")).GetSystem<TweenSystem>();

    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) => Sys(t).MakeVector(TweenKind.Position, t, to, duration);
    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) => Sys(t).MakeVector(TweenKind.LocalPosition, t, to, duration);
    public static Tween TweenPositionX(this Transform t, float to, float duration) => Axis(t, TweenKind.PositionAxis, 0, to, duration);
    public static Tween TweenPositionY(this Transform t, float to, float duration) => Axis(t, TweenKind.PositionAxis, 1, to, duration);
    public static Tween TweenPositionZ(this Transform t, float to, float duration) => Axis(t, TweenKind.PositionAxis, 2, to, duration);
    public static Tween TweenLocalPositionX(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalPositionAxis, 0, to, duration);
    public static Tween TweenLocalPositionY(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalPositionAxis, 1, to, duration);
    public static Tween TweenLocalPositionZ(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalPositionAxis, 2, to, duration);

    /// <summary>To a world rotation along the shortest arc.</summary>
    public static Tween TweenRotation(this Transform t, Quaternion to, float duration) => Sys(t).MakeRotation(TweenKind.Rotation, t, to, duration);
    /// <summary>
    /// MakeRotation normalizes the end value, so (0, 0, 0, 2) is stored as (0, 0, 0, 1).
    /// </summary>
    public static Tween TweenLocalRotation(this Transform t, Quaternion to, float duration) => Sys(t).MakeRotation(TweenKind.LocalRotation, t, to, duration);

    /// <summary>To world Euler angles (degrees), each angle the short way round.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 eulerDegrees, float duration) => Sys(t).MakeVector(TweenKind.Euler, t, eulerDegrees, duration);
    public static Tween TweenLocalRotation(this Transform t, Vector3 eulerDegrees, float duration) => Sys(t).MakeVector(TweenKind.LocalEuler, t, eulerDegrees, duration);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Sys(t).MakeVector(TweenKind.Scale, t, to, duration);
    public static Tween TweenScale(this Transform t, float to, float duration) => Sys(t).MakeVector(TweenKind.Scale, t, new Vector3(to), duration);

    /// <summary>To a world position in <paramref name="jumps"/> hops of height <paramref name="power"/>.</summary>
    public static Tween TweenJump(this Transform t, Vector3 to, float power, int jumps, float duration)
    {
        var tween = Sys(t).MakeVector(TweenKind.Jump, t, to, duration);
        // The state was made one line above, so the handle is still live. The jump fields must be
        // filled here, before the first tween step evaluates them.
        var s = tween.Live!;
        s.JumpPower = power;
        // Zero and negative counts become one hop.
        s.Jumps = Math.Max(1, jumps);
        return tween;
    }

    /// <summary>A float channel of a target: the way audio, materials and the interface offer their values.</summary>
    public static Tween TweenValue(this IFloatTweenTarget target, int channel, float to, float duration) => Tweens.To(target, channel, to, duration);

    /// <summary>Kills the tweens of this object (as target or id); for an object, its transform's too.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false)
    {
        int n = Tweens.Kill(target, complete);
        // Transform tweens have the Transform as target, not its GameObject, so a second pass is
        // needed to stop a move or a scale.
        if (target is GameObject go) n += Tweens.Kill(go.Transform, complete);
        return n;
    }

    /// <summary>
    /// The end value sits in To.X whichever axis is meant, and the axis goes into Channel: moving y
    /// to 5 is stored as To (5, 0, 0) with Channel 1.
    /// </summary>
    private static Tween Axis(Transform t, TweenKind kind, int axis, float to, float duration) =>
        Sys(t).MakeVector(kind, t, new Vector3(to, 0f, 0f), duration, axis);
}
