/*
 * Turns the hub's work counts into items for the worker's backpack during the wall, floor,
 * furniture and paint stages. Stage news resets the count, shows the box, picks the props and, for
 * floors, copies what each container needs. GetItem then drives the handing out: GetConfig lowers
 * the counts and names the kind, the pool supplies the item and PrepareItem styles it. When the
 * stage or a floor container is served, the box hides and raises IsEmptyBoxAction;
 * DecorationChoiseComponent listens, guides the player and shows the box again for the next floor.
 * Capacity spans the whole stage, the floor list and its iterator single containers.
 */
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using _GameData_.Scripts.Stack.Pool;
using Configs.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Gameplay.Stack.Item;
using Quellon.ObjectPool.Component;

namespace _GameData_.Scripts.Entities.Decoration;

/// <summary>Props on the supply box that show what it holds.</summary>
[Serializable]
public struct PropContainer
{
    public GameObject? parent;
    /// <summary>
    /// Null when a set was never filled in, as a struct's default leaves it unset; LoadMaterials
    /// checks for that.
    /// </summary>
    public MeshRenderer[] meshRenderersChild;
}

/// <summary>
/// The supply box of the decoration stages: holds exactly the stage's counted work and hands it out
/// item by item in the stage's kind and the chosen style's materials, shows what is left on its ring,
/// and empties with a puff. In the floor stage it serves one floor container after another.
/// </summary>
public class DecorationBox : Component
{
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public HandAnchorHelper? handAnchorHelper;
    public ItemConfigBase? floorFragmentsItem;
    public ItemConfigBase? floorTiles;
    public ItemConfigBase? floorWooden;
    public ItemConfigBase? boxConfig;
    public ItemConfigBase? wallFragmentConfig;
    public ItemConfigBase? wallBlockConfig;
    public ItemConfigBase? wallBricksConfig;
    public ItemConfigBase? bucketPaintConfig;
    public ZoneController? zoneController;
    public ParticleSystem? puff;
    public SoundEffect? sfxPuff;
    public MeshRenderer? meshRenderer;
    public BackpackComponent? backpackComponent;
    public PropContainer parquetContainer;
    public PropContainer tilesContainer;
    public PropContainer fragmentsContainer;
    public PropContainer furnitureContainer;
    public PropContainer wallContainer;
    public PropContainer brickWallContainer;
    public PropContainer blockWallContainer;

    [NonSerialized] private IDStateGame currentState = IDStateGame.None;
    [NonSerialized] private int maxCapacity;
    /// <summary>
    /// Raised when a wall or paint stage is about to finish and not lowered again in this class, so
    /// each item handed out afterwards also calls the hub's CallActivateHideWalls.
    /// </summary>
    [NonSerialized] private bool isNeedToActivateHideWallsLogic;
    [NonSerialized] private LevelItem? cacheLvlItem;
    /// <summary>
    /// Items still owed to each floor container, in the order of FloorContainers. Handing out
    /// lowers this copy, not the containers' own AmountElements.
    /// </summary>
    [NonSerialized] private readonly List<int> amountsElementsInFloorContainers = new();
    [NonSerialized] private int maxInCurrentFloorContainer;
    [NonSerialized] private int iteratorFloorContainer;
    [NonSerialized] private FloorContainer? lastFloorContainer;
    /// <summary>
    /// Set by GetConfig when the current floor container got its last item; GetItem clears it and
    /// moves on to the next container.
    /// </summary>
    [NonSerialized] private bool isForceEmpty;
    [NonSerialized] private Material[]? cacheFloorMaterial;
    /// <summary>
    /// Shared by items and box props and not reset between containers, so the tile alternation
    /// simply runs on.
    /// </summary>
    [NonSerialized] private int counterForTiles;
    [NonSerialized] private ItemConfigBase? lastConfig;
    [NonSerialized] private InnerTriggerZone? innerZone;
    /// <summary>
    /// The hub that was subscribed to, kept so that OnDisable unsubscribes from that same object
    /// even if gameplayComponent was changed meanwhile.
    /// </summary>
    [NonSerialized] private GameplayComponent? listened;

