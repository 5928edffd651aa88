/*
 * Finds which per-frame methods a component type overrides, and keeps lists of components with a
 * place for each. A component stores its own index per list kind, -1 meaning not listed, so adding
 * and removing need no search. Removal leaves a null behind, so a walk must skip nulls, and
 * Compact must wait until the walk has ended because it moves entries.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame methods a component type overrides (looked up once per type).</summary>
internal static class ComponentTypeInfo
{
    [Flags]
    internal enum Hooks { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4, Start = 8 }

    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks Of(Type t) => Cache.GetOrAdd(t, static type =>
    {
        Hooks h = Hooks.None;
        if (Overrides(type, "Update")) h |= Hooks.Update;
        if (Overrides(type, "FixedUpdate")) h |= Hooks.FixedUpdate;
        if (Overrides(type, "LateUpdate")) h |= Hooks.LateUpdate;
        if (Overrides(type, "Start")) h |= Hooks.Start;
        return h;
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be Component's own method, so one that merely hides it with
        // "new" does not count, nor does an inherited one left as it is.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// A list of components with O(1) removal: removed entries leave a hole that is closed after the pass,
/// so components can join and leave while the list is walked.
/// </summary>
internal sealed class ComponentSlots
{
    public enum Kind { Update, Fixed, Late, Start }

    private Component?[] _items = new Component?[64];
    private readonly Kind _kind;
    private int _holes;

    public ComponentSlots(Kind kind) { _kind = kind; }

    /// <summary>
    /// Includes holes until the next Compact, so it can exceed the number of listed components.
    /// </summary>
    public int Count { get; private set; }
    public Component? this[int i] => _items[i];

    /// <summary>
    /// A field per kind lets one component sit in lists of different kinds at once; two lists of
    /// the same kind would overwrite each other's index.
    /// </summary>
    private ref int Slot(Component c)
    {
        switch (_kind)
        {
            case Kind.Update: return ref c.UpdateSlot;
            case Kind.Fixed: return ref c.FixedSlot;
            case Kind.Late: return ref c.LateSlot;
            default: return ref c.StartSlot;
        }
    }

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = Count;
        _items[Count++] = c;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Closes the holes, keeping the order.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            // With A, a hole and C, C moves from 2 to 1. Its stored index must follow, or a later
            // Remove would empty the wrong entry.
            Slot(c) = w;
            w++;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }

    public void Clear()
    {
        // Add ignores a component whose index is 0 or more, so the indices are reset to let these
        // be added again.
        for (int i = 0; i < Count; i++) if (_items[i] is { } c) Slot(c) = -1;
        Array.Clear(_items, 0, Count);
        Count = 0;
        _holes = 0;
    }
}
