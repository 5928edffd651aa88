using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// One Jitter body: the body of a <see cref="Rigidbody"/> with every collider it carries, or the
/// static body of a single collider that has no rigid body.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody Jb;
    public readonly Rigidbody? Owner;
    public readonly Transform Source;
    public readonly List<Collider> Colliders = new(1);
    /// <summary>Centre of mass relative to the source's origin, in the source's rotated frame.</summary>
    public Vector3 Com;
    /// <summary>The source pose that the body last agreed with.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;
    public int SyncedVersion = -1;
    /// <summary>Velocity added for one step to follow a transform that a component moved.</summary>
    public Vector3 Drive;
    public Vector3 VelocityBeforeDrive;
    public bool Driven;
    public Vector3 KinematicTargetPosition;
    public Quaternion KinematicTargetRotation = Quaternion.Identity;
    public Vector3 PreStepVelocity;
    public bool Removed;
    public int Index;
    /// <summary>Set between a wake or sleep request and the next step (Jitter applies them then).</summary>
    public bool? PendingActivation;

    public PhysicsBody(RigidBody jb, Rigidbody? owner, Transform source)
    {
        Jb = jb;
        Owner = owner;
        Source = source;
    }

    /// <summary>
    /// A kinematic body that has stood still long enough to sleep is kept as a static Jitter body
    /// (Jitter spends several times more on sleeping kinematic bodies than on static ones); it turns
    /// kinematic again as soon as anything moves or wakes it.
    /// </summary>
    public bool Parked;
    public int IdleSteps;

    /// <summary>A collider without a rigid body.</summary>
    public bool IsStatic => Owner is null;
    public bool IsKinematic => Owner is { IsKinematic: true };
    public bool IsDynamic => Owner is { IsKinematic: false };

    /// <summary>Awake in Jitter's sense; static and parked bodies never are.</summary>
    public bool IsAwake => !Removed && Jb.MotionType != MotionType.Static && Jb.IsActive;
}
