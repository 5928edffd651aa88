/*
 * Takes items out of lists and stacks by position, at random, at the end or at a given index.
 * Random picks get their index from GetRandomIndex, and the list methods that remove an item go
 * through PopAt. On an empty collection TryPop answers false, while the list methods that return
 * an item fail.
 */
using Engine;

namespace Utils.Extensions;

public static class CollectionExtensions
{
    /// <summary>Uniform in [0, count); 0 for an empty list (the element access then fails).</summary>
    public static int GetRandomIndex<T>(this IReadOnlyList<T> list) => list.Count == 0 ? 0 : Rand.Range(0, list.Count);

    public static T GetRandom<T>(this IReadOnlyList<T> list) => list[list.GetRandomIndex()];

    public static T GetRandom<T>(this IReadOnlyList<T> list, out int index)
    {
        index = list.GetRandomIndex();
        return list[index];
    }

    public static T PopRandom<T>(this List<T> list) => list.PopAt(((IReadOnlyList<T>)list).GetRandomIndex());

    public static T Last<T>(this IReadOnlyList<T> list) => list[list.Count - 1];

    public static T PopLast<T>(this List<T> list) => list.PopLast(out _);

    /// <summary>
    /// The index given out is the item's place before removal, which equals the list's count
    /// afterwards.
    /// </summary>
    public static T PopLast<T>(this List<T> list, out int index)
    {
        index = list.Count - 1;
        return list.PopAt(index);
    }

    /// <summary>
    /// Later items move down one place, so indexes held beyond this one go stale.
    /// </summary>
    public static T PopAt<T>(this List<T> list, int index)
    {
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    public static bool TryPop<T>(this Stack<T> stack, out T? value)
    {
        if (stack.Count == 0)
        {
            value = default;
            return false;
        }
        value = stack.Pop();
        return true;
    }
}
