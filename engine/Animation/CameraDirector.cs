namespace Engine;

/// <summary>
/// Sits on a <see cref="Camera"/> and moves it to the live <see cref="VirtualCamera"/> after all
/// late updates. A change of live camera blends over <see cref="DefaultBlend"/> seconds (eased);
/// the first live camera is taken at once.
/// </summary>
public sealed class CameraDirector : Component
{
    private VirtualCamera? live;
    private CameraPose blendFrom;
    private float blendElapsed;
    private float blendDuration;
    private bool hasPose;
    private CameraPose lastPose;

    /// <summary>Seconds of a blend between two virtual cameras (the game reads and writes it).</summary>
    public float DefaultBlend { get; set; } = 2f;

    public VirtualCamera? ActiveVirtualCamera => live;
    public bool IsBlending => live is not null && blendElapsed < blendDuration;
    /// <summary>0..1 through the running blend (1 when none runs).</summary>
    public float BlendProgress => blendDuration > 0 ? Math.Clamp(blendElapsed / blendDuration, 0f, 1f) : 1f;

    /// <summary>Raised when the live camera changes: (new, previous).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    internal void Step(VirtualCamera? best, float dt)
    {
        if (best is null) return;
        if (best != live)
        {
            var previous = live;
            if (hasPose && previous is not null && DefaultBlend > 0)
            {
                blendFrom = lastPose;
                blendElapsed = 0f;
                blendDuration = DefaultBlend;
            }
            else blendDuration = blendElapsed = 0f;
            live = best;
            CameraActivated?.Invoke(best, previous);
        }
        else blendElapsed += dt;

        var target = best.UpdatePose();
        var pose = target;
        if (blendElapsed < blendDuration)
        {
            float t = blendElapsed / blendDuration;
            pose = CameraPose.Lerp(blendFrom, target, t * t * (3f - 2f * t));
        }
        Apply(pose);
    }

    private void Apply(in CameraPose pose)
    {
        lastPose = pose;
        hasPose = true;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (TryGetComponent<Camera>(out var cam))
        {
            cam.FieldOfView = pose.FieldOfView;
            cam.OrthographicSize = pose.OrthographicSize;
            cam.NearClipPlane = pose.Near;
            cam.FarClipPlane = pose.Far;
        }
    }

    protected override void OnEnable() => Host?.GetSystem<CameraDirectorSystem>().Add(this);
    protected override void OnDisable() => Host?.GetSystem<CameraDirectorSystem>().Remove(this);
}

/// <summary>Picks the live virtual camera and drives the directors, after the late updates.</summary>
public sealed class CameraDirectorSystem : EngineSystem
{
    private readonly List<VirtualCamera> cameras = new();
    private readonly List<CameraDirector> directors = new();
    // A director may switch itself off while it steps; the pass walks a reused copy.
    private readonly List<CameraDirector> stepping = new();

    internal void Add(VirtualCamera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(VirtualCamera c) => cameras.Remove(c);
    internal void Add(CameraDirector d) { if (!directors.Contains(d)) directors.Add(d); }
    internal void Remove(CameraDirector d) => directors.Remove(d);

    /// <summary>The enabled virtual camera of highest priority (latest enabled on a tie).</summary>
    public VirtualCamera? Best
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
                    best = c;
            }
            return best;
        }
    }

    public bool IsLive(VirtualCamera c)
    {
        foreach (var d in directors)
            if (d.ActiveVirtualCamera == c) return true;
        return false;
    }

    protected internal override void OnLateUpdate()
    {
        var best = Best;
        float dt = Time.DeltaTime;
        stepping.Clear();
        stepping.AddRange(directors);
        foreach (var d in stepping) d.Step(best, dt);
        stepping.Clear();
    }
}
