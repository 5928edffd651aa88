using System.Collections;
using System.Numerics;
using _GameData_.Scripts.Entities.Navigation;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Structs;

namespace Game.Scripts.Core;

/// <summary>
/// The level hub of a house scene: runs the house's ordered stages, counts each stage's work, takes
/// progress reports, decides when a stage may end and which comes next, hands the player the
/// stage's character and instrument, runs the bulldozer interlude and raises the game events.
/// </summary>
public partial class GameplayComponent : Component
{
    private const float SweepRadius = 500f;
    private const float SweepDistance = 500f;
    private const float CountRadius = 1000f;
    private const float ResetDelay = 1f;

    public GameManager? gameManager { get; private set; }
    [Inject] public AvatarComponent? avatarComponent;
    [Inject] public VacuumCleaner? vacuumCleaner;
    [Inject] public BulldozerComponent? bulldozerComponent;
    [Inject] public NavigationComponent? navigationComponent;
    [Inject] public AnalyticsComponent? analyticsComponent;

    private readonly Collider[] hitColliders = new Collider[50];

    public GameplayData data { get; set; } = new();

    private GameplayMementoComponent? _memento;

    /// <summary>Save and restore of the stage index; on the hub's object unless set.</summary>
    public GameplayMementoComponent? gameplayMemento
    {
        get => _memento.IsAlive() ? _memento : _memento = GetComponent<GameplayMementoComponent>();
        set => _memento = value;
    }

    /// <summary>The physics queries behind the work counts; tests put a fake here.</summary>
    public ILevelQueries Queries { get; set; } = PhysicsLevelQueries.Instance;

    private bool _generated;
    private bool _startDone;

    /// <summary>
    /// The whole work of a demolition stage (by index) as counted when it was entered, what was left of
    /// it then, and the work done before the last bulldozer run: the bar measures a stage against its
    /// whole work across runs, rather than counting what a run left as a new total.
    /// </summary>
    private sealed class StageWork
    {
        public int Whole;
        public int LeftAtEntry;
        public int Done;
    }

    [NonSerialized] private readonly Dictionary<int, StageWork> stageWork = new();
    [NonSerialized] private bool resumingAfterRun;

    /// <summary>The house is finished and the saved stage was entered.</summary>
    public bool IsLevelStarted { get; private set; }

    // ---- creation and start ----

    /// <summary>Injection; runs before any container's, which join the lists made here.</summary>
    [Inject]
    public void Init(GameManager manager)
    {
        gameManager = manager;
        data.LevelBuildingData = new LevelBuildingData();
        data.demolishInteractableByState = new Dictionary<IDStateGame, int>();
        foreach (var kind in new[]
                 {
                     IDStateGame.decorationFloor, IDStateGame.demolishPaintOnWall, IDStateGame.demolishFloor, IDStateGame.demolishFurniture,
                     IDStateGame.demolishWall, IDStateGame.decorationFurniture, IDStateGame.decorationPaintOnWall,
                 })
            data.AmountsInteractableByState[kind] = 0;
        data.demolishInteractableByState[IDStateGame.demolishFloor] = 0;
        data.demolishInteractableByState[IDStateGame.demolishFurniture] = 0;
        data.demolishInteractableByState[IDStateGame.demolishWall] = 0;
    }

    /// <summary>The container registry; made by the hub's injection, which must come before the containers'.</summary>
    public LevelBuildingData BuildingData =>
        data.LevelBuildingData ?? throw new InvalidOperationException("The level hub must be injected before its containers.");

    private GameManager Manager => gameManager ?? throw new InvalidOperationException("The level hub was not injected with the game manager.");

    private LevelItem Level => data.levelItem ?? throw new InvalidOperationException("The level hub has no level.");

    private List<StateGameItem> Stages => Level.statesSettings;

    protected override void Awake()
    {
        data.levelItem = Manager.GetLevelItem();
        if (data.levelItem.statesSettings.Count == 0)
            throw new InvalidDataException($"House {data.levelItem.Name} has no stages.");
        if (!data.planner.IsAlive()) data.planner = FindObjectOfType<HouseGenerator>(true);
        if (data.planner != null) data.planner.Generated += OnHouseGenerated;
        gameplayMemento?.LoadGameState();
    }

