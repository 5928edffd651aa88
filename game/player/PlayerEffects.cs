using System.Numerics;
using Engine;
using _GameData_.Scripts.Stack.Pool;
using Quellon.ObjectPool.Component.Global;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>
/// The pooled one-shot effects the player's bodies and instruments play (hits, money, suction puff),
/// from the item pool. Each goes back to its pool when it stops, so none is left behind.
/// </summary>
public static class PlayerEffects
{
    public enum Kind { Hit, Money, SuctionPuff }

    private static PrefabPooled<ParticleSystem>? Reference(Kind kind)
    {
        var pool = ItemPool.Instance;
        if (pool == null) return null;
        return kind switch
        {
            Kind.Hit => pool.vfxHitPool,
            Kind.Money => pool.vfxMoneyPool,
            _ => pool.vfxPuffSuction,
        };
    }

    public static ParticleSystem? Play(Kind kind, Vector3 position) => Play(kind, position, Quaternion.Identity);

    /// <summary>A copy of the kind's effect, placed in world space and playing; none when the scene has no template for it.</summary>
    public static ParticleSystem? Play(Kind kind, Vector3 position, Quaternion rotation)
    {
        var reference = Reference(kind);
        if (reference?.Prefab == null) return null;
        var fx = reference.Pool.Get(true);
        fx.Transform.SetParent(null);
        fx.Transform.SetPositionAndRotation(position, rotation);
        fx.SimulationSpace = ParticleSimulationSpace.World;
        fx.StopAction = ParticleStopAction.Disable;
        fx.Play(true);
        return fx;
    }
}
