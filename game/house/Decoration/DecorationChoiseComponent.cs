using System.Collections;
using System.Numerics;
using _GameData_.Scripts.Entities.Navigation;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Scripts.UI;

namespace _GameData_.Scripts.Entities.Decoration;

/// <summary>
/// The decoration phase's start and its errands: the decision spot opens the style choice, the truck
/// unloads, the style is saved for the level and the supply box shows up; a restart in the phase
/// restores the saved style and skips the choice. Between box and work it tells the player where to go.
/// </summary>
public class DecorationChoiseComponent : Component
{
    /// <summary>How far the worker walks with full arms before the carry hint goes.</summary>
    public const float CarryHintDistance = 1.5f;

    [Inject(Optional = true)] public GameManager? gameManager;
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public NavigationComponent? navigationComponent;
    [Inject(Optional = true)] public AvatarComponent? avatarComponent;
    [Inject(Optional = true)] public UIManager? uiManager;
    public DecorationDecisionTriggerZone? triggerZone;
    public TruckComponent? truckComponent;
    public DecorationBox? boxStackObject;
    public BackpackComponent? backpackComponent;
    public bool IsNeedToUpdateDecoration;
    [NonSerialized] private Vector3 mementoPositionPlayer;
    [NonSerialized] private bool isTrackSpeed;

    [NonSerialized] private bool loaded;
    [NonSerialized] private Routine? unloading;
    [NonSerialized] private GameplayComponent? listened;
    [NonSerialized] private BackpackComponent? listenedBackpack;
    [NonSerialized] private DecorationBox? listenedBox;
    [NonSerialized] private AvatarComponent? trackedAvatar;

    /// <summary>The style saved for the level: (house index, style), or (-1, 0) when none.</summary>
    public static Vector2Int SavedDecor => MementoSystem.Load(SaveKeys.LevelDecorkey, new Vector2Int(-1, 0));

    /// <summary>The truck is being unloaded (between the choice and the box showing up).</summary>
    public bool IsUnloading => unloading is { IsRunning: true };

    protected override void Awake()
    {
        if (backpackComponent == null && avatarComponent != null) backpackComponent = avatarComponent.GetComponent<BackpackComponent>();
    }

    protected override void OnEnable()
    {
        listened = gameplayComponent;
        if (listened != null)
        {
            listened.PostGenerationAction += OnPostGeneration;
            listened.NewSubGameState += OnNewSubGameState;
            listened.DecorationChoiseInteractAction += OnDecorationChoiseInteract;
            listened.ChangeGameState += OnChangeGameState;
        }
        listenedBackpack = backpackComponent;
        if (listenedBackpack != null)
        {
            listenedBackpack.IsEmptyHands += OnEmptyHands;
            listenedBackpack.IsFullCapacity += OnFullCapacity;
        }
        listenedBox = boxStackObject;
        if (listenedBox != null) listenedBox.IsEmptyBoxAction += OnEmptyBox;
    }

    protected override void OnDisable()
    {
        if (listened != null)
        {
            listened.PostGenerationAction -= OnPostGeneration;
            listened.NewSubGameState -= OnNewSubGameState;
            listened.DecorationChoiseInteractAction -= OnDecorationChoiseInteract;
            listened.ChangeGameState -= OnChangeGameState;
        }
        if (listenedBackpack != null)
        {
            listenedBackpack.IsEmptyHands -= OnEmptyHands;
            listenedBackpack.IsFullCapacity -= OnFullCapacity;
        }
        if (listenedBox != null) listenedBox.IsEmptyBoxAction -= OnEmptyBox;
        StopTrackingSpeed();
        listened = null;
        listenedBackpack = null;
        listenedBox = null;
    }

    // The hub reads its saved stage on creation and may report the finished house before this
    // component's first frame: whichever comes first loads the style.
    protected override void Start() => LoadDecorIndex();

    private int LevelIndex => gameManager?.GetLevelIndex() ?? -1;

    /// <summary>Forgets the style when the level is in its demolition, else takes up the one saved for this level.</summary>
    public void LoadDecorIndex()
    {
        if (loaded || gameplayComponent is not { } hub || hub.data.levelItem == null) return;
        loaded = true;
        if (hub.GetCurrentGameStateItem().SubState == SubGameState.demolish)
        {
            SaveStorage.DeleteKey(SaveKeys.LevelDecorkey);
            return;
        }
        var saved = SavedDecor;
        if (saved.X != LevelIndex) return;
        hub.data.decorIndex = saved.Y;
        IsNeedToUpdateDecoration = true;
    }

    public void SaveDecorIndex() => MementoSystem.Save(SaveKeys.LevelDecorkey, new Vector2Int(LevelIndex, gameplayComponent?.data.decorIndex ?? 0));

    private bool IsChosenForThisLevel => SavedDecor.X == LevelIndex;