    private void OnHouseGenerated(HouseGenerator _) => AfterGeneration();

    protected override void OnDestroy()
    {
        if (data.planner != null) data.planner.Generated -= OnHouseGenerated;
    }

    protected override void Start()
    {
        Application.TargetFrameRate = 30;
        data.IsCanDemolishWallsOnCurrentLevel = IsLevelContainsState(IDStateGame.demolishWall);
        _startDone = true;
        // A generator that builds on start finishes the house itself and its completion runs
        // AfterGeneration; the saved stage is entered only once the house exists.
        if (_generated) EnterSavedStage();
        else if (data.planner == null || !data.planner.GenerateOnStart || data.planner.IsGenerated) AfterGeneration();
    }

    /// <summary>Finishes the house once it exists; runs once, then enters the saved stage.</summary>
    public void AfterGeneration()
    {
        if (_generated) return;
        _generated = true;
        var b = BuildingData;
        foreach (var c in b.FloorContainer) c.PreStart();
        foreach (var c in b.WallContainer) c.PreStart();
        foreach (var c in b.FurnitureContainer) c.PreStart();
        foreach (var c in b.DecorationFurnitureContainer) c.PreStart();
        data.CurrentCharacter = avatarComponent?.Transform;
        DisableNeedlessContainers();
        gameplayMemento?.PrepareGameForCurrentState();
        CheckAvailableObjectForState(GetCurrentState());
        PostGenerationAction?.Invoke();
        analyticsComponent?.LoadingEnd();
        analyticsComponent?.LevelStart(Manager.levelManager?.GetCurrentLevelForUI() ?? 1);
        if (_startDone) EnterSavedStage();
    }

    private void EnterSavedStage()
    {
        if (IsLevelStarted) return;
        IsLevelStarted = true;
        UpdateGameState();
        gameplayMemento?.ResumeStageWork();
    }

    /// <summary>Every decoration-furniture cell off unless that stage is already done.</summary>
    public void DisableNeedlessContainers()
    {
        if (StateIsWasAlreadyCompleteOnLevel(IDStateGame.decorationFurniture)) return;
        foreach (var c in BuildingData.DecorationFurnitureContainer) c.DisableAllCells();
    }

    // ---- questions ----

    public IDStateGame GetCurrentState() => data.IsBulldozerState && data.bulldozerState != null ? data.bulldozerState.id : Stages[data.currentState].id;

    public StateGameItem GetCurrentGameStateItem() => data.IsBulldozerState && data.bulldozerState != null ? data.bulldozerState : Stages[data.currentState];

    /// <summary>The kind of the stage after the current one; None after the last.</summary>
    public IDStateGame GetNextState() => data.currentState + 1 < Stages.Count ? Stages[data.currentState + 1].id : IDStateGame.None;

    public LevelItem GetLevelItem() => Level;

    public bool IsLevelContainsState(IDStateGame kind) => Stages.Exists(s => s.id == kind);

    /// <summary>The first stage of the kind lies before the current one; a kind not in the list counts as done from stage 1 on.</summary>
    public bool StateIsWasAlreadyCompleteOnLevel(IDStateGame kind)
    {
        int first = Stages.FindIndex(s => s.id == kind);
        return first < 0 ? data.currentState > 0 : first < data.currentState;
    }

    /// <summary>The house lists the stage and it lies before the current one.</summary>
    public bool IsStageBehind(IDStateGame kind) => IsLevelContainsState(kind) && StateIsWasAlreadyCompleteOnLevel(kind);

    private int Amount(IDStateGame kind) => data.AmountsInteractableByState[kind];

    public bool IsProgressMax() => Stages[data.currentState].PercentToCompleteState * Amount(GetCurrentState()) <= data.progressValue;

    public bool IsNeedToFindSmallObjects() => Stages[data.currentState].PercentToFindSmallObject * Amount(GetCurrentState()) <= data.progressValue;

