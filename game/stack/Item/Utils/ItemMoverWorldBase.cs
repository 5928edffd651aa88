using System.Numerics;
using Engine;

namespace Gameplay.Stack.Item.Utils;

/// <summary>
/// Flies the item, unparented, along a jump arc to its target, in the physics step. The flight speeds
/// up as it goes and blends the rotation towards the target's.
/// </summary>
public abstract class ItemMoverWorldBase : ItemMover
{
    public event Action? OnReached;

    public float SpeedMultiplier = 1f;

    /// <summary>Progress along the distance, 0 to 1, never decreasing.</summary>
    [NonSerialized] public float t;
    /// <summary>Progress that also grows with time; drives the rotation and the speed-up.</summary>
    [NonSerialized] public float tConstant;
    [NonSerialized] public float yMax;
    [NonSerialized] public Vector3 currentPos;
    [NonSerialized] public float initialDist;
    [NonSerialized] public Vector3 initialPos;
    [NonSerialized] public Quaternion initialRot = Quaternion.Identity;
    [NonSerialized] public float speed;
    [NonSerialized] public float duration;

    /// <summary>
    /// The <see cref="tConstant"/> at which the rotation blend starts from <see cref="initialRot"/>:
    /// 0 for a new flight; a retarget starts a fresh blend from the rotation the item has then.
    /// </summary>
    [NonSerialized] private float rotationFrom;

    public virtual float YJump => 1f;
    public abstract Quaternion TargetRotation { get; }
    public abstract Vector3 TargetRotationEuler { get; }

    public float CurrentSpeed => speed * SpeedMultiplier;

    public override Vector3 CurrentPosition
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override void SetOffset(in Vector3 value)
    {
        Offset = value;
        currentPos = CurrentPosition;
        var target = TargetPosition;
        float distance = Vector3.Distance(currentPos, target);
        if (distance <= DistThreshold)
        {
            // Off first: a flight that ends here must not end a second time in the next step.
            Enabled = false;
            Reached();
            return;
        }

        if (!Enabled)
        {
            Transform.SetParent(null, true);
            initialDist = distance;
            initialPos = currentPos;
            initialRot = Transform.Rotation;
            rotationFrom = 0f;
            t = 0f;
            tConstant = 0f;
            yMax = float.MinValue;
            Enabled = true;
        }
        else
        {
            Retarget(distance, target.Y);
        }
        GetSpeed(initialDist, out duration, out speed);
    }

    /// <summary>Re-derives the progress from the height the item has reached, so the arc goes on smoothly.</summary>
    private void Retarget(float distance, float targetY)
    {
        float h = currentPos.Y;
        float apex = YJump + MathF.Max(targetY, initialPos.Y);
        float f;
        if (t <= 0.5f)
        {
            yMax = MathF.Max(apex, h);
            float rise = yMax - initialPos.Y;
            // No rise at all (a jump of 0 between equal heights): the distance progress stands.
            f = rise > 1e-6f ? (h - initialPos.Y) / rise * 0.5f : t;
            f = Mathx.Clamp(f, 0f, 0.5f);
        }
        else
        {
            if (yMax == float.MinValue || h > apex) yMax = MathF.Max(yMax, h);
            float g = yMax;
            f = (h - g) / (targetY - g) * 0.5f;
            f = f > 0.49f || float.IsNaN(f) ? 0.99f : MathF.Max(f, 0f) + 0.5f;
        }
        t = f;
        tConstant = f;
        initialDist = distance / (1f - f);
        initialRot = Transform.Rotation;
        rotationFrom = f;
    }

    public override void Move(float deltaTime)
    {
        float step = SpeedMultiplier * (tConstant + 1f) * deltaTime;
        var target = TargetPosition;
        currentPos = Vec.MoveTowards(currentPos, target, step * speed);
        float r = Vector3.Distance(currentPos, target);
        if (r <= DistThreshold)
        {
            Enabled = false;
            Reached();
            return;
        }

        float p = initialDist > 0f ? 1f - MathF.Min((r - DistThreshold) / initialDist, 1f) : 1f;
        t = MathF.Max(t, p);
        tConstant = duration > 0f ? MathF.Max(t, tConstant + step / duration) : 1f;

        float y;
        if (t <= 0.5f)
        {
            yMax = MathF.Max(yMax, YJump + MathF.Max(target.Y, initialPos.Y));
            y = initialPos.Y + (yMax - initialPos.Y) * 2f * t;
        }
        else
        {
            if (yMax == float.MinValue) yMax = YJump + MathF.Max(target.Y, initialPos.Y);
            y = yMax + (target.Y - yMax) * 2f * (t - 0.5f);
        }

        float blend = rotationFrom < 1f ? Mathx.Clamp01((tConstant - rotationFrom) / (1f - rotationFrom)) : 1f;
        Transform.SetPositionAndRotation(new Vector3(currentPos.X, y, currentPos.Z),
            Quaternion.Normalize(Quaternion.Slerp(initialRot, TargetRotation, blend)));
    }

    /// <summary>Local pose = the slot with no rotation, then the arrival is announced.</summary>
    public override void Reached()
    {
        Transform.SetLocalPositionAndRotation(Offset, Quaternion.Identity);
        OnReached?.Invoke();
    }

    protected override void FixedUpdate() => Move(Engine.Time.DeltaTime);
}
