using System.Numerics;
using _GameData_.Scripts.Entities.Items.Interfaces;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Player.Vacuum;

/// <summary>
/// The rideable vacuum cleaner of the trash stage: its level, look and scale, the suction radius,
/// the tank with its full state and speed bonus, the upgrade animation and the switch of control.
/// Its mover is the <see cref="VacuumController"/> on the same object.
/// </summary>
public class VacuumCleaner : Component, IEnabledComponent, ICameraContainer
{
    public static readonly int Rate = Shader.PropertyToID("_Rate");
    public static readonly int IsBlink = Shader.PropertyToID("_IsBlink");
    public static readonly int IsUpgrade = Shader.PropertyToID("_IsUpgrade");
    public static readonly int ColorBlink = Shader.PropertyToID("_ColorFirst");
    public static readonly int Progress = Shader.PropertyToID("_Progress");

    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;

    public VirtualCamera? camera;
    public InstrumentItem? instrumentItem;
    public InstrumentItem? capacityItem;
    public InstrumentItem? magneticFieldItem;
    /// <summary>Where the riding avatar stands.</summary>
    public Transform? PlayerStandPoint;
    /// <summary>The body whose mesh and materials follow the main level.</summary>
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public List<MeshRenderer> upgradeMesh = new();

    [NonSerialized] private VacuumController? _controller;
    [NonSerialized] private MagneticField? magneticField;
    [NonSerialized] private FollowerSpawner? followerSpawner;
    protected PlayerSettings? playerSettings;
    private float multiplicatorSpeed = 1f;
    private bool isFull;
    private Vector3 originScale = Vector3.One;
    private bool _valid;

    public InstrumentItem? MainItem => instrumentItem;
    public MoneyCollectorComponent? MoneyCollectorComponent { get; set; }
    public HapticComponent? Haptic { get; set; }
    public int CurrentCapacity { get; private set; }
    public float CurrentFieldSize { get; private set; }
    public int CleanerLevel { get; private set; }
    public Vector2Int Level { get; private set; }
    public VirtualCamera? Camera { get => camera; set => camera = value; }
    public bool IsCameraActive { get; set; }

    public event Action? OnSellTrash;
    public event Action<bool>? FullCapacityAction;
    public event Action? UpdateCapacityAction;

    public VacuumController? Controller => _controller.IsAlive() ? _controller : _controller = GetComponent<VacuumController>();

    public MagneticField? MagneticField => magneticField.IsAlive() ? magneticField : magneticField = GetComponent<MagneticField>();

    /// <summary>The cleaner is being driven.</summary>
    public bool IsControllerEnabled => Controller is { Enabled: true };

    public bool IsFull
    {
        get => isFull;
        set
        {
            FullCapacityAction?.Invoke(value);
            isFull = value;
            multiplicatorSpeed = value ? 1.2f : 1f;
        }
    }

    /// <summary>Driving speed; also what the flying trash is paced by.</summary>
    public float CurrentMoveSpeed => (playerSettings?.SpeedVacuumCleaner ?? 0f) * multiplicatorSpeed;

    public PlayerSettings? PlayerSettings { get => playerSettings; set => playerSettings = value; }

    [Inject]
    public void Init(GameManager gameManager)
    {
        playerSettings = gameManager.gameSettings?.PlayerSettings;
        multiplicatorSpeed = 1f;
    }

    protected override void Awake()
    {
        originScale = Transform.LocalScale;
        CleanerLevel = playerSettings?.CleanerLevel ?? 0;
        Haptic ??= GetComponent<HapticComponent>();
        MoneyCollectorComponent ??= GetComponentInChildren<MoneyCollectorComponent>(true);
        followerSpawner = GetComponent<FollowerSpawner>();
        _valid = InstrumentPower.Validate(instrumentItem, InstrumentPower.Needs.Speed | InstrumentPower.Needs.Obstacle, this)
                 & InstrumentPower.Validate(capacityItem, InstrumentPower.Needs.Power, this, nameof(capacityItem))
                 & InstrumentPower.Validate(magneticFieldItem, InstrumentPower.Needs.Power, this, nameof(magneticFieldItem));
        if (instrumentItem == null) return;
        Level = InstrumentPower.LoadLevel(instrumentItem);
        LoadNewVisual(Level, false);
        SetupRadiusForMagneticField(Level);
    }