    public bool IsCarAvailable() =>
        data.characterControl is Control.none or Control.character && IsDemolishKind(GetCurrentState());

    private static bool IsDemolishKind(IDStateGame kind) =>
        kind is IDStateGame.demolishFloor or IDStateGame.demolishWall or IDStateGame.demolishFurniture;

    // ---- work counts ----

    /// <summary>Counts the work of a stage kind; every count replaces the last.</summary>
    public void CheckAvailableObjectForState(IDStateGame kind)
    {
        var b = BuildingData;
        var amounts = data.AmountsInteractableByState;
        switch (kind)
        {
            case IDStateGame.demolishFloor or IDStateGame.demolishWall or IDStateGame.demolishFurniture:
                amounts[kind] = data.demolishInteractableByState[kind] = CountWork(kind);
                break;
            case IDStateGame.collectionTrash:
                amounts[kind] = FindAllAvailableObjectOnLevelByLayerMask(data.TrashLayer);
                break;
            case IDStateGame.buildWalls:
                amounts[kind] = b.WallContainer.Sum(c => c.GetAmountProgressForDecoration());
                break;
            case IDStateGame.decorationFloor:
                amounts[kind] = b.FloorContainer.Sum(c => c.GetAmountProgressForDecoration());
                break;
            case IDStateGame.decorationFurniture:
                amounts[kind] = b.DecorationFurnitureContainer.Sum(c => c.GetAmountProgressToDecoration());
                break;
            case IDStateGame.demolishPaintOnWall:
                amounts[kind] = CountWork(kind);
                break;
            case IDStateGame.decorationPaintOnWall:
                amounts[kind] = b.PaintZoneContainer?.GetAmountProgressToDecoration() ?? 0;
                break;
        }
    }

    /// <summary>The containers' count of a demolition kind's work; 0 for other kinds.</summary>
    private int CountWork(IDStateGame kind)
    {
        var b = BuildingData;
        return kind switch
        {
            IDStateGame.demolishFloor => b.FloorContainer.Sum(c => c.GetAmountProgressForDemolish()),
            IDStateGame.demolishWall => b.WallContainer.Sum(c => c.GetAmountProgressForDemolish()),
            IDStateGame.demolishFurniture => b.FurnitureContainer.Sum(c => c.GetGetAmountProgressForDemolish()),
            IDStateGame.demolishPaintOnWall => b.PaintZoneContainer?.GetAmountProgressToDemolish() ?? 0,
            _ => 0,
        };
    }

    private Vector3 CharacterPosition => (data.CurrentCharacter.IsAlive() ? data.CurrentCharacter! : Transform).Position;

    public int FindAllAvailableObjectOnLevelByLayerMask(LayerMask mask) =>
        Queries.SphereSweepCount(CharacterPosition, SweepRadius, Transform.Forward, SweepDistance, mask);

    /// <summary>Loose bits on the "FracturedBroken" layer around the character, at most 50.</summary>
    public int AmountTrashOnScene()
    {
        int layer = LayerMask.NameToLayer(GameLayers.FracturedBrokenName);
        if (layer < 0) return 0;
        return Queries.OverlapSphere(CharacterPosition, CountRadius, hitColliders, new LayerMask(1 << layer));
    }

    public int TargetsForBulldozer() =>
        Queries.OverlapSphere(CharacterPosition, CountRadius, hitColliders,
            data.IsCanDemolishWallsOnCurrentLevel ? data.bulldozerAllTargetsLayer : data.bulldozerTargetsLayerWithoutWalls);

    // ---- entering a stage ----

    public void SetGameStateByIndex(int index)
    {
        data.currentState = index;
        UpdateGameState();
    }

    /// <summary>Enters the current stage.</summary>
    public void UpdateGameState()
    {
        var kind = GetCurrentState();
        ChangeGameState?.Invoke(kind);
        CheckSubGameState();
        Manager.Save();
        gameplayMemento?.SaveGameState();
        BzeroProgress();
        InstrumentControlLogic();
        CompleteEmptyDecorationStage();
        ResumeThreshold();
    }

