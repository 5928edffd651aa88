/*
 * Offers a reference-wise list comparison and a struct that keeps an engine object in a
 * serializable field while exposing it as a T.
 */
namespace Utils.Extensions
{

// Stand-in until the game core's utilities land on main.
public static class MiscExtensions
{
    /// <summary>
    /// Order counts and elements are compared by reference: [a, b] and [b, a] differ, two nulls are
    /// the same, and null differs from an empty list.
    /// </summary>
    public static bool IsSame<T>(this IReadOnlyList<T>? a, IReadOnlyList<T>? b) where T : class?
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null || a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }
}
}

namespace Utils
{
    // Stand-in until the game core's utilities land on main.
    [Serializable]
    public struct Ref<T> where T : class
    {
        public Engine.EngineObject? value;
        [NonSerialized] private T? _value;

        public Ref(Engine.EngineObject? obj)
        {
            value = null;
            _value = null;
            // A GameObject is searched for a T component first; without one it can still match as
            // a T itself. Anything else leaves both fields null.
            if (obj is Engine.GameObject go && go.GetComponent<T>() is { } t && t is Engine.EngineObject eo) { value = eo; _value = t; }
            else if (obj is T t2) { value = obj; _value = t2; }
        }

        /// <summary>
        /// The typed field is not serialized, so a deserialized Ref falls back to casting the
        /// stored object.
        /// </summary>
        public readonly T? Value => _value ?? value as T;

        public static implicit operator Ref<T>(Engine.EngineObject? obj) => new(obj);

        /// <summary>
        /// A target that is no EngineObject is held only in the typed field and is not serialized.
        /// </summary>
        public static Ref<T> From(T? target) => new() { value = target as Engine.EngineObject, _value = target };
    }
}
