/*
 * Enumerates an IReadOnlyList by index through a struct, so foreach over a list known just by its
 * interface need not box an enumerator. ToEnumerable returns a wrapper whose GetEnumerator the
 * foreach binds to by pattern.
 */
using System.Collections;

namespace Quellon.Collections;

public struct ReadOnlyListEnumerator<T> : IEnumerator<T>
{
    IReadOnlyList<T> _list;
    int _index;

    public ReadOnlyListEnumerator(IReadOnlyList<T> list)
    {
        _list = list;
        _index = -1;
    }

    public readonly T Current =>
        _index >= 0 && _index < _list.Count ? _list[_index] : throw new ArgumentOutOfRangeException(nameof(_index));

    public void Dispose() => _list = null!;

    /// <summary>
    /// Reads Count at each step, so items appended during the walk are visited too; a new
    /// enumerator starts at -1, before the first item.
    /// </summary>
    public bool MoveNext() => ++_index < _list.Count;

    readonly object? IEnumerator.Current => Current;

    public void Reset() => _index = -1;
}

public readonly struct ReadOnlyListEnumeratorWrapper<T>
{
    readonly IReadOnlyList<T> _list;

    public ReadOnlyListEnumeratorWrapper(IReadOnlyList<T> list) => _list = list;

    public ReadOnlyListEnumerator<T> GetEnumerator() => new(_list);
}

public static class ReadOnlyListEnumeratorExtension
{
    /// <summary>Walks a read-only list with a value-type enumerator (no allocation).</summary>
    public static ReadOnlyListEnumeratorWrapper<T> ToEnumerable<T>(this IReadOnlyList<T> list) => new(list);
}