    private void CheckSubGameState()
    {
        var phase = Stages[data.currentState].SubState;
        if (data.currentSubGameState == phase) return;
        data.currentSubGameState = phase;
        NewSubGameState?.Invoke(phase);
        PutBulldozerAway();
        // The riding point is not a child of the cleaner (it follows it), so both count as riding.
        if (Manager.gameSettings?.NewVC == true && avatarComponent != null && vacuumCleaner != null &&
            avatarComponent.Transform.Parent is { } parent &&
            (parent == vacuumCleaner.PlayerStandPoint || parent.IsChildOf(vacuumCleaner.Transform)))
            avatarComponent.LeaveVC();
        vacuumCleaner?.GameObject.SetActive(false);
    }

    private void PutBulldozerAway()
    {
        if (bulldozerComponent == null) return;
        var stack = bulldozerComponent.StackController;
        // A bulldozer still carrying anything, even one item, finishes its sell loop first; so does one
        // whose run just ended, whose loop has already set the load to 0 but is still paying for it.
        if (stack != null && (stack.GetStackSize() >= 1 || stack.IsSelling))
        {
            stack.DisableObjectAfterSellLoop = true;
            bulldozerComponent.Transform.SetParent(null);
        }
        else
        {
            bulldozerComponent.GameObject.SetActive(false);
        }
    }

    private void BzeroProgress()
    {
        data.progressValue = 0;
        data.subProgressValue = 0;
        var kind = GetCurrentState();
        if (kind == IDStateGame.auction) data.AmountsInteractableByState[kind] = 0;
        if (!data.AmountsInteractableByState.TryGetValue(kind, out var amount)) return;
        if (!data.IsBulldozerState && IsWorkKind(kind)) amount = TakeUpStageWork(kind, amount);
        UpdateProgressGameState?.Invoke(data.progressValue, amount);
        UpdateSubProgressGameState?.Invoke(0, amount);
    }

    private static bool IsWorkKind(IDStateGame kind) => IsDemolishKind(kind) || kind == IDStateGame.demolishPaintOnWall;

    /// <summary>
    /// Back in a stage after a bulldozer run, the stage keeps its whole work as its amount and counts
    /// what is gone of it as done; any other entry starts the stage's work afresh. Answers the amount.
    /// </summary>
    private int TakeUpStageWork(IDStateGame kind, int amount)
    {
        if (resumingAfterRun && stageWork.TryGetValue(data.currentState, out var work) && work.Whole >= amount)
        {
            data.AmountsInteractableByState[kind] = work.Whole;
            data.progressValue = WorkDone(kind, work);
            return work.Whole;
        }
        stageWork[data.currentState] = new StageWork { Whole = amount, LeftAtEntry = WorkLeft(kind) };
        return amount;
    }

    /// <summary>Work done of a stage: what it reported before the run, or what is gone since its entry, whichever is more.</summary>
    private int WorkDone(IDStateGame kind, StageWork work) =>
        Math.Clamp(Math.Max(work.Done, work.LeftAtEntry - WorkLeft(kind)), 0, work.Whole);

    /// <summary>
    /// Demolition work still to do, piece by piece: what the containers count, less the fragments
    /// already knocked out of walls still standing (a wall counts whole until it is down).
    /// </summary>
    private int WorkLeft(IDStateGame kind)
    {
        int left = CountWork(kind);
        if (kind == IDStateGame.demolishWall)
            foreach (var container in BuildingData.WallContainer)
            foreach (var wall in container.WallComponents)
                if (wall.IsAlive() && !wall.IsDestroy) left -= wall.IndexBrokenFragment;
        return Math.Max(0, left);
    }

    /// <summary>
    /// Work of the current stage done before a restart, which the restore has put back: it belongs to
    /// the stage's whole work and counts as done.
    /// </summary>
    public void CountRestoredWork(int done)
    {
        var kind = GetCurrentState();
        if (done <= 0 || data.IsBulldozerState || !IsWorkKind(kind)) return;
        data.AmountsInteractableByState[kind] += done;
        if (data.demolishInteractableByState.ContainsKey(kind)) data.demolishInteractableByState[kind] += done;
        if (stageWork.TryGetValue(data.currentState, out var work)) work.Whole += done;
        CallUpdateProgressValue(done);
    }

