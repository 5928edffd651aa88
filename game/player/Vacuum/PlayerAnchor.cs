/*
 * Holds a riding point straight above the cleaner and turns it to the cleaner's heading every
 * frame. Update only reads targetHeight; Awake sets it at once from the saved level, and an
 * upgrade of the matching instrument starts a routine that moves it gradually to the new height.
 */
using System.Collections;
using System.Numerics;
using _GameData_.Scripts.Entities.Items.Interfaces;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Player.Vacuum;

/// <summary>The riding point above the vacuum cleaner; it rises with the cleaner's upgrade step.</summary>
public class PlayerAnchor : Component
{
    private const float StepPerPhysicsStep = 0.25f;

    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public VacuumCleaner? vacuumCleaner;
    [Inject(Optional = true)] public AvatarComponent? avatarComponent;
    public InstrumentItem? instrumentItem;

    private Vector3 originPosition;
    private Vector3 targetHeight;
    [NonSerialized] private Routine? heightRoutine;

    public Vector2Int Level { get; private set; }
    public Vector3 TargetHeight => targetHeight;

    protected override void Awake()
    {
        if (vacuumCleaner.IsAlive()) Transform.SetParent(vacuumCleaner!.Transform.Parent);
        originPosition = Transform.Position;
        if (instrumentItem != null) Level = InstrumentPower.LoadLevel(instrumentItem);
        // The height is the anchor's starting Y plus the item's Y scale step times level.Y: a
        // start of 1, a step of 0.2 and level.Y 3 give 1.6. X and Z stay 0, which keeps the anchor
        // centred over the cleaner.
        targetHeight = HeightFor(Level);
    }

    // One formula at creation and after upgrades: the anchor rises as the cleaner grows.
    private Vector3 HeightFor(Vector2Int level) =>
        new(0f, originPosition.Y + (instrumentItem?.localScaleModificator.Y ?? 0f) * level.Y, 0f);

    protected override void OnEnable()
    {
        if (gameplayComponent != null) gameplayComponent.UpgradeInstrumentAction += OnHandleUpgrade;
    }

    protected override void OnDisable()
    {
        if (gameplayComponent != null) gameplayComponent.UpgradeInstrumentAction -= OnHandleUpgrade;
    }

    protected override void Update()
    {
        if (!vacuumCleaner.IsAlive()) return;
        var v = vacuumCleaner!.Transform;
        Transform.Position = v.Position + targetHeight;
        Transform.Rotation = Quat.LookRotation(v.Forward, Vector3.UnitY);
        if (avatarComponent.IsAlive() && avatarComponent!.IsOnVC && avatarComponent.Transform.LocalEulerAngles != Vector3.Zero)
            avatarComponent.Transform.LocalEulerAngles = Vector3.Zero;
    }

    private void OnHandleUpgrade(InstrumentItem item, Vector2Int level)
    {
        // The event carries the upgraded instrument, so upgrades of others are filtered out by id.
        if (instrumentItem == null || item.id != instrumentItem.id) return;
        Level = level;
        // Two routines would both pull at targetHeight. The new one carries on from the height
        // reached so far, so there is no jump.
        heightRoutine?.Stop();
        heightRoutine = StartRoutine(MoveHeight(HeightFor(level)));
    }

    private IEnumerator MoveHeight(Vector3 target)
    {
        // Ends only on exact equality, so it relies on MoveTowards landing on the target. A rise
        // of 0.6 takes steps of 0.25, 0.25 and 0.1.
        while (targetHeight.Y != target.Y)
        {
            targetHeight = Vec.MoveTowards(targetHeight, target, StepPerPhysicsStep);
            yield return WaitPhysicsStep.Instance;
        }
    }
}
