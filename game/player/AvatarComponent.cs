using System.Numerics;
using _GameData_.Scripts.Entities.Items.Interfaces;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>One instrument the avatar can hold: where its model goes in the hand and where it rests on the back.</summary>
[Serializable]
public sealed class ItemData
{
    public InstrumentItem? instrumentItem;
    public GameObject? parentForInstrument;
    public Transform? parentForIdlePosition;
}

/// <summary>
/// The walking character: moves its rigid body by velocity at a speed chosen by the house phase and
/// what it carries, holds the stage's instrument, tells when it stands in an interactable zone, hides
/// in paint mode and hops onto and off the vacuum cleaner.
/// </summary>
public class AvatarComponent : BaseMovementComponent, IEnabledComponent, ICameraContainer
{
    private const float DeadZone = 0.001f;

    [Inject(Optional = true)] public Animator? Animator { get; set; }
    [Inject(Optional = true)] public GameObjectFactory? gameObjectFactory;

    public VirtualCamera? camera;
    public List<ItemData> ItemData = new();

    [NonSerialized] private Action<float>? _avatarUpdateSpeed;
    [NonSerialized] private readonly Dictionary<Collider, int> _zones = new();
    [NonSerialized] private readonly List<Collider> _staleZones = new();
    [NonSerialized] private readonly List<Renderer> _renderers = new();
    [NonSerialized] private readonly List<Collider> _ownColliders = new();
    [NonSerialized] private readonly ContactSlide _slide = new();
    [NonSerialized] private Collider? _bodyCollider;
    protected PlayerSettings? playerSettings;
    protected GameObject? prevInstrumentObject;
    protected bool inInteractableZone;
    protected bool isPreFinish;
    protected ICarriedLoad? backpackComponent;
    protected SubGameState cacheCurrentGameState;

    public AvatarAnimationComponent? AnimationComponent { get; private set; }
    public HapticComponent? HapticComponent { get; private set; }

    public VirtualCamera? Camera { get => camera; set => camera = value; }
    public bool IsCameraActive { get; set; }

    /// <summary>The avatar rides the vacuum cleaner.</summary>
    public bool IsOnVC { get; protected set; }

    /// <summary>The instrument model now in the hand.</summary>
    public GameObject? InstrumentObject => prevInstrumentObject.IsAlive() ? prevInstrumentObject : null;

    /// <summary>The instrument of the current stage, none between stages that have one.</summary>
    public InstrumentItem? CurrentInstrument { get; protected set; }

    public bool InInteractableZone => inInteractableZone;

    /// <summary>What the avatar carries; found on the same object on creation.</summary>
    public ICarriedLoad? Backpack { get => backpackComponent; set => backpackComponent = value; }

    /// <summary>True on entering, false on leaving an interactable zone.</summary>
    public event Action<bool>? InteractableZone;

    /// <summary>The avatar's own speed report.</summary>
    public override event Action<float>? UpdateSpeed
    {
        add => _avatarUpdateSpeed += value;
        remove => _avatarUpdateSpeed -= value;
    }

    [Inject]
    public void Init(GameManager gameManager) => playerSettings = gameManager.gameSettings?.PlayerSettings;

    /// <summary>Speeds come from here; a scene without the game manager sets them directly.</summary>
    public PlayerSettings? PlayerSettings { get => playerSettings; set => playerSettings = value; }

