/*
 * Adds or removes a handler on a delegate field without a lock, retrying the swap until no other
 * thread has changed the field in between.
 */
namespace Quellon.Core;

/// <summary>Atomic (compare-and-swap) subscription for hand-written event accessors.</summary>
internal static class Events
{
    public static void Add<T>(ref T? field, T? value) where T : Delegate
    {
        T? current, updated;
        // Delegates are immutable, so losing a race costs only another combine from the fresh
        // value.
        do
        {
            current = field;
            updated = (T?)Delegate.Combine(current, value);
        } while (Interlocked.CompareExchange(ref field, updated, current) != current);
    }

    public static void Remove<T>(ref T? field, T? value) where T : Delegate
    {
        T? current, updated;
        do
        {
            current = field;
            updated = (T?)Delegate.Remove(current, value);
        } while (Interlocked.CompareExchange(ref field, updated, current) != current);
    }
}
