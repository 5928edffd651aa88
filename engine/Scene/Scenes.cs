/*
 * Keeps a host's scenes and swaps the active one. LoadScene and LoadSceneAsync only record a
 * request in _pending, which ApplyPending carries out later, while LoadSceneNow goes to Load
 * directly. Load tears down the old scene, runs the new builder with creation calls suspended,
 * raises BeforeSceneAwake and then refreshes the roots, so objects wake only after the builder has
 * ended. The find methods walk the scene being built or the active one, then the persistent scene.
 * SceneManager forwards static calls to the current host's instance.
 */
namespace Engine;

/// <summary>
/// The host's scenes: the registry of scene builders (build index = registration order), the active
/// scene, the persistent scene of objects kept across loads, and loading.
/// </summary>
public sealed class Scenes
{
    private readonly GameHost _host;
    private readonly List<(string Name, Action<Scene> Build)> _registry = new();
    private Scene? _active;
    /// <summary>
    /// One slot: a later request replaces an earlier one. Op is null for a plain LoadScene.
    /// </summary>
    private (int Index, SceneLoadOperation? Op)? _pending;
    /// <summary>
    /// Set only while a builder runs, so that new objects go to its scene.
    /// </summary>
    private Scene? _building;

    internal Scenes(GameHost host)
    {
        _host = host;
        PersistentScene = new Scene(host, "DontDestroyOnLoad", -1, persistent: true) { IsLoaded = true };
    }

    /// <summary>Objects marked to outlive scene loads live here.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The current scene (an empty one named "Untitled" until a scene is loaded).</summary>
    public Scene ActiveScene => _active ??= new Scene(_host, "Untitled", -2) { IsLoaded = true };

    public int SceneCount => _registry.Count;
    public bool IsLoading => _pending != null || _building != null;

    /// <summary>New objects go to the scene being built, else the active one.</summary>
    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>Raised after a scene's builder ran and before any creation call of its objects.</summary>
    public event Action<Scene>? BeforeSceneAwake;
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised before a scene's objects are destroyed (pools take their objects back here).</summary>
    public event Action<Scene>? SceneUnloading;
    public event Action<Scene>? SceneUnloaded;

