using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The host's injection: a persistent container that outlives scene loads and one container per loaded
/// scene (its parent is the persistent one). When a scene has been built, and before any of its objects
/// is created: installers bind (persistent ones first), then every component of the scene and of the
/// objects kept across loads is injected once, in hierarchy order, except that an object handed to
/// another is always injected first. A missing binding is logged as an error naming the type and the
/// asking object, and the scene goes on.
/// </summary>
public sealed class InjectionSystem : EngineSystem
{
    private static readonly object Done = new();

    private readonly ConditionalWeakTable<object, object> _injected = new();
    private readonly Dictionary<object, Container> _pending = new(ReferenceEqualityComparer.Instance);
    private readonly List<(object Target, Container Container)> _order = new();
    private readonly Dictionary<Scene, Container> _containers = new();
    private readonly HashSet<Installer> _installed = new();
    private Container? _persistent;
    private ProjectContext? _project;

    /// <summary>Bindings that serve the whole run.</summary>
    public Container Persistent => _persistent ??= new Container(this, null, Host.Scenes.PersistentScene, "persistent");

    /// <summary>The container of a loaded scene (the persistent one for objects kept across loads).</summary>
    public Container ContainerFor(Scene scene) =>
        scene.IsPersistent ? Persistent : _containers.TryGetValue(scene, out var c) ? c : Persistent;

    /// <summary>The active scene's container.</summary>
    public Container SceneContainer => ContainerFor(Host.Scenes.ActiveScene);

    protected internal override void OnAttached() => Host.Scenes.BeforeSceneAwake += OnBeforeSceneAwake;

    /// <summary>Listens from the start, also when the first scene has no installer of its own.</summary>
    [StartupHook(StartupPhase.SubsystemRegistration)]
    private static void AttachAtStartup() => GameHost.Current?.GetSystem<InjectionSystem>();

    protected internal override void OnSceneUnloaded(Scene scene)
    {
        _containers.Remove(scene);
        _installed.RemoveWhere(static i => i.IsDestroyed);
    }

    protected internal override void OnShutdown() => Host.Scenes.BeforeSceneAwake -= OnBeforeSceneAwake;

    private void OnBeforeSceneAwake(Scene scene)
    {
        var persistentScene = Host.Scenes.PersistentScene;
        KeepFirstProjectContext(scene);
        var sceneContainer = new Container(this, Persistent, scene, "scene \"" + scene.Name + "\"");
        _containers[scene] = sceneContainer;

        Install(persistentScene, Persistent);
        Install(scene, sceneContainer);

        Queue(persistentScene, Persistent, onlyNew: true);
        Queue(scene, sceneContainer, onlyNew: false);
        try
        {
            MakeNonLazy(Persistent);
            MakeNonLazy(sceneContainer);
            // Hierarchy order; an object handed out earlier was injected then and is skipped here.
            foreach (var (target, container) in _order)
                if (_pending.ContainsKey(target)) Inject(container, target, strict: false);
        }
        finally
        {
            _pending.Clear();
            _order.Clear();
        }
    }

    private void KeepFirstProjectContext(Scene scene)
    {
        foreach (var pc in Components<ProjectContext>(scene))
        {
            if (_project.IsAlive() && !ReferenceEquals(_project, pc))
            {
                // The first context serves the whole run; a scene loaded again brings its own copy.
                EngineObject.DestroyImmediate(pc.GameObject);
                continue;
            }
            if (pc.Transform.Parent != null)
                Debug.LogWarning($"The persistent context \"{pc.GameObject.Name}\" is not a root object: its whole root \"{pc.Transform.Root.GameObject.Name}\" is kept across scene loads.", pc);
            _project = pc;
            EngineObject.DontDestroyOnLoad(pc.GameObject);
        }
    }

    private void Install(Scene scene, Container container)
    {
        foreach (var installer in Components<Installer>(scene))
        {
            if (!_installed.Add(installer)) continue;
            try { installer.InstallBindings(container); }
            catch (Exception e) { Debug.LogException(e, installer); }
        }
    }

    private static void MakeNonLazy(Container container)
    {
        foreach (var b in container.NonLazyBindings().ToList())
        {
            try { container.Produce(b, null, null); }
            catch (InjectionException e) { Debug.LogError(e.Message); }
        }
    }

    /// <summary>Queues what has not been injected; of the kept objects only those not yet created
    /// (moved there while this scene was built): a running object is never injected late.</summary>
    private void Queue(Scene scene, Container container, bool onlyNew)
    {
        foreach (var c in Components<Component>(scene))
        {
            if (onlyNew && c.Awoken || _injected.TryGetValue(c, out _)) continue;
            if (_pending.TryAdd(c, container)) _order.Add((c, container));
        }
    }

    private static List<T> Components<T>(Scene scene) where T : class
    {
        var all = new List<T>();
        var buffer = new List<T>();
        foreach (var root in scene.RootObjects.ToArray())
        {
            if (root.IsDestroyed) continue;
            buffer.Clear();
            root.GetComponentsInChildren(true, buffer);
            all.AddRange(buffer);
        }
        return all;
    }

    internal void InjectTree(Container container, GameObject go, bool strict)
    {
        var buffer = new List<Component>();
        go.GetComponentsInChildren(true, buffer);
        foreach (var c in buffer) Inject(container, c, strict);
    }

    internal void InjectIfPending(Container resolving, object instance)
    {
        if (_pending.Remove(instance, out var queued)) Inject(queued, instance, strict: false);
        else if (instance is not EngineObject && !_injected.TryGetValue(instance, out _)) Inject(resolving, instance, strict: true);
    }

    internal void Inject(Container container, object target, bool strict)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_injected.TryGetValue(target, out _)) return;
        _injected.Add(target, Done);
        _pending.Remove(target);
        if (target is Transform) return;
        var plan = InjectionPlan.For(target.GetType());
        if (plan.IsEmpty) return;
        var context = target as EngineObject;

        foreach (var (member, type, optional) in plan.Members)
        {
            if (!TryResolve(container, type, target, member.Name, optional, strict, out var value)) continue;
            try
            {
                if (member is FieldInfo f) f.SetValue(target, value);
                else ((PropertyInfo)member).SetValue(target, value);
            }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, context); }
        }

        foreach (var (method, parameters) in plan.Methods)
        {
            var args = new object?[parameters.Length];
            bool ready = true;
            for (int i = 0; i < parameters.Length && ready; i++)
            {
                var p = parameters[i];
                if (!TryResolve(container, p.ParameterType, target, $"parameter {p.Name} of {method.Name}", p.HasDefaultValue, strict, out args[i]))
                {
                    if (p.HasDefaultValue) args[i] = p.DefaultValue;
                    else ready = false;
                }
            }
            if (!ready) continue;
            try { method.Invoke(target, args); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, context); }
        }
    }

    private static bool TryResolve(Container container, Type type, object asker, string member, bool optional, bool strict, out object? value)
    {
        try
        {
            if (container.TryResolve(type, asker, member, out value)) return true;
            if (optional) return false;
            throw container.Missing(type, asker, member);
        }
        catch (InjectionException e) when (!strict)
        {
            Debug.LogError(e.Message, asker as EngineObject);
            value = null;
            return false;
        }
    }
}