    /// <summary>Items left for the stage.</summary>
    public int Capacity { get; private set; }
    public int MaxCapacity => maxCapacity;
    public bool Visible { get; private set; }
    public FloorContainer? CurrentFloorContainer => lastFloorContainer;
    public bool IsNeedToActivateHideWallsLogic => isNeedToActivateHideWallsLogic;

    /// <summary>The box ran empty.</summary>
    public event Action? IsEmptyBoxAction;

    protected override void Awake()
    {
        meshRenderer ??= GetComponentInChildren<MeshRenderer>(true);
        // Has to be found before OnEnable, which may already switch the zone on or off.
        innerZone = GetComponentInChildren<InnerTriggerZone>(true);
    }

    protected override void OnEnable()
    {
        listened = gameplayComponent;
        if (listened == null || listened.data.levelItem == null) return;
        listened.ChangeGameState += OnChangeGameState;
        listened.PreFinishGameState += OnPreFinishGameState;
        cacheLvlItem = listened.data.levelItem;
        currentState = listened.GetCurrentState();
        // In the auction the box is hidden but stays subscribed, so later stage news can still
        // bring it up.
        if (currentState == IDStateGame.auction)
        {
            DisableMesh();
            return;
        }
        // Draws the starting ring, since OnChangeGameState sets the count without touching it; a
        // full box, 12 left of 12, reads 0.
        if (listened.data.AmountsInteractableByState.ContainsKey(currentState))
        {
            ReEnableMeshRender();
            UpdateCapacity(currentState);
            UpdateZoneFill();
        }
        // The current stage is replayed by hand, as its event may have fired before this component
        // was listening.
        OnChangeGameState(currentState);
    }

    protected override void OnDisable()
    {
        if (listened == null) return;
        listened.ChangeGameState -= OnChangeGameState;
        listened.PreFinishGameState -= OnPreFinishGameState;
        listened = null;
    }

    private static bool IsServed(IDStateGame stage) =>
        stage is IDStateGame.buildWalls or IDStateGame.decorationFloor or IDStateGame.decorationFurniture or IDStateGame.decorationPaintOnWall;

    private void OnChangeGameState(IDStateGame stage)
    {
        currentState = stage;
        if (IsServed(stage))
        {
            // Starts the count afresh for the new stage; whatever was left from the one before is
            // dropped.
            UpdateCapacity(stage);
            ReEnableMeshRender();
            if (stage == IDStateGame.decorationFloor)
            {
                // List and iterator are reset together, and before SetupProps below, which picks
                // the props by the current container's floor kind.
                amountsElementsInFloorContainers.Clear();
                foreach (var floor in FloorContainers) amountsElementsInFloorContainers.Add(floor.AmountElements);
                iteratorFloorContainer = 0;
                UpdateCurrentFloorContainer();
            }
        }
        SetupProps(stage);
    }

    private void OnPreFinishGameState(IDStateGame stage)
    {
        if (stage is IDStateGame.decorationPaintOnWall or IDStateGame.buildWalls) isNeedToActivateHideWallsLogic = true;
    }

    private List<FloorContainer> FloorContainers => gameplayComponent?.BuildingData.FloorContainer ?? new List<FloorContainer>();

    private List<WallContainer> WallContainers => gameplayComponent?.BuildingData.WallContainer ?? new List<WallContainer>();

    private MaterialsLevelSettings? Materials => cacheLvlItem?.MaterialsLevelSettings;

    private int DecorIndex => gameplayComponent?.data.decorIndex ?? 0;

    // ---- showing ----

    public void PlaySFX() => sfxPuff?.Play();

    public void PlayAppearBox()
    {
        GameObject.SetActive(true);
        PlayPuff();
    }

    private void PlayPuff()
    {
        if (puff == null) return;
        puff.GameObject.SetActive(true);
        puff.Play();
    }

    /// <summary>
    /// Besides stage entry, DecorationChoiseComponent calls this in the floor stage when the
    /// worker's hands are empty and the box is hidden. Count and ring stay as they are.
    /// </summary>
    public void ReEnableMeshRender()
    {
        Visible = true;
        if (meshRenderer != null) meshRenderer.Enabled = true;
        zoneController?.GameObject.SetActive(true);
        if (innerZone != null) innerZone.Enabled = true;
    }

