/*
 * Picks the nearest or farthest of a set of transforms or points, and walks transform hierarchies
 * to count, index or collect what they hold. The Transform overloads pass their position to the
 * Vector3 ones, which end in Pick for transforms and PickPoint for plain points. The hierarchy
 * methods recurse depth first, parent before children.
 */
using System.Numerics;
using Engine;

namespace Utils.Extensions;

public static class TransformExtensions
{
    /// <summary>
    /// The point is not left out of the search: if it is among the targets, it is at distance 0
    /// from itself.
    /// </summary>
    public static Transform? GetClosest(this Transform point, IEnumerable<Transform> targets) => point.Position.GetClosest(targets);
    public static Transform? GetFarthest(this Transform point, IEnumerable<Transform> targets) => point.Position.GetFarthest(targets);

    public static bool GetClosest(this Transform point, IEnumerable<Transform> targets, out Transform? result) =>
        (result = point.Position.GetClosest(targets)) != null;

    public static bool GetFarthest(this Transform point, IEnumerable<Transform> targets, out Transform? result) =>
        (result = point.Position.GetFarthest(targets)) != null;

    /// <summary>The transform itself and all of its descendants.</summary>
    public static int ChildCount(this Transform t)
    {
        // Starts at 1 for the transform itself, so a leaf gives 1 and a root with two leaves gives
        // 3. The ChildCount property used in the loop counts direct children only.
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += t.GetChild(i).ChildCount();
        return n;
    }

    /// <summary>Every object of the hierarchy by name, the root first; a repeated name fails.</summary>
    public static void GetNameValues(this Transform t, Dictionary<string, Transform> map)
    {
        map.Add(t.Name, t);
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GetNameValues(map);
    }

    public static void GetNameValues(this Transform t, Dictionary<int, Transform> map)
    {
        // The key is the name's hash, so look-ups must hash the name too. String hashes differ
        // between runs of the program, so the keys must not be saved. Two different names with the
        // same hash fail like a repeated name.
        map.Add(t.Name.GetHashCode(), t);
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GetNameValues(map);
    }

    /// <summary>
    /// Appends to the list without clearing it, at most one T per object, and skips the parent
    /// itself. With depth 0 and maxDepth 2 it covers children and grandchildren; with maxDepth 0 it
    /// adds nothing.
    /// </summary>
    public static void GetChildComponentsRecursively<T>(this Transform parent, List<T> list, int depth, int maxDepth) where T : class
    {
        if (depth >= maxDepth) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GetComponent<T>() is { } c) list.Add(c);
            child.GetChildComponentsRecursively(list, depth + 1, maxDepth);
        }
    }
}

public static class Vector3Extensions
{
    public static Transform? GetClosest(this Vector3 point, IEnumerable<Transform> targets) => Pick(point, targets, closest: true);
    public static Transform? GetFarthest(this Vector3 point, IEnumerable<Transform> targets) => Pick(point, targets, closest: false);

    public static bool GetClosest(this Vector3 point, IEnumerable<Transform> targets, out Transform? result) =>
        (result = Pick(point, targets, true)) != null;

    public static bool GetFarthest(this Vector3 point, IEnumerable<Transform> targets, out Transform? result) =>
        (result = Pick(point, targets, false)) != null;

    /// <summary>
    /// Squared distances keep the same order as real ones and spare the square root. The comparison
    /// is strict, so the first of equals wins: for squared distances 9, 4, 4 the closest is the
    /// second target. Null entries are skipped, and null comes back when nothing is left.
    /// </summary>
    private static Transform? Pick(Vector3 point, IEnumerable<Transform> targets, bool closest)
    {
        Transform? best = null;
        float bestD = 0f;
        foreach (var t in targets)
        {
            if (t == null) continue;
            float d = Vector3.DistanceSquared(point, t.Position);
            if (best == null || (closest ? d < bestD : d > bestD))
            {
                best = t;
                bestD = d;
            }
        }
        return best;
    }

    /// <summary>The nearest point; positive infinities when there are none.</summary>
    public static Vector3 GetClosest(this Vector3 point, IEnumerable<Vector3> points) =>
        PickPoint(point, points, true, new Vector3(float.PositiveInfinity));

    /// <summary>The farthest point; zero when there are none.</summary>
    public static Vector3 GetFarthest(this Vector3 point, IEnumerable<Vector3> points) =>
        PickPoint(point, points, false, Vector3.Zero);

    private static Vector3 PickPoint(Vector3 point, IEnumerable<Vector3> points, bool closest, Vector3 none)
    {
        // A vector cannot be null, so this flag marks that a first point was taken; until then
        // bestD holds no real distance.
        bool any = false;
        Vector3 best = none;
        float bestD = 0f;
        foreach (var p in points)
        {
            float d = Vector3.DistanceSquared(point, p);
            if (!any || (closest ? d < bestD : d > bestD))
            {
                best = p;
                bestD = d;
                any = true;
            }
        }
        return best;
    }
}
