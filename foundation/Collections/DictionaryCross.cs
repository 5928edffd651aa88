/*
 * Keeps two dictionaries over the same pairs, one keyed by TMain and one keyed by T, so a lookup
 * from either side is a single hash lookup. Reads go to the dictionary keyed by the argument's
 * type; counting and the default enumeration use the TMain side. Writes come in two kinds: Add
 * refuses a pair if either element is held, while both indexer setters go through Pair, which
 * evicts the old partners. Each mutating method updates both dictionaries, so both hold the same
 * number of entries.
 */
using System.Collections;

namespace Quellon.Collections;

/// <summary>
/// A one-to-one map readable from both sides. Every change keeps the two sides mirror images: setting a
/// pair drops whatever either element was paired with before, and a refused add changes nothing.
/// </summary>
public class DictionaryCross<TMain, T> : IDictionary<TMain, T>, IReadOnlyDictionary<TMain, T>
    where TMain : notnull where T : notnull
{
    /// <summary>
    /// For every entry key to value here, the other dictionary holds value to key; code that writes
    /// one must write the other before it returns.
    /// </summary>
    readonly Dictionary<TMain, T> _dictionaryImplementation;
    readonly Dictionary<T, TMain> _dictionaryImplementation1;

    public DictionaryCross() : this(0) { }

    public DictionaryCross(int capacity)
    {
        _dictionaryImplementation = new Dictionary<TMain, T>(capacity);
        _dictionaryImplementation1 = new Dictionary<T, TMain>(capacity);
    }

    public int Count => _dictionaryImplementation.Count;
    public bool IsReadOnly => false;
    public ICollection<TMain> Keys => _dictionaryImplementation.Keys;
    public ICollection<T> Values => _dictionaryImplementation.Values;
    IEnumerable<TMain> IReadOnlyDictionary<TMain, T>.Keys => Keys;
    IEnumerable<T> IReadOnlyDictionary<TMain, T>.Values => Values;

    public T this[TMain key]
    {
        get => _dictionaryImplementation[key];
        set => Pair(key, value);
    }

    public TMain this[T key]
    {
        get => _dictionaryImplementation1[key];
        // Arguments are swapped so that Pair gets the TMain element first, whichever side the
        // caller indexes by.
        set => Pair(value, key);
    }

    public void Add(TMain key, T value)
    {
        // Both sides are tested before either is written, so a throw leaves no half-added pair.
        // With a-1 held, adding a-2 fails here and adding b-1 fails on the next test.
        if (_dictionaryImplementation.ContainsKey(key))
            throw new ArgumentException($"An item with the same key has already been added. Key: {key}", nameof(key));
        if (_dictionaryImplementation1.ContainsKey(value))
            throw new ArgumentException($"An item with the same key has already been added. Key: {value}", nameof(value));
        _dictionaryImplementation.Add(key, value);
        _dictionaryImplementation1.Add(value, key);
    }

    public void Add(KeyValuePair<TMain, T> item) => Add(item.Key, item.Value);

    public void Add(T key, TMain value) => Add(value, key);

    public void Add(KeyValuePair<T, TMain> item) => Add(item.Value, item.Key);

    public bool Remove(TMain key)
    {
        // The out value names the partner, which is the key to drop from the other side; an absent
        // key leaves both untouched.
        if (!_dictionaryImplementation.Remove(key, out var value))
            return false;
        _dictionaryImplementation1.Remove(value);
        return true;
    }

    public bool Remove(T key)
    {
        if (!_dictionaryImplementation1.Remove(key, out var main))
            return false;
        _dictionaryImplementation.Remove(main);
        return true;
    }

    /// <summary>Removes the pair only when it is held as given.</summary>
    public bool Remove(KeyValuePair<TMain, T> item) => Contains(item) && Remove(item.Key);

    public bool Remove(KeyValuePair<T, TMain> item) =>
        _dictionaryImplementation1.TryGetValue(item.Key, out var main) &&
        EqualityComparer<TMain>.Default.Equals(main, item.Value) && Remove(item.Key);

    public bool ContainsKey(TMain key) => _dictionaryImplementation.ContainsKey(key);

    public bool ContainsKey(T key) => _dictionaryImplementation1.ContainsKey(key);

    public bool TryGetValue(TMain key, out T value) => _dictionaryImplementation.TryGetValue(key, out value!);

    public bool TryGetValue(T key, out TMain value) => _dictionaryImplementation1.TryGetValue(key, out value!);

    public bool Contains(KeyValuePair<TMain, T> item) =>
        _dictionaryImplementation.TryGetValue(item.Key, out var value) && EqualityComparer<T>.Default.Equals(value, item.Value);

    public void CopyTo(KeyValuePair<TMain, T>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<TMain, T>>)_dictionaryImplementation).CopyTo(array, arrayIndex);

    public void CopyTo(KeyValuePair<T, TMain>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<T, TMain>>)_dictionaryImplementation1).CopyTo(array, arrayIndex);

    public void Clear()
    {
        _dictionaryImplementation.Clear();
        _dictionaryImplementation1.Clear();
    }

    public void EnsureCapacity(int capacity)
    {
        _dictionaryImplementation.EnsureCapacity(capacity);
        _dictionaryImplementation1.EnsureCapacity(capacity);
    }

    public Dictionary<TMain, T>.Enumerator GetEnumerator() => _dictionaryImplementation.GetEnumerator();

    IEnumerator<KeyValuePair<TMain, T>> IEnumerable<KeyValuePair<TMain, T>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void Pair(TMain key, T value)
    {
        // With a-1 and b-2 held, pairing a with 2 first drops 1 from the reverse side, then finds
        // b as the owner of 2 and drops b from the forward side, leaving only a-2 in both. Setting
        // a pair already held removes and rewrites its reverse entry.
        if (_dictionaryImplementation.TryGetValue(key, out var oldValue))
            _dictionaryImplementation1.Remove(oldValue);
        if (_dictionaryImplementation1.TryGetValue(value, out var oldKey))
            _dictionaryImplementation.Remove(oldKey);
        _dictionaryImplementation[key] = value;
        _dictionaryImplementation1[value] = key;
    }
}
