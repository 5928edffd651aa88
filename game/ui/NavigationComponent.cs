using System.Numerics;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using GameData.Scripts.Entities.Trash;

namespace _GameData_.Scripts.Entities.Navigation;

/// <summary>
/// Chooses where the guide arrow points: the nearest work of the stage, the dump when the tank or the
/// bulldozer is full, the craft table when a demolition stage is done, the shop in the upgrade tutorial
/// and the auction zone in the auction stage.
/// </summary>
public class NavigationComponent : Component
{
    public const int BufferSize = 250;
    public const float SearchRadius = 100f;

    [Inject] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public VacuumCleaner? vacuumCleaner;
    [Inject(Optional = true)] public AuctionTriggerZone? auctionTriggerZone;
    public ArrowHint3D? arrowHint3D;
    public StackController? stackController;
    public bool inZone;
    public Transform? dump, craftTable, shop;
    public StateGameItem? currentGameState;
    [NonSerialized] private readonly Collider[] hitColliders = new Collider[BufferSize];
    public string upgradeTutorialPhrase = "UPGRADE YOUR TOOLS";
    public string changeToolPhrase = "CHANGE YOUR TOOL";

    /// <summary>The hint the navigation last asked for; empty until one is asked.</summary>
    public string TextExplanation { get; private set; } = "";

    /// <summary>The stage hint line the navigation's hints are shown on.</summary>
    [Inject(Optional = true)] public _GameData_.Scripts.UI.Hint.TextExplanationComponent? TextExplanationComponent { get; set; }

    [NonSerialized] private VacuumCleaner? _subscribedCleaner;
    [NonSerialized] private StackController? _subscribedStack;

    /// <summary>Injection: the bulldozer's stack, whose filling sends the arrow to the dump.</summary>
    [Inject(Optional = true)]
    public void Init(BulldozerComponent bulldozer)
    {
        stackController = bulldozer.StackController;
        if (IsActiveAndEnabled) Subscribe();
    }

    private GameplayComponent Hub => gameplayComponent ?? throw new InvalidOperationException($"{nameof(NavigationComponent)} on \"{Name}\" has no level hub.");

    protected override void OnEnable()
    {
        var hub = gameplayComponent;
        if (hub == null) return;
        hub.PreFinishGameState += OnPreFinishGameState;
        hub.FindNewTargetForPlayer += OnFindNewTarget;
        hub.ChangeGameState += OnChangeGameState;
        hub.ShopInteractAction += OnShopInteract;
        hub.NavigationToDumpAction += OnNavigationToDump;
        hub.VisibilityNavigationArrowAction += OnVisibility;
        hub.UpgradeTutorialAction += OnUpgradeTutorial;
        Subscribe();
    }

    protected override void OnDisable()
    {
        var hub = gameplayComponent;
        if (hub != null)
        {
            hub.PreFinishGameState -= OnPreFinishGameState;
            hub.FindNewTargetForPlayer -= OnFindNewTarget;
            hub.ChangeGameState -= OnChangeGameState;
            hub.ShopInteractAction -= OnShopInteract;
            hub.NavigationToDumpAction -= OnNavigationToDump;
            hub.VisibilityNavigationArrowAction -= OnVisibility;
            hub.UpgradeTutorialAction -= OnUpgradeTutorial;
        }
        if (_subscribedCleaner != null) _subscribedCleaner.FullCapacityAction -= OnFullCapacity;
        if (_subscribedStack != null) _subscribedStack.FullCapacityAction -= OnFullCapacity;
        _subscribedCleaner = null;
        _subscribedStack = null;
    }

    private void Subscribe()
    {
        if (vacuumCleaner != null && _subscribedCleaner != vacuumCleaner)
        {
            if (_subscribedCleaner != null) _subscribedCleaner.FullCapacityAction -= OnFullCapacity;
            (_subscribedCleaner = vacuumCleaner).FullCapacityAction += OnFullCapacity;
        }
        if (stackController != null && _subscribedStack != stackController)
        {
            if (_subscribedStack != null) _subscribedStack.FullCapacityAction -= OnFullCapacity;
            (_subscribedStack = stackController).FullCapacityAction += OnFullCapacity;
        }
    }

    // ---- targets ----

    /// <summary>Points the arrow at a place or some work, arriving within the stage's static distance.</summary>
    public void SetTargetForArrow(Transform? target, bool staticTarget)
    {
        currentGameState ??= gameplayComponent?.GetCurrentGameStateItem();
        arrowHint3D?.SetTarget(target, currentGameState?.disableDistanceForStaticObject ?? 0f, staticTarget);
        inZone = false;
    }

    private void CraftTableTarget()
    {
        SetTargetForArrow(craftTable, true);
        ShowHint(changeToolPhrase);
    }

