using System.Numerics;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>
/// The joystick mover shared by the avatar, the vacuum cleaner and the bulldozer: turns the stick's
/// two axes into motion, a facing and a speed report, obeys the game-wide block of movement and keeps
/// a slow-down divisor that obstacles raise and that decays by itself.
/// </summary>
public abstract class BaseMovementComponent : Component
{
    private const float DirectionEpsilon = 0.00001f;

    [Inject(Optional = true)] public VariableJoystick? joystick;
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;

    [NonSerialized] private Rigidbody? _rigidbody;
    [NonSerialized] private Action<float>? _updateSpeed;
    protected Vector3 originPosition;
    protected Quaternion originRotation = Quaternion.Identity;
    protected float speed;

    public Rigidbody? rigidbody => _rigidbody.IsAlive() ? _rigidbody : _rigidbody = GetComponent<Rigidbody>();

    public Quaternion LastRotation { get; protected set; } = Quaternion.Identity;

    /// <summary>Slow-down divisor; obstacles raise it, it decays every physics step.</summary>
    public float speedModificator { get; set; }

    /// <summary>While set the body ignores the joystick.</summary>
    public bool BlockerMovement { get; set; }

    /// <summary>The current speed in units per second.</summary>
    public float CurrentSpeed => speed;

    /// <summary>The speed the body reports after each move (0 when standing).</summary>
    public virtual event Action<float>? UpdateSpeed
    {
        add => _updateSpeed += value;
        remove => _updateSpeed -= value;
    }

    /// <summary>Re-raises the hub's block of movement to the body's own listeners.</summary>
    public event Action<bool>? BlockMovementAction;

    protected float Horizontal => joystick.IsAlive() ? joystick!.Horizontal : 0f;
    protected float Vertical => joystick.IsAlive() ? joystick!.Vertical : 0f;

    protected void RaiseBaseUpdateSpeed(float value) => _updateSpeed?.Invoke(value);

    protected override void Awake()
    {
        LastRotation = Transform.Rotation;
        originPosition = Transform.Position;
        originRotation = Transform.Rotation;
        speedModificator = 0f;
    }

    protected override void OnEnable()
    {
        if (gameplayComponent != null) gameplayComponent.BlockMovementAction += OnHandleBlockMovement;
    }

    protected override void OnDisable()
    {
        if (gameplayComponent != null) gameplayComponent.BlockMovementAction -= OnHandleBlockMovement;
    }

    /// <summary>The speed the body aims at; each body has its own rule.</summary>
    public virtual float GetSpeed() => 0f;

    /// <summary>The smoothed move by the transform (the vacuum cleaner's and the bulldozer's).</summary>
    public virtual void Run()
    {
        if (BlockerMovement) return;
        speed += (GetSpeed() - speed) * 0.15f;
        var direction = new Vector3(Horizontal, 0f, Vertical);
        direction = direction.Length() > DirectionEpsilon ? Vector3.Normalize(direction) : Vector3.Zero;
        if (direction.LengthSquared() < 1e-10f)
        {
            Transform.Rotation = LastRotation;
            ReportSpeed(0f);
            return;
        }
        Transform.Position += direction * speed * Time.DeltaTime;
        Transform.Rotation = Turn(Transform.Rotation, Quat.LookRotation(direction, Transform.Up));
        LastRotation = Transform.Rotation;
        ReportSpeed(speed);
    }

    /// <summary>The facing after one move towards <paramref name="target"/>: at once, unless a body turns slower.</summary>
    protected virtual Quaternion Turn(Quaternion current, Quaternion target) => target;

    /// <summary>Where <see cref="Run"/> reports its speed: the base list, unless a body keeps its own.</summary>
    protected virtual void ReportSpeed(float value) => RaiseBaseUpdateSpeed(value);

    protected override void FixedUpdate()
    {
        Run();
        speedModificator += (0f - speedModificator) * 0.05f;
        if (speedModificator < 0.01f) speedModificator = 0f;
        if (rigidbody is { } body) body.Velocity *= 0.5f;
    }

    protected virtual void OnHandleBlockMovement(bool state)
    {
        BlockerMovement = state;
        if (rigidbody is { } body) body.Velocity = Vector3.Zero;
        speedModificator = 0f;
        RaiseBaseUpdateSpeed(0f);
        BlockMovementAction?.Invoke(state);
    }

    /// <summary>Puts the body back where it stood when the scene began.</summary>
    public virtual void ResetToOriginPosition() => Transform.SetPositionAndRotation(originPosition, originRotation);
}