    /// <summary>
    /// Switches off the visible and touchable pieces rather than the box's own GameObject, so the
    /// component keeps its event subscriptions while hidden.
    /// </summary>
    public void DisableMesh()
    {
        Visible = false;
        if (meshRenderer != null) meshRenderer.Enabled = false;
        if (innerZone != null) innerZone.Enabled = false;
        zoneController?.Deactivate();
        zoneController?.GameObject.SetActive(false);
        DisablePropItems();
    }

    // ---- counting ----

    public void UpdateCapacity(IDStateGame stage)
    {
        var amounts = gameplayComponent?.data.AmountsInteractableByState;
        // A stage without an entry counts as 0, and GetConfig then hands out nothing.
        Capacity = maxCapacity = amounts != null && amounts.TryGetValue(stage, out var n) ? n : 0;
    }

    /// <summary>
    /// Progress over the whole stage: 7 left of 10 reads 1 - 7/10 = 0.3. A maximum of 0 reads 0 and
    /// so avoids the division.
    /// </summary>
    public void UpdateZoneFill() => Fill(Capacity, maxCapacity);

    /// <summary>The ring shows what was taken; a stage with nothing to hand out shows an empty ring.</summary>
    private void Fill(int left, int max) => Fill(max > 0 ? 1f - left / (float)max : 0f);

    private void Fill(float value)
    {
        if (zoneController == null) return;
        zoneController.Setup();
        zoneController.Fill(value);
    }

    /// <summary>What the ring shows as taken, 0 to 1.</summary>
    public float ZoneFill => zoneController?.circleLineMaterial?.GetFloat(ZoneController.CircleFillValue) ?? 0f;

    /// <summary>
    /// The next floor container that still needs items. Containers with nothing to lay are passed
    /// over: the box could never hand out their items, and the floor stage would stall on them.
    /// </summary>
    public void UpdateCurrentFloorContainer()
    {
        var floors = FloorContainers;
        // With counts 0, 5, 0, 3 the iterator first stops at index 1; once that container is
        // served and GetItem adds one, index 2 is skipped and it stops at 3.
        while (iteratorFloorContainer < floors.Count && iteratorFloorContainer < amountsElementsInFloorContainers.Count
               && amountsElementsInFloorContainers[iteratorFloorContainer] <= 0)
            iteratorFloorContainer++;
        // Past the end the last container stays current, so its kind and materials still answer
        // later queries.
        if (iteratorFloorContainer >= floors.Count) return;
        lastFloorContainer = floors[iteratorFloorContainer];
        maxInCurrentFloorContainer = lastFloorContainer.AmountElements;
        cacheFloorMaterial = FloorMaterials(lastFloorContainer.TypeEnvMaterial);
    }

    /// <summary>
    /// Null for a style index out of range, a kind the style lacks or an empty set; items and props
    /// then keep the materials they have.
    /// </summary>
    private Material[]? FloorMaterials(TypeEnvMaterial kind)
    {
        var sets = Materials?.materials;
        int decor = DecorIndex;
        if (sets == null || decor < 0 || decor >= sets.Count) return null;
        return sets[decor].TryGetValue(kind, out var materials) && materials.Length > 0 ? materials : null;
    }

    private Material[]? WallMaterials()
    {
        var parts = Materials?.wallDecorationMaterials;
        int decor = DecorIndex;
        return parts != null && decor >= 0 && decor < parts.Count && parts[decor].material.Length > 0 ? parts[decor].material : null;
    }

    private TypeEnvMaterial CurrentFloorKind => lastFloorContainer?.TypeEnvMaterial ?? TypeEnvMaterial.None;

    /// <summary>
    /// The bounds check comes first, because the iterator stands past the end once the last
    /// container is served.
    /// </summary>
    private bool FloorContainerNeedsItems =>
        iteratorFloorContainer < amountsElementsInFloorContainers.Count && amountsElementsInFloorContainers[iteratorFloorContainer] > 0;

