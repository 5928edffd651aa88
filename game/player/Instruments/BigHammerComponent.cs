/*
 * Each physics step casts a sphere ahead of the avatar, remembers the wall it finds and keeps the
 * attack animation running at the current speed. The damage comes later, when the animation's
 * impact event calls OnHandleEndAttack, which casts again from the hammer itself and hits the
 * nearest wall still standing. The remembered wall only gates that strike; the wall hit is the one
 * the second cast finds.
 */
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
    /// <summary>
    /// Shared by both casts, so each clears it before filling it.
    /// </summary>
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
        // A wall sunk out of the camera's way is out of reach: its pieces would fall under the floor.
        if (Physics.SphereCastAll(a.Position, 2f, a.Forward, hits, 0.5f, layerMask) == 0 || hits.TrueForAll(IsSunk))
        {
            wallComponent = null;
            Trail(false);
            return;
        }
        // The check above leaves at least one hit that is not sunk, so Find cannot come back empty
        // here. A collider without a wall counts as not sunk and ends the step at this point.
        if (hits.Find(h => !IsSunk(h)).Collider.GetComponentInParent<WallComponent>() is not { } wall) return;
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
            if (IsSunk(h)) continue;
            // On equal distances the last one wins.
            float d = Vector3.Distance(h.Transform.Position, Transform.Position);
            if (d <= best)
            {
                best = d;
                nearest = h;
            }
        }
        // If all hits were sunk, nearest is still the first one, so it is tested again here.
        if (IsSunk(nearest) || nearest.Collider.GetComponentInParent<WallComponent>() is not { } wall) return;
        PlayerEffects.Play(PlayerEffects.Kind.Hit, (pivotForVFX ?? Transform).Position);
        int damage = GetDamage();
        // Sets the warning flags that StrikeHaptic reads below, so it has to come first.
        PowerCollision();
        wall.Hit(damage, avatarComponent.Transform.Position, false);
        StrikeHaptic(light: false);
        sfxHit?.Play();
    }

    private static bool IsSunk(RaycastHit hit) => hit.Collider.GetComponentInParent<WallComponent>() is { IsSunk: true };
}
