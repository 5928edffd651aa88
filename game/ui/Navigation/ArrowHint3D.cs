using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.ScriptableObjects.Items;
using Game.Scripts.Structs;
using Engine;
using Game.Scripts.Core;
using GameData.Scripts.Entities.Trash;
using Gameplay.Stack.Interactions;

namespace _GameData_.Scripts.Entities.Navigation;

/// <summary>
/// The 3D guide arrow: rides on the controlled character, turns toward its target, pops in when the
/// player is away from it and out on arrival or when the target goes, and drops targets that no
/// longer need the player.
/// </summary>
public class ArrowHint3D : Component
{
    public enum State
    {
        None = 0,
        Activate = 1,
        Deactivate = 2,
    }

    [Inject] public GameplayComponent? gameplayComponent;
    public GameObject? arrowModel;
    /// <summary>The idle motion of the shown arrow; on only while it is fully popped in.</summary>
    public Component? animator;
    public float disableDistance;
    public Transform? player;
    public Transform? target;
    public DecorationFurnitureComponent.BounceSetting up = new(0.2f, Ease.OutBack, new Vector3(1.25f));
    public DecorationFurnitureComponent.BounceSetting down = new(0.15f, Ease.InSine, Vector3.Zero);
    public SoundEffect? sfxObject;
    public bool StaticTarget { get; private set; }
    public float rotationSpeed = 2f;
    [NonSerialized] private float timeActivateArrow;
    [NonSerialized] private bool sfxAppearPlayed;
    [NonSerialized] private Tween tween;
    [NonSerialized] private Tween animSequeance;
    [NonSerialized] private State currentState = State.None;

    public State CurrentState => currentState;

    /// <summary>The way through the house and round the yard's trucks; found once the house is built.</summary>
    public HouseRoute? route;

    /// <summary>Where the arrow points now: the next step of the way to the target.</summary>
    public Vector3 Aim { get; private set; }

    public void SetTarget(Transform? target, float disableDistance, bool staticTarget)
    {
        this.target = target;
        this.disableDistance = disableDistance;
        StaticTarget = staticTarget;
    }

    public void BzeroTarget() => SetTarget(null, 0f, false);

    protected override void OnEnable()
    {
        if (gameplayComponent != null) gameplayComponent.UpdateCharacterController += OnCharacter;
    }

    protected override void OnDisable()
    {
        if (gameplayComponent != null) gameplayComponent.UpdateCharacterController -= OnCharacter;
    }

    protected override void Start()
    {
        if (gameplayComponent?.data.CurrentCharacter is { } character) player = character;
    }

    private void OnCharacter(Transform character) => player = character;

    protected override void Update()
    {
        var self = Transform;
        if (route == null && gameplayComponent?.data.planner?.House is { } house)
        {
            route = new HouseRoute(house.Blueprint, house.Root.Transform);
            foreach (var obstacle in FindObjectsOfType<WayObstacle>(true)) route.Obstacles.Add(obstacle.GameObject);
        }
        if (target.IsAlive())
            // Along a walkable way: through the doors, round the parked trucks, never through a closed wall.
            Aim = route != null && player.IsAlive() ? route.NextWaypoint(player!.Position, target!.Position) : target!.Position;
        var look = target.IsAlive()
            ? new Vector3(Aim.X, self.Position.Y, Aim.Z)
            : self.Position + 5f * self.Forward;
        var direction = look - self.Position;
        if (direction.LengthSquared() > 1e-8f)
            self.Rotation = Quat.Slerp(self.Rotation, Quat.LookRotation(direction, Vector3.UnitY), Mathx.Clamp01(Time.DeltaTime * rotationSpeed));
        if (player.IsAlive()) self.Position = player!.Position;

        if (!target.IsAlive())
        {
            if (currentState != State.Deactivate) DeactivateArrowModel();
            return;
        }
        float distance = player.IsAlive() ? Vector3.Distance(player!.Position, target!.Position) : float.PositiveInfinity;
        if (currentState != State.Activate && distance > disableDistance) ActivateArrowModel();
        bool valid = gameplayComponent?.data.currentSubGameState == SubGameState.demolish ? IsValidForDemolition(target!) : IsValidForDecoration(target!);
        if (!valid)
        {
            BzeroTarget();
            return;
        }
        if (StaticTarget && distance <= disableDistance && currentState != State.Deactivate) DeactivateArrowModel();
    }

    /// <summary>Trash still in place (tagged and unbroken) or gone, and walls already down, need no visit.</summary>
    public static bool IsValidForDemolition(Transform target)
    {
        if (target.TryGetComponent<TrashComponent>(out var trash))
            return !((target.CompareTag(Tags.Target) && trash.Enabled) || !trash.GameObject.ActiveInHierarchy);
        if (target.TryGetComponent<WallComponent>(out var wall)) return !wall.IsDestroy;
        return true;
    }

    /// <summary>A receiver that takes nothing more needs no visit.</summary>
    public static bool IsValidForDecoration(Transform target) =>
        !target.TryGetComponent<IItemReceiver>(out var receiver) || receiver.CanReceive;

    private void ActivateArrowModel()
    {
        tween.Kill();
        animSequeance.Kill();
        currentState = State.Activate;
        if (animator != null) animator.Enabled = false;
        timeActivateArrow = Time.UnscaledTime;
        sfxAppearPlayed = false;
        if (arrowModel == null) return;
        var model = arrowModel.Transform;
        animSequeance = Tweens.Sequence().SetLink(this)
            .Append(model.TweenScale(up.scale, up.duration).SetEase(up.Ease))
            .Append(model.TweenScale(Vector3.One, up.duration).SetEase(up.Ease))
            .OnUpdate(PlayAppearSound)
            .OnComplete(() =>
            {
                if (animator != null) animator.Enabled = true;
            });
    }

    private void PlayAppearSound()
    {
        if (sfxAppearPlayed || Time.UnscaledTime - timeActivateArrow <= up.duration * 0.5f) return;
        sfxAppearPlayed = true;
        sfxObject?.Play();
    }

    /// <summary>Pops the arrow out.</summary>
    public void DeactivateArrowModel()
    {
        tween.Kill();
        animSequeance.Kill();
        currentState = State.Deactivate;
        if (animator != null) animator.Enabled = false;
        if (arrowModel != null) tween = arrowModel.Transform.TweenScale(down.scale, down.duration).SetEase(down.Ease).SetLink(this);
    }
}
