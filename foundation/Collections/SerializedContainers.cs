/*
 * Carries the contents of dictionaries, sets and other collections through serialisation in public
 * arrays. For the dictionaries and the set, OnBeforeSerialize copies the live contents into the
 * arrays, and OnAfterDeserialize rebuilds the collection from them and then empties the arrays.
 * Both dictionary types leave this to SerializedDictionaryStore, while the set does its own
 * copying. CollectionWrapper goes one way: its array is only read, and stays as it was. Outside
 * those two calls the work is done on the ordinary collection, so the arrays do not follow later
 * changes.
 */
using System.Collections;
using System.Runtime.Serialization;

namespace Quellon.Collections;

/// <summary>A dictionary stored as two parallel arrays; the arrays exist only between a save and the next load.</summary>
[Serializable]
public class SerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue>, ISerializationHooks where TKey : notnull
{
    /// <summary>
    /// Parallel to mValues: the entry at i has key mKeys[i] and value mValues[i], so the two must
    /// have the same length.
    /// </summary>
    public TKey[] mKeys = [];
    public TValue[] mValues = [];

    public void OnBeforeSerialize() => SerializedDictionaryStore.Save(this, out mKeys, out mValues);

    /// <summary>
    /// Rebuilds the dictionary from the arrays, which must have been filled since the last load:
    /// with empty arrays the result is an empty dictionary.
    /// </summary>
    public void OnAfterDeserialize() => SerializedDictionaryStore.Load(this, ref mKeys, ref mValues);
}

/// <summary>The same as <see cref="SerializedDictionary{TKey,TValue}"/> around a public inner dictionary.</summary>
[Serializable]
public class SerializedDictionaryWrapped<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>, ISerializationHooks
    where TKey : notnull
{
    /// <summary>
    /// Public, so callers can use or replace the instance directly; the hooks and the forwarding
    /// members work on whichever one is set at the time.
    /// </summary>
    public Dictionary<TKey, TValue> dictionary = new();
    public TKey[] mKeys = [];
    public TValue[] mValues = [];

    public void OnBeforeSerialize() => SerializedDictionaryStore.Save(dictionary, out mKeys, out mValues);

    public void OnAfterDeserialize() => SerializedDictionaryStore.Load(dictionary, ref mKeys, ref mValues);

    public TValue this[TKey key] { get => dictionary[key]; set => dictionary[key] = value; }
    public ICollection<TKey> Keys => dictionary.Keys;
    public ICollection<TValue> Values => dictionary.Values;
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => dictionary.Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => dictionary.Values;
    public int Count => dictionary.Count;
    public bool IsReadOnly => false;
    public void Add(TKey key, TValue value) => dictionary.Add(key, value);
    public void Add(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)dictionary).Add(item);
    public void Clear() => dictionary.Clear();
    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)dictionary).Contains(item);
    public bool ContainsKey(TKey key) => dictionary.ContainsKey(key);
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)dictionary).CopyTo(array, arrayIndex);
    public bool Remove(TKey key) => dictionary.Remove(key);
    /// <summary>
    /// The cast reaches a member Dictionary implements explicitly; it removes the entry only if the
    /// value matches as well as the key.
    /// </summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)dictionary).Remove(item);
    public bool TryGetValue(TKey key, out TValue value) => dictionary.TryGetValue(key, out value!);
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => dictionary.GetEnumerator();
    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>A hash set stored as one array between a save and the next load.</summary>
[Serializable]
public class SerializedHashSet<T> : ISet<T>, IReadOnlySet<T>, ISerializationHooks, ISerializable, IDeserializationCallback
{
    public T[] mValues = [];
    readonly HashSet<T> _hashSet = new();

    public void OnBeforeSerialize()
    {
        mValues = new T[_hashSet.Count];
        _hashSet.CopyTo(mValues);
    }

    public void OnAfterDeserialize()
    {
        // Emptied first, so a load replaces the contents instead of merging into them. Repeats in
        // the array collapse, as Add ignores a held value.
        _hashSet.Clear();
        _hashSet.EnsureCapacity(mValues.Length);
        foreach (var value in mValues)
            _hashSet.Add(value);
        // Drops the array's references once the set holds the values; a second load without a save
        // in between would give an empty set.
        mValues = [];
    }

