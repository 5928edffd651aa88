/*
 * Keeps key/value pairs in a plain list that can be stored, with a lazily built map from key to
 * list index so lookups need no scan. Reads go through the map to an index and then to the list;
 * writes change both, so each mapped index must keep pointing at the pair with that key. Loading
 * drops the map, and the next keyed access rebuilds it from the list. Because the list is a public
 * field, editing it directly leaves an already built map out of date until OnAfterDeserialize
 * runs.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Quellon.Collections;

namespace Utils;

/// <summary>Non-generic base, so tools can recognise every stored dictionary.</summary>
public abstract class SerializableDictionary
{
    [Serializable]
    public struct SerializableKeyValuePair<TKey, TValue>
    {
        public TKey Key;
        public TValue Value;

        public SerializableKeyValuePair(TKey key, TValue value)
        {
            Key = key;
            Value = value;
        }

        /// <summary>
        /// Changes only the copy it is called on, since the pair is a struct; the caller has to
        /// store that copy back into the list.
        /// </summary>
        public void SetValue(TValue value) => Value = value;
    }
}

/// <summary>
/// A dictionary that settings assets can store: the pairs live in a list in insertion order (the
/// stored form); a map of key to list position is built on first use and after every load.
/// </summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : SerializableDictionary, IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>, ISerializationHooks
    where TKey : notnull
{
    public List<SerializableKeyValuePair<TKey, TValue>> list = new();

    /// <summary>
    /// Null means not built yet. It is left out of the stored form because the list alone is enough
    /// to rebuild it.
    /// </summary>
    [NonSerialized] private Dictionary<TKey, uint>? _keyPositions;

    public SerializableDictionary() { }

    public SerializableDictionary(IDictionary<TKey, TValue> dictionary)
    {
        if (dictionary == null) throw new ArgumentException("The passed dictionary is null.");
        foreach (var pair in dictionary) Add(pair.Key, pair.Value);
    }

    private Dictionary<TKey, uint> KeyPositions => _keyPositions ??= BuildPositions();

    private Dictionary<TKey, uint> BuildPositions()
    {
        var map = new Dictionary<TKey, uint>(list.Count);
        // Assigns rather than adds, so a stored list that repeats a key still loads: lookups then
        // find the last such pair, while Count and enumeration still include both.
        for (int i = 0; i < list.Count; i++) map[list[i].Key] = (uint)i;
        return map;
    }

    public TValue this[TKey key]
    {
        // A missing key throws KeyNotFoundException from the map; use TryGetValue when absence is
        // expected.
        get => list[(int)KeyPositions[key]].Value;
        set
        {
            if (KeyPositions.TryGetValue(key, out var pos))
            {
                // The list hands out a copy of the struct, so the changed pair is written back to
                // the same index; the key keeps its place in the order.
                var pair = list[(int)pos];
                pair.SetValue(value);
                list[(int)pos] = pair;
            }
            else
            {
                // The count before the append is the index the new pair will get, so this must
                // come before list.Add.
                KeyPositions[key] = (uint)list.Count;
                list.Add(new SerializableKeyValuePair<TKey, TValue>(key, value));
            }
        }
    }

    public void Add(TKey key, TValue value)
    {
        // Checked before anything is touched, so a rejected duplicate leaves both list and map as
        // they were.
        if (KeyPositions.ContainsKey(key)) throw new ArgumentException("An element with the same key already exists in the dictionary.");
        KeyPositions[key] = (uint)list.Count;
        list.Add(new SerializableKeyValuePair<TKey, TValue>(key, value));
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public bool ContainsKey(TKey key) => KeyPositions.ContainsKey(key);

    /// <summary>The key is present and holds an equal value (the collection contract compares both).</summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) =>
        TryGetValue(item.Key, out var v) && EqualityComparer<TValue>.Default.Equals(v, item.Value);

    public bool Remove(TKey key)
    {
        if (!KeyPositions.TryGetValue(key, out var pos)) return false;
        list.RemoveAt((int)pos);
        KeyPositions.Remove(key);
        // Each pair after the removed one has moved down by one, so its index is rewritten. With
        // a, b, c at 0, 1, 2, removing b leaves c at 1, and the loop starts at 1 to record that.
        // Removing near the front therefore costs the most.
        for (int i = (int)pos; i < list.Count; i++) KeyPositions[list[i].Key] = (uint)i;
        return true;
    }

    /// <summary>Removes the pair only when the key holds an equal value.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Contains(item) && Remove(item.Key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (KeyPositions.TryGetValue(key, out var pos))
        {
            value = list[(int)pos].Value;
            return true;
        }
        value = default;
        return false;
    }

    public int Count => list.Count;
    public bool IsReadOnly => false;

    public void Clear()
    {
        list.Clear();
        KeyPositions.Clear();
    }

    /// <summary>
    /// Builds a new array on each call, so a caller may add or remove entries while looping over
    /// it, but should keep the result rather than call this repeatedly. Keys and Values share the
    /// list's order, so equal indices belong together.
    /// </summary>
    public TKey[] Keys => list.Select(p => p.Key).ToArray();
    public TValue[] Values => list.Select(p => p.Value).ToArray();
    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;
    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Values;

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        // Also catches an index past the end, where the difference is negative. An array of 5 with
        // arrayIndex 3 has room for 2, so 3 pairs are refused before any is copied.
        if (arrayIndex < 0 || array.Length - arrayIndex < Count) throw new ArgumentException("arrayIndex");
        for (int i = 0; i < list.Count; i++) array[arrayIndex + i] = new KeyValuePair<TKey, TValue>(list[i].Key, list[i].Value);
    }

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator()
    {
        // Walks the live list, so any change during the loop, even overwriting an existing value
        // through the indexer, makes the next step throw InvalidOperationException.
        foreach (var p in list) yield return new KeyValuePair<TKey, TValue>(p.Key, p.Value);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The list is the stored form: nothing to do.</summary>
    public void OnBeforeSerialize() { }

    /// <summary>The list may have changed under us: forget the positions.</summary>
    public void OnAfterDeserialize() => _keyPositions = null;
}
