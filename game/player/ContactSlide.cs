using System.Numerics;
using Engine;
using GameData.Scripts.Entities.Trash;
using Game.Scripts.Structs;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>
/// What a walking body touched in the last physics step, and the move that follows from it: the
/// stick's velocity slides along walls and solid props (the part into them is taken away, so nothing
/// rubs it to a halt), loose trash is woken and pushed aside, and a push straight at a prop goes round
/// it by its nearer free end, keeping that way while the push stays on the prop.
/// </summary>
public sealed class ContactSlide
{
    /// <summary>Normals steeper than this are the floor or a slope the solver lifts the body onto.</summary>
    private const float FloorNormal = 0.6f;
    /// <summary>Touches this low above the feet are steps (a floor tile's edge) the solver lifts the body over.</summary>
    private const float StepHeight = 0.15f;
    /// <summary>A push within about 20° of a prop's face counts as head on.</summary>
    private const float HeadOn = 0.94f;
    /// <summary>The way round a prop holds while the push stays within 45° of its face.</summary>
    private const float KeepWay = 0.7f;
    /// <summary>How long the way round outlives the last touch of its prop.</summary>
    private const float WayMemory = 0.3f;
    /// <summary>A prop whose nearer end is further than this is a wall: a push straight at it stands.</summary>
    private const float LongestProp = 4f;
    /// <summary>Loose trash slower than this after a push is wedged fast and slid along instead.</summary>
    private const float Wedged = 0.3f;
    private const float Eps = 1e-4f;

    private readonly struct Blocker(Collider collider, Vector3 normal, Vector3 point)
    {
        public readonly Collider Collider = collider;
        public readonly Vector3 Normal = normal;
        public readonly Vector3 Point = point;
    }

    private readonly List<Blocker> _blockers = new();
    private readonly List<RaycastHit> _hits = new();
    private Collider? _wayProp;
    private Vector3 _way;
    private float _wayUntil;

    /// <summary>Radius of the walking body, for the look along a prop's face.</summary>
    public float Radius { get; set; } = 0.3f;

    /// <summary>Height of the walking body.</summary>
    public float Height { get; set; } = 1.6f;

    /// <summary>Takes one contact report of the body whose feet are at <paramref name="feet"/>.</summary>
    public void See(Collision collision, Vector3 feet)
    {
        var other = collision.Collider;
        if (other.IsTrigger) return;
        if (other.GetComponent<TrashComponent>() is { Enabled: true } piece)
        {
            if (piece.Stir()) return;
            if (other.AttachedRigidbody is { IsKinematic: false } loose && loose.Velocity.LengthSquared() > Wedged * Wedged) return;
        }
        else if (other.AttachedRigidbody is { IsKinematic: false }) return;
        for (int i = 0; i < collision.ContactCount; i++)
        {
            var contact = collision.GetContact(i);
            var n = contact.Normal;
            if (MathF.Abs(n.Y) > FloorNormal || contact.Point.Y < feet.Y + StepHeight) continue;
            var flat = new Vector3(n.X, 0f, n.Z);
            if (flat.LengthSquared() < Eps) continue;
            _blockers.Add(new Blocker(other, Vector3.Normalize(flat), contact.Point));
        }
    }

    /// <summary>Forgets the contacts seen (after each move, and when the body stops being driven).</summary>
    public void Clear() => _blockers.Clear();

    /// <summary>Forgets the contacts and the way round.</summary>
    public void Reset()
    {
        _blockers.Clear();
        _wayProp = null;
    }

