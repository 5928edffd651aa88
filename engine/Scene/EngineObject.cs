using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything that lives in a scene or a template: objects and their components.
/// A destroyed object reads as gone at once: test it with <see cref="IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique for the process; never reused.</summary>
    public int InstanceId { get; }

    public abstract string Name { get; set; }

    /// <summary>True once <see cref="Destroy(EngineObject)"/> was called on it (or on its object).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The one test for "null or destroyed".</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: go.DestroyInternal(immediate: false); break;
            case Transform t: Debug.LogError("Destroying a transform is not allowed; destroy its object instead.", t); break;
            case Component c: c.DestroyInternal(immediate: false); break;
            default: obj.IsDestroyed = true; break;
        }
    }

    /// <summary>Destroys after a delay of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null) return;
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        var host = GameHost.Current;
        if (host == null) { Destroy(obj); return; }
        host.Routines.Start(DestroyLater(obj, delaySeconds), null);
    }

    private static System.Collections.IEnumerator DestroyLater(EngineObject obj, float delay)
    {
        yield return new WaitSeconds(delay);
        Destroy(obj);
    }

    /// <summary>Destroys and detaches at once (no end-of-frame wait).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: go.DestroyInternal(immediate: true); break;
            case Transform t: Debug.LogError("Destroying a transform is not allowed; destroy its object instead.", t); break;
            case Component c: c.DestroyInternal(immediate: true); break;
            default: obj.IsDestroyed = true; break;
        }
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go == null || go.IsTemplate) return;
        go.Transform.Root.GameObject.MoveToPersistentScene();
    }

    public static GameObject Instantiate(GameObject template) =>
        Instantiation.Clone(template, null, null, null, null);

    public static GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays = false) =>
        Instantiation.Clone(template, parent, null, null, null, worldPositionStays);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) =>
        Instantiation.Clone(template, null, position, rotation, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent) =>
        Instantiation.Clone(template, parent, position, rotation, null);

    public static T Instantiate<T>(T template) where T : Component =>
        Instantiation.CloneComponent(template, null, null, null, null);

    public static T Instantiate<T>(T template, Transform? parent, bool worldPositionStays = false) where T : Component =>
        Instantiation.CloneComponent(template, parent, null, null, null, worldPositionStays);

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation) where T : Component =>
        Instantiation.CloneComponent(template, null, position, rotation, null);

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent) where T : Component =>
        Instantiation.CloneComponent(template, parent, position, rotation, null);

    /// <summary>First live component of a type in the loaded scenes (active objects only unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var host = GameHost.Current;
        return host?.Scenes.FindObjectOfType<T>(includeInactive);
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GameHost.Current?.Scenes.FindObjectsOfType(includeInactive, list);
        return list;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExt
{
    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