    /// <summary>The three instrument items are usable (their lists have entries).</summary>
    public bool IsValid => _valid;

    protected override void OnDestroy()
    {
        if (camera.IsAlive()) camera!.GameObject.SetActive(false);
    }

    // ---- control ----

    public virtual void Enable()
    {
        // The hub puts the cleaner away (deactivates it) whenever the phase changes.
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        Enabled = true;
        if (gameplayComponent != null)
        {
            gameplayComponent.data.activateInstrumentItems.Clear();
            if (instrumentItem != null) gameplayComponent.data.activateInstrumentItems.Add(instrumentItem);
            if (capacityItem != null) gameplayComponent.data.activateInstrumentItems.Add(capacityItem);
        }
        SetControlled(true);
        LoadCapacity();
    }

    public virtual void Disable() => SetControlled(false);

    // Driven: the chain, the field, the camera and the mover on, the body solid, upgrades heard.
    private void SetControlled(bool on)
    {
        if (followerSpawner.IsAlive()) followerSpawner!.Enabled = on;
        if (MagneticField is { } field) field.Enabled = on;
        if (camera.IsAlive()) camera!.Enabled = on;
        IsCameraActive = on;
        if (Controller is { } c)
        {
            c.Enabled = on;
            if (c.rigidbody is { } body) body.IsKinematic = !on;
        }
        if (gameplayComponent == null) return;
        gameplayComponent.UpgradeInstrumentAction -= OnHandleUpgradeInstrumentAction;
        if (on) gameplayComponent.UpgradeInstrumentAction += OnHandleUpgradeInstrumentAction;
    }

    // ---- level ----

    public void LoadCapacity()
    {
        if (instrumentItem == null || capacityItem == null) return;
        CurrentCapacity = (int)InstrumentPower.At(capacityItem.power, InstrumentPower.LoadLevel(instrumentItem).Y);
    }

    public void SetupRadiusForMagneticField(Vector2Int level)
    {
        if (magneticFieldItem == null) return;
        CurrentFieldSize = InstrumentPower.At(magneticFieldItem.power, level.Y);
        if (MagneticField == null) return;
        // Every suction sphere grows with the upgrade, the high one as well as the main one.
        foreach (var sphere in MagneticField.GetComponents<SphereCollider>())
            if (sphere.IsTrigger) sphere.Radius = CurrentFieldSize;
    }

    public void OnHandleUpgradeInstrumentAction(InstrumentItem item, Vector2Int level)
    {
        if (instrumentItem == null || item.id != instrumentItem.id) return;
        SetupRadiusForMagneticField(level);
        if (capacityItem != null) CurrentCapacity = (int)InstrumentPower.At(capacityItem.power, level.Y);
        UpdateCapacityAction?.Invoke();
        if (level.X == Level.X)
        {
            Level = level;
            Setup(true);
            return;
        }
        Level = level;
        InstrumentPower.SaveLevel(instrumentItem, level);
        LoadNewVisual(level, true);
    }

    public void LoadNewVisual(Vector2Int level, bool bounce)
    {
        if (instrumentItem != null && InstrumentPower.Model(instrumentItem, level.X) is { } template)
        {
            if (meshFilter.IsAlive() && template.GetComponentInChildren<MeshFilter>(true) is { } mf) meshFilter!.SharedMesh = mf.SharedMesh;
            if (meshRenderer.IsAlive() && template.GetComponentInChildren<MeshRenderer>(true) is { } mr) meshRenderer!.SharedMaterials = mr.SharedMaterials;
        }
        Setup(bounce);
    }

    public void Setup(bool bounce) =>
        UpgradeBounce.Play(Transform, originScale, instrumentItem?.localScaleModificator ?? Vector3.Zero, Level.Y, bounce, upgradeMesh, this);

    // ---- selling and haptics ----

    /// <summary>The cleaner drove into the dump: the fragments taken since the last sale become progress.</summary>
    public void CallOnSellTrash()
    {
        gameplayComponent?.CallUpdateProgressValue(MagneticField?.countProgress ?? 0);
        OnSellTrash?.Invoke();
        isFull = false;
    }

    /// <summary>Each second collected fragment buzzes, harder when the cleaner is too weak.</summary>
    public void HapticTrash()
    {
        var field = MagneticField;
        Haptic?.ImpactForPower(field?.IsWarning ?? false, field?.IsNeedPower ?? false, light: true);
    }
}
