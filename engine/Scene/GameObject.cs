/*
 * Models the scene tree as objects that own a list of components, and keeps those components in
 * step with whether their object is active. A new object gets its transform first and, unless it
 * is a template, joins a scene as a root. SetActive leads through RefreshLifecycle to a walk over
 * the subtree that enables or disables components. Destruction runs the callbacks over the
 * subtree, marks it destroyed and then detaches it, at once or through the host's queue. Component
 * lookups walk the same tree and skip whatever is marked destroyed.
 */
namespace Engine;

/// <summary>A named scene object: a transform, components, a tag, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform sits at index 0, and the order of adding decides which match GetComponent
    /// returns and in what order callbacks run.
    /// </summary>
    private readonly List<Component> _components = new(4);
    /// <summary>
    /// This object's own switch only; an inactive parent does not change it, so a child regains its
    /// former state when the parent is activated again.
    /// </summary>
    private bool _activeSelf = true;
    private int _layer;
    private string _name;
    internal Scene? RootScene; // set only while the object is a root
    internal bool Persistent;

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, null, GameHost.Current, false) { }

    public GameObject(string name, params Type[] components) : this(name, null, GameHost.Current, false)
    {
        // On a live object each component runs Awake and OnEnable before the next is added, so an
        // Awake finds only the components listed before it.
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(string name, Scene? scene, GameHost? host, bool template)
    {
        _name = name;
        Host = host;
        IsTemplate = template;
        // Wired up by hand, because AddComponentInstance refuses transforms.
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (!template)
        {
            // An explicit scene wins over the host's choice. With neither, the object belongs to
            // no scene, and LifecycleLive stays false until its root joins one.
            scene ??= host?.Scenes.SceneForNewObjects;
            scene?.AddRoot(this);
        }
    }

    /// <summary>Makes a template root: kept outside every scene, it never receives life-cycle calls.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, GameHost.Current, true);

    /// <summary>
    /// Fixed at creation: an object made while no host was current keeps null and gets no
    /// life-cycle calls from this class.
    /// </summary>
    internal GameHost? Host { get; }
    public override string Name { get => _name; set => _name = value ?? ""; }
    public Transform Transform { get; private set; }
    public string Tag { get; set; } = "Untagged";
    public bool CompareTag(string tag) => Tag == tag;
    public bool IsStatic { get; set; }
    /// <summary>True for objects of a template tree (not in any scene).</summary>
    public bool IsTemplate { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is between 0 and 31.");
            _layer = value;
        }
    }

    /// <summary>
    /// Only roots carry a scene, so a child asks its root; null means the root is in none.
    /// </summary>
    public Scene? Scene => Transform.Root.GameObject.RootScene;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            // Walks up to the root on each read, so the cost grows with depth. One inactive
            // ancestor is enough for false, even if this object's own flag is true.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>True when life-cycle calls may run for this object now.</summary>
    internal bool LifecycleLive => !IsTemplate && !IsDestroyed && Host != null && Host.LifecycleSuspended == 0 && ActiveInHierarchy
                                  && Scene != null;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        // Under an inactive parent, switching on changes only the flag: LifecycleLive is false, so
        // the refresh takes the disable path, which does nothing to components that are not
        // enabled.
        RefreshLifecycle();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.");
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("An object has exactly one transform.");
        // Accepts a non-public parameterless constructor too; a type without a parameterless
        // constructor makes this throw.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        return AddComponentInstance(c);
    }

    internal Component AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to the destroyed object {Name}.");
        if (c is Transform) throw new ArgumentException("An object has exactly one transform.");
        // Must precede RunAwakeAndEnable, which finds the host through the object and would return
        // without doing anything.
        c.Attach(this);
        _components.Add(c);
        ComponentsVersion++;
        // On an object that is not live the component waits; Activate wakes it once the object
        // becomes active.
        if (LifecycleLive) c.RunAwakeAndEnable();
        return c;
    }

    /// <summary>
    /// Changes only the list and the version; the callbacks have to be run beforehand, as
    /// Component.DestroyInternal does.
    /// </summary>
    internal void RemoveComponentNow(Component c) { _components.Remove(c); ComponentsVersion++; }
    /// <summary>
    /// Skips the checks, Attach and the life-cycle calls of AddComponentInstance, so those are up
    /// to the caller.
    /// </summary>
    internal void AddComponentRaw(Component c) { _components.Add(c); ComponentsVersion++; }

    /// <summary>Changes whenever a component is added or removed (engine caches key on it).</summary>
    internal int ComponentsVersion { get; private set; }
    /// <summary>
    /// Components do not follow this change until RefreshLifecycle runs.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T? GetComponent<T>() where T : class
    {
        // The constraint is only "class", so T may be an interface as well as a component type.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The "!" only quiets the compiler: component is null when the method returns false.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Emptied first, so a caller can reuse one list without old entries mixing in.
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Ancestors are checked once here, so the recursion needs to look only at each object's
        // own flag.
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        // Depth first: an inactive object hides its whole subtree, and a match deep under the
        // first child wins over one directly on the second.
        if (go.IsDestroyed || (!includeInactive && !go._activeSelf)) return null;
        var own = go.GetComponent<T>();
        if (own != null) return own;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindInChildren<T>(t.GetChild(i).GameObject, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // Cleared before the active test, so an inactive object yields an empty list rather than
        // the previous contents.
        results.Clear();
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectInChildren(this, includeInactive, results);
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        if (go.IsDestroyed || (!includeInactive && !go._activeSelf)) return;
        foreach (var c in go._components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++) CollectInChildren(tr.GetChild(i).GameObject, includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            // Goes on instead of stopping, because an ancestor can be active while this object is
            // not: from an inactive child of an active parent, only the child is skipped.
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // Starts at this object and moves up, so the nearest matches come first.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go._components)
                if (c is T x && !c.IsDestroyed) list.Add(x);
        }
        return list.ToArray();
    }

    /// <summary>Finds an active object by name in the loaded scenes ("a/b" paths allowed).</summary>
    public static GameObject? Find(string name) => GameHost.Current?.Scenes.FindGameObject(name);

    /// <summary>All live objects with the tag in the loaded scenes (active ones only).</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameHost.Current?.Scenes.FindWithTag(tag) ?? Array.Empty<GameObject>();

    public static GameObject? FindWithTag(string tag)
    {
        var all = FindGameObjectsWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    // ---- life cycle ----

    /// <summary>Brings every component of the subtree in line with its active state.</summary>
    internal void RefreshLifecycle()
    {
        // Templates and objects without a host are left alone, whatever their flags say.
        if (IsTemplate || Host == null) return;
        if (LifecycleLive) Activate(this);
        else Deactivate(this);
    }

    private static void Activate(GameObject go)
    {
        // A child that is switched off stops the walk, so nothing below it is woken.
        if (go.IsDestroyed || !go._activeSelf) return;
        // Components first, children after: parents are awake before their children.
        for (int i = 0; i < go._components.Count; i++)
        {
            // Read by index because Awake or OnEnable may append components. The loop reaches
            // those too, and RunAwakeAndEnable does nothing more for one that is already enabled.
            var c = go._components[i];
            if (c.IsDestroyed) continue;
            c.RunAwakeAndEnable();
            // The callback may have destroyed the object or deactivated it or a parent; the
            // remaining components and children must then stay asleep.
            if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Activate(t.GetChild(i).GameObject);
    }

    private static void Deactivate(GameObject go)
    {
        for (int i = 0; i < go._components.Count; i++)
        {
            var c = go._components[i];
            // No test of the active flags is needed on the way down, since RunDisable ignores
            // components that are not enabled.
            if (!c.IsDestroyed) c.RunDisable();
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Deactivate(t.GetChild(i).GameObject);
    }

    internal void DestroyInternal(bool immediate)
    {
        if (IsDestroyed) return;
        // Callbacks come before the marking, so that they still see the subtree as alive and can
        // look up components in it.
        if (Host != null && !IsTemplate) DisableAndDestroy(this);
        MarkDestroyed(this);
        // The queued path keeps the object in its parent or scene for the time being, already
        // marked destroyed.
        if (immediate || Host == null || IsTemplate) Detach();
        else Host.QueueDetach(this);
    }

    private static void DisableAndDestroy(GameObject go)
    {
        // Disabling goes parent first, OnDestroy goes children first: for A with child B the order
        // is disable A, disable B, destroy B, destroy A. The array copies let callbacks add or
        // remove components without breaking the foreach.
        foreach (var c in go._components.ToArray()) if (!c.IsDestroyed) c.RunDisable();
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) DisableAndDestroy(t.GetChild(i).GameObject);
        foreach (var c in go._components.ToArray()) if (!c.IsDestroyed) c.RunDestroy();
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        // Set directly, without DestroyInternal, because the callbacks have already run for the
        // whole subtree.
        foreach (var c in go._components) c.IsDestroyed = true;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).GameObject);
    }

    /// <summary>Takes a destroyed object out of its parent or scene.</summary>
    internal void Detach()
    {
        if (Transform.Parent != null) Transform.DetachFromParent();
        RootScene?.RemoveRoot(this);
    }

    internal void MoveToPersistentScene()
    {
        // Only a root can move; DontDestroyOnLoad therefore passes the root of the object it was
        // given.
        if (Host == null || Transform.Parent != null) return;
        var persistent = Host.Scenes.PersistentScene;
        if (RootScene == persistent) return;
        // Leaves the old scene first, so that the object is not listed as a root in two scenes.
        RootScene?.RemoveRoot(this);
        persistent.AddRoot(this);
    }

    internal void SetTemplateFlag(bool template)
    {
        IsTemplate = template;
        var t = Transform;
        // Each object carries its own flag and LifecycleLive reads only that one, so the whole
        // subtree has to be updated. No callbacks run and no scene changes here.
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetTemplateFlag(template);
    }
}
