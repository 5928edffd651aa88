/*
 * Keeps one value per unordered pair of integer keys in a flat array. The indexer has CellIndex
 * check the keys, and CollisionMatrixHelper turns the pair into a position. The index formulas
 * take the triangle's side, CappedKeyCount, which is one less than the key count when there is no
 * diagonal. The flag, the key count and the array depend on each other, so resize through SetSize.
 */
namespace Quellon.Collections;

/// <summary>
/// A symmetric matrix over keys 0..KeyCount-1 stored as its upper triangle; (a, b) and (b, a) are one cell.
/// Without the diagonal a key does not pair with itself.
/// </summary>
[Serializable]
public class CollisionMatrix<T> : ICollisionMatrix<T>
{
    public const bool SelfIntersectionDefault = false;

    public T[]? array;
    public bool selfIntersect = SelfIntersectionDefault;

    /// <summary>
    /// -1 means not yet known; KeyCount then derives it from the array length and keeps it.
    /// </summary>
    [NonSerialized] int _keyCount = -1;

    public CollisionMatrix(bool selfIntersection = SelfIntersectionDefault) => selfIntersect = selfIntersection;

    public CollisionMatrix(IReadOnlyCollisionMatrix<T> matrix)
    {
        // The size must be set first, as CopyFrom fills the existing array and does not grow it.
        SetSize(matrix.KeyCount, matrix.SelfIntersect);
        CopyFrom(matrix);
    }

    public virtual T this[int a, int b]
    {
        get => array![CellIndex(a, b)];
        set => array![CellIndex(a, b)] = value;
    }

    public virtual IReadOnlyList<T> InternalArray => array ?? [];

    public virtual int KeyCount
    {
        get
        {
            // Six cells make a side of 3, which is 3 keys with the diagonal or 4 without.
            if (_keyCount == -1)
                _keyCount = array == null ? 0 : CollisionMatrixHelper.Untriangulate(array.Length) + (selfIntersect ? 0 : 1);
            return _keyCount;
        }
    }

    public virtual bool SelfIntersect
    {
        get => selfIntersect;
        set
        {
            // Rebuilds the array: switching the diagonal on leaves its cells at their default,
            // switching it off drops them.
            if (value != selfIntersect)
                SetSize(KeyCount, value);
        }
    }

    public virtual int CappedKeyCount => Math.Max(0, selfIntersect ? KeyCount : KeyCount - 1);

    public void SetSize(int count) => SetSize(count, selfIntersect);

    public void SetSize(int count, bool selfIntersection)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // The null test lets a first SetSize(0) go on and create the empty array.
        if (count == KeyCount && selfIntersection == selfIntersect && array != null)
            return;
        var oldArray = array;
        var oldFlag = selfIntersect;
        // Must be read before the flag and count change below, since it is computed from them.
        var oldSide = CappedKeyCount;
        selfIntersect = selfIntersection;
        _keyCount = count;
        array = new T[CollisionMatrixHelper.Triangulate(CappedKeyCount)];
        if (oldArray != null)
            CopyFrom(oldArray, oldSide, oldFlag);
    }

    public void CopyFrom(IReadOnlyCollisionMatrix<T> matrix)
    {
        var source = matrix.InternalArray;
        CopyFrom(source as T[] ?? source.ToArray(), matrix.CappedKeyCount, matrix.SelfIntersect);
    }

    /// <param name="sourceKeyCount">The source triangle's side (its capped key count).</param>
    public void CopyFrom(T[] source, int sourceKeyCount, bool sourceSelfIntersect)
    {
        var sourceKeys = sourceKeyCount + (sourceSelfIntersect ? 0 : 1);
        // Shrinking drops pairs with a removed key; growing leaves the new cells at their default.
        var m = Math.Min(KeyCount, sourceKeys);
        // Diagonal cells are copied when both matrices store them; otherwise one side has no cell
        // for (i, i).
        var diagonal = sourceSelfIntersect && selfIntersect;
        for (var i = 0; i < m; i++)
        for (var j = diagonal ? i : i + 1; j < m; j++)
            array![CollisionMatrixHelper.GetKeyIndex(i, j, CappedKeyCount, selfIntersect)] =
                source[CollisionMatrixHelper.GetKeyIndex(i, j, sourceKeyCount, sourceSelfIntersect)];
    }

    object? IReadOnlyCollisionMatrix.Get(int a, int b) => this[a, b];

    /// <summary>
    /// The cast unboxes, so a boxed int fails in a matrix of float.
    /// </summary>
    void ICollisionMatrix.Set(int a, int b, object? value) => this[a, b] = (T)value!;

    int CellIndex(int a, int b)
    {
        var count = KeyCount;
        // As uint a negative key becomes huge, so one comparison covers both bounds.
        if ((uint)a >= (uint)count || (uint)b >= (uint)count)
            throw new ArgumentOutOfRangeException(a < 0 || a >= count ? nameof(a) : nameof(b),
                $"Key ({a}, {b}) is outside the matrix's {count} keys.");
        // Unchecked, such a pair would hit another's cell: with 4 keys (1, 1) works out to 2, the
        // cell of (0, 3).
        if (a == b && !selfIntersect)
            throw new ArgumentOutOfRangeException(nameof(b), $"Key ({a}, {b}) pairs a key with itself, but the matrix keeps no diagonal.");
        return CollisionMatrixHelper.GetKeyIndex(a, b, CappedKeyCount, selfIntersect);
    }
}

public static class CollisionMatrixHelper
{
    static readonly Dictionary<Type, IReadOnlyList<string>> CustomNames = new();

    public static int Triangulate(int i) => (i + i * i) / 2;

    /// <summary>
    /// Inverse of Triangulate, rounded down: 6 gives 3, and so do 7 to 9.
    /// </summary>
    public static int Untriangulate(int i) => ((int)Math.Floor(Math.Sqrt(8.0 * i + 1)) - 1) / 2;

    /// <summary>
    /// Does not check the keys. For side 3 without a diagonal, (2, 1) gives 3 + 2 - 1 - 1 = 3, the
    /// first cell of the second row.
    /// </summary>
    public static int GetKeyIndex(int a, int b, int length, bool selfIntersection)
    {
        var lo = Math.Min(a, b);
        var hi = Math.Max(a, b);
        return length * lo + hi - (selfIntersection ? 0 : 1) - (lo + lo * lo) / 2;
    }

    public static int GetKeyIndex(IReadOnlyCollisionMatrix matrix, int a, int b) =>
        GetKeyIndex(a, b, matrix.CappedKeyCount, matrix.SelfIntersect);

    /// <summary>
    /// Rows shorten by one: side 3 has rows of 3, 2 and 1 cells.
    /// </summary>
    public static int GetRowLength(int length, int arrayIndex) => length - arrayIndex;

    public static int GetRowLength(IReadOnlyCollisionMatrix matrix, int arrayIndex) => matrix.CappedKeyCount - arrayIndex;

    public static void Reorder(ref int a, ref int b, int length)
    {
        if (a > b)
            (a, b) = (b, a);
    }

    /// <summary>
    /// Throws if the type is already registered.
    /// </summary>
    public static void RegisterType(Type type, IReadOnlyList<string> names) => CustomNames.Add(type, names);

    public static bool TryGetNames(Type type, out IReadOnlyList<string>? names) => CustomNames.TryGetValue(type, out names);
}
