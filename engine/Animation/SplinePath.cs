using System.Numerics;

namespace Engine;

/// <summary>What happens past the ends of a path.</summary>
public enum PathEndBehavior { Stop, Loop, Reverse }

/// <summary>
/// A smooth path (Catmull-Rom) through waypoints given in the object's local space, measured by
/// distance along it. Distances past the ends follow the end rule: stop at the end, loop round, or
/// come back (the rotation then faces the way back).
/// </summary>
public sealed class SplinePath : Component
{
    private readonly List<Vector3> waypoints = new();
    private Vector3[] samples = [];
    private float[] distances = [];
    private bool dirty = true;
    private bool closed;
    private int resolution = 16;

    public IReadOnlyList<Vector3> Waypoints => waypoints;

    /// <summary>Joins the last waypoint back to the first.</summary>
    public bool Closed { get => closed; set { closed = value; dirty = true; } }

    /// <summary>Samples per span between waypoints.</summary>
    public int Resolution { get => resolution; set { resolution = Math.Max(1, value); dirty = true; } }

    public void SetWaypoints(IEnumerable<Vector3> points)
    {
        waypoints.Clear();
        waypoints.AddRange(points);
        dirty = true;
    }

    public void AddWaypoint(Vector3 localPoint)
    {
        waypoints.Add(localPoint);
        dirty = true;
    }

    /// <summary>Length along the path in local units.</summary>
    public float Length
    {
        get
        {
            Build();
            return distances.Length > 0 ? distances[^1] : 0f;
        }
    }

    /// <summary>A distance brought into [0, Length] by the end rule.</summary>
    public float StandardizeDistance(float distance, PathEndBehavior end)
    {
        float len = Length;
        if (len <= 0) return 0f;
        return end switch
        {
            PathEndBehavior.Loop => Mathx.Repeat(distance, len),
            PathEndBehavior.Reverse => Mathx.PingPong(distance, len),
            _ => Math.Clamp(distance, 0f, len),
        };
    }

    public Vector3 EvaluatePosition(float distance, PathEndBehavior end = PathEndBehavior.Stop)
    {
        Build();
        if (samples.Length == 0) return Transform.Position;
        if (samples.Length == 1) return Transform.TransformPoint(samples[0]);
        float d = StandardizeDistance(distance, end);
        int i = Segment(d);
        float span = distances[i + 1] - distances[i];
        float t = span > 1e-9f ? (d - distances[i]) / span : 0f;
        return Transform.TransformPoint(Vector3.Lerp(samples[i], samples[i + 1], t));
    }

    /// <summary>World direction of travel at a distance (backwards on the way back of a reversing path).</summary>
    public Vector3 EvaluateTangent(float distance, PathEndBehavior end = PathEndBehavior.Stop)
    {
        Build();
        if (samples.Length < 2) return Transform.Forward;
        float d = StandardizeDistance(distance, end);
        int i = Segment(d);
        var dir = Transform.TransformDirection(samples[i + 1] - samples[i]);
        if (end == PathEndBehavior.Reverse && Length > 0 && Mathx.Repeat(distance, 2f * Length) > Length) dir = -dir;
        float len = dir.Length();
        return len > 1e-9f ? dir / len : Transform.Forward;
    }

    public Quaternion EvaluateRotation(float distance, PathEndBehavior end = PathEndBehavior.Stop)
        => Quat.LookRotation(EvaluateTangent(distance, end), Transform.Up);

    /// <summary>Distance along the path of the point nearest to a world point.</summary>
    public float FindClosestDistance(Vector3 worldPoint)
    {
        Build();
        if (samples.Length < 2) return 0f;
        var p = Transform.InverseTransformPoint(worldPoint);
        float best = float.MaxValue, bestDistance = 0f;
        for (int i = 0; i + 1 < samples.Length; i++)
        {
            var a = samples[i];
            var ab = samples[i + 1] - a;
            float lenSq = ab.LengthSquared();
            float t = lenSq > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / lenSq, 0f, 1f) : 0f;
            float dist = Vector3.DistanceSquared(p, a + ab * t);
            if (dist < best)
            {
                best = dist;
                bestDistance = distances[i] + (distances[i + 1] - distances[i]) * t;
            }
        }
        return bestDistance;
    }

    private int Segment(float d)
    {
        int i = Array.BinarySearch(distances, d);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, distances.Length - 2);
    }

    private void Build()
    {
        if (!dirty) return;
        dirty = false;
        int n = waypoints.Count;
        if (n < 2)
        {
            samples = waypoints.ToArray();
            distances = n == 1 ? [0f] : [];
            return;
        }
        int spans = closed ? n : n - 1;
        var pts = new List<Vector3>(spans * resolution + 1);
        for (int s = 0; s < spans; s++)
        {
            Vector3 p0 = Point(s - 1), p1 = Point(s), p2 = Point(s + 1), p3 = Point(s + 2);
            for (int k = 0; k < resolution; k++) pts.Add(CatmullRom(p0, p1, p2, p3, k / (float)resolution));
        }
        pts.Add(closed ? waypoints[0] : waypoints[^1]);
        samples = pts.ToArray();
        distances = new float[samples.Length];
        for (int i = 1; i < samples.Length; i++) distances[i] = distances[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);

        Vector3 Point(int i)
        {
            if (closed) return waypoints[((i % n) + n) % n];
            if (i < 0) return waypoints[0] * 2 - waypoints[1];
            if (i >= n) return waypoints[n - 1] * 2 - waypoints[n - 2];
            return waypoints[i];
        }
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>Moves its object along a <see cref="SplinePath"/> at a speed, by the path's end rule.</summary>
public sealed class PathFollower : Component
{
    public SplinePath? Path { get; set; }
    /// <summary>Units per second along the path.</summary>
    public float Speed { get; set; } = 2f;
    public float Distance { get; set; }
    public PathEndBehavior EndBehavior { get; set; } = PathEndBehavior.Stop;
    public bool FaceDirection { get; set; } = true;
    public bool Moving { get; set; } = true;

    /// <summary>Raised once when a stopping path's end is reached.</summary>
    public event Action<PathFollower>? ReachedEnd;

    protected override void Update()
    {
        if (!Path.IsAlive()) return;
        var path = Path!;
        if (Moving)
        {
            float before = Distance;
            Distance += Speed * Time.DeltaTime;
            if (EndBehavior == PathEndBehavior.Stop)
            {
                Distance = Math.Clamp(Distance, 0f, path.Length);
                bool atEnd = Speed >= 0 ? Distance >= path.Length : Distance <= 0f;
                if (atEnd && before != Distance) ReachedEnd?.Invoke(this);
            }
        }
        Place();
    }

    /// <summary>Puts the object at <see cref="Distance"/> now.</summary>
    public void Place()
    {
        if (!Path.IsAlive()) return;
        Transform.Position = Path!.EvaluatePosition(Distance, EndBehavior);
        if (FaceDirection) Transform.Rotation = Path.EvaluateRotation(Distance, EndBehavior);
    }
}