    // ---- handing out ----

    public bool CanGiveItems()
    {
        if (!IsServed(currentState)) return false;
        if (currentState != IDStateGame.decorationFloor) return Capacity > 0;
        // Floors go by the current container, not by Capacity: after a container is served the box
        // is hidden with items left for the next one, and must be shown again before it gives
        // more.
        return meshRenderer != null && meshRenderer.Enabled && FloorContainerNeedsItems;
    }

    /// <summary>An item of the stage's kind, taken from the item pool at the box; none when there is nothing to give.</summary>
    public ItemBase? GetItem(BackpackComponent backpack)
    {
        // Not a plain lookup: it lowers the count and, on the last item, hides the box and raises
        // IsEmptyBoxAction before that item has left the pool.
        var config = GetConfig();
        var pool = ItemPool.Instance;
        if (config == null || pool == null) return null;
        var item = pool.ObjectPool.Get(Transform.Position, System.Numerics.Quaternion.Identity);
        // The hand anchor is told only when the kind changes, judged by Name, not for each item.
        if (lastConfig == null || lastConfig.Name != config.Name)
        {
            handAnchorHelper?.ChangeCurrentItemStackConfig(config);
            lastConfig = config;
        }
        item.Load(config);
        PrepareItem(item, backpack);
        // Must come after PrepareItem: the last item belongs to the container just served, and
        // moving on sooner would give it the next one's kind and materials.
        if (isForceEmpty)
        {
            isForceEmpty = false;
            iteratorFloorContainer++;
            UpdateCurrentFloorContainer();
        }
        return item;
    }

    /// <summary>Takes one item off the count and names its kind; none when the box is empty or the stage is not served.</summary>
    public ItemConfigBase? GetConfig()
    {
        // A stage the box does not serve has no kind: a left-over count must not be handed out there.
        if (Capacity <= 0 || !IsServed(currentState)) return null;
        Capacity--;
        if (currentState == IDStateGame.decorationFloor && FloorContainerNeedsItems)
        {
            // For a container of 4, the first item leaves 3 and the ring reads 0.25; the fourth
            // leaves 0 and raises the flag.
            int left = --amountsElementsInFloorContainers[iteratorFloorContainer];
            Fill(left, maxInCurrentFloorContainer);
            if (left == 0) isForceEmpty = true;
        }
        else
        {
            UpdateZoneFill();
        }
        // With floors of 4 and 6 and a stage count of 10, the box empties after item 4 with
        // Capacity at 6, and again after item 10.
        if (Capacity == 0 || isForceEmpty) BzeroBox();
        if (isNeedToActivateHideWallsLogic) gameplayComponent?.CallActivateHideWalls();
        switch (currentState)
        {
            case IDStateGame.buildWalls:
                gameplayComponent?.CallActivateShineWalls();
                return GetWallConfig();
            case IDStateGame.decorationFloor:
                gameplayComponent?.CallActivateShineFloor();
                return GetFloorConfig();
            case IDStateGame.decorationFurniture:
                gameplayComponent?.CallActivateDecorationFurnitureLogic();
                return boxConfig;
            case IDStateGame.decorationPaintOnWall:
                return bucketPaintConfig;
            default:
                return null;
        }
    }

    public ItemConfigBase? GetWallConfig()
    {
        // The first wall decides for the whole stage; with no walls the fragment kind is used.
        var walls = WallContainers;
        var type = walls.Count > 0 ? walls[0].TypeWall : TypeWall.fragment;
        return type switch
        {
            TypeWall.brick => wallBricksConfig,
            TypeWall.block => wallBlockConfig,
            _ => wallFragmentConfig,
        };
    }

    public ItemConfigBase? GetFloorConfig() => CurrentFloorKind switch
    {
        TypeEnvMaterial.Parquet => floorWooden,
        TypeEnvMaterial.Tiles => floorTiles,
        _ => floorFragmentsItem,
    };

