/*
 * Keeps enum names, value lists and ToString results per type, and separately walks the set bits
 * of a long. The list getters read and write their dictionary only when cache is true; otherwise
 * they build a fresh result. EnumFlagsEnumerator returns itself from GetEnumerator, so it can be
 * used directly in foreach.
 */
using System.Collections;
using System.Reflection;

namespace Quellon.Core.Extensions;

/// <summary>Enum names and values, cached per type on request. Main thread only.</summary>
public static class Enums
{
    static readonly Dictionary<Type, IReadOnlyList<string>> Names = new();
    static readonly Dictionary<Type, Array> Values = new();
    static readonly Dictionary<Type, Dictionary<object, string>> NamesDictionary = new();

    public static IReadOnlyList<string> GetNames(Type type, bool cache = true)
    {
        if (cache && Names.TryGetValue(type, out var names))
            return names;
        names = Array.AsReadOnly(Enum.GetNames(type));
        if (cache)
            Names[type] = names;
        return names;
    }

    public static IReadOnlyList<string> GetNames<T>(bool cache = true) where T : struct, Enum => GetNames(typeof(T), cache);

    public static IReadOnlyList<string> GetNames<T>(this T value, bool cache) where T : struct, Enum => GetNames(typeof(T), cache);

    /// <summary>
    /// The cached array itself is returned behind a read-only interface, so callers must not cast
    /// it back and write to it.
    /// </summary>
    public static IReadOnlyList<T> GetValues<T>(bool cache = true) where T : struct, Enum
    {
        if (cache && Values.TryGetValue(typeof(T), out var values))
            return (T[])values;
        var fresh = Enum.GetValues<T>();
        if (cache)
            Values[typeof(T)] = fresh;
        return fresh;
    }

    public static IReadOnlyList<T> GetValues<T>(this T value, bool cache) where T : struct, Enum => GetValues<T>(cache);

    /// <summary>
    /// Stores whatever ToString gives, so combined flags and values without a name get entries too.
    /// Members that share a number share one entry.
    /// </summary>
    public static string GetNameCached<T>(this T value) where T : struct, Enum
    {
        if (!NamesDictionary.TryGetValue(typeof(T), out var map))
            NamesDictionary[typeof(T)] = map = new Dictionary<object, string>();
        if (!map.TryGetValue(value, out var name))
            map[value] = name = value.ToString();
        return name;
    }

    /// <summary>
    /// True when at least one bit is shared, unlike Enum.HasFlag, which needs them all; a flag of 0
    /// gives false.
    /// </summary>
    public static bool HasFlagFast(this BindingFlags value, BindingFlags flag) => (value & flag) != 0;
}

/// <summary>Each set bit of a value as its own value, lowest first.</summary>
public struct EnumFlagsEnumerator : IEnumerator<long>
{
    readonly long _value;
    long _left;
    long _current;

    public EnumFlagsEnumerator(long value)
    {
        _value = value;
        _left = value;
        _current = 0;
    }

    /// <summary>
    /// Throws before the first MoveNext and after Reset; once the walk ends it still gives the last
    /// bit.
    /// </summary>
    public readonly long Current => _current != 0 ? _current : throw new ArgumentOutOfRangeException(nameof(_current));

    public readonly void Dispose() { }

    public bool MoveNext()
    {
        if (_left == 0)
            return false;
        // Negation flips every bit above the lowest set one, so the AND isolates it: 12 (1100)
        // gives 4, leaving 8 for the next call.
        _current = _left & -_left;
        _left &= ~_current;
        return true;
    }

    readonly object IEnumerator.Current => Current;

    public void Reset()
    {
        _left = _value;
        _current = 0;
    }

    /// <summary>
    /// Returns a copy, so a foreach does not advance this instance.
    /// </summary>
    public readonly EnumFlagsEnumerator GetEnumerator() => this;
}
