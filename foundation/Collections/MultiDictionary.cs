using Quellon.ObjectPool;

namespace Quellon.Collections;

/// <summary>
/// A dictionary of value collections that exist only while non-empty; collections come from and go back
/// to the shared pool. The collection type decides whether a value may be held twice under one key.
/// </summary>
public class MultiDictionary<TKey, TValue, TCollection> : Dictionary<TKey, TCollection>, IMultiDictionary<TKey, TValue, TCollection>
    where TKey : notnull where TCollection : class, ICollection<TValue>, new()
{
    static SharedPool<TCollection> Pool => SharedPool<TCollection>.Instance;

    public bool Add(TKey key, TValue value, bool allowMultiple = true)
    {
        if (TryGetValue(key, out var existing))
        {
            var before = existing.Count;
            existing.Add(value);
            return existing.Count != before;
        }

        var collection = Pool.Get();
        collection.Clear();
        collection.Add(value);
        if (collection.Count == 0)
        {
            Pool.Release(collection);
            return false;
        }
        Add(key, collection);
        return true;
    }

    public bool Remove(TKey key, TValue value, bool allowMultiple = true)
    {
        if (!TryGetValue(key, out var collection) || !collection.Remove(value))
            return false;
        if (collection.Count == 0)
        {
            Remove(key);
            Pool.Release(collection);
        }
        return true;
    }
}
