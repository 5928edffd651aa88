using System.Reflection;

namespace Engine;

/// <summary>Settings of a host, fixed when it is made.</summary>
public sealed class HostOptions
{
    /// <summary>Folder of saves, preferences and logs.</summary>
    public string DataDir { get; set; } = DefaultDataDir();
    /// <summary>Run the [StartupHook] methods of the loaded assemblies in <see cref="GameHost.Start()"/>.</summary>
    public bool RunStartupHooks { get; set; } = true;
    public bool EchoLogToConsole { get; set; } = true;
    public int RandomSeed { get; set; } = Environment.TickCount;

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Renovate");
}

/// <summary>
/// Owns a running game: scenes, clocks, routines, engine systems, input and the backend.
/// <para><see cref="Frame"/> is the whole loop, in this order:</para>
/// <list type="number">
/// <item>the backend polls input; a scene load asked for in the last frame is applied;</item>
/// <item>clocks: unscaled delta = min(real delta, 1/3 s); game delta = that × time scale; then the
///   systems' <c>OnInput</c> (pointer and touch routing, so this frame's updates see this frame's input);</item>
/// <item>physics steps of 0.02 s from an accumulator of game time (at most 8 a frame, the rest dropped),
///   each: components' <c>FixedUpdate</c>, routines waiting for the physics step, then the systems'
///   <c>OnPhysicsStep</c> (the physics world steps and sends trigger and collision notifications);</item>
/// <item><c>Start</c> of components that have not had it, then <c>Update</c>;</item>
/// <item>routines (next frame, game seconds, real seconds, conditions), then the systems' <c>OnUpdate</c>
///   (tweens on game and real time, animators);</item>
/// <item><c>LateUpdate</c>, then the systems' <c>OnLateUpdate</c> (camera director, interface layout);</item>
/// <item>systems' <c>OnBeforeDraw</c>, the backend draws (3D, then interface), end-of-frame routines,
///   systems' <c>OnEndOfFrame</c>; destroyed objects are taken out of the hierarchy.</item>
/// </list>
/// <para>Life cycle: <c>Awake</c> and <c>OnEnable</c> run when an object is first active in the hierarchy
/// (at once for a component added to an active object, later for an inactive copy); a loaded scene's
/// run after its builder and its <see cref="Scenes.BeforeSceneAwake"/> handlers (injection), before any
/// <c>Start</c>; <c>OnDisable</c> runs before <c>OnDestroy</c>; the application-quit notification goes
/// to every component of the loaded scenes.</para>
/// </summary>
public class GameHost : IDisposable
{
    private static readonly AsyncLocal<GameHost?> CurrentFlow = new();
    private static GameHost? _last;

    private readonly ComponentSlots _update = new(ComponentSlots.Kind.Update);
    private readonly ComponentSlots _fixed = new(ComponentSlots.Kind.Fixed);
    private readonly ComponentSlots _late = new(ComponentSlots.Kind.Late);
    private readonly ComponentSlots _start = new(ComponentSlots.Kind.Start);
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly List<GameObject> _detachQueue = new();
    private readonly List<Component> _componentRemovals = new();
    private readonly List<DebugLine> _debugLines = new();
    private EngineSystem[] _systemsSnapshot = Array.Empty<EngineSystem>();
    private bool _started;
    private bool _quitRequested;

    public GameHost(IBackend? backend = null, HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Backend = backend ?? NullBackend.Instance;
        Log = new Logger(this) { EchoToConsole = Options.EchoLogToConsole };
        Time = new HostTime();
        Routines = new Routines(this);
        Scenes = new Scenes(this);
        Random = new RandomSource(Options.RandomSeed);
        MakeCurrent();
    }

    /// <summary>The host of the calling flow, else the last one made.</summary>
    public static GameHost? Current => CurrentFlow.Value ?? _last;

    public HostOptions Options { get; }
    public IBackend Backend { get; }
    public Logger Log { get; }
    public HostTime Time { get; }
    public Routines Routines { get; }
    public Scenes Scenes { get; }
    public InputState Input { get; } = new();
    public LayerNames Layers { get; } = new();
    public ResourceRegistry Resources { get; } = new();
    public RandomSource Random { get; }
    public int TargetFrameRate { get; set; } = -1;
    public bool IsQuitting { get; private set; }
    public bool QuitRequested => _quitRequested || Backend.CloseRequested;
    public IReadOnlyList<DebugLine> DebugLines => _debugLines;
    public event Action? Quitting;

