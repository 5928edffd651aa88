using Gameplay.Stack.Item.Utils;

namespace Common.Collections;

/// <summary>A dictionary whose indexer reads the default for a missing key.</summary>
public class SafeDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IIndexer<TKey, TValue?> where TKey : notnull
{
    public new TValue? this[TKey key]
    {
        get => TryGetValue(key, out var v) ? v : default;
        set => base[key] = value!;
    }
}

/// <summary>Counts by key: a missing key reads 0 and a 0 is never stored.</summary>
public class SafeIntDictionary<TKey> : Dictionary<TKey, int>, IIndexer<TKey, int> where TKey : notnull
{
    public new int this[TKey key]
    {
        get => TryGetValue(key, out var v) ? v : 0;
        set
        {
            if (value != 0) base[key] = value;
            else Remove(key);
        }
    }
}