    /// <summary>Back in a stage whose work a run finished far enough: it is at its threshold at once.</summary>
    private void ResumeThreshold()
    {
        if (!resumingAfterRun) return;
        resumingAfterRun = false;
        var kind = GetCurrentState();
        if (data.IsBulldozerState || data.IsCanChangeState || !IsWorkKind(kind)) return;
        if (IsProgressMax()) ReachThreshold(kind, Amount(kind));
    }

    private void InstrumentControlLogic()
    {
        if (data.currentSubGameState == SubGameState.demolish)
        {
            GivePlayerInstrumentForCurrentGameState();
            FindNewTargetForPlayer?.Invoke();
        }
        else if (data.characterControl != Control.character)
        {
            ActivateAvatarComponent();
        }
    }

    private void GivePlayerInstrumentForCurrentGameState()
    {
        data.IsCanChangeState = false;
        data.activateInstrumentItems.Clear();
        if (GetCurrentState() == IDStateGame.collectionTrash)
        {
            ActivateVacuumCleaner();
            return;
        }
        if (data.characterControl != Control.character) ActivateAvatarComponent();
        var instrument = GetCurrentGameStateItem().InstrumentItem;
        if (instrument != null)
        {
            data.activateInstrumentItems.Add(instrument);
            avatarComponent?.ActivateInstrument(instrument);
        }
    }

    /// <summary>
    /// A decoration stage with nothing to do would never get a progress report, so it reaches its
    /// threshold on entry. The auction is left only by the level end.
    /// </summary>
    private void CompleteEmptyDecorationStage()
    {
        if (data.IsBulldozerState || data.currentSubGameState != SubGameState.decoration) return;
        var kind = GetCurrentState();
        if (kind == IDStateGame.auction || data.IsCanChangeState) return;
        if (data.AmountsInteractableByState.TryGetValue(kind, out var amount) && amount == 0) ReachThreshold(kind, amount);
    }

    // ---- progress ----

    public void CallUpdateProgressValue(int amount)
    {
        data.progressValue += amount;
        var kind = GetCurrentState();
        if (IsDemolishKind(kind) && data.currentSubGameState == SubGameState.demolish &&
            data.demolishInteractableByState.TryGetValue(kind, out var left))
            data.demolishInteractableByState[kind] = Math.Max(0, left - amount);
        float total = Amount(kind);
        if (data.IsBulldozerState) RaiseRunProgress();
        else UpdateProgressGameState?.Invoke(data.progressValue, total);
        if (IsProgressMax() && !data.IsCanChangeState) ReachThreshold(kind, total);
    }

    private void ReachThreshold(IDStateGame kind, float total)
    {
        data.IsCanChangeState = true;
        // A run's own threshold does not fill the bar: the bar shows the stage's work.
        if (!data.IsBulldozerState) UpdateProgressGameState?.Invoke(total, total);
        PreFinishGameState?.Invoke(kind);
        if (Manager.gameSettings?.ImmediatelyActivateVC == true) ImmediatelyActivateVC(kind);
    }

    public void CallUpdateSubProgressValue(int amount)
    {
        data.subProgressValue += amount;
        float total = Amount(GetCurrentState());
        UpdateSubProgressGameState?.Invoke(data.subProgressValue, total);
        if (IsProgressMax()) UpdateSubProgressGameState?.Invoke(total, total);
    }

    private void ImmediatelyActivateVC(IDStateGame kind)
    {
        if (!IsDemolishKind(kind) && kind != IDStateGame.demolishPaintOnWall) return;
        if (vacuumCleaner != null && avatarComponent != null)
        {
            var a = avatarComponent.Transform.Position;
            var v = vacuumCleaner.Transform;
            v.Position = new Vector3(a.X, v.Position.Y, a.Z);
        }
        NextGameState();
    }

    // ---- leaving a stage ----

