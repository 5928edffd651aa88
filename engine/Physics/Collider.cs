using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A shape in the physics world. Without a <see cref="Rigidbody"/> on its object or a parent it is
/// static; with one it moves with that body. It joins the world when enabled and leaves it when
/// disabled, sending exits to whatever it touched.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;

    // World state, never copied with the object: a copy joins the world on its own.
    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal PhysicsBody? Body;
    [NonSerialized] internal RigidBodyShape? Shape;
    // What the shape was built from, to notice scale or offset changes.
    [NonSerialized] internal Vector3 BuiltScale;
    [NonSerialized] internal Vector3 BuiltLocalPosition;
    [NonSerialized] internal Quaternion BuiltLocalRotation = Quaternion.Identity;
    [NonSerialized] internal int BuiltLayer;
    [NonSerialized] internal int BuiltVersion = -1;
    internal readonly List<ContactPair> Pairs = new(2);
    // What ContactHooks found on the objects, and the component versions it looked at.
    [NonSerialized] internal int HookMask = -1;
    [NonSerialized] internal int HookVersion;
    [NonSerialized] internal int HookBodyVersion;
    [NonSerialized] internal GameObject? HookBodyObject;

    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    /// <summary>The body this collider moves with; null when static.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>True while the collider is in the physics world.</summary>
    public bool IsInWorld => Shape is not null;

    /// <summary>World-space box around the shape (from its object's pose when it is not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is { RigidBody: { } jb } shape)
            {
                JQuaternion q = jb.Orientation;
                JVector p = jb.Position;
                shape.CalculateBoundingBox(q, p, out JBoundingBox box);
                return Bounds.FromMinMax(box.Min, box.Max);
            }
            Transform t = Transform;
            Vector3 scale = Vector3.Abs(t.LossyScale);
            var prim = CreatePrimitive(scale, out Quaternion primRot);
            JQuaternion rot = t.Rotation * primRot;
            JVector pos = t.Position + Vector3.Transform(center * scale, t.Rotation);
            prim.CalculateBoundingBox(rot, pos, out JBoundingBox b);
            return Bounds.FromMinMax(b.Min, b.Max);
        }
    }

    /// <summary>
    /// Builds the Jitter primitive for the given absolute scale; <paramref name="rotation"/> turns it
    /// into the collider's frame. With an owner the shape is one that names its collider.
    /// A collider type made outside the engine has no shape of its own and stands as a unit box.
    /// </summary>
    internal virtual RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation, Collider? owner = null)
    {
        rotation = Quaternion.Identity;
        Vector3 s = Vector3.Max(scale, new Vector3(MinSize));
        return owner is null ? new BoxShape(s.X, s.Y, s.Z) : new OwnedBox(owner, s);
    }

    /// <summary>Called by subclasses when a size changes.</summary>
    protected void ShapeChanged() => World?.OnShapeChanged(this);

    protected void SetShape(ref float field, float value, [System.Runtime.CompilerServices.CallerMemberName] string what = "")
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(what, value, $"{GetType().Name}.{what} must be a finite number.");
        if (field == value) return;
        field = value;
        ShapeChanged();
    }

    protected void SetShape(ref Vector3 field, Vector3 value, [System.Runtime.CompilerServices.CallerMemberName] string what = "")
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentOutOfRangeException(what, value, $"{GetType().Name}.{what} must be made of finite numbers.");
        if (field == value) return;
        field = value;
        ShapeChanged();
    }

    protected override void OnEnable() => PhysicsWorld.Of(this)?.AddCollider(this);

    protected override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Smallest positive size a shape may have; Jitter rejects zero sizes.</summary>
    internal const float MinSize = 1e-4f;
}

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full size of the box in local units.</summary>
    public Vector3 Size
    {
        get => size;
        set => SetShape(ref size, value);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation, Collider? owner = null)
        => base.CreatePrimitive(Vector3.Abs(size * scale), out rotation, owner);
}

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation, Collider? owner = null)
    {
        rotation = Quaternion.Identity;
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        float r = MathF.Max(MathF.Abs(radius) * s, MinSize);
        return owner is null ? new SphereShape(r) : new OwnedSphere(owner, r);
    }
}

/// <summary>A capsule along one local axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    public float Height
    {
        get => height;
        set => SetShape(ref height, value);
    }

    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction must be 0 (X), 1 (Y) or 2 (Z).");
            if (direction == value) return;
            direction = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation, Collider? owner = null)
    {
        float axisScale, sideScale;
        switch (direction)
        {
            case 0:
                axisScale = scale.X; sideScale = MathF.Max(scale.Y, scale.Z);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                axisScale = scale.Z; sideScale = MathF.Max(scale.X, scale.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                axisScale = scale.Y; sideScale = MathF.Max(scale.X, scale.Z);
                rotation = Quaternion.Identity;
                break;
        }
        float r = MathF.Max(MathF.Abs(radius) * sideScale, MinSize);
        float length = MathF.Max(MathF.Abs(height) * axisScale - 2f * r, 0f);
        return owner is null ? new CapsuleShape(r, length) : new OwnedCapsule(owner, r, length);
    }
}

/// <summary>A Jitter shape that knows its collider.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A collider's shape moved and turned in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix transformation)
        : base(primitive, translation, transformation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}

// Shapes at their body's origin skip the transform wrapper: most fragments are single boxes.
internal sealed class OwnedBox(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}
