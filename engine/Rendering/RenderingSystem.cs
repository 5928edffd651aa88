namespace Engine;

/// <summary>
/// The host's drawing state: cameras, renderers, lights, particle systems, trails and world text
/// that are enabled now, the device, the quality level and the window size the backend reports.
/// </summary>
public sealed class RenderingSystem : EngineSystem
{
    public const int DefaultScreenWidth = 540;
    public const int DefaultScreenHeight = 960;

    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<ParticleSystem> particles = new();
    private readonly List<TrailRenderer> trails = new();
    private readonly List<WorldText> texts = new();
    private readonly List<ParticleSystem> scratch = new();
    private IReadOnlyList<QualityLevel> qualityLevels = QualitySettings.DefaultLevels;
    private int qualityIndex = QualitySettings.DefaultLevels.Count - 1;

    public IRenderDevice Device { get; set; } = CpuRenderDevice.Instance;
    public RenderTexture? ActiveTarget { get; set; }

    public int ScreenWidth { get; set; } = DefaultScreenWidth;
    public int ScreenHeight { get; set; } = DefaultScreenHeight;

    public Color AmbientColor { get; set; } = new(0.55f, 0.58f, 0.65f, 1f);

    public ColorGrading ColorGrading { get; } = new();

    /// <summary>Grading is drawn this frame: switched on, with a table, allowed by the quality level.</summary>
    public bool ColorGradingOn => ColorGrading.Enabled && ColorGrading.Lookup is not null && Quality.ColorGrading;

    /// <summary>White lit material shared by objects that bring none (their vertex colours show).</summary>
    public Material DefaultMaterial { get; } = new(Shader.Lit) { Name = "Default lit" };

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles;
    public IReadOnlyList<TrailRenderer> Trails => trails;
    public IReadOnlyList<WorldText> Texts => texts;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras) if (c.CompareTag(Camera.MainCameraTag)) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The first enabled light: the sun.</summary>
    public Light? Sun => lights.Count > 0 ? lights[0] : null;

    /// <summary>Shadows are drawn: the sun wants them and the quality level allows them.</summary>
    public bool ShadowsOn => Sun is { Shadows: not LightShadows.None } && Quality.Shadows;

    public IReadOnlyList<QualityLevel> QualityLevels
    {
        get => qualityLevels;
        set
        {
            if (value is null || value.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(value));
            qualityLevels = value;
            qualityIndex = Math.Clamp(qualityIndex, 0, value.Count - 1);
        }
    }

    public int QualityIndex
    {
        get => qualityIndex;
        set
        {
            int next = Math.Clamp(value, 0, qualityLevels.Count - 1);
            if (next == qualityIndex) return;
            qualityIndex = next;
            QualityChanged?.Invoke(next);
        }
    }

    public QualityLevel Quality => qualityLevels[qualityIndex];

    public event Action<int>? QualityChanged;

    private readonly List<Camera> ordered = new();

    /// <summary>Cameras in drawing order (depth, then the order they were enabled); a fresh list each call is not made.</summary>
    public IReadOnlyList<Camera> CamerasInOrder
    {
        get
        {
            ordered.Clear();
            ordered.AddRange(cameras);
            // Stable: equal depths keep the order they were enabled in.
            for (int i = 1; i < ordered.Count; i++)
            {
                var c = ordered[i];
                int j = i - 1;
                while (j >= 0 && ordered[j].Depth > c.Depth) { ordered[j + 1] = ordered[j]; j--; }
                ordered[j + 1] = c;
            }
            return ordered;
        }
    }

    internal void Add(Camera c) => AddOnce(cameras, c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Renderer r) => AddOnce(renderers, r);
    internal void Remove(Renderer r) => renderers.Remove(r);
    internal void Add(Light l) => AddOnce(lights, l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ParticleSystem p) => AddOnce(particles, p);
    internal void Remove(ParticleSystem p) => particles.Remove(p);
    internal void Add(TrailRenderer t) => AddOnce(trails, t);
    internal void Remove(TrailRenderer t) => trails.Remove(t);
    internal void Add(WorldText t) => AddOnce(texts, t);
    internal void Remove(WorldText t) => texts.Remove(t);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>Shaders load by path as well as by name: a registered shader is the resource of its name.</summary>
    protected internal override void OnAttached() =>
        Host.Resources.AddProvider(static (path, type) => type.IsAssignableFrom(typeof(Shader)) && type != typeof(object) ? Shader.Find(path) : null);

    [StartupHook(StartupPhase.SubsystemRegistration)]
    private static void AttachAtStartup() => GameHost.Current?.GetSystem<RenderingSystem>();

    /// <summary>Particles and trails move on, right before drawing.</summary>
    protected internal override void OnBeforeDraw()
    {
        float dt = Time.DeltaTime;
        // Systems may stop (and disable their objects) while we walk: walk a copy.
        scratch.Clear();
        scratch.AddRange(particles);
        foreach (var p in scratch) p.Simulate(dt);
        scratch.Clear();
        for (int i = trails.Count - 1; i >= 0; i--) trails[i].Record(Time.TimeSinceStart);
    }
}