    /// <summary>
    /// Returns the inner set itself, not a copy, so changes made through it show up here.
    /// </summary>
    public static implicit operator HashSet<T>(SerializedHashSet<T> set) => set._hashSet;

    public int Count => _hashSet.Count;
    public bool IsReadOnly => false;
    public bool Add(T item) => _hashSet.Add(item);
    void ICollection<T>.Add(T item) => _hashSet.Add(item);
    public bool Remove(T item) => _hashSet.Remove(item);
    public bool Contains(T item) => _hashSet.Contains(item);
    public void Clear() => _hashSet.Clear();
    public void CopyTo(T[] array, int arrayIndex) => _hashSet.CopyTo(array, arrayIndex);
    public void ExceptWith(IEnumerable<T> other) => _hashSet.ExceptWith(other);
    public void IntersectWith(IEnumerable<T> other) => _hashSet.IntersectWith(other);
    public bool IsProperSubsetOf(IEnumerable<T> other) => _hashSet.IsProperSubsetOf(other);
    public bool IsProperSupersetOf(IEnumerable<T> other) => _hashSet.IsProperSupersetOf(other);
    public bool IsSubsetOf(IEnumerable<T> other) => _hashSet.IsSubsetOf(other);
    public bool IsSupersetOf(IEnumerable<T> other) => _hashSet.IsSupersetOf(other);
    public bool Overlaps(IEnumerable<T> other) => _hashSet.Overlaps(other);
    public bool SetEquals(IEnumerable<T> other) => _hashSet.SetEquals(other);
    public void SymmetricExceptWith(IEnumerable<T> other) => _hashSet.SymmetricExceptWith(other);
    public void UnionWith(IEnumerable<T> other) => _hashSet.UnionWith(other);
    public HashSet<T>.Enumerator GetEnumerator() => _hashSet.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

#pragma warning disable SYSLIB0050, SYSLIB0051 // the runtime's object-serialisation contract, forwarded as asked
    public void GetObjectData(SerializationInfo info, StreamingContext context) => _hashSet.GetObjectData(info, context);
    public void OnDeserialization(object? sender) => _hashSet.OnDeserialization(sender);
#pragma warning restore SYSLIB0050, SYSLIB0051
}

/// <summary>A collection filled from a stored array after each load. Run-time changes are not written back.</summary>
[Serializable]
public class CollectionWrapper<TCollection, T> : ISerializationHooks where TCollection : ICollection<T>, new()
{
    /// <summary>
    /// Null means there is nothing to load and the collection is left alone; an empty array is
    /// different and empties the collection.
    /// </summary>
    public T[]? array;
    public TCollection collection;

    public CollectionWrapper() => collection = new TCollection();

    /// <summary>
    /// Keeps the given instance when it is a reference type, so a later load clears and refills the
    /// caller's own collection.
    /// </summary>
    public CollectionWrapper(TCollection collection) => this.collection = collection;

    public void OnBeforeSerialize() { }

    public void OnAfterDeserialize()
    {
        if (array == null)
            return;
        collection.Clear();
        foreach (var item in array)
            collection.Add(item);
    }
}

static class SerializedDictionaryStore
{
    public static void Save<TKey, TValue>(Dictionary<TKey, TValue> dictionary, out TKey[] keys, out TValue[] values)
        where TKey : notnull
    {
        keys = new TKey[dictionary.Count];
        values = new TValue[dictionary.Count];
        var i = 0;
        // One pass fills both arrays, which keeps the positions matched: a-1 and b-2 give keys [a,
        // b] and values [1, 2] if enumerated in that order.
        foreach (var pair in dictionary)
        {
            keys[i] = pair.Key;
            values[i] = pair.Value;
            i++;
        }
    }

    public static void Load<TKey, TValue>(Dictionary<TKey, TValue> dictionary, ref TKey[] keys, ref TValue[] values)
        where TKey : notnull
    {
        dictionary.Clear();
        dictionary.EnsureCapacity(keys.Length);
        // Bounded by the keys: a repeated key makes Add throw and a shorter values array fails on
        // the index, in both cases before the arrays are reset.
        for (var i = 0; i < keys.Length; i++)
            dictionary.Add(keys[i], values[i]);
        keys = [];
        values = [];
    }
}
