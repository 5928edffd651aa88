/*
 * Extends components, game objects and transforms with searches, recursive changes, reflection
 * copying and nearest or farthest picks. Components and GameObjects partly wrap the engine's own
 * queries and partly recurse through children by index. Transforms walks the hierarchy without
 * recursion on one shared stack, which each walk clears first, so a walk must not start inside
 * another. TransformsDist sends its lookups to Search, and its overloads differ mainly in how an
 * element's position is obtained.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Engine;
using Quellon.Core.Utils;

namespace Quellon.Core.Extensions;

public static class Components
{
    /// <summary>The first T on the component's object or its active descendants.</summary>
    public static bool GetComponentInChildren<T>(this Component component, out T? value) where T : class =>
        (value = component.GameObject.GetComponentInChildren<T>()) != null;

    public static void GetComponents<T>(this Component component, out T[] array) where T : class =>
        array = component.GameObject.GetComponents<T>();

    public static void GetComponentsInChildren<T>(this Component component, out T[] array, bool includeInactive) where T : class =>
        array = component.GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Depth first, the component's own transform first.</summary>
    public static bool FindInChildrenRecursive(this Component component, Func<Transform, bool> predicate, out Transform? transform)
    {
        transform = Find(component.Transform, predicate);
        return transform != null;
    }

    /// <summary>
    /// Tests a node before its children, so a parent wins over a matching descendant. Recursion
    /// goes as deep as the hierarchy.
    /// </summary>
    static Transform? Find(Transform current, Func<Transform, bool> predicate)
    {
        if (predicate(current))
            return current;
        for (var i = 0; i < current.ChildCount; i++)
        {
            var found = Find(current.GetChild(i), predicate);
            // The first match ends the search, so later siblings are not tested.
            if (found != null)
                return found;
        }
        return null;
    }
}

public static class GameObjects
{
    public static bool GetComponentInChildren<T>(this GameObject gameObject, out T? value, bool includeInactive) where T : class =>
        (value = gameObject.GetComponentInChildren<T>(includeInactive)) != null;

    /// <summary>
    /// Sets the object itself, then each child's whole subtree, one level of recursion per level of
    /// hierarchy.
    /// </summary>
    public static void SetLayerRecursively(this GameObject gameObject, int layer)
    {
        gameObject.Layer = layer;
        var transform = gameObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).GameObject.SetLayerRecursively(layer);
    }

    public static void SetTagRecursively(this GameObject gameObject, string tag)
    {
        gameObject.Tag = tag;
        var transform = gameObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).GameObject.SetTagRecursively(tag);
    }

    /// <summary>
    /// The new component takes the template's runtime type, so the type check in the copy passes
    /// and its result is not null.
    /// </summary>
    public static Component AddComponentReflection(this GameObject gameObject, Component template)
    {
        var added = gameObject.AddComponent(template.GetType());
        return added.GetCopyOfReflection(template)!;
    }

    /// <summary>
    /// Copies the writable properties (none marked obsolete) and then the fields declared by the type itself.
    /// Null when the two are of different types.
    /// </summary>
    public static T? GetCopyOfReflection<T>(this T target, T source) where T : Component
    {
        // Runtime types are compared, not T, so two variables typed as Component still copy the
        // members of their actual class.
        var type = target.GetType();
        if (type != source.GetType())
            return null;
        // DeclaredOnly leaves out inherited members, so state kept in base classes stays as the
        // target has it.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var property in type.GetProperties(flags))
        {
            // Copying needs both accessors, and an indexer cannot be read without arguments.
            if (!property.CanWrite || !property.CanRead || property.GetIndexParameters().Length > 0 ||
                property.IsDefined(typeof(ObsoleteAttribute), true))
                continue;
            // Reflection wraps an accessor's exception in TargetInvocationException. Only
            // NotImplementedException is passed over; another failure leaves the method with the
            // target partly copied.
            try
            {
                property.SetValue(target, property.GetValue(source));
            }
            catch (TargetInvocationException e) when (e.InnerException is NotImplementedException)
            {
            }
        }
        // Runs after the setters, so the source's raw field values replace whatever a setter
        // computed for the same field. References are copied, not cloned, so both components then
        // share those objects.
        foreach (var field in type.GetFields(flags))
            if (!field.IsInitOnly && !field.IsLiteral)
                field.SetValue(target, field.GetValue(source));
        return target;
    }
}

public static class Objects
{
    /// <summary>
    /// Without the editor symbol in the calling code the compiler drops the whole call, arguments
    /// included, so an argument must not have side effects the program needs.
    /// </summary>
    [Conditional(Symbols.EDITOR)]
    public static void Dirty(this EngineObject obj) { }

    [Conditional(Symbols.EDITOR)]
    public static void Rename(this EngineObject asset, string name) { }
}

/// <summary>Hierarchy walks over one shared stack. Main thread only.</summary>
public static class Transforms
{
    static readonly Stack<Transform> Buffer = new(128);

    /// <summary>The transform itself plus every descendant.</summary>
    public static int ChildCount(this Transform transform)
    {
        Buffer.Clear();
        // The root counts as one. Children are counted when seen, and only those with children of
        // their own are pushed. A root with two children, one of which has three, gives 1 + 2 + 3
        // = 6.
        var count = 1;
        var current = transform;
        while (true)
        {
            for (var i = 0; i < current.ChildCount; i++)
            {
                var child = current.GetChild(i);
                count++;
                if (child.ChildCount > 0)
                    Buffer.Push(child);
            }
            // Moves on to the next waiting parent; an empty stack means each branch has been
            // counted.
            if (!Buffer.TryPop(out current!))
                return count;
        }
    }

    /// <summary>Every transform under its name; a repeated name fails with the map's duplicate-key error.</summary>
    public static void GetNameValues(this Transform transform, Dictionary<string, Transform> map)
    {
        // A walk that failed on a duplicate name leaves transforms on the stack, so it must be
        // emptied before use.
        Buffer.Clear();
        // Takes the next transform from the stack after each pass. A null start adds nothing.
        for (var current = transform; current != null; current = Buffer.TryPop(out var next) ? next : null)
        {
            map.Add(current.Name, current);
            PushChildren(current);
        }
    }

    /// <summary>Every transform under its name's hash; a repeated hash is logged and that subtree skipped.</summary>
    public static void GetNameValues(this Transform transform, Dictionary<int, Transform> map)
    {
        Buffer.Clear();
        for (var current = transform; current != null; current = Buffer.TryPop(out var next) ? next : null)
        {
            // .NET seeds string hashes per process, so these keys are good for this run only and
            // must not be saved.
            var key = current.Name.GetHashCode();
            // Siblings come off the stack last to first, so of two children with the same name the
            // one with the higher index is stored and the lower one is logged.
            if (map.TryGetValue(key, out var stored))
            {
                QDebug.LogError("Contains " + current.Name, current);
                QDebug.LogError("   Target", stored);
                // Still runs the loop's step, which pops the next transform; only this one's
                // children are left unpushed.
                continue;
            }
            map.Add(key, current);
            PushChildren(current);
        }
    }

    /// <summary>
    /// Pushes in index order, so the last child is visited first.
    /// </summary>
    static void PushChildren(Transform transform)
    {
        for (var i = 0; i < transform.ChildCount; i++)
            Buffer.Push(transform.GetChild(i));
    }
}

public static class TransformsDist
{
    static readonly Func<Vector3, Vector3> PointPosition = static p => p;

    /// <summary>Equal distances keep the element seen first.</summary>
    public static bool GetClosest<T>(this IReadOnlyList<T> elements, Vector3 point, Func<T, Vector3> position, out T? closest,
        Func<T, bool>? filter = null) => Search(elements, point, position, out closest, filter, farthest: false);

    /// <summary>
    /// Gives default when nothing qualifies, which for a value type looks like a real element; the
    /// bool overload tells the two apart.
    /// </summary>
    public static T? GetClosest<T>(this IReadOnlyList<T> elements, Vector3 point, Func<T, Vector3> position, Func<T, bool>? filter = null)
    {
        Search(elements, point, position, out var closest, filter, farthest: false);
        return closest;
    }

    public static T? GetClosest<T>(this IReadOnlyList<T> components, Vector3 point, Func<T, bool>? filter = null) where T : Component
    {
        Search(components, point, ComponentPosition<T>.Get, out var closest, filter, farthest: false);
        return closest;
    }

    /// <summary>
    /// Gives the zero vector when no point qualifies.
    /// </summary>
    public static Vector3 GetClosest(this IReadOnlyList<Vector3> points, Vector3 point, Func<Vector3, bool>? filter = null)
    {
        Search(points, point, PointPosition, out var closest, filter, farthest: false);
        return closest;
    }

    public static bool GetFarthest<T>(this IReadOnlyList<T> elements, Vector3 point, Func<T, Vector3> position, out T? farthest,
        Func<T, bool>? filter = null) => Search(elements, point, position, out farthest, filter, farthest: true);

    public static T? GetFarthest<T>(this IReadOnlyList<T> components, Vector3 point, Func<T, bool>? filter = null) where T : Component
    {
        Search(components, point, ComponentPosition<T>.Get, out var farthest, filter, farthest: true);
        return farthest;
    }

    /// <summary>
    /// Serves both directions with one loop. The strict comparison keeps the earlier of two equal
    /// elements, and the filter runs before the position is asked for.
    /// </summary>
    static bool Search<T>(IReadOnlyList<T> elements, Vector3 point, Func<T, Vector3> position, out T? best, Func<T, bool>? filter,
        bool farthest)
    {
        best = default;
        // The farthest search starts below zero so that an element exactly at the point, with
        // distance 0, can still be chosen.
        var start = farthest ? -float.MaxValue : float.MaxValue;
        var bestDistance = start;
        for (var i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            if (filter != null && !filter(element))
                continue;
            // Squared distances sort the same way as real ones and need no square root: an offset
            // of (3, 4, 0) compares as 25.
            var distance = Vector3.DistanceSquared(position(element), point);
            if (farthest ? distance > bestDistance : distance < bestDistance)
            {
                bestDistance = distance;
                best = element;
            }
        }
        // The start value is still there only if no element was taken, as with an empty list or a
        // filter that refuses each one.
        return bestDistance != start;
    }

    /// <summary>
    /// Holds one delegate per component type, created once and reused by later calls.
    /// </summary>
    static class ComponentPosition<T> where T : Component
    {
        public static readonly Func<T, Vector3> Get = static c => c.Transform.Position;
    }
}