    /// <summary>Nesting depth of scene builds and copies, during which creation calls wait.</summary>
    internal int LifecycleSuspended;

    public void MakeCurrent()
    {
        // Setting a flow-local value allocates; most frames find it set already.
        if (!ReferenceEquals(CurrentFlow.Value, this)) CurrentFlow.Value = this;
        _last = this;
    }

    // ---- systems ----

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Host = this };
        _systemsByType[typeof(T)] = sys;
        _systems.Add(sys);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        _systemsSnapshot = _systems.ToArray();
        sys.OnAttached();
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public IReadOnlyList<EngineSystem> Systems => _systemsSnapshot;

    // ---- start-up ----

    /// <summary>Runs the start-up hooks and loads the scene at build index 0 (if any).</summary>
    public void Start() => Start(Scenes.SceneCount > 0 ? Scenes.GetSceneName(0) : null);

    /// <summary>Runs the start-up hooks around loading the named first scene.</summary>
    public void Start(string? firstScene)
    {
        if (_started) throw new InvalidOperationException("The host has started already.");
        _started = true;
        MakeCurrent();
        var hooks = Options.RunStartupHooks ? StartupHooks.Discover() : new List<(StartupPhase, MethodInfo)>();
        RunHooks(hooks, StartupPhase.SubsystemRegistration);
        RunHooks(hooks, StartupPhase.AfterAssembliesLoaded);
        RunHooks(hooks, StartupPhase.BeforeSceneLoad);
        if (firstScene != null) Scenes.LoadSceneNow(firstScene);
        RunHooks(hooks, StartupPhase.AfterSceneLoad);
    }

    private static void RunHooks(List<(StartupPhase Phase, MethodInfo Method)> hooks, StartupPhase phase)
    {
        foreach (var (p, m) in hooks)
        {
            if (p != phase) continue;
            try { m.Invoke(null, null); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds. See the class remarks for the order.</summary>
    public void Frame(float realDelta)
    {
        MakeCurrent();
        // 1. input and pending loads
        Input.BeginFrame();
        Backend.BeginFrame(this);
        if (Backend.CloseRequested && !IsQuitting) Quit();
        Scenes.ApplyPending();

        // 2. clocks
        Time.BeginFrame(realDelta);
        foreach (var s in _systemsSnapshot) GuardSystem(s, 0f, static (x, _) => x.OnInput());

        // 3. physics
        Time.Accumulator += Time.FrameDelta;
        int steps = 0;
        float dt = Time.FixedDeltaTime;
        while (Time.Accumulator >= dt && steps < Time.MaxStepsPerFrame)
        {
            Time.Accumulator -= dt;
            steps++;
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            try
            {
                RunSlots(_fixed, static c => c.CallFixedUpdate());
                Routines.RunPhysicsStep();
                foreach (var s in _systemsSnapshot) GuardSystem(s, dt, static (x, d) => x.OnPhysicsStep(d));
            }
            finally { Time.InFixedStep = false; }
        }
        if (Time.Accumulator >= dt) Time.Accumulator = 0f; // the backlog beyond the cap is dropped

        // 4. first frame, per frame
        RunStarts();
        RunSlots(_update, static c => c.CallUpdate());

        // 5. routines, tweens, animators
        Routines.RunFrame();
        foreach (var s in _systemsSnapshot) GuardSystem(s, 0f, static (x, _) => x.OnUpdate());

        // 6. after all updates
        RunSlots(_late, static c => c.CallLateUpdate());
        foreach (var s in _systemsSnapshot) GuardSystem(s, 0f, static (x, _) => x.OnLateUpdate());

        // 7. draw, end of frame, clean-up
        foreach (var s in _systemsSnapshot) GuardSystem(s, 0f, static (x, _) => x.OnBeforeDraw());
        try { Backend.Draw(this); }
        catch (Exception e) { Debug.LogException(e); }
        Routines.RunEndOfFrame();
        foreach (var s in _systemsSnapshot) GuardSystem(s, 0f, static (x, _) => x.OnEndOfFrame());
        FlushDestroyed();
        ExpireDebugLines();
    }

    private void RunStarts()
    {
        // Components enabled by a Start get theirs in the same pass.
        for (int i = 0; i < _start.Count; i++)
        {
            var c = _start[i];
            if (c == null) continue;
            _start.Remove(c);
            if (!c.EnableCalled || c.IsDestroyed || c.Started) continue;
            c.Started = true;
            Component.Guard(c, static x => x.CallStart());
        }
        _start.Compact();
    }

    private static void RunSlots(ComponentSlots slots, Action<Component> call)
    {
        int count = slots.Count; // components added in the pass run from the next one
        for (int i = 0; i < count; i++)
        {
            var c = slots[i];
            if (c == null || !c.Started) continue;
            Component.Guard(c, call);
        }
        slots.Compact();
    }

    private static void GuardSystem(EngineSystem s, float dt, Action<EngineSystem, float> call)
    {
        try { call(s, dt); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal void Register(Component c)
    {
        var hooks = ComponentTypeInfo.Of(c.GetType());
        if (!c.Started) _start.Add(c);
        if ((hooks & ComponentTypeInfo.Hooks.Update) != 0) _update.Add(c);
        if ((hooks & ComponentTypeInfo.Hooks.FixedUpdate) != 0) _fixed.Add(c);
        if ((hooks & ComponentTypeInfo.Hooks.LateUpdate) != 0) _late.Add(c);
    }

    internal void Unregister(Component c)
    {
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        _start.Remove(c);
    }

    internal void QueueDetach(GameObject go) => _detachQueue.Add(go);
    internal void QueueComponentRemoval(Component c) => _componentRemovals.Add(c);

    private void FlushDestroyed()
    {
        if (_detachQueue.Count > 0)
        {
            foreach (var go in _detachQueue) go.Detach();
            _detachQueue.Clear();
        }
        if (_componentRemovals.Count > 0)
        {
            foreach (var c in _componentRemovals) c.GameObject.RemoveComponentNow(c);
            _componentRemovals.Clear();
        }
    }

    internal void AddDebugLine(DebugLine line) => _debugLines.Add(line);

    private void ExpireDebugLines()
    {
        if (_debugLines.Count == 0) return;
        float now = Time.UnscaledTime;
        int w = 0;
        for (int r = 0; r < _debugLines.Count; r++)
            if (_debugLines[r].Until > now) _debugLines[w++] = _debugLines[r];
        _debugLines.RemoveRange(w, _debugLines.Count - w);
    }

    internal void OnSceneUnloaded(Scene scene)
    {
        FlushDestroyed();
        foreach (var s in _systemsSnapshot)
        {
            try { s.OnSceneUnloaded(scene); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // ---- quit and pause ----

    /// <summary>Asks the run loop to end after this frame.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Sends the application-quit notification to every component once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        MakeCurrent();
        IsQuitting = true;
        _quitRequested = true;
        ForEachLiveComponent(static c => c.CallOnApplicationQuit());
        try { Quitting?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Tells every component that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        MakeCurrent();
        ForEachLiveComponent(c => c.CallOnApplicationPause(paused));
    }

    private void ForEachLiveComponent(Action<Component> call)
    {
        var roots = new List<GameObject>(Scenes.ActiveScene.RootObjects);
        roots.AddRange(Scenes.PersistentScene.RootObjects);
        var buffer = new List<Component>();
        foreach (var r in roots)
        {
            if (r.IsDestroyed) continue;
            r.GetComponentsInChildren(true, buffer);
            foreach (var c in buffer) if (c.Awoken && !c.IsDestroyed) Component.Guard(c, call);
        }
    }

    public virtual void Dispose()
    {
        foreach (var s in _systemsSnapshot)
        {
            try { s.OnShutdown(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        Backend.Dispose();
        if (_last == this) _last = null;
        if (CurrentFlow.Value == this) CurrentFlow.Value = null;
        GC.SuppressFinalize(this);
    }
}