    /// <summary>Leaves the current stage for the next one that has work.</summary>
    public void NextGameState()
    {
        data.IsCanChangeState = false;
        if (data.IsCleanerAfterBulldozer && RecalculateState()) return;
        int last = Stages.Count - 1;
        if (data.currentState >= last)
        {
            Debug.LogWarning($"House {Level.Name}: the last stage ({Stages[last].id}) has no stage after it; it ends with the level.", this);
            return;
        }
        data.currentState++;
        var first = Stages[data.currentState];
        CheckAvailableObjectForState(first.id);
        if (first.SubState == SubGameState.demolish && first.id != IDStateGame.auction)
        {
            // Skip stages with nothing to do, but never past the last stage or the auction.
            while (data.currentState < last &&
                   data.AmountsInteractableByState.TryGetValue(Stages[data.currentState].id, out var amount) && amount == 0 &&
                   Stages[data.currentState].id != IDStateGame.auction)
            {
                data.currentState++;
                CheckAvailableObjectForState(Stages[data.currentState].id);
            }
        }
        UpdateGameState();
    }

    /// <summary>After a bulldozer run: back to the first demolition stage that still has work, if any.</summary>
    public bool RecalculateState()
    {
        data.IsCleanerAfterBulldozer = false;
        for (int i = 0; i < Stages.Count; i++)
        {
            var kind = Stages[i].id;
            CheckAvailableObjectForState(kind);
            if (kind is not (IDStateGame.demolishFloor or IDStateGame.demolishWall or IDStateGame.demolishFurniture or IDStateGame.demolishPaintOnWall)) continue;
            if (data.AmountsInteractableByState.TryGetValue(kind, out var amount) && amount != 0)
            {
                data.currentState = i;
                resumingAfterRun = true;
                try { UpdateGameState(); }
                finally { resumingAfterRun = false; }
                return true;
            }
        }
        return false;
    }

    // ---- change of control ----

    private void ActivateVacuumCleaner()
    {
        if (vacuumCleaner == null) return;
        data.characterControl = Control.vacuum;
        data.CurrentCharacter = vacuumCleaner.Transform;
        avatarComponent?.Disable();
        UpdateCharacterController?.Invoke(vacuumCleaner.Transform);
        vacuumCleaner.Enable();
        if (Manager.gameSettings?.NewVC == true && avatarComponent != null && vacuumCleaner.PlayerStandPoint != null)
        {
            var controller = vacuumCleaner.Controller;
            if (controller != null) controller.BlockerMovement = true;
            avatarComponent.JumpOnVC(vacuumCleaner.PlayerStandPoint, vacuumCleaner.PlayerStandPoint.Position, () =>
            {
                if (controller != null) controller.BlockerMovement = false;
            });
        }
    }

    private void ActivateAvatarComponent()
    {
        if (avatarComponent == null) return;
        data.characterControl = Control.character;
        data.CurrentCharacter = avatarComponent.Transform;
        UpdateCharacterController?.Invoke(avatarComponent.Transform);
        avatarComponent.Enable();
        if (vacuumCleaner == null || !vacuumCleaner.IsControllerEnabled) return;
        if (navigationComponent != null)
            foreach (var trash in navigationComponent.GetAllTrash()) trash.DisableObject();
        vacuumCleaner.Disable();
        if (Manager.gameSettings?.NewVC == true)
        {
            var avatar = avatarComponent;
            avatar.BlockerMovement = true;
            avatar.Transform.SetParent(null);
            var stand = (vacuumCleaner.PlayerStandPoint ?? vacuumCleaner.Transform).Position;
            avatar.JumpOnGround(new Vector3(stand.X, 0f, stand.Z + 1f), () => avatar.BlockerMovement = false);
            avatar.Transform.Rotation = Quaternion.Identity;
        }
    }

    /// <summary>Starts a bulldozer run (the car pad's reward).</summary>
    public void ActivateCarComponent()
    {
        if (bulldozerComponent == null) return;
        data.characterControl = Control.car;
        data.CurrentCharacter = bulldozerComponent.Transform;
        UpdateCharacterController?.Invoke(bulldozerComponent.Transform);
        avatarComponent?.Disable();
        bulldozerComponent.Enable();
        data.IsBulldozerState = true;
        ActivateBulldozerState();
    }

