using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Items.Interfaces;

/// <summary>
/// A striking instrument: damage and attack speed from the item at the current power level, and the
/// power check that blinks, asks for more power and warns when it is too weak.
/// </summary>
public abstract class BaseWeaponInstrument : BaseInstrument
{
    [Inject(Optional = true)] public ToolsDataComponent? toolsDataComponent;
    public List<MeshRenderer> meshRenderers = new();

    [NonSerialized] private PowerWarnings? _warnings;
    [NonSerialized] private AvatarAnimationComponent? _listened;

    public int DefaultDamage { get; private set; }
    public WeaponInstrumentItem? weaponInstrumentItem { get; private set; }

    private PowerWarnings Warnings => _warnings ??= new PowerWarnings(this);
    public bool IsFlash => Warnings.IsFlash;
    public bool IsNeedPower => Warnings.IsNeedPower;
    public bool IsWarning => Warnings.IsWarning;

    protected AvatarAnimationComponent? Animation => avatarComponent?.AnimationComponent;

    protected override void Awake()
    {
        base.Awake();
        if (instrumentItem is WeaponInstrumentItem weapon)
        {
            weaponInstrumentItem = weapon;
            DefaultDamage = weapon.DefaultDamage;
            InstrumentPower.Validate(weapon, InstrumentPower.Needs.Power | InstrumentPower.Needs.Speed | InstrumentPower.Needs.Obstacle, this);
        }
        else
        {
            Debug.LogError($"Wrong instrumentItem: {GetType().Name} on \"{Name}\" needs a weapon instrument, got {(instrumentItem == null ? "none" : $"\"{instrumentItem.id}\" ({instrumentItem.GetType().Name})")}.", this);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetHoldingPose(true);
        _listened = Animation;
        if (_listened == null) return;
        _listened.EndAttackHammerAction += OnHandleEndAttack;
        _listened.EndAnimationAttack += OnHandleEndAnimation;
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        Warnings.Reset(gameplayComponent, meshRenderers);
        base.OnDisable();
        SetHoldingPose(false);
        if (_listened == null) return;
        _listened.EndAttackHammerAction -= OnHandleEndAttack;
        _listened.EndAnimationAttack -= OnHandleEndAnimation;
        _listened = null;
    }

    // ---- power ----

    /// <summary>Middle index plus the difficulty offset of the first obstacle kind.</summary>
    public int GetLevel()
    {
        if (instrumentItem == null) return 0;
        int offset = instrumentItem.obstaclesLayers.Count > 0 && toolsDataComponent != null
            ? toolsDataComponent.GetLevel(instrumentItem.obstaclesLayers[0]) : 0;
        return instrumentItem.middleIndex + offset;
    }

    public InstrumentPower Power => new(GetLevel(), instrumentItem?.middleIndex ?? 0);

    /// <summary>Without a weapon item there is no damage or speed table: the default damage (0) and speed 0.</summary>
    public int GetDamage() => DefaultDamage + (weaponInstrumentItem == null ? 0 : (int)InstrumentPower.At(weaponInstrumentItem.power, GetLevel()));

    public float GetSpeed() => weaponInstrumentItem == null ? 0f : InstrumentPower.At(weaponInstrumentItem.speed, GetLevel());

    public void PowerCollision()
    {
        var power = Power;
        if (power.Flash) Flash();
        if (power.NeedPower) NeedPower();
        Warnings.IsWarning = power.Warning;
    }

    public void Flash() => Warnings.StartFlash(meshRenderers, endOnItsOwn: false);

    public void NeedPower()
    {
        Warnings.StampNeedPower();
        Warnings.NeedPower(gameplayComponent);
    }

    /// <summary>The impact frame of the attack clip.</summary>
    public abstract void OnHandleEndAttack();

    /// <summary>The attack clip ended: the blink stops with it.</summary>
    public virtual void OnHandleEndAnimation()
    {
        if (IsFlash) Warnings.EndFlash(meshRenderers);
    }

    /// <summary>The haptic of a strike: warning, else medium when more power is needed, else light; without light ones, medium.</summary>
    protected void StrikeHaptic(bool light) => avatarComponent?.HapticComponent?.ImpactForPower(IsWarning, IsNeedPower || !light, light);
}
