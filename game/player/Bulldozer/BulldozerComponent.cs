using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Common;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Player.Bulldozer;

/// <summary>
/// The drivable bulldozer of the timed demolition run: the joystick mover with its own speed rule
/// and slow turn, its camera, its engine sound and its spinning wheels. Switching it on hands it the
/// load and the collector; switching it off sells whatever it still carries.
/// </summary>
public class BulldozerComponent : BaseMovementComponent, IEnabledComponent, IEnabledSource, ICameraContainer
{
    private const float TurnRate = 0.1f;

    public VirtualCamera? camera;
    /// <summary>The wheels, spinning while the bulldozer moves.</summary>
    public RotateComponent? RotateComponent;
    public SoundEffect? sfxEngineItem;

    [NonSerialized] private Engine? engine;
    [NonSerialized] private Action<float>? _updateSpeed;
    [NonSerialized] private Action<float>? _onHandleSpeed;
    [NonSerialized] private StackController? _stack;
    [NonSerialized] private MagneticFieldStackComponent? _collector;
    protected PlayerSettings? playerSettings;

    public StackController? StackController
    {
        get => _stack.IsAlive() ? _stack : _stack = GetComponentInChildren<StackController>(true);
        set => _stack = value;
    }

    /// <summary>Turns the bulldozer's trash into items; found among its children.</summary>
    public MagneticFieldStackComponent? Collector
    {
        get => _collector.IsAlive() ? _collector : _collector = GetComponentInChildren<MagneticFieldStackComponent>(true);
        set => _collector = value;
    }

    public HapticComponent? Haptic { get; set; }
    public Engine? Engine => engine;
    public PlayerSettings? PlayerSettings { get => playerSettings; set => playerSettings = value; }
    public VirtualCamera? Camera { get => camera; set => camera = value; }
    public bool IsCameraActive { get; set; }

    public event Action? EnableAction;
    public event Action? DisableAction;

    /// <summary>The bulldozer's own speed report; the base list is not used.</summary>
    public override event Action<float>? UpdateSpeed
    {
        add => _updateSpeed += value;
        remove => _updateSpeed -= value;
    }

    [Inject]
    public void Init(GameManager gameManager) => playerSettings = gameManager.gameSettings?.PlayerSettings;

    protected override void Awake()
    {
        base.Awake();
        Haptic = GetComponent<HapticComponent>();
        Transform.SetParent(null);
        if (sfxEngineItem is { Layers.Count: > 0 })
        {
            float idle = sfxEngineItem.Layers[0].Volume;
            engine = new Engine(sfxEngineItem, this, idle, idle * 2f);
        }
    }

    protected override void OnDestroy()
    {
        engine?.Dispose();
        if (camera.IsAlive()) camera!.GameObject.SetActive(false);
    }

    public override float GetSpeed()
    {
        float s = playerSettings?.SpeedBulldozer ?? 0f;
        if (speedModificator <= 1f) return s;
        float slowed = s / speedModificator;
        return slowed <= 0f ? playerSettings?.MinSpeed ?? 0f : slowed;
    }

    protected override Quaternion Turn(Quaternion current, Quaternion target) => Quat.Slerp(current, target, TurnRate);

    protected override void ReportSpeed(float value) => _updateSpeed?.Invoke(value);

    public virtual void Enable()
    {
        // The hub parks it (deactivated) until a run is granted.
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        Enabled = true;
        if (rigidbody is { } body) body.IsKinematic = false;
        SetCamera(true);
        if (StackController is { } stack) stack.Enabled = true;
        if (Collector is { } collector) collector.Enable = true;
        _onHandleSpeed ??= OnHandleSpeed;
        UpdateSpeed -= _onHandleSpeed;
        UpdateSpeed += _onHandleSpeed;
        engine?.Enable();
        EnableAction?.Invoke();
    }

    public virtual void Disable()
    {
        Enabled = false;
        if (rigidbody is { } body) body.IsKinematic = true;
        SetCamera(false);
        if (Collector is { } collector) collector.Enable = false;
        if (StackController is { } stack)
        {
            if (stack.CurrentCapacity > 0) stack.SellAllItems();
            else stack.Enabled = false;
        }
        OnHandleSpeed(0f);
        if (_onHandleSpeed != null) UpdateSpeed -= _onHandleSpeed;
        engine?.Disable();
        DisableAction?.Invoke();
    }

    private void SetCamera(bool on)
    {
        if (camera.IsAlive()) camera!.Enabled = on;
        IsCameraActive = on;
    }

    /// <summary>The wheels spin while the bulldozer moves and stop when it stands.</summary>
    public void OnHandleSpeed(float value)
    {
        if (!RotateComponent.IsAlive()) return;
        if (value > 0f && !RotateComponent!.Enabled) RotateComponent.Enabled = true;
        else if (value == 0f && RotateComponent!.Enabled) RotateComponent.Enabled = false;
    }
}
