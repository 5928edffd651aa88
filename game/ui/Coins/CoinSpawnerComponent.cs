using Engine;
using Game.Scripts.UI.UIObjectPool;

namespace _GameData_.Scripts.UI.Coins;

/// <summary>Releases the asked-for coin icons one by one, 0.15 s apart; asks beyond the pool are dropped.</summary>
public class CoinSpawnerComponent : Component
{
    public const float ReleaseInterval = 0.15f;

    [NonSerialized] public ObjectPool? _pool;
    [NonSerialized] public Routine? releaseRoutine;
    public int index;

    protected override void Start() => _pool ??= GetComponent<ObjectPool>();

    public virtual void CallCoins()
    {
        var pool = _pool ??= GetComponent<ObjectPool>();
        if (pool == null || !pool.TryToGet() || index >= pool.Size) return;
        index++;
        // A routine stopped by a disable is no longer running: start a new one.
        if (releaseRoutine is not { IsRunning: true }) releaseRoutine = StartRoutine(Release());
    }

    private System.Collections.IEnumerator Release()
    {
        var wait = new WaitSeconds(ReleaseInterval);
        while (true)
        {
            if (index <= 0)
            {
                releaseRoutine = null;
                index = 0;
                yield break;
            }
            index--;
            _pool?.GetObject();
            yield return wait;
        }
    }
}