    public void PrepareItem(ItemBase item, BackpackComponent backpack)
    {
        // Furniture boxes have no case here and go out as loaded.
        switch (currentState)
        {
            case IDStateGame.buildWalls:
                if (WallMaterials() is { } wall) item.SetMaterials(wall);
                break;
            case IDStateGame.decorationFloor:
                // The backpack holds a single floor kind, that of the item handed out last.
                backpack.currentTypeEnvFloor = CurrentFloorKind;
                SetupMaterialForBaseItem(item);
                break;
            case IDStateGame.decorationPaintOnWall:
                if (item.MeshRenderObject is { } look) look.Layer = GameLayers.TransperentVF;
                break;
        }
    }

    public void SetupMaterialForBaseItem(ItemBase item)
    {
        if (FloorLook() is { } materials) item.SetMaterials(materials);
    }

    /// <summary>The current floor kind's materials; tiles take one of their first two in turn.</summary>
    private Material[]? FloorLook()
    {
        if (cacheFloorMaterial == null) return null;
        if (CurrentFloorKind != TypeEnvMaterial.Tiles) return cacheFloorMaterial;
        // Counter values 0, 1, 2 pick index 0, 1, 0; the Min keeps a set with one material at
        // index 0. Each call moves the turn on, so calling this just to look shifts the next tile.
        var one = new[] { cacheFloorMaterial[Math.Min(counterForTiles % 2, cacheFloorMaterial.Length - 1)] };
        counterForTiles++;
        return one;
    }

    // ---- props ----

    public void SetupProps(IDStateGame stage)
    {
        PropContainer? chosen = stage switch
        {
            IDStateGame.decorationFurniture => furnitureContainer,
            IDStateGame.decorationFloor => CurrentFloorKind switch
            {
                TypeEnvMaterial.Fragment => fragmentsContainer,
                TypeEnvMaterial.Parquet => parquetContainer,
                TypeEnvMaterial.Tiles => tilesContainer,
                _ => null,
            },
            IDStateGame.buildWalls => (WallContainers.Count > 0 ? WallContainers[0].TypeWall : TypeWall.fragment) switch
            {
                TypeWall.block => blockWallContainer,
                TypeWall.brick => brickWallContainer,
                _ => wallContainer,
            },
            _ => null,
        };
        // A stage with no props of its own, such as painting, stops here and leaves the props
        // untouched.
        if (chosen is not { } props) return;
        // One set at a time: the last stage's props would otherwise still stand on the box.
        DisablePropItems();
        // Furniture props keep their own look; wall and floor props take the chosen style's.
        LoadMaterials(props, stage != IDStateGame.decorationFurniture);
    }

    /// <summary>Shows the props; with <paramref name="restyle"/> each renderer takes the props' materials, when the style has any.</summary>
    public void LoadMaterials(PropContainer props, bool restyle)
    {
        props.parent?.SetActive(true);
        if (!restyle || props.meshRenderersChild == null) return;
        // The materials are asked for once per renderer, so tile props alternate too, using up
        // turns of the counter the items share.
        foreach (var renderer in props.meshRenderersChild)
            if (renderer != null && GetPropsMaterials() is { } materials) renderer.SharedMaterials = materials;
    }

    /// <summary>The style's wall materials, or in the floor stage the current floor kind's (tiles in turn).</summary>
    public Material[]? GetPropsMaterials() => currentState == IDStateGame.decorationFloor ? FloorLook() : WallMaterials();

    public void DisablePropItems()
    {
        // The array holds copies of the structs, but their parent references still lead to the
        // same objects, so hiding works.
        foreach (var props in new[] { parquetContainer, tilesContainer, fragmentsContainer, furnitureContainer, wallContainer, brickWallContainer, blockWallContainer })
            props.parent?.SetActive(false);
    }

    /// <summary>Empty: ring cleared, puff, hidden, and the flow is told.</summary>
    public void BzeroBox()
    {
        // The ring is cleared before DisableMesh switches its zone off, and the event comes last
        // so that listeners find the box already hidden. In the floor stage this runs after each
        // served container, so the event alone does not mean the stage is done.
        Fill(0f);
        PlayPuff();
        sfxPuff?.Play();
        HapticFeedback.Play(HapticType.Light);
        DisableMesh();
        IsEmptyBoxAction?.Invoke();
    }
}
