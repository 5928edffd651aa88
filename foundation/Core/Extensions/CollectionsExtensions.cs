/*
 * Gives lists, arrays, stacks and dictionaries small one-call operations: adds that report a
 * change, random picks, and pops that return what they take out. The random methods draw their
 * index through RandomIndex, and the list pops end in PopAt. Nothing is kept between calls. The
 * Try forms return false on an empty collection, while GetLast and the other pops throw.
 */
using Engine;

namespace Quellon.Core.Extensions;

public static class CollectionsExtensions
{
    /// <summary>
    /// ICollection.Add returns nothing, so the count tells the outcome: a set that already holds
    /// the value gives false, a list gives true.
    /// </summary>
    public static bool AddB<T>(this ICollection<T> collection, T value)
    {
        var before = collection.Count;
        collection.Add(value);
        return collection.Count != before;
    }

    public static bool RemoveB<T>(this ICollection<T> collection, T value)
    {
        var before = collection.Count;
        collection.Remove(value);
        return collection.Count != before;
    }

    public static bool Contains<T>(this T[] array, T value) => Array.IndexOf(array, value) >= 0;

    /// <summary>
    /// Uses default equality. A startIndex at or past the end gives -1, and a negative one fails in
    /// the indexer.
    /// </summary>
    public static int IndexOf<T>(this IReadOnlyList<T> list, T value, int startIndex)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = startIndex; i < list.Count; i++)
            if (comparer.Equals(list[i], value))
                return i;
        return -1;
    }

    /// <summary>
    /// Only raises the capacity, since List throws when Capacity is set below Count.
    /// </summary>
    public static void EnsureCapacity<T>(this List<T> list, int capacity)
    {
        if (list.Capacity < capacity)
            list.Capacity = capacity;
    }

    public static T GetLast<T>(this IReadOnlyList<T> list) => list[list.Count - 1];

    /// <summary>
    /// Returns a reference into the array, so the caller can assign the last element in place.
    /// </summary>
    public static ref T GetLast<T>(this T[] array) => ref array[array.Length - 1];

    public static int GetRandomIndex<T>(this IList<T> list, Random? random = null, int startIndex = 0) =>
        RandomIndex(list.Count, random, startIndex);

    /// <summary>A list is both kinds of list; this form settles which one is meant.</summary>
    public static int GetRandomIndex<T>(this List<T> list, Random? random = null, int startIndex = 0) =>
        RandomIndex(list.Count, random, startIndex);

    public static int GetRandomIndex<T>(this IReadOnlyList<T> list, Random? random = null, int startIndex = 0) =>
        RandomIndex(list.Count, random, startIndex);

    public static T GetRandom<T>(this IReadOnlyList<T> list, Random? random = null, int startIndex = 0) =>
        list.GetRandom(out _, random, startIndex);

    public static T GetRandom<T>(this IReadOnlyList<T> list, out int index, Random? random = null, int startIndex = 0)
    {
        index = RandomIndex(list.Count, random, startIndex);
        return list[index];
    }

    public static T PopRandom<T>(this List<T> list) => list.PopAt(RandomIndex(list.Count, null, 0));

    /// <summary>
    /// The value is read before removal, and later elements shift down by one, so indexes held past
    /// this one go stale.
    /// </summary>
    public static T PopAt<T>(this List<T> list, int index)
    {
        var value = list[index];
        list.RemoveAt(index);
        return value;
    }

    public static T PopLast<T>(this List<T> list) => list.PopLast(out _);

    public static T PopLast<T>(this List<T> list, out int index)
    {
        index = list.Count - 1;
        return list.PopAt(index);
    }

    public static bool TryPopLast<T>(this List<T> list, out T value)
    {
        if (list.Count == 0)
        {
            value = default!;
            return false;
        }
        value = list.PopLast();
        return true;
    }

    public static bool TryPop<T>(this Stack<T> stack, out T value)
    {
        if (stack.Count == 0)
        {
            value = default!;
            return false;
        }
        value = stack.Pop();
        return true;
    }

    public static TValue Pop<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key) where TKey : notnull
    {
        var value = dictionary[key];
        dictionary.Remove(key);
        return value;
    }

    public static bool Pop<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key, out TValue value)
        where TKey : notnull
    {
        value = dictionary[key];
        return dictionary.Remove(key);
    }

    /// <summary>
    /// Removes the key only while it still holds the given value: with a mapped to 1, removing (a,
    /// 2) returns false and keeps the entry.
    /// </summary>
    public static bool Remove<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue value)
    {
        if (!dictionary.TryGetValue(key, out var current) || !EqualityComparer<TValue>.Default.Equals(current, value))
            return false;
        return dictionary.Remove(key);
    }

    public static void Reset<T>(this T[] array) => Array.Clear(array);

    /// <summary>
    /// The upper bound is exclusive, so a count of 5 with startIndex 2 gives 2, 3 or 4 from the
    /// caller's generator. Rand is used only when random is null.
    /// </summary>
    static int RandomIndex(int count, Random? random, int startIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startIndex);
        return random?.Next(startIndex, count) ?? Rand.Range(startIndex, count);
    }
}
