/*
 * Turns the blade's collisions into demolition, a temporary slowdown and stage progress.
 * OnCollisionEnter picks the effect from the struck object's layer and component, then writes a
 * divisor to the bulldozer's speedModificator, which its GetSpeed reads and its FixedUpdate
 * decays. Separately, the stack's full-capacity event and the bulldozer's enable and disable
 * events switch the listed colliders between trigger and solid. Those subscriptions last from
 * OnEnable to OnDisable.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;

namespace _GameData_.Scripts.Entities.Items;

/// <summary>
/// The bulldozer's blade: on contact it knocks floor fragments loose, breaks walls and crashes
/// furniture, each slowing the bulldozer by its own divisor. A full bulldozer's blade passes through.
/// </summary>
public class BulldozerWeapon : Component
{
    public const int WallDamage = 100;
    /// <summary>
    /// Divisors act only above 1, where GetSpeed divides by them: at 1.5 a speed of 6 becomes 4.
    /// The value loses 5% per physics step, so 1.5 stops slowing after 8 steps.
    /// </summary>
    public const float FloorDivisor = 1.5f;
    public const float WallDivisor = 2f;
    public const float FurnitureDivisor = 1.25f;

    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public BulldozerComponent? bulldozerComponent;
    public float forceForFloorFragments = 50f;
    /// <summary>The blade's colliders.</summary>
    public List<Collider> colliders = new();

    /// <summary>
    /// The exact objects subscribed to in OnEnable, kept so that OnDisable detaches from them even
    /// if the bulldozer or its stack has been replaced since.
    /// </summary>
    [NonSerialized] private StackController? subscribedStack;
    [NonSerialized] private BulldozerComponent? subscribedBody;
    [NonSerialized] private Action<bool>? _onFull;
    [NonSerialized] private Action? _onSwitch;

    private BulldozerComponent? Bulldozer => bulldozerComponent.IsAlive() ? bulldozerComponent : bulldozerComponent = GetComponentInParent<BulldozerComponent>(true);

    protected override void OnEnable()
    {
        _onFull ??= OnHandleFullCapacity;
        _onSwitch ??= SetSolid;
        subscribedBody = Bulldozer;
        subscribedStack = subscribedBody?.StackController;
        if (subscribedStack != null) subscribedStack.FullCapacityAction += _onFull;
        if (subscribedBody != null)
        {
            subscribedBody.EnableAction += _onSwitch;
            subscribedBody.DisableAction += _onSwitch;
        }
    }

    protected override void OnDisable()
    {
        if (subscribedStack != null) subscribedStack.FullCapacityAction -= _onFull;
        if (subscribedBody != null)
        {
            subscribedBody.EnableAction -= _onSwitch;
            subscribedBody.DisableAction -= _onSwitch;
        }
        subscribedStack = null;
        subscribedBody = null;
    }

    /// <summary>Full: the blade turns into a trigger and passes through; not full: solid again.</summary>
    public void OnHandleFullCapacity(bool full)
    {
        foreach (var c in colliders)
            if (c.IsAlive()) c.IsTrigger = full;
    }

    /// <summary>
    /// Runs on both switching on and switching off, so a blade left as a trigger by a full load
    /// starts the next run solid.
    /// </summary>
    private void SetSolid() => OnHandleFullCapacity(false);

    protected override void OnCollisionEnter(Collision collision)
    {
        var body = Bulldozer;
        if (body?.StackController is { IsStackFull: true }) return;
        var other = collision.GameObject;
        float divisor;
        int layer = other.Layer;
        // Only a fragment whose TrashComponent is still disabled counts. Enabling it below makes a
        // repeated contact fall through to the final return, with no second impulse or progress.
        if (layer == GameLayers.Fractured && other.GetComponent<TrashComponent>() is { Enabled: false } fragment)
        {
            fragment.TimeActivate = Time.UnscaledTime;
            fragment.Enabled = true;
            fragment.Impulse(Vector3.UnitY, forceForFloorFragments);
            divisor = FloorDivisor;
        }
        else if (layer == GameLayers.Wall && other.GetComponent<WallComponent>() is { } wall)
        {
            wall.Hit(WallDamage, (body != null ? body.Transform : Transform).Position, true);
            divisor = WallDivisor;
        }
        else if (layer == GameLayers.Furniture && other.GetComponent<FurnitureComponent>() is { } furniture)
        {
            furniture.Crash(false, true);
            divisor = FurnitureDivisor;
        }
        else
        {
            return;
        }
        // Reached only after one of the three hits; a contact without points places the effect at
        // the blade itself.
        var at = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        PlayerEffects.Play(PlayerEffects.Kind.Hit, at);
        // Assigned, not accumulated: furniture struck right after a wall lowers the divisor from
        // about 2 to 1.25.
        if (body != null) body.speedModificator = divisor;
        gameplayComponent?.CallUpdateProgressValue(1);
        body?.Haptic?.LightImpact();
    }
}
