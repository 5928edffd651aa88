using System.Numerics;

namespace Engine;

/// <summary>Two colliders that touch (or overlap, for triggers), tracked from step to step.</summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public bool IsTrigger;
    public bool Entered;
    public bool Dead;
    public int SeenStep = -1;
    public int CheckedStep = -1;
    // Contact data seen from A: normals point from B towards A.
    public readonly ContactPoint[] Points = new ContactPoint[4];
    public int PointCount;
    public Vector3 RelativeVelocity; // velocity of B relative to A
    public Vector3 Impulse;          // impulse on A
    Collision? forA, forB;

    public Collision CollisionFor(Collider receiver)
    {
        bool isA = receiver == A;
        Collision c = isA ? (forA ??= new Collision()) : (forB ??= new Collision());
        c.Fill(this, isA);
        return c;
    }

    public Collider Other(Collider c) => c == A ? B : A;

    public void Reset()
    {
        A = null!;
        B = null!;
        Entered = false;
        Dead = false;
        SeenStep = -1;
        CheckedStep = -1;
        PointCount = 0;
        RelativeVelocity = default;
        Impulse = default;
    }
}
