namespace Utils.Extensions;

public static class MiscExtensions
{
    /// <summary>Same count and the same object at every index (reference identity).</summary>
    public static bool IsSame<T>(this IReadOnlyList<T>? a, IReadOnlyList<T>? b) where T : class?
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null || a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }
}
