using System.Numerics;
using Engine;
using Quellon.ObjectPool.Component;
using Quellon.ObjectPool.Component.Global;

namespace Game.Scripts.House;

/// <summary>Pooled puffs of the house work.</summary>
public static class HouseEffects
{
    /// <summary>Plays a pooled effect at a world position (upright, world space); nothing when the scene has none.</summary>
    public static void Play(PrefabPooled<ParticleSystem>? pooled, Vector3 position)
    {
        if (pooled?.Prefab == null) return;
        pooled.Pool.Get(position, Quaternion.Identity).Play();
    }

    /// <summary>
    /// Like <see cref="Play"/> for a pool that nobody else set up: the effect goes back to its pool
    /// when it stops.
    /// </summary>
    public static ParticleSystem? PlayReturning(PrefabPooled<ParticleSystem>? pooled, Vector3 position)
    {
        if (pooled?.Prefab == null) return null;
        var effect = pooled.Pool.Get(position, Quaternion.Identity);
        effect.Looping = false;
        effect.Stopped -= ReturnToPool;
        effect.Stopped += ReturnToPool;
        effect.Play();
        return effect;
    }

    private static readonly Action<ParticleSystem> ReturnToPool = static effect => GlobalPools.ReleaseOrDestroy(effect);
}
