/*
 * Hands out one shared pool per working type: string builders, lists, hash sets and dictionaries.
 * The collection pools resolve through CollectionsPools, whose static constructor hooks the
 * emptying step once per closed type, and SharedPools exposes them as IObjectPool.
 */
using System.Text;

namespace Quellon.ObjectPool;

/// <summary>Shared pools of working objects; each is emptied when given back.</summary>
public static class SharedPools
{
    public static readonly SharedPool<StringBuilder> StringBuilder = SharedPool<StringBuilder>.Instance;

    static SharedPools() => StringBuilder.OnRelease += builder => builder.Clear();

    public static IObjectPool<List<T>> GetListPool<T>() => ListPools<T>.Shared;
    public static IObjectPool<HashSet<T>> GetHashSetPool<T>() => HashSetPools<T>.Shared;
    public static IObjectPool<Dictionary<TKey, TValue>> GetDictionaryPool<TKey, TValue>() where TKey : notnull =>
        DictionaryPools<TKey, TValue>.Shared;

    /// <summary>
    /// The out forms let the compiler infer the type arguments from the variable, such as
    /// IObjectPool&lt;List&lt;int&gt;&gt;.
    /// </summary>
    public static void GetListPool<T>(out IObjectPool<List<T>> pool) => pool = ListPools<T>.Shared;
    public static void GetHashSetPool<T>(out IObjectPool<HashSet<T>> pool) => pool = HashSetPools<T>.Shared;
    public static void GetDictionaryPool<TKey, TValue>(out IObjectPool<Dictionary<TKey, TValue>> pool) where TKey : notnull =>
        pool = DictionaryPools<TKey, TValue>.Shared;
}

/// <summary>The shared pool of a collection type; collections given back are emptied.</summary>
public static class CollectionsPools<TCollection, T> where TCollection : class, ICollection<T>, new()
{
    public static readonly SharedPool<TCollection> Shared = SharedPool<TCollection>.Instance;

    static CollectionsPools() => Shared.OnRelease += collection => collection.Clear();
}

public static class ListPools<T>
{
    /// <summary>
    /// Read through CollectionsPools rather than straight from SharedPool, since touching that
    /// class is what subscribes the clearing.
    /// </summary>
    public static readonly SharedPool<List<T>> Shared = CollectionsPools<List<T>, T>.Shared;
}

public static class HashSetPools<T>
{
    public static readonly SharedPool<HashSet<T>> Shared = CollectionsPools<HashSet<T>, T>.Shared;
}

public static class DictionaryPools<TKey, TValue> where TKey : notnull
{
    /// <summary>
    /// A dictionary is an ICollection of key-value pairs, so the pair type has to be passed as T to
    /// meet the constraint.
    /// </summary>
    public static readonly SharedPool<Dictionary<TKey, TValue>> Shared =
        CollectionsPools<Dictionary<TKey, TValue>, KeyValuePair<TKey, TValue>>.Shared;
}
