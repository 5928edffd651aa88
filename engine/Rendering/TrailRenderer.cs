using System.Numerics;

namespace Engine;

/// <summary>A ribbon left behind a moving object: points older than <see cref="LifeTime"/> fade out.</summary>
public sealed class TrailRenderer : Component
{
    public readonly record struct TrailPoint(Vector3 Position, float Time);

    private readonly List<TrailPoint> points = new();

    /// <summary>Seconds a point stays.</summary>
    public float LifeTime { get; set; } = 0.5f;
    /// <summary>A new point is added once the object moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Null uses the shared particle material.</summary>
    public Material? Material { get; set; }
    public bool Emitting { get; set; } = true;

    /// <summary>Points from oldest to newest.</summary>
    public IReadOnlyList<TrailPoint> Points => points;

    /// <summary>Time of the last recorded frame (widths and colours are read against it).</summary>
    public float Now { get; private set; }

    public void Clear() => points.Clear();

    /// <summary>Adds the current position when it moved far enough, and drops expired points.</summary>
    internal void Record(float now)
    {
        Now = now;
        int expired = 0;
        while (expired < points.Count && now - points[expired].Time > LifeTime) expired++;
        if (expired > 0) points.RemoveRange(0, expired);
        if (!Emitting) return;
        var p = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].Position, p) >= MinVertexDistance)
            points.Add(new TrailPoint(p, now));
    }

    /// <summary>0 for a point just laid, 1 for one about to expire.</summary>
    public float AgeOf(TrailPoint p) => LifeTime > 0 ? Math.Clamp((Now - p.Time) / LifeTime, 0f, 1f) : 1f;

    protected override void OnEnable() => Host?.GetSystem<RenderingSystem>().Add(this);
    protected override void OnDisable()
    {
        Host?.GetSystem<RenderingSystem>().Remove(this);
        points.Clear();
    }
}