    private void ActivateBulldozerState()
    {
        SetupAmountsInteractableByBulldozer();
        ChangeGameState?.Invoke(IDStateGame.bulldozer);
        var kind = Stages[data.currentState].id;
        if (IsWorkKind(kind))
        {
            if (!stageWork.TryGetValue(data.currentState, out var work))
                stageWork[data.currentState] = work = new StageWork { Whole = Amount(kind), LeftAtEntry = WorkLeft(kind) };
            work.Done = Math.Max(work.Done, data.progressValue);
        }
        data.progressValue = 0;
        RaiseRunProgress();
        data.IsCanChangeState = false;
        if (data.BulldozerTimer) StartBulldozerTimer?.Invoke(true);
        if (avatarComponent != null) StartRoutine(ResetToOrigin(avatarComponent, ResetDelay));
    }

    /// <summary>During a run the bar goes on showing the work done of the stage the run was called in.</summary>
    private void RaiseRunProgress()
    {
        var kind = Stages[data.currentState].id;
        if (IsWorkKind(kind) && stageWork.TryGetValue(data.currentState, out var work) && work.Whole > 0)
            UpdateProgressGameState?.Invoke(WorkDone(kind, work), work.Whole);
        else
            UpdateProgressGameState?.Invoke(data.progressValue, Amount(IDStateGame.bulldozer));
    }

    private void SetupAmountsInteractableByBulldozer()
    {
        data.AmountsInteractableByState[IDStateGame.bulldozer] = data.IsCanDemolishWallsOnCurrentLevel
            ? FindAllAvailableObjectOnLevelByLayerMask(data.bulldozerState?.LayerMaskForState ?? LayerMask.Nothing)
            : FindAllAvailableObjectOnLevelByLayerMask(data.LayerMaskFurniture) + FindAllAvailableObjectOnLevelByLayerMask(data.LayerMaskFloor);
    }

    /// <summary>Ends a bulldozer run (its timer ran out); ignored when none runs.</summary>
    public void DeactivateBulldozer()
    {
        if (!data.IsBulldozerState) return;
        data.IsCleanerAfterBulldozer = true;
        data.IsBulldozerState = false;
        bulldozerComponent?.Disable();
        NextGameState();
        if (bulldozerComponent != null) StartRoutine(ResetToOrigin(bulldozerComponent, ResetDelay));
    }

    private static IEnumerator ResetToOrigin(BaseMovementComponent mover, float seconds)
    {
        yield return new WaitSeconds(seconds);
        if (mover.IsAlive()) mover.ResetToOriginPosition();
    }

    // ---- decoration ----

    /// <summary>Prepares the house again after a decoration choice.</summary>
    public void UpdateDecoration()
    {
        DisableNeedlessContainers();
        var b = BuildingData;
        if (!StateIsWasAlreadyCompleteOnLevel(IDStateGame.decorationFloor))
            foreach (var floor in b.FloorContainer)
            {
                if (!floor.GameObject.ActiveSelf) floor.GameObject.SetActive(true);
                floor.ActivationCellsForDecoration();
            }
        CheckAvailableObjectForState(GetCurrentState());
        if (!IsLevelContainsState(IDStateGame.decorationPaintOnWall)) gameplayMemento?.SetupCompleteWallsMaterials(Level);
        if (GetCurrentState() == IDStateGame.decorationPaintOnWall) b.PaintZoneContainer?.ActivateZones();
        foreach (var floor in b.FloorContainer) floor.SetupMaterials();
        // A restored house finished its furniture and paint before the saved style was known.
        if (IsStageBehind(IDStateGame.decorationFurniture)) Extensions.ExtensionsFurnitureGameplay.DecorFLoadCompleteState(this);
        if (IsStageBehind(IDStateGame.decorationPaintOnWall)) b.PaintZoneContainer?.LoadCompleteState();
    }
}