    protected override void Awake()
    {
        base.Awake();
        AnimationComponent = GetComponent<AvatarAnimationComponent>();
        HapticComponent = GetComponent<HapticComponent>();
        backpackComponent = GetComponent<ICarriedLoad>();
        Animator ??= GetComponentInChildren<Animator>(true);
        if (GetComponent<CapsuleCollider>() is { } capsule)
        {
            _bodyCollider = capsule;
            _slide.Radius = capsule.Radius;
            _slide.Height = capsule.Height;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        BlockMovementAction += OnHandleOwnBlock;
        if (gameplayComponent == null) return;
        gameplayComponent.PaintingTriggerAction += OnHandlePainting;
        gameplayComponent.NewSubGameState += OnHandeChangeSubState;
        gameplayComponent.ChangeGameState += OnHandleChangeGameState;
        gameplayComponent.PreFinishGameState += OnHandlePreFinish;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _slide.Reset();
        BlockMovementAction -= OnHandleOwnBlock;
        if (gameplayComponent == null) return;
        gameplayComponent.PaintingTriggerAction -= OnHandlePainting;
        gameplayComponent.NewSubGameState -= OnHandeChangeSubState;
        gameplayComponent.ChangeGameState -= OnHandleChangeGameState;
        gameplayComponent.PreFinishGameState -= OnHandlePreFinish;
    }

    // ---- control ----

    public virtual void Enable()
    {
        BlockerMovement = false;
        if (gameplayComponent != null) cacheCurrentGameState = gameplayComponent.GetCurrentGameStateItem().SubState;
        Enabled = true;
        if (rigidbody is { } body) body.IsKinematic = false;
        if (camera.IsAlive()) camera!.Enabled = true;
        IsCameraActive = true;
    }

    public virtual void Disable()
    {
        DestroyInstrument();
        CurrentInstrument = null;
        Enabled = false;
        if (rigidbody is { } body)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }
        Transform.Rotation = LastRotation;
        if (camera.IsAlive()) camera!.Enabled = false;
        IsCameraActive = false;
        Animator?.SetFloat(AnimationsTags.Speed, 0f);
    }

    // ---- movement ----

    public override float GetSpeed()
    {
        float s = playerSettings?.SpeedAvatar ?? 0f;
        float result = cacheCurrentGameState == SubGameState.decoration
            ? (backpackComponent?.CurrentCapacity ?? 0) == 0 ? s * 1.2f : s
            : isPreFinish ? s * 1.15f : s;
        if (speedModificator > 1f)
        {
            result = s / speedModificator;
            if (result <= 0f) result = playerSettings?.MinSpeed ?? 0f;
        }
        return result;
    }

    public override void Run()
    {
        if (BlockerMovement) return;
        speed = GetSpeed();
        float h = Horizontal, v = Vertical;
        var wanted = new Vector3(h * speed, 0f, v * speed);
        // Along what it touched, not into it: pressed against a wall it slides, it never rubs to a halt.
        var move = _slide.Along(wanted, Transform.Position, Time.TimeSinceStart, _bodyCollider);
        if (rigidbody is { } body) body.Velocity = move;
        if (MathF.Abs(h) <= DeadZone && MathF.Abs(v) <= DeadZone)
        {
            Transform.Rotation = LastRotation;
            _avatarUpdateSpeed?.Invoke(0f);
            return;
        }
        var velocity = rigidbody?.Velocity ?? move;
        // Stopped by a wall it still faces the way the stick points.
        var facing = velocity.Length() > DeadZone ? velocity : wanted;
        if (facing.Length() > DeadZone)
        {
            Transform.Rotation = Quat.LookRotation(facing, Transform.Up);
            LastRotation = Transform.Rotation;
        }
        _avatarUpdateSpeed?.Invoke(velocity.Length());
    }

    protected override void OnCollisionEnter(Collision collision) => _slide.See(collision, Transform.Position);

    protected override void OnCollisionStay(Collision collision) => _slide.See(collision, Transform.Position);

    protected override void FixedUpdate()
    {
        Run();
        _slide.Clear();
        // Unlike the vehicles it is never snapped to 0 and its velocity is not damped.
        speedModificator += (0f - speedModificator) * 0.05f;
    }

    private void OnHandleOwnBlock(bool state) => _avatarUpdateSpeed?.Invoke(0f);

    // ---- instruments ----

    public virtual void ActivateInstrument(InstrumentItem item)
    {
        CurrentInstrument = item;
        if (gameplayComponent != null)
        {
            gameplayComponent.data.activateInstrumentItems.Clear();
            gameplayComponent.data.activateInstrumentItems.Add(item);
        }
        var level = InstrumentPower.LoadLevel(item);
        DestroyInstrument();
        var entry = GetItemData(item);
        var template = InstrumentPower.Model(item, level.X);
        if (entry == null || template == null) return;
        var parent = entry.parentForInstrument.IsAlive() ? entry.parentForInstrument!.Transform : Transform;
        var model = Spawning.Factory(gameObjectFactory).Create(template, parent);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        prevInstrumentObject = model;
    }