    private void OnChangeGameState(IDStateGame id)
    {
        currentGameState = Hub.GetCurrentGameStateItem();
        inZone = false;
        if (id != IDStateGame.auction) return;
        SetTargetForArrow(auctionTriggerZone?.Transform, true);
        // The auction is the house's last place: nothing more to search for here.
        Enabled = false;
    }

    private void OnPreFinishGameState(IDStateGame id)
    {
        inZone = false;
        if (id is IDStateGame.demolishFloor or IDStateGame.demolishWall or IDStateGame.demolishFurniture
            or IDStateGame.collectionTrash or IDStateGame.demolishPaintOnWall)
            CraftTableTarget();
    }

    private void OnFullCapacity(bool full)
    {
        inZone = false;
        if (full) SetTargetForArrow(dump, true);
        else if (!Hub.IsProgressMax()) FindNearest();
        else CraftTableTarget();
    }

    private void OnNavigationToDump() => SetTargetForArrow(dump, true);

    private void OnFindNewTarget()
    {
        inZone = false;
        FindNearest();
    }

    private void OnUpgradeTutorial(bool start)
    {
        if (!start) return;
        SetTargetForArrow(shop, true);
        ShowHint(upgradeTutorialPhrase);
    }

    private void ShowHint(string text)
    {
        TextExplanation = text;
        TextExplanationComponent?.UpdateHint(text);
    }

    private void OnShopInteract(bool open) => SetArrowVisible(!open);

    private void OnVisibility(bool visible) => SetArrowVisible(visible);

    private void SetArrowVisible(bool visible)
    {
        if (arrowHint3D.IsAlive()) arrowHint3D!.GameObject.SetActive(visible);
    }

    // ---- searches ----

    /// <summary>The layers of the current stage's work.</summary>
    public LayerMask StageMask()
    {
        var hub = Hub;
        if (hub.GetCurrentState() == IDStateGame.bulldozer)
            return hub.data.IsCanDemolishWallsOnCurrentLevel ? hub.data.bulldozerAllTargetsLayer : hub.data.bulldozerTargetsLayerWithoutWalls;
        currentGameState ??= hub.GetCurrentGameStateItem();
        return currentGameState.LayerMaskForState;
    }

    private Vector3 CharacterPosition
    {
        get
        {
            var character = gameplayComponent?.data.CurrentCharacter;
            return (character.IsAlive() ? character! : Transform).Position;
        }
    }

    /// <summary>Points the arrow at the nearest work within the search radius (the later of equal ones), or at nothing.</summary>
    public void FindNearest()
    {
        var from = CharacterPosition;
        int n = Physics.OverlapSphereNonAlloc(from, SearchRadius, hitColliders, StageMask().Value);
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var t = hitColliders[i].Transform;
            float d = Vector3.Distance(from, t.Position);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        Array.Clear(hitColliders, 0, n);
        SetTargetForArrow(best, false);
    }

    /// <summary>Whether any work of the stage lies within the radius of the character; remembered in <see cref="inZone"/>.</summary>
    public bool IsWorkNear(float radius)
    {
        int n = Physics.OverlapSphereNonAlloc(CharacterPosition, radius, hitColliders, StageMask().Value);
        Array.Clear(hitColliders, 0, n);
        return inZone = n > 0;
    }

    /// <summary>The stage is far enough along that the arrow sticks to the small bits it found.</summary>
    public bool CheckIfAlmostMaximumValue() => Hub.IsNeedToFindSmallObjects();

    protected override void LateUpdate()
    {
        var arrow = arrowHint3D;
        // Before the saved stage is entered its work is not counted yet.
        if (arrow == null || gameplayComponent is not { IsLevelStarted: true } || arrow.StaticTarget) return;
        if (arrow.target != null && (!arrow.target.IsAlive() || !arrow.target.GameObject.ActiveInHierarchy)) arrow.BzeroTarget();
        currentGameState ??= gameplayComponent.GetCurrentGameStateItem();
        if (!CheckIfAlmostMaximumValue())
        {
            if (!IsWorkNear(currentGameState.PlayerIsNotInZoneRadiusDefault)) FindNearest();
            else arrow.BzeroTarget();
        }
        else if (!IsWorkNear(currentGameState.PlayerIsNotInZoneRadiusInFindSmallObjectStage))
        {
            if (arrow.target == null) FindNearest();
        }
        else arrow.BzeroTarget();
    }

    /// <summary>The loose trash still lying on the hub's trash layer.</summary>
    public virtual List<TrashComponent> GetAllTrash()
    {
        var result = new List<TrashComponent>();
        var mask = gameplayComponent?.data.TrashLayer ?? LayerMask.Nothing;
        foreach (var t in FindObjectsOfType<TrashComponent>())
            if (t.IsAlive() && t.GameObject.ActiveInHierarchy && mask.Contains(t.GameObject.Layer)) result.Add(t);
        return result;
    }
}
