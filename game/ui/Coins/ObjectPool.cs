using Engine;

namespace Game.Scripts.UI.UIObjectPool;

/// <summary>A fixed set of coin icons made once and reused; the first inactive one is taken.</summary>
public class ObjectPool : Component
{
    public Transform? _parent;
    public GameObject? _template;
    public int _poolSize = 10;
    public List<GameObject> _pool = new();
    /// <summary>Makes the copies so their injected fields are filled; unset: plain copies.</summary>
    [Inject(Optional = true)] public Container? gameObjectFactory;

    public int Size => _poolSize;

    protected override void Awake()
    {
        if (_template == null || _poolSize <= 0) return;
        var parent = _parent ?? Transform;
        for (int i = 0; i < _poolSize; i++)
        {
            var copy = gameObjectFactory != null ? gameObjectFactory.Instantiate(_template, parent) : Instantiate(_template, parent);
            copy.SetActive(false);
            _pool.Add(copy);
        }
    }

    public bool TryToGet()
    {
        foreach (var o in _pool)
            if (o.IsAlive() && !o.ActiveSelf) return true;
        return false;
    }

    public GameObject? GetObject()
    {
        foreach (var o in _pool)
        {
            if (!o.IsAlive() || o.ActiveSelf) continue;
            if (o.TryGetComponent<Poolable>(out var p)) p.Activate();
            else o.SetActive(true);
            return o;
        }
        return null;
    }

    public void ReturnObject(GameObject obj) => obj.SetActive(false);
}
