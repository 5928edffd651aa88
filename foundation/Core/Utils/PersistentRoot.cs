using Engine;

namespace Quellon.Core.Utils;

/// <summary>A root object kept across scene loads that hands out named children, made once each.</summary>
public static class PersistentRoot
{
    static readonly Dictionary<string, GameObject> Transforms = new();

    static PersistentRoot() => QuellonStatics.Register(Reset);

    public static Transform? Transform { get; private set; }

    [StartupHook(StartupPhase.BeforeSceneLoad)]
    internal static void Init()
    {
        var root = new GameObject("PersistentRoot") { IsStatic = true };
        EngineObject.DontDestroyOnLoad(root);
        Transform = root.Transform;
    }

    /// <summary>
    /// The root's child of that name, made on first request (and again if it was destroyed). Before the root
    /// exists the child is made at the top level of the current scene.
    /// </summary>
    public static GameObject Get(string name)
    {
        if (Transforms.TryGetValue(name, out var child) && child.IsAlive())
            return child;
        child = new GameObject(name) { IsStatic = true };
        if (Transform.IsAlive())
            child.Transform.SetParent(Transform);
        Transforms[name] = child;
        return child;
    }

    static void Reset()
    {
        Transforms.Clear();
        Transform = null;
    }
}