    private void OnPostGeneration()
    {
        LoadDecorIndex();
        if (!IsNeedToUpdateDecoration) return;
        SetZoneShown(false);
        boxStackObject?.GameObject.SetActive(true);
        gameplayComponent?.UpdateDecoration();
    }

    private void OnNewSubGameState(SubGameState phase)
    {
        LoadDecorIndex();
        if (phase != SubGameState.decoration || IsChosenForThisLevel) return;
        if (triggerZone == null)
        {
            // A house without a decision spot keeps its current style: the box comes at once.
            ShowBox();
            return;
        }
        // The stage's work is counted now, as the chosen style will lay it out: an uncounted stage
        // would read as empty and be passed over while the player is still on the way to choose.
        gameplayComponent?.UpdateDecoration();
        SetZoneShown(true);
        if (triggerZone.IsAlive()) navigationComponent?.SetTargetForArrow(triggerZone!.Transform, true);
        uiManager?.DecorHint();
    }

    private void OnDecorationChoiseInteract(bool open)
    {
        if (open || IsUnloading || gameplayComponent == null) return;
        unloading = StartRoutine(UnloadingTruck());
    }

    /// <summary>The truck's boxes go one by one with a puff, the truck leaves, the style is saved and the supply box shows up.</summary>
    public IEnumerator UnloadingTruck()
    {
        foreach (var box in truckComponent?.boxes ?? new List<GameObject>())
        {
            if (!box.IsAlive()) continue;
            if (box.GetComponentInChildren<ParticleSystem>(true) is { } effect)
            {
                effect.Transform.SetParent(null);
                effect.GameObject.SetActive(true);
                effect.Play();
                boxStackObject?.PlaySFX();
            }
            box.SetActive(false);
            yield return WaitPhysicsStep.Instance;
        }
        ActivateRunTruck();
        SaveDecorIndex();
        gameplayComponent?.UpdateDecoration();
        uiManager?.ResetHint();
        SetZoneShown(false);
        ShowBox();
    }

    public void ActivateRunTruck()
    {
        if (truckComponent == null) return;
        truckComponent.Transform.SetParent(null);
        truckComponent.StartMovingToTarget();
    }

    private void ShowBox()
    {
        if (boxStackObject == null) return;
        boxStackObject.PlayAppearBox();
        HapticFeedback.Play(HapticType.Light);
        PointAtBox();
    }

    private void PointAtBox()
    {
        if (boxStackObject.IsAlive()) navigationComponent?.SetTargetForArrow(boxStackObject!.Transform, true);
    }

    private void OnChangeGameState(IDStateGame stage)
    {
        if (stage is IDStateGame.buildWalls or IDStateGame.decorationFloor or IDStateGame.decorationFurniture or IDStateGame.decorationPaintOnWall
            && boxStackObject.IsAlive() && boxStackObject!.GameObject.ActiveSelf)
            PointAtBox();
    }

    private void SetZoneShown(bool shown)
    {
        if (triggerZone.IsAlive()) triggerZone!.GameObject.SetActive(shown);
    }

    // ---- between box and work ----

    private void OnFullCapacity()
    {
        gameplayComponent?.CallFindNewTargetForPlayer();
        FullHandLogic();
    }

    private void OnEmptyBox()
    {
        if (gameplayComponent == null || gameplayComponent.IsProgressMax()) return;
        gameplayComponent.CallFindNewTargetForPlayer();
        FullHandLogic();
    }

    /// <summary>Shows the carry hint until the worker has walked off with the load.</summary>
    public void FullHandLogic()
    {
        if (isTrackSpeed || avatarComponent == null) return;
        isTrackSpeed = true;
        gameplayComponent?.CallFullCapacityInDecorLogic(true);
        mementoPositionPlayer = avatarComponent.Transform.Position;
        trackedAvatar = avatarComponent;
        trackedAvatar.UpdateSpeed += OnAvatarSpeed;
    }

    private void OnAvatarSpeed(float speed)
    {
        if (speed <= 0f || trackedAvatar == null) return;
        if (Vector3.Distance(trackedAvatar.Transform.Position, mementoPositionPlayer) <= CarryHintDistance) return;
        gameplayComponent?.CallFullCapacityInDecorLogic(false);
        StopTrackingSpeed();
    }

    private void StopTrackingSpeed()
    {
        if (trackedAvatar != null) trackedAvatar.UpdateSpeed -= OnAvatarSpeed;
        trackedAvatar = null;
        isTrackSpeed = false;
    }

    private void OnEmptyHands()
    {
        if (gameplayComponent == null || boxStackObject == null) return;
        var stage = gameplayComponent.GetCurrentState();
        if (stage == IDStateGame.decorationPaintOnWall || gameplayComponent.IsProgressMax()) return;
        PointAtBox();
        if (stage == IDStateGame.decorationFloor && !boxStackObject.Visible) boxStackObject.ReEnableMeshRender();
    }
}
