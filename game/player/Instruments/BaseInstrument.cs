using System.Numerics;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Items.Interfaces;

/// <summary>An instrument in the avatar's hand: its saved level, its scale by the upgrade step and the upgrade bounce.</summary>
public abstract class BaseInstrument : Component
{
    [Inject(Optional = true)] public AvatarComponent? avatarComponent { get; set; }
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;

    public InstrumentItem? instrumentItem;
    public GameObject? objectToScale;
    public List<MeshRenderer> upgradeMesh = new();

    public Vector2Int Level { get; protected set; }

    protected override void Awake()
    {
        avatarComponent ??= GetComponentInParent<AvatarComponent>(true);
        if (instrumentItem != null) Level = InstrumentPower.LoadLevel(instrumentItem);
        Setup(false);
    }

    public virtual void Setup(bool bounce)
    {
        if (!objectToScale.IsAlive()) return;
        UpgradeBounce.Play(objectToScale!.Transform, Vector3.One, instrumentItem?.localScaleModificator ?? Vector3.Zero, Level.Y, bounce, upgradeMesh, this);
    }

    protected override void OnEnable()
    {
        if (gameplayComponent != null) gameplayComponent.UpgradeInstrumentAction += OnHandleUpgradeInstrumentAction;
    }

    protected override void OnDisable()
    {
        if (gameplayComponent != null) gameplayComponent.UpgradeInstrumentAction -= OnHandleUpgradeInstrumentAction;
    }

    public void OnHandleUpgradeInstrumentAction(InstrumentItem item, Vector2Int level)
    {
        if (instrumentItem != null && item.id == instrumentItem.id) UpdateInstrumentSettings(level);
    }

    public virtual void UpdateInstrumentSettings(Vector2Int level)
    {
        if (instrumentItem == null) return;
        if (level.X == Level.X)
        {
            Level = level;
            Setup(true);
            return;
        }
        // A new main level is a new model: the replacement reads the saved level when it is created.
        InstrumentPower.SaveLevel(instrumentItem, level);
        avatarComponent?.ActivateInstrument(instrumentItem);
    }

    /// <summary>Sets the animator's holding pose of this instrument (its id names the parameter).</summary>
    protected void SetHoldingPose(bool on)
    {
        if (instrumentItem != null && !string.IsNullOrEmpty(instrumentItem.id)) avatarComponent?.Animator?.SetBool(instrumentItem.id, on);
    }
}