    public int Register(string name, Action<Scene> build)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A scene needs a name.", nameof(name));
        // Lookups by name return the first match, so a duplicate could not be reached by name.
        if (IndexOf(name) >= 0) throw new ArgumentException($"A scene named \"{name}\" is registered already.", nameof(name));
        // Entries are only ever appended, so a build index stays valid.
        _registry.Add((name, build));
        return _registry.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _registry.Count; i++) if (_registry[i].Name == name) return i;
        return -1;
    }

    public string GetSceneName(int index) =>
        index >= 0 && index < _registry.Count ? _registry[index].Name : throw new ArgumentOutOfRangeException(nameof(index), $"No scene at build index {index}.");

    /// <summary>Replaces the current scene at the start of the next frame.</summary>
    public void LoadScene(string name) => LoadScene(RequireIndex(name));

    public void LoadScene(int index)
    {
        // Called for its range check alone: a bad index throws at the caller, not later inside
        // ApplyPending.
        GetSceneName(index);
        _pending = (index, null);
    }

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(RequireIndex(name));

    public SceneLoadOperation LoadSceneAsync(int index)
    {
        var op = new SceneLoadOperation(GetSceneName(index));
        _pending = (index, op);
        return op;
    }

    /// <summary>Loads at once, inside the current call (start-up and tests).</summary>
    public Scene LoadSceneNow(string name) => LoadSceneNow(RequireIndex(name));

    public Scene LoadSceneNow(int index)
    {
        // Drops an earlier request, which would otherwise replace this scene at the next
        // ApplyPending.
        _pending = null;
        return Load(index);
    }

    private int RequireIndex(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        return i;
    }

    /// <summary>Applies a load asked for earlier; asynchronous loads take one frame of progress first.</summary>
    internal void ApplyPending()
    {
        if (_pending is not { } p) return;
        // An asynchronous load spends its first call here: FramesWaited goes from 0 to 1, Progress
        // to 0.9, and _pending stays set. The second call loads and completes it. A plain load has
        // no Op and goes straight through.
        if (p.Op != null && p.Op.FramesWaited == 0)
        {
            p.Op.FramesWaited = 1;
            p.Op.Progress = 0.9f;
            return;
        }
        // Cleared before loading, so a load requested by a creation call or event handler during
        // Load survives for the next call.
        _pending = null;
        Load(p.Index);
        p.Op?.Complete();
    }

    private Scene Load(int index)
    {
        var (name, build) = _registry[index];
        Unload();
        var scene = new Scene(_host, name, index);
        _active = scene;
        _building = scene;
        _host.LifecycleSuspended++;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            // A failing builder is logged, and the load goes on with the objects made so far.
            Debug.LogException(e);
        }
        finally
        {
            _host.LifecycleSuspended--;
            _building = null;
        }
        try { BeforeSceneAwake?.Invoke(scene); }
        catch (Exception e) { Debug.LogException(e); }
        scene.IsLoaded = true;
        // Creation calls in root order; objects created meanwhile get theirs at once.
        foreach (var root in scene.RootObjects.ToArray()) root.RefreshLifecycle();
        // The builder may also have put objects in the persistent scene while creation calls were
        // held back. ToArray lets those calls add or remove roots during the loop.
        foreach (var root in PersistentScene.RootObjects.ToArray()) root.RefreshLifecycle();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    private void Unload()
    {
        // Reads the field, as ActiveScene would create an empty scene just to unload it.
        var old = _active;
        if (old == null) return;
        // Raised while the objects still exist, so handlers can take some out before the roots are
        // listed for destruction.
        try { SceneUnloading?.Invoke(old); }
        catch (Exception e) { Debug.LogException(e); }
        foreach (var root in old.RootObjects.ToArray()) EngineObject.DestroyImmediate(root);
        old.IsLoaded = false;
        _host.OnSceneUnloaded(old);
        SceneUnloaded?.Invoke(old);
        // Cleared last: a handler that reads ActiveScene during the unload events gets the old
        // scene, not a new "Untitled" one.
        _active = null;
    }

    // ---- searches over the loaded scenes ----

    private IEnumerable<Scene> Loaded()
    {
        if (_building != null) yield return _building;
        else yield return ActiveScene;
        yield return PersistentScene;
    }

    public GameObject? FindGameObject(string path)
    {
        foreach (var s in Loaded())
        {
            // The path from the roots is tried first. A plain name such as "Gun" is then searched
            // through whole trees; "Player/Gun" is not.
            var go = s.Find(path);
            if (go != null && go.ActiveInHierarchy) return go;
            if (path.IndexOf('/') < 0)
            {
                foreach (var r in s.RootObjects)
                {
                    var found = FindByName(r, path);
                    if (found != null) return found;
                }
            }
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        // The walk starts at a root and turns back at inactive objects, so testing ActiveSelf at
        // each level ensures that a match has only active parents.
        if (go.IsDestroyed || !go.ActiveSelf) return null;
        if (go.Name == name) return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindByName(t.GetChild(i).GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject[] FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in Loaded())
            foreach (var r in s.RootObjects) CollectTag(r, tag, list);
        return list.ToArray();
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> list)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        // Added before its children are visited, so parents precede children in the result.
        if (go.Tag == tag) list.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectTag(t.GetChild(i).GameObject, tag, list);
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        // Collects the matches and takes the first, so the active scene wins over the persistent
        // one.
        var list = new List<T>();
        FindObjectsOfType(includeInactive, list);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>
    /// Matches are appended; results is not cleared first.
    /// </summary>
    public void FindObjectsOfType<T>(bool includeInactive, List<T> results) where T : class
    {
        var buffer = new List<T>();
        foreach (var s in Loaded())
            foreach (var r in s.RootObjects)
            {
                if (r.IsDestroyed) continue;
                r.GetComponentsInChildren(includeInactive, buffer);
                // T may be an interface, so the enabled state is read through a runtime type test.
                // Disabled components pass only with includeInactive.
                foreach (var c in buffer)
                    if (includeInactive || c is not Component comp || comp.Enabled) results.Add(c);
            }
    }
}

/// <summary>Static access to the current host's scenes.</summary>
public static class SceneManager
{
    /// <summary>
    /// Without a host this throws, whereas Resources returns null.
    /// </summary>
    private static Scenes S => GameHost.Current?.Scenes ?? throw new InvalidOperationException("No game host is running.");

    public static int Register(string name, Action<Scene> build) => S.Register(name, build);
    public static void LoadScene(string name) => S.LoadScene(name);
    public static void LoadScene(int index) => S.LoadScene(index);
    public static SceneLoadOperation LoadSceneAsync(string name) => S.LoadSceneAsync(name);
    public static SceneLoadOperation LoadSceneAsync(int index) => S.LoadSceneAsync(index);
    public static Scene ActiveScene => S.ActiveScene;
    public static int SceneCount => S.SceneCount;
    public static string GetSceneName(int index) => S.GetSceneName(index);
}
