using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Items.Interfaces;
using _GameData_.Scripts.Entities.Player;
using Engine;

namespace _GameData_.Scripts.Entities.Items;

/// <summary>The big hammer: swings at the wall ahead of the avatar and knocks its fragments out.</summary>
public class BigHammerComponent : BaseWeaponInstrument
{
    public int layerMask;
    public SoundEffect? sfxHit;

    [NonSerialized] private TrailRenderer? trailRenderer;
    [NonSerialized] private Transform? pivotForVFX;
    [NonSerialized] private WallComponent? wallComponent;
    [NonSerialized] private readonly List<RaycastHit> hits = new();

    public WallComponent? Target => wallComponent;

    protected override void Awake()
    {
        base.Awake();
        trailRenderer = GetComponentInChildren<TrailRenderer>(true);
        pivotForVFX = GetComponentInChildren<Rigidbody>(true)?.Transform;
    }

    protected override void FixedUpdate()
    {
        if (avatarComponent == null) return;
        var a = avatarComponent.Transform;
        hits.Clear();
        if (Physics.SphereCastAll(a.Position, 2f, a.Forward, hits, 0.5f, layerMask) == 0)
        {
            wallComponent = null;
            Trail(false);
            return;
        }
        if (hits[0].Collider.GetComponentInParent<WallComponent>() is not { } wall) return;
        Animation?.AttackBigHammer(GetSpeed());
        wallComponent = wall;
        Trail(true);
    }

    private void Trail(bool on)
    {
        if (trailRenderer.IsAlive()) trailRenderer!.Emitting = on;
    }

    public override void OnHandleEndAttack()
    {
        if (!wallComponent.IsAlive() || avatarComponent == null) return;
        hits.Clear();
        int n = Physics.SphereCastAll(Transform.Position, 1f, Transform.Forward, hits, 1f, layerMask);
        if (n == 0) return;
        RaycastHit nearest = hits[0];
        float best = float.MaxValue;
        foreach (var h in hits)
        {
            // On equal distances the last one wins.
            float d = Vector3.Distance(h.Transform.Position, Transform.Position);
            if (d <= best)
            {
                best = d;
                nearest = h;
            }
        }
        if (nearest.Collider.GetComponentInParent<WallComponent>() is not { } wall) return;
        PlayerEffects.Play(PlayerEffects.Kind.Hit, (pivotForVFX ?? Transform).Position);
        int damage = GetDamage();
        PowerCollision();
        wall.Hit(damage, avatarComponent.Transform.Position, false);
        StrikeHaptic(light: false);
        sfxHit?.Play();
    }
}
