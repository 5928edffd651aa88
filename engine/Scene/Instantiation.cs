/*
 * Clones object trees in two passes over one map from source objects to their copies. CopyTree
 * first builds and records the new game objects and components; only then does Clone fill the
 * component fields through CopyFields and CopyValue, so a reference to an object built later in
 * the walk still finds its copy. The host's suspension counter holds creation calls back until
 * fields, parent, pose and beforeAwake are done, and RefreshLifecycle then starts them. CopyObject
 * applies the same field rules to a single object and needs no host.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Copies object trees (templates or live objects). Value fields and strings are copied; references
/// to objects and components inside the tree point to the copies; references to anything outside
/// (assets, meshes, other objects) are shared; arrays and lists are new, with their elements copied by
/// the same rules; classes marked [Serializable] are copied deep; delegates, events, readonly fields
/// and [NonSerialized] fields keep what the copy's constructor made.
/// </summary>
public static class Instantiation
{
    /// <summary>
    /// Fields to copy for each type, reflected once and then reused by all clones.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    /// <summary>
    /// Clones a tree. <paramref name="beforeAwake"/> runs on the copy before any of its creation calls
    /// (injection uses it so each object is injected once).
    /// </summary>
    public static GameObject Clone(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation,
        Action<GameObject>? beforeAwake, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException($"Cannot copy the destroyed object {template.Name}.");
        var host = GameHost.Current ?? throw new InvalidOperationException("No game host is running.");
        // Keys compare by identity, so two source objects that are equal by Equals still get
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // A counter, not a flag: a clone made while a scene is being built leaves the outer
        // suspension in place. The finally block lowers it even when copying throws.
        host.LifecycleSuspended++;
        GameObject copy;
        try
        {
            copy = CopyTree(template, host, map);
            // Copying fields adds [Serializable] objects to the map, and adding to a dictionary
            // while enumerating it throws, so the loop walks a snapshot. Transforms are left out
            // because CopyTree has already set their pose and links.
            var pairs = new List<KeyValuePair<object, object>>(map);
            foreach (var (src, dst) in pairs)
                if (src is Component sc && dst is Component dc && sc is not Transform) CopyFields(sc, dc, map);
            if (parent != null)
            {
                // Local placement is kept under a parent unless asked otherwise.
                copy.Transform.SetParent(parent, worldPositionStays);
            }
            // The requested pose comes after the parent, since reparenting with kept local
            // placement would shift the object again.
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
            beforeAwake?.Invoke(copy);
        }
        finally
        {
            host.LifecycleSuspended--;
        }
        // Only the root gets the suffix. Creation calls see "Door(Clone)", while beforeAwake still
        // saw "Door".
        copy.Name = template.Name + "(Clone)";
        copy.RefreshLifecycle();
        return copy;
    }

    public static T CloneComponent<T>(T template, Transform? parent, Vector3? position, Quaternion? rotation,
        Action<GameObject>? beforeAwake, bool worldPositionStays = false) where T : Component
    {
        var go = template.GameObject;
        // Looked up before anything is built, so a component missing from its object's list throws
        // without leaving a copy behind.
        int index = IndexOfComponent(go, template);
        var copy = Clone(go, parent, position, rotation, beforeAwake, worldPositionStays);
        return (T)copy.Components[index];
    }

    private static int IndexOfComponent(GameObject go, Component c)
    {
        for (int i = 0; i < go.Components.Count; i++) if (go.Components[i] == c) return i;
        throw new ArgumentException("The component is not on its object.");
    }

    /// <summary>
    /// Builds the object, its components and then its children. Component fields are not copied
    /// yet, because they may refer to objects the walk has not reached.
    /// </summary>
    private static GameObject CopyTree(GameObject src, GameHost host, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name, null, host, template: false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            IsStatic = src.IsStatic,
        };
        if (!src.ActiveSelf) dst.SetActiveSilently(false);
        dst.Transform.CopyLocalPoseFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            // The new game object already has its own transform, mapped above, so no second one is
            // added.
            if (c is Transform || c.IsDestroyed) continue;
            // The constructor gives readonly, delegate and [NonSerialized] fields their values, as
            // the field plan leaves those out. A type without a parameterless constructor throws
            // here.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Attach(dst);
            dst.AddComponentRaw(cc);
            cc.EnabledRaw = c.Enabled;
            map[c] = cc;
        }
        var t = src.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.IsDestroyed) continue;
            var cdst = CopyTree(child, host, map);
            // The child already has its source's local pose; false keeps it under the new parent.
            cdst.Transform.SetParent(dst.Transform, false);
        }
        return dst;
    }

    /// <summary>
    /// A copy of a plain object such as a settings asset: a new instance from its constructor whose
    /// fields are copied by the rules above (records deep, assets and engine objects shared).
    /// </summary>
    public static T CopyObject<T>(T source) where T : class
    {
        ArgumentNullException.ThrowIfNull(source);
        var copy = (T)Activator.CreateInstance(source.GetType(), nonPublic: true)!;
        // The source is mapped up front, so a [Serializable] source that refers back to itself
        // leads to this copy instead of a second one.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [source] = copy };
        CopyFields(source, copy, map);
        return copy;
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in PlanFor(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    private static FieldInfo[] PlanFor(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields on a derived type omits the private fields of its bases, so each level is read
        // with DeclaredOnly. For B : A : Component the plan holds B's fields, then A's, and stops
        // before the engine's own state.
        for (var x = t; x != null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields are built by the constructor (caches, buffers): the copy keeps its own.
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsInitOnly || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// The attribute is looked up without inheritance: a class derived from a [Serializable] one is
    /// shared unless it carries the attribute itself.
    /// </summary>
    private static bool IsDeep(Type t) => t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(EngineObject).IsAssignableFrom(t)
                                          && t != typeof(string) && !typeof(Delegate).IsAssignableFrom(t) && !t.IsArray;

    /// <summary>
    /// Shares, maps or rebuilds one value, calling itself for elements and fields. The order of the
    /// tests matters: List&lt;&gt; is itself marked [Serializable], so collections must be handled
    /// before IsDeep.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            // The plan skips fields declared as delegates, but one inside a struct, a collection
            // or an object-typed field arrives here and becomes null in the copy.
            case Delegate:
                return null;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            // The same box can be returned, because SetValue copies the struct out of it. Numbers,
            // enums and structs such as Vector3 end here.
            if (type.IsPrimitive || type.IsEnum || !HasReferenceFields(type)) return value;
            // A struct with an int and a GameObject gets a new box: the int is kept and the
            // reference goes through the map.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyStructFields(value, boxed, map);
            return boxed;
        }
        if (type.IsArray)
        {
            var arr = (Array)value;
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(HashSet<>))
            {
                var copy = Activator.CreateInstance(type)!;
                // The element type is known only at run time, so Add is called by reflection with
                // one reused argument array.
                var add = type.GetMethod("Add")!;
                var args = new object?[1];
                foreach (var item in (IEnumerable)value)
                {
                    args[0] = CopyValue(item, map);
                    add.Invoke(copy, args);
                }
                return copy;
            }
            if (def == typeof(Dictionary<,>))
            {
                var src = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                // Keys follow the same rules, so an entry keyed by a child object is keyed by the
                // copied child.
                foreach (DictionaryEntry e in src) copy[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
                return copy;
            }
        }
        if (IsDeep(type))
        {
            // Returning the known copy keeps shared references shared and ends cycles.
            if (map.TryGetValue(value, out var done)) return done;
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            // Recorded before the fields are filled: with A.Next = B and B.Next = A, copying B
            // finds A's copy instead of recursing without end.
            map[value] = copy;
            for (var x = type; x != null && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // No constructor ran, so readonly fields are copied too, unlike in PlanFor,
                    // and the fields skipped here stay null or zero.
                    if (f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    f.SetValue(copy, CopyValue(f.GetValue(value), map));
                }
            return copy;
        }
        return value; // shared: assets, meshes, services
    }

    private static bool HasReferenceFields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType || HasReferenceFieldsSafe(f.FieldType, t));

    /// <summary>
    /// Looks inside nested structs; the owner check stops a type with a field of its own type from
    /// recursing into itself.
    /// </summary>
    private static bool HasReferenceFieldsSafe(Type field, Type owner) => field != owner && field.IsValueType && !field.IsPrimitive && !field.IsEnum && HasReferenceFields(field);

    /// <summary>
    /// Nothing is filtered out, since the target starts zeroed and a skipped field would lose its
    /// value.
    /// </summary>
    private static void CopyStructFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in src.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }
}
