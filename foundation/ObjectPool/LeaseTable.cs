namespace Quellon.ObjectPool;

/// <summary>
/// Numbers each hand-over of an object to a handle. Value-type handles are copied freely; only the copy whose
/// number is still current may give the object back. Main thread only.
/// </summary>
internal sealed class LeaseTable<TKey> where TKey : class
{
    readonly Dictionary<TKey, int> _leases = new(ReferenceEqualityComparer.Instance);
    int _next;

    public int Begin(TKey key)
    {
        var lease = ++_next;
        _leases[key] = lease;
        return lease;
    }

    public bool IsCurrent(TKey key, int lease) => _leases.TryGetValue(key, out var current) && current == lease;

    /// <summary>Ends the lease when it is current; false for a stale or unknown one.</summary>
    public bool End(TKey key, int lease) => IsCurrent(key, lease) && _leases.Remove(key);

    public void Forget(TKey key) => _leases.Remove(key);
}
