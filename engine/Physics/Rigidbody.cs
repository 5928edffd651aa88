using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Puts its object under physics: colliders on the object and its children (up to the next rigid
/// body) move with it. A dynamic body writes its pose to the transform after each step; moving the
/// transform of a kinematic (or dynamic) body drives it there by velocity in the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    bool continuous;
    RigidbodyConstraints constraints;
    // World state, never copied with the object.
    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal PhysicsBody? Body;

    /// <summary>Mass in kilograms (above 0).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a finite number above 0.");
            if (mass == value) return;
            mass = value;
            if (Body is { } body) World!.OnMassChanged(body);
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = NonNegative(value, "Drag");
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = NonNegative(value, "Angular drag");
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is { } body)
            {
                body.Jb.AffectedByGravity = value;
                World!.WakeBody(body);
            }
        }
    }

    /// <summary>A kinematic body is moved by its transform only and pushes dynamic ones out of its way.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body is { } body) World!.OnMotionTypeChanged(body, value);
        }
    }

    /// <summary>Sweeps the body between steps so a small fast one does not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            continuous = value;
            if (Body is { } body) body.Jb.EnableCcd = value;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            ApplyConstraints();
        }
    }

    /// <summary>Shorthand for freezing all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>True while the body is in the physics world.</summary>
    public bool IsInWorld => Body is not null;

    public Vector3 Velocity
    {
        get => Body is { } b ? b.Jb.Velocity : Vector3.Zero;
        set => SetVelocity(value, angular: false);
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Jb.AngularVelocity : Vector3.Zero;
        set => SetVelocity(value, angular: true);
    }

    /// <summary>The body's pose; setting it moves body and transform at once, without sweeping.</summary>
    public Vector3 Position
    {
        get => Body is { } b ? (Vector3)b.Jb.Position - Vector3.Transform(b.Com, b.Jb.Orientation) : Transform.Position;
        set
        {
            Transform.Position = value;
            if (Body is { } b) World!.TeleportToTransform(b);
        }
    }

    public Quaternion Rotation
    {
        get => Body is { } b ? b.Jb.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is { } b) World!.TeleportToTransform(b);
        }
    }

    /// <summary>Centre of mass relative to the object's origin, in the object's rotated frame.</summary>
    public Vector3 CenterOfMass => Body?.Com ?? Vector3.Zero;

    public Vector3 WorldCenterOfMass => Body is { } b ? b.Jb.Position : Transform.Position;

    /// <summary>Moves the body to <paramref name="position"/> in the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { IsDynamic: true } b || !IsFinite(force)) return;
        AddVelocity(b, VelocityChange(force, mode));
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { IsDynamic: true } b || !IsFinite(force) || !IsFinite(position)) return;
        AddVelocity(b, VelocityChange(force, mode));
        Vector3 torque = Vector3.Cross(position - (Vector3)b.Jb.Position, force);
        AddAngular(b, torque, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { IsDynamic: true } b || !IsFinite(torque)) return;
        AddAngular(b, torque, mode);
    }

    /// <summary>
    /// A push away from <paramref name="position"/>: full strength at the centre, fading linearly to
    /// nothing at <paramref name="radius"/> (a radius of 0 reaches everywhere at full strength). The
    /// direction is taken from a point <paramref name="upwardsModifier"/> below the centre, which
    /// lifts what it pushes.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { IsDynamic: true } b || !float.IsFinite(force) || !IsFinite(position)) return;
        Vector3 com = b.Jb.Position;
        float distance = Vector3.Distance(com, position);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance > radius) return;
            falloff = 1f - distance / radius;
        }
        Vector3 from = position - new Vector3(0f, upwardsModifier, 0f);
        Vector3 dir = com - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddVelocity(b, VelocityChange(dir * (force * falloff), mode));
    }

    public void Sleep()
    {
        if (Body is not { } b || b.Parked) return;
        b.Jb.Velocity = JVector.Zero;
        b.Jb.AngularVelocity = JVector.Zero;
        b.Jb.SetActivationState(false);
        b.PendingActivation = false;
    }

    public void WakeUp()
    {
        if (Body is { } b) World!.WakeBody(b);
    }

    public bool IsSleeping() => Body is { } b && (b.Parked || !(b.PendingActivation ?? b.Jb.IsActive));

    // A kinematic body's velocity belongs to its transform drive; NaN would poison the solver.
    void SetVelocity(Vector3 value, bool angular)
    {
        if (Body is not { } b || b.IsKinematic || !IsFinite(value)) return;
        if (angular) b.Jb.AngularVelocity = value;
        else b.Jb.Velocity = value;
        if (value != Vector3.Zero) World!.WakeBody(b);
    }

    Vector3 VelocityChange(Vector3 v, ForceMode mode)
    {
        float dt = StepDelta;
        return mode switch
        {
            ForceMode.Force => v * (dt / mass),
            ForceMode.Acceleration => v * dt,
            ForceMode.Impulse => v / mass,
            _ => v,
        };
    }

    void AddVelocity(PhysicsBody b, Vector3 dv)
    {
        if (dv == Vector3.Zero) return;
        b.Jb.Velocity += (JVector)dv;
        World!.WakeBody(b);
    }

    void AddAngular(PhysicsBody b, Vector3 torque, ForceMode mode)
    {
        if (torque == Vector3.Zero) return;
        Vector3 dw = mode switch
        {
            ForceMode.Force => InverseInertia(b).Transform(torque) * StepDelta,
            ForceMode.Impulse => InverseInertia(b).Transform(torque),
            ForceMode.Acceleration => torque * StepDelta,
            _ => torque,
        };
        b.Jb.AngularVelocity += (JVector)dw;
        World!.WakeBody(b);
    }

    static Matrix3 InverseInertia(PhysicsBody b)
    {
        // The world-space tensor Jitter keeps is refreshed each step; rebuild it from the body's own.
        Matrix3 r = Matrix3.FromQuaternion(b.Jb.Orientation);
        JSymmetricMatrix local = b.Jb.InverseInertia;
        return r * Matrix3.From(local) * r.Transposed();
    }

    float StepDelta => Host?.Time.FixedDeltaTime ?? 0.02f;

    static float NonNegative(float value, string what) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, what + " must be a finite number of 0 or more.");

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal void ApplySettings()
    {
        if (Body is not { } b) return;
        b.Jb.AffectedByGravity = useGravity;
        b.Jb.EnableCcd = continuous;
        ApplyDamping();
        ApplyConstraints();
    }

    void ApplyDamping()
    {
        if (Body is not { } b) return;
        // Drag per second turned into Jitter's loss per step.
        float dt = StepDelta;
        float linear = 1f - 1f / (1f + drag * dt);
        float angular = 1f - 1f / (1f + angularDrag * dt);
        b.Jb.Damping = (linear, angular);
    }

    void ApplyConstraints()
    {
        if (Body is not { } b) return;
        World!.Unpark(b);
        MotionAxes allowed = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        if (b.Jb.AllowedMotion != allowed) b.Jb.AllowedMotion = allowed;
    }

    protected override void OnEnable()
    {
        World = PhysicsWorld.Of(this);
        World?.AddRigidbody(this);
    }

    protected override void OnDisable() => World?.RemoveRigidbody(this);
}
