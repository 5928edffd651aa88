/*
 * Looks around the avatar every frame for the nearest furniture, highlights it and starts the
 * attack animation. The animation's impact event then calls OnHandleEndAttack, which damages the
 * furniture remembered in lastFurnitureComponent. That field links the two halves: Update sets it,
 * and it is cleared when nothing is in reach or the strike destroys the target.
 */
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Items.Interfaces;
using _GameData_.Scripts.Entities.Player;
using Engine;

namespace _GameData_.Scripts.Entities.Items;

/// <summary>The hammer: strikes the nearest furniture within reach until it is crashed.</summary>
public class HammerComponent : BaseWeaponInstrument
{
    private const float Reach = 1f;

    public int layerMask;
    public SoundEffect? sfxHammerHit;
    public TrailRenderer? trailRenderer;

    /// <summary>
    /// Reused every frame to avoid allocation; at most five colliders are compared, even when more
    /// are in reach.
    /// </summary>
    [NonSerialized] private readonly Collider[] hitColliders = new Collider[5];
    [NonSerialized] private FurnitureComponent? lastFurnitureComponent;

    public FurnitureComponent? Target => lastFurnitureComponent;

    protected override void Update()
    {
        if (avatarComponent == null) return;
        var at = avatarComponent.Transform.Position;
        int found = Physics.OverlapSphereNonAlloc(at, Reach, hitColliders, layerMask);
        if (found == 0)
        {
            Unhighlight();
            lastFurnitureComponent = null;
            Trail(false);
            return;
        }
        var nearest = hitColliders[0];
        // Squared distances order the same way as real ones and save the square root. On a tie the
        // earlier collider stays.
        float best = System.Numerics.Vector3.DistanceSquared(nearest.Transform.Position, at);
        for (int i = 1; i < found; i++)
        {
            float d = System.Numerics.Vector3.DistanceSquared(hitColliders[i].Transform.Position, at);
            if (d < best)
            {
                best = d;
                nearest = hitColliders[i];
            }
        }
        var furniture = nearest.GetComponentInParent<FurnitureComponent>();
        if (furniture == null || furniture.IsDestroy) return;
        // A swing at this same target is still playing, so it is left to finish. A different
        // target passes and gets its own attack call.
        if (furniture == lastFurnitureComponent && Animation is { IsHammerAttack: true }) return;
        Trail(true);
        // Must run before the field is overwritten, or the previous furniture would stay
        // highlighted.
        Unhighlight();
        lastFurnitureComponent = furniture;
        furniture.objectHighlight?.Highlight();
        Animation?.AttackHammer(GetSpeed());
    }

    private void Unhighlight()
    {
        if (lastFurnitureComponent.IsAlive()) lastFurnitureComponent!.objectHighlight?.Unhighlight();
    }

    private void Trail(bool on)
    {
        if (trailRenderer.IsAlive()) trailRenderer!.Emitting = on;
    }

    public override void OnHandleEndAttack()
    {
        if (!lastFurnitureComponent.IsAlive()) return;
        var furniture = lastFurnitureComponent!;
        // Updates the warning state first, because the haptic on the next line is chosen from it.
        PowerCollision();
        StrikeHaptic(light: true);
        sfxHammerHit?.Play();
        PlayerEffects.Play(PlayerEffects.Kind.Hit, furniture.Transform.Position);
        furniture.Hit(GetDamage());
        if (!furniture.IsDestroy) return;
        lastFurnitureComponent = null;
        Trail(false);
    }
}