    /// <summary>The velocity for the body at <paramref name="at"/> (its feet) from the wanted one, given what it touched.</summary>
    public Vector3 Along(Vector3 wanted, Vector3 at, float now, Collider? own)
    {
        wanted.Y = 0f;
        float speed = wanted.Length();
        if (speed < Eps || _blockers.Count == 0) return wanted;
        var push = wanted / speed;

        // The prop pushed at most squarely.
        int main = 0;
        for (int i = 1; i < _blockers.Count; i++)
            if (Vector3.Dot(push, _blockers[i].Normal) < Vector3.Dot(push, _blockers[main].Normal)) main = i;
        var prop = _blockers[main];
        float square = -Vector3.Dot(push, prop.Normal);
        if (square <= 0f) return wanted;

        if (_wayProp != null && (_wayProp != prop.Collider || now > _wayUntil || square < KeepWay)) _wayProp = null;
        if (_wayProp == null && square > HeadOn && WayRound(prop, at, own) is { } way)
        {
            _wayProp = prop.Collider;
            _way = way;
        }
        if (_wayProp != null)
        {
            _wayUntil = now + WayMemory;
            // Round the corner the normal turns with the body; the way keeps its side of it.
            var side = Vector3.Cross(Vector3.UnitY, prop.Normal);
            if (Vector3.Dot(side, _way) < 0f) side = -side;
            _way = side;
            var round = Project(side * speed);
            if (round.LengthSquared() > Eps) return round;
        }
        return Project(wanted);
    }

    // The wanted velocity less its parts into every touched prop; nothing when the props make a corner.
    private Vector3 Project(Vector3 v)
    {
        for (int pass = 0; pass < 3; pass++)
        {
            bool changed = false;
            foreach (var b in _blockers)
            {
                float d = Vector3.Dot(v, b.Normal);
                if (d >= -Eps) continue;
                v -= d * b.Normal;
                changed = true;
            }
            if (!changed) return v;
        }
        foreach (var b in _blockers)
            if (Vector3.Dot(v, b.Normal) < -Eps) return Vector3.Zero;
        return v;
    }

    // Along the prop's face towards its nearer end with room for the body past it, if that end is near.
    private Vector3? WayRound(Blocker prop, Vector3 at, Collider? own)
    {
        var tangent = Vector3.Cross(Vector3.UnitY, prop.Normal);
        var bounds = prop.Collider.Bounds;
        float plus = 0f, minus = 0f;
        // The four corners of the prop's footprint, without an array a step.
        for (int corner = 0; corner < 4; corner++)
        {
            float x = (corner & 1) == 0 ? bounds.Min.X : bounds.Max.X;
            float z = (corner & 2) == 0 ? bounds.Min.Z : bounds.Max.Z;
            float along = Vector3.Dot(new Vector3(x - prop.Point.X, 0f, z - prop.Point.Z), tangent);
            plus = MathF.Max(plus, along);
            minus = MathF.Max(minus, -along);
        }
        Span<(float Reach, float Sign)> ends = plus <= minus ? [(plus, 1f), (minus, -1f)] : [(minus, -1f), (plus, 1f)];
        foreach (var (reach, sign) in ends)
        {
            if (reach > LongestProp) break;
            var way = tangent * sign;
            if (Clear(at, way, reach + Radius + 0.1f, prop.Collider, own)) return way;
        }
        return null;
    }

    // Nothing solid but the prop itself between the body and a place past the prop's end.
    private bool Clear(Vector3 at, Vector3 way, float distance, Collider prop, Collider? own)
    {
        // A little narrower than the body, and above the low steps it walks over.
        var half = new Vector3(Radius * 0.9f, (Height - 0.2f) * 0.5f, Radius * 0.9f);
        var center = at + new Vector3(0f, 0.2f + half.Y, 0f);
        int mask = Physics.AllLayers & ~(1 << GameLayers.WallFractureBroken);
        Physics.BoxCastAll(center, half, way, Quat.LookRotation(way, Vector3.UnitY), _hits, distance, mask, QueryTriggerInteraction.Ignore);
        foreach (var hit in _hits)
        {
            var c = hit.Collider;
            if (c == prop || c == own || c.IsTrigger) continue;
            if (own != null && c.AttachedRigidbody != null && c.AttachedRigidbody == own.AttachedRigidbody) continue;
            if (c.AttachedRigidbody is { IsKinematic: false }) continue;
            if (c.GetComponent<TrashComponent>() is { Enabled: true }) continue;
            _hits.Clear();
            return false;
        }
        _hits.Clear();
        return true;
    }
}