    /// <summary>The entry for the item (by id); the first entry, with an error, when none matches; none when the list is empty.</summary>
    public ItemData? GetItemData(InstrumentItem item)
    {
        foreach (var d in ItemData)
            if (d.instrumentItem != null && d.instrumentItem.id == item.id) return d;
        Debug.LogError("I Can't find Item data", this);
        return ItemData.Count > 0 ? ItemData[0] : null;
    }

    private void DestroyInstrument()
    {
        if (prevInstrumentObject.IsAlive()) Destroy(prevInstrumentObject!);
        prevInstrumentObject = null;
    }

    // ---- stage listeners ----

    private void OnHandleChangeGameState(IDStateGame kind)
    {
        isPreFinish = false;
        if (gameplayComponent != null) cacheCurrentGameState = gameplayComponent.GetCurrentGameStateItem().SubState;
    }

    private void OnHandlePreFinish(IDStateGame kind) => isPreFinish = true;

    private void OnHandeChangeSubState(SubGameState phase)
    {
        if (phase != SubGameState.decoration) return;
        gameplayComponent?.data.activateInstrumentItems.Clear();
        DestroyInstrument();
        CurrentInstrument = null;
    }

    private void OnHandlePainting(bool on)
    {
        GetComponentsInChildren(true, _renderers);
        foreach (var r in _renderers) r.Enabled = !on;
    }

    // ---- interactable zones ----

    // Zones are counted one by one, and each by the contacts of the avatar's own colliders (body and
    // tools), so standing in two overlapping zones and leaving one keeps the avatar inside.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != GameLayers.InteractableZone) return;
        _zones[other] = _zones.GetValueOrDefault(other) + 1;
        if (inInteractableZone) return;
        inInteractableZone = true;
        InteractableZone?.Invoke(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_zones.TryGetValue(other, out var contacts)) return;
        if (contacts > 1) _zones[other] = contacts - 1;
        else _zones.Remove(other);
        foreach (var zone in _zones.Keys)
            if (!zone.IsAlive() || !zone.IsActiveAndEnabled) _staleZones.Add(zone);
        foreach (var zone in _staleZones) _zones.Remove(zone);
        _staleZones.Clear();
        if (!inInteractableZone || _zones.Count > 0) return;
        inInteractableZone = false;
        InteractableZone?.Invoke(false);
    }

    // ---- riding ----

    public virtual void JumpOnVC(Transform parentVacuumCleaner, Vector3 positionForAvatar, Action jumpCompleteCallback) =>
        Jump(parentVacuumCleaner, positionForAvatar, jumpCompleteCallback, onto: true);

    public virtual void JumpOnGround(Vector3 positionForAvatar, Action jumpCompleteCallback) =>
        Jump(null, positionForAvatar, jumpCompleteCallback, onto: false);

    /// <summary>Detaches a rider at once, where it stands (the hub does this when the phase changes).</summary>
    public void LeaveVC()
    {
        IsOnVC = false;
        Transform.SetParent(null);
        SetOwnCollidersEnabled(true);
    }

    private void Jump(Transform? parent, Vector3 target, Action done, bool onto)
    {
        if (!onto) IsOnVC = false;
        // A rider's body is carried, not simulated: left solid it would press the cleaner into the ground.
        if (onto) SetOwnCollidersEnabled(false);
        Transform.SetParent(parent);
        if (!onto) Transform.TweenRotation(Vector3.Zero, 0.5f).SetEase(Ease.InOutSine).SetLink(this);
        Transform.TweenJump(target, 0.5f, 1, 0.5f).SetEase(Ease.InOutQuad).SetLink(this).OnComplete(() =>
        {
            if (!onto)
            {
                SetOwnCollidersEnabled(true);
                done();
                return;
            }
            PlayerEffects.Play(PlayerEffects.Kind.Hit, Transform.Position);
            Transform.TweenRotation(Vector3.Zero, 0.5f).SetEase(Ease.InOutSine).SetLink(this).OnComplete(() =>
            {
                IsOnVC = true;
                done();
            });
        });
        if (onto) AnimationComponent?.PlayRider();
        else AnimationComponent?.StopRider();
    }

    private void SetOwnCollidersEnabled(bool on)
    {
        _ownColliders.Clear();
        GetComponents(_ownColliders);
        foreach (var c in _ownColliders)
            if (!c.IsTrigger) c.Enabled = on;
    }
}
