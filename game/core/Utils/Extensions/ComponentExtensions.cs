/*
 * Component lookups that hand their result back through an out parameter, search below a component
 * by name, or climb its parents. FindInChildren tries the engine's own lookup first and then the
 * recursive Search; TryGetComponentInChildren builds on it.
 */
using Engine;

namespace Utils.Extensions;

public static class ComponentExtensions
{
    public static void GetComponents<T>(this Component c, out T[] result) where T : class => result = c.GetComponents<T>();

    public static void GetComponentsInChildren<T>(this Component c, bool includeInactive, out T[] result) where T : class =>
        result = c.GetComponentsInChildren<T>(includeInactive);

    public static void GetComponentInChildren<T>(this Component c, out T? result) where T : class => result = c.GetComponentInChildren<T>();

    /// <summary>A child by name or path; else the first match of a depth-first search, children in order.</summary>
    public static Transform? FindInChildren(this Component c, ref string name)
    {
        var direct = c.Transform.Find(name);
        if (direct != null) return direct;
        return Search(c.Transform, name);
    }

    /// <summary>
    /// Compares the whole text with single object names, so a path is resolved only by the direct
    /// lookup before it. The starting transform itself is not tested.
    /// </summary>
    private static Transform? Search(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.Name == name) return child;
            var found = Search(child, name);
            if (found != null) return found;
        }
        return null;
    }

    public static bool TryGetComponentInChildren<T>(this Component c, ref string name, out T? result) where T : class
    {
        var t = c.FindInChildren(ref name);
        if (t == null)
        {
            result = default;
            return false;
        }
        // Only the first child found under the name is asked, so the answer is also false when
        // that child exists but has no T.
        result = t.GetComponent<T>();
        return result != null;
    }

    /// <summary>With <paramref name="includeInactive"/>, the ancestors from the parent up, inactive ones too.</summary>
    public static T? GetComponentInParent<T>(this Component c, bool includeInactive) where T : class
    {
        if (!includeInactive) return c.GameObject.GetComponentInParent<T>();
        // Starts at the parent, so a T on the component's own object is not returned here.
        for (var p = c.Transform.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }
}
