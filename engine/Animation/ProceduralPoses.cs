/*
 * Computes limb, head and body poses from sine waves and piecewise curves of the state time, and
 * builds a controller that plays them. Each pose is a stateless delegate that hands offsets and
 * Euler angles to the rig, which applies them relative to rest and blends by the weight. Walking
 * poses share one stride helper and then write their own parts over it. A part that a pose does
 * not write keeps its current transform, so clearing the previous pose is up to the caller.
 */
using System.Numerics;
using static Engine.PoseRig;

namespace Engine;

/// <summary>
/// Poses of the primitive-built characters. Arm and leg angles are about the part's x axis;
/// a negative x angle swings a hanging limb forward (towards +z).
/// </summary>
public static class ProceduralPoses
{
    public static readonly PoseFunction Idle = (rig, t, _, w) =>
    {
        float s = MathF.Sin(t * MathF.Tau / 2f);
        rig.Offset(Part.Body, new Vector3(0, 0.015f * s, 0), w);
        rig.Rotate(Part.ArmL, new Vector3(-3f * s, 0, -4f), w);
        rig.Rotate(Part.ArmR, new Vector3(3f * s, 0, 4f), w);
    };

    public static readonly PoseFunction Walk = (rig, t, _, w) => Stride(rig, t, w, 0.6f, 30f, 25f, 0f);

    public static readonly PoseFunction SadWalk = (rig, t, _, w) =>
    {
        Stride(rig, t, w, 0.9f, 15f, 8f, 0f);
        rig.Rotate(Part.Head, new Vector3(25f, 0, 0), w);
    };

    public static readonly PoseFunction Carry = (rig, t, _, w) =>
    {
        Stride(rig, t, w, 0.6f, 25f, 0f, 0f);
        // Must follow Stride, which writes both arms back to rest here (arm swing 0); at full
        // weight the last write to a part wins.
        rig.Rotate(Part.ArmL, new Vector3(-80f, 0, 0), w);
        rig.Rotate(Part.ArmR, new Vector3(-80f, 0, 0), w);
    };

    public static readonly PoseFunction Ride = (rig, t, _, w) =>
    {
        float s = MathF.Sin(t * MathF.Tau * 3f);
        rig.Offset(Part.Body, new Vector3(0, 0.01f * s, 0), w);
        rig.Rotate(Part.ArmL, new Vector3(-70f, 0, 0), w);
        rig.Rotate(Part.ArmR, new Vector3(-70f, 0, 0), w);
        rig.Rotate(Part.LegL, new Vector3(-10f, 0, 0), w);
        rig.Rotate(Part.LegR, new Vector3(10f, 0, 0), w);
    };

    /// <summary>Raise over the head, strike down in front; one blow per state pass of 0.6 s.</summary>
    public static readonly PoseFunction HammerSwing = (rig, t, _, w) =>
    {
        // Remainder first, then division, giving 0..1 through the blow. The angle is 60 at both
        // ends, so the loop has no jump. At t = 0.405 the phase is 0.675, halfway through the
        // strike: 105 degrees.
        float phase = t % 0.6f / 0.6f;
        // 0..0.6 wind up, 0.6..0.75 strike, then recover.
        float angle = phase < 0.6f ? Lerp(60f, 170f, Ease(phase / 0.6f))
            : phase < 0.75f ? Lerp(170f, 40f, (phase - 0.6f) / 0.15f)
            : Lerp(40f, 60f, (phase - 0.75f) / 0.25f);
        rig.Rotate(Part.ArmR, new Vector3(-angle, 0, 0), w);
        rig.Rotate(Part.ArmL, new Vector3(-angle * 0.8f, 0, 0), w);
        rig.Rotate(Part.Body, new Vector3(phase is >= 0.6f and < 0.8f ? 10f : -5f, 0, 0), w);
    };

    public static readonly PoseFunction Victory = (rig, t, _, w) =>
    {
        // The absolute value turns 1.5 sine cycles per second into three hops per second, each
        // starting and landing at rest height.
        float s = MathF.Abs(MathF.Sin(t * MathF.Tau * 1.5f));
        rig.Offset(Part.Body, new Vector3(0, 0.15f * s, 0), w);
        rig.Rotate(Part.ArmL, new Vector3(-165f, 0, -15f), w);
        rig.Rotate(Part.ArmR, new Vector3(-165f, 0, 15f), w);
    };

    public static readonly PoseFunction Pointing = (rig, t, _, w) =>
    {
        float s = MathF.Sin(t * MathF.Tau);
        rig.Rotate(Part.ArmR, new Vector3(-90f + 5f * s, 0, 0), w);
        rig.Rotate(Part.Head, new Vector3(0, 5f * s, 0), w);
    };

    public static readonly PoseFunction Wave = (rig, t, _, w) =>
    {
        float s = MathF.Sin(t * MathF.Tau * 2f);
        rig.Rotate(Part.ArmR, new Vector3(-150f, 0, 20f * s), w);
    };

    /// <summary>A controller with one looping state per pose: Idle (default), Walk, SadWalk, Carry, Ride, Hammer, Victory, Pointing, Wave.</summary>
    public static AnimatorController Humanoid(string name = "Humanoid")
    {
        // Each length holds a whole number of its pose's cycles, so loops join smoothly; change a
        // pose's period and its length together. No transitions or parameters are added.
        var c = new AnimatorController(name);
        c.AddState("Idle", Idle, 2f);
        c.AddState("Walk", Walk, 0.6f);
        c.AddState("SadWalk", SadWalk, 0.9f);
        c.AddState("Carry", Carry, 0.6f);
        c.AddState("Ride", Ride, 1f);
        c.AddState("Hammer", HammerSwing, 0.6f);
        c.AddState("Victory", Victory, 1f);
        c.AddState("Pointing", Pointing, 1f);
        c.AddState("Wave", Wave, 1f);
        return c;
    }

    private static void Stride(PoseRig rig, float t, float w, float cycle, float legs, float arms, float lean)
    {
        // Cycle must not be zero. In Walk at t = 0.15, s is 1: left leg -30 (forward), right leg
        // 30, left arm 25, right arm -25, so arms oppose legs.
        float s = MathF.Sin(t * MathF.Tau / cycle);
        rig.Offset(Part.Body, new Vector3(0, 0.04f * MathF.Abs(s), 0), w);
        // Even a lean of 0 matters: it turns the body back to rest.
        rig.Rotate(Part.Body, new Vector3(lean, 0, 0), w);
        rig.Rotate(Part.LegL, new Vector3(-legs * s, 0, 0), w);
        rig.Rotate(Part.LegR, new Vector3(legs * s, 0, 0), w);
        rig.Rotate(Part.ArmL, new Vector3(arms * s, 0, 0), w);
        rig.Rotate(Part.ArmR, new Vector3(-arms * s, 0, 0), w);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    /// <summary>
    /// Smoothstep, flat at both ends; it does not clamp, so t must already be in 0..1.
    /// </summary>
    private static float Ease(float t) => t * t * (3f - 2f * t);
}
