using System.Numerics;

namespace Engine;

/// <summary>One point where two colliders touch, seen from the receiving collider.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float impulse, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Impulse = impulse;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    public Vector3 Point { get; }
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>Impulse the solver spent at this point in the last step.</summary>
    public float Impulse { get; }
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }

    internal ContactPoint Flipped() => new(Point, -Normal, Impulse, OtherCollider, ThisCollider);
}

/// <summary>
/// A collision as one collider sees it. The engine reuses these objects from step to step: read
/// them inside the notification and keep copies of the values, not the object.
/// </summary>
public sealed class Collision
{
    ContactPair? pair;
    bool isA;

    internal void Fill(ContactPair source, bool receiverIsA)
    {
        pair = source;
        isA = receiverIsA;
    }

    ContactPair Pair => pair ?? throw new InvalidOperationException("This collision holds no data.");

    /// <summary>The other collider.</summary>
    public Collider Collider => isA ? Pair.B : Pair.A;
    /// <summary>The receiving collider.</summary>
    public Collider ThisCollider => isA ? Pair.A : Pair.B;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body relative to this one, as they met.</summary>
    public Vector3 RelativeVelocity => isA ? Pair.RelativeVelocity : -Pair.RelativeVelocity;

    /// <summary>Total impulse on this collider's body in the last step.</summary>
    public Vector3 Impulse => isA ? Pair.Impulse : -Pair.Impulse;

    public int ContactCount => pair?.PointCount ?? 0;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contact points.");
        ContactPoint p = Pair.Points[index];
        return isA ? p : p.Flipped();
    }

    /// <summary>Copies the contact points into <paramref name="results"/> (cleared first); returns their number.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < ContactCount; i++) results.Add(GetContact(i));
        return results.Count;
    }
}
