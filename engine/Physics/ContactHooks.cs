/*
 * Finds out by reflection which contact callbacks components override, and expresses the answer as
 * a bit mask. The lookup for a collider merges the masks of all components on its object and on
 * its body's object, and remembers the result on the collider. Beneath it, the lookup by type
 * inspects each component type and keeps its mask in a shared table.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which contact notifications a component type overrides, so pairs nobody listens to cost
/// nothing: no record, no dispatch.
/// </summary>
internal static class ContactHooks
{
    /// <summary>
    /// The two values are separate bits, so masks merge with OR: 3 means both kinds are heard, 0
    /// neither.
    /// </summary>
    public const int Trigger = 1;
    public const int Collision = 2;

    /// <summary>
    /// Entries never go stale, as a loaded type's overrides are fixed. If two threads miss on the
    /// same type, both compute and store the same mask.
    /// </summary>
    static readonly ConcurrentDictionary<Type, int> ByType = new();

    public static int Of(Type type)
    {
        if (ByType.TryGetValue(type, out int mask)) return mask;
        mask = 0;
        if (Overrides(type, "OnTriggerEnter", typeof(Collider)) || Overrides(type, "OnTriggerStay", typeof(Collider))
            || Overrides(type, "OnTriggerExit", typeof(Collider)))
            mask |= Trigger;
        if (Overrides(type, "OnCollisionEnter", typeof(Collision)) || Overrides(type, "OnCollisionStay", typeof(Collision))
            || Overrides(type, "OnCollisionExit", typeof(Collision)))
            mask |= Collision;
        ByType[type] = mask;
        return mask;
    }

    static bool Overrides(Type type, string name, Type argument)
    {
        // Searches one class at a time, so an override inherited from an intermediate base class
        // counts too. A method that merely has the same name, or hides the original with new, has
        // a different base definition and is passed over.
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, new[] { argument }, null);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }

    static int OfObject(GameObject go)
    {
        int mask = 0;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++) mask |= Of(list[i].GetType());
        return mask;
    }

    /// <summary>What the collider's object and its body's object listen to (cached until either changes its components).</summary>
    public static int Of(Collider c)
    {
        GameObject go = c.GameObject;
        GameObject? bodyObject = c.Body?.Owner?.GameObject;
        // A body on the collider's own object is treated as none, so its components are not
        // scanned twice.
        if (bodyObject == go) bodyObject = null;
        int version = go.ComponentsVersion, bodyVersion = bodyObject?.ComponentsVersion ?? -1;
        // HookMask starts at -1, which forces the first computation; 0 is a valid cached answer.
        // Comparing the body object as well catches a collider that moved to another body whose
        // version happens to match.
        if (c.HookVersion == version && c.HookBodyObject == bodyObject && c.HookBodyVersion == bodyVersion && c.HookMask >= 0)
            return c.HookMask;
        int mask = OfObject(go);
        if (bodyObject is not null) mask |= OfObject(bodyObject);
        c.HookVersion = version;
        c.HookBodyObject = bodyObject;
        c.HookBodyVersion = bodyVersion;
        c.HookMask = mask;
        return mask;
    }
}
