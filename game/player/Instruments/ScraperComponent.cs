/*
 * Moves the scraper between the avatar's back and hand as the avatar's InteractableZone event
 * reports entering and leaving, with a short delay that a change of direction can cancel.
 * Independently of that, a collision with a stuck fragment leads to Hit, which sets the avatar's
 * speed and the power warnings, then frees the fragment and reports progress. PowerWarnings runs
 * its timers as routines on this component, so disabling has to reset it.
 */
using System.Collections;
using System.Numerics;
using _GameData_.Scripts.Entities.Items.Interfaces;
using _GameData_.Scripts.Entities.Player;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;

namespace _GameData_.Scripts.Entities.Items;

/// <summary>
/// The scraper: rests on the avatar's back and goes to the hand inside an interactable zone, where
/// it knocks stuck trash loose by touching it.
/// </summary>
public class ScraperComponent : BaseInstrument
{
    private const float MoveDelay = 0.2f;

    [Inject(Optional = true)] public ToolsDataComponent? toolsDataComponent;
    public GameObject? root;
    public List<MeshRenderer> meshRenderers = new();
    public SoundEffect? sfxPut;
    public SoundEffect? sfxRemove;

    [NonSerialized] private PowerWarnings? _warnings;
    [NonSerialized] private Routine? _move;
    /// <summary>
    /// Direction of the pending move; only meaningful while _move is running.
    /// </summary>
    [NonSerialized] private bool _moveToHand;
    /// <summary>
    /// The avatar subscribed to in OnEnable, kept so that OnDisable unsubscribes from the same one
    /// even if avatarComponent has changed.
    /// </summary>
    [NonSerialized] private AvatarComponent? _listened;

    /// <summary>The scraper is in the hand.</summary>
    public bool InActiveZone { get; private set; }

    private PowerWarnings Warnings => _warnings ??= new PowerWarnings(this);
    public bool IsFlash => Warnings.IsFlash;
    public bool IsNeedPower => Warnings.IsNeedPower;
    public bool IsWarning => Warnings.IsWarning;

    protected override void Awake()
    {
        base.Awake();
        // Only the speed list is read here: there is no damage, and the obstacle kind comes from
        // the touched fragment.
        InstrumentPower.Validate(instrumentItem, InstrumentPower.Needs.Speed, this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PlaceRoot(hand: false);
        _listened = avatarComponent;
        if (_listened == null) return;
        _listened.InteractableZone += OnHandleScraperZone;
        // Enabled while already standing in a zone: the scraper belongs in the hand.
        if (_listened.InInteractableZone) OnHandleScraperZone(true);
    }

    protected override void OnDisable()
    {
        Warnings.Reset(gameplayComponent, meshRenderers);
        base.OnDisable();
        if (_listened != null) _listened.InteractableZone -= OnHandleScraperZone;
        _listened = null;
        _move = null;
        SetHoldingPose(false);
    }

    /// <summary>
    /// The latest of enter and leave wins: a move the other way is cancelled, so a quick
    /// leave-and-enter ends with the scraper in the hand.
    /// </summary>
    public void OnHandleScraperZone(bool inside)
    {
        if (_move is { IsRunning: true })
        {
            if (_moveToHand == inside) return;
            _move.Stop();
        }
        _move = null;
        // Reached also after a cancelled move. Example: in the hand, leaving starts a move to the
        // back; entering again within 0.2 s stops it, and since InActiveZone is still true no new
        // move is needed.
        if (InActiveZone == inside) return;
        _moveToHand = inside;
        _move = StartRoutine(MoveTo(inside));
    }

    private IEnumerator MoveTo(bool hand)
    {
        yield return new WaitSeconds(MoveDelay);
        // Cleared before the state changes, so a later zone event does not take this finished move
        // for a pending one.
        _move = null;
        InActiveZone = hand;
        SetHoldingPose(hand);
        (hand ? sfxPut : sfxRemove)?.Play();
        PlaceRoot(hand);
    }

    private void PlaceRoot(bool hand)
    {
        if (!root.IsAlive() || avatarComponent == null || instrumentItem == null) return;
        var entry = avatarComponent.GetItemData(instrumentItem);
        if (entry == null) return;
        Transform? parent = hand ? entry.parentForInstrument?.Transform : entry.parentForIdlePosition;
        if (!parent.IsAlive()) return;
        // The local pose is kept on reparenting and the position is then zeroed, so the anchor
        // decides where the scraper sits. Rotation is reset only for the hand.
        root!.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = Vector3.Zero;
        if (hand) root.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other == null || other.Layer != GameLayers.Fractured) return;
        // An enabled TrashComponent is a fragment that is already loose, so only disabled ones are
        // knocked free.
        if (!other.TryGetComponent<TrashComponent>(out var fragment) || fragment.Enabled) return;
        Hit(fragment);
    }

    // ---- power ----

    public int GetLevel(TrashComponent fragment) =>
        (instrumentItem?.middleIndex ?? 0) + (toolsDataComponent?.GetLevel(fragment.ObstacleLayer) ?? 0);

    public float GetSpeed(int level) => instrumentItem == null ? 0f : InstrumentPower.At(instrumentItem.speed, level);

    public void CollisionPower(TrashComponent fragment)
    {
        int level = GetLevel(fragment);
        // The avatar's speed follows the fragment's difficulty: the item's speed list is read at
        // this level, clamped to its ends.
        if (avatarComponent != null) avatarComponent.speedModificator = GetSpeed(level);
        // Stamped before the warnings start, because their routines measure 1.5 s from these times
        // and an old stamp would end them at the first check. Each touch also extends a running
        // hint: touches at 0 s and 1 s keep it on until about 2.5 s.
        Warnings.StampNeedPower();
        Warnings.StampFlash();
        // With a middle index of 3 and an offset of 2 the level is 5: above 3 it blinks, above 4
        // it asks for power, but it is not above 5, so there is no warning.
        var power = new InstrumentPower(level, instrumentItem?.middleIndex ?? 0);
        if (power.Flash) Warnings.StartFlash(meshRenderers, endOnItsOwn: true);
        if (power.NeedPower) Warnings.NeedPower(gameplayComponent);
        Warnings.IsWarning = power.Warning;
    }

    /// <summary>A stuck fragment touched: it comes loose, jumps up and counts as progress.</summary>
    public void Hit(TrashComponent fragment)
    {
        // Comes first because the haptic below depends on the flags it sets.
        CollisionPower(fragment);
        PlayerEffects.Play(PlayerEffects.Kind.Hit, fragment.Transform.Position);
        fragment.sfxHitGroup?.Play();
        avatarComponent?.HapticComponent?.ImpactForPower(IsWarning, IsNeedPower, light: true);
        fragment.Hit();
        fragment.Impulse(Vector3.UnitY, 3f);
        gameplayComponent?.CallUpdateProgressValue(1);
    }
}
