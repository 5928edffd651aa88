/*
 * Declares the contracts that collections implement or are read through: change events, indexers,
 * enumeration by struct, a read-only unique list, dictionaries of many values per key, and
 * matrices indexed by two integers. The indexer and matrix contracts keep reading apart from
 * writing, so a consumer can be given just the reading half.
 */
namespace Quellon.Collections;

public interface ICollectionExt
{
    event Action OnChanged;
}

public interface ICollectionExt<out T> : ICollectionExt
{
    event Action<T> OnAdded;
    event Action<T> OnRemoved;
}

public interface IIndexerGetter<in TKey, out TValue>
{
    TValue this[TKey key] { get; }
}

public interface IIndexerSetter<in TKey, in TValue>
{
    TValue this[TKey key] { set; }
}

public interface IIndexer<in TKey, TValue> : IIndexerGetter<TKey, TValue>, IIndexerSetter<TKey, TValue>
{
    /// <summary>
    /// Redeclared because the two inherited indexers, one get-only and one set-only, would make
    /// access through this interface ambiguous.
    /// </summary>
    new TValue this[TKey key] { get; set; }
}

/// <summary>A sequence with a value-type enumerator.</summary>
public interface IEnumerable<out TEnumerator, T> where TEnumerator : struct, IEnumerator<T>
{
    TEnumerator GetEnumerator();
}

public interface IReadOnlyHashList<T> : IReadOnlyList<T>
{
    IReadOnlyList<T> InnerList { get; }
    bool Contains(T item);
    /// <summary>
    /// Hides the inherited method so that foreach through this interface uses the list's struct
    /// enumerator without boxing it.
    /// </summary>
    new List<T>.Enumerator GetEnumerator();
}

public interface IMultiDictionary<in TKey, in TValue>
{
    bool Add(TKey key, TValue value, bool allowMultiple = true);
    bool Remove(TKey key, TValue value, bool allowMultiple = true);
}

public interface IMultiDictionary<TKey, in TValue, TCollection> : IMultiDictionary<TKey, TValue>, IDictionary<TKey, TCollection>
{
}

public interface IReadOnlyCollisionMatrix
{
    bool SelfIntersect { get; }
    int CappedKeyCount { get; }
    object? Get(int a, int b);
}

public interface ICollisionMatrix : IReadOnlyCollisionMatrix
{
    void Set(int a, int b, object? value);
}

public interface IReadOnlyCollisionMatrix<T> : IReadOnlyCollisionMatrix
{
    IReadOnlyList<T> InternalArray { get; }
    int KeyCount { get; }
    T this[int a, int b] { get; }
}

public interface ICollisionMatrix<T> : IReadOnlyCollisionMatrix<T>, ICollisionMatrix
{
    new T this[int a, int b] { get; set; }
}
