using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.House;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;

namespace _GameData_.Scripts.Entities.Demolish;

/// <summary>
/// Base of the floor, wall and furniture containers. A container joins the level hub's list of its
/// kind when injected, gathers the fragments of everything under it when the house is finished, reports
/// the work of its stages, and breaks whatever is left when its own demolition stage reaches its
/// threshold.
/// </summary>
public abstract class TrashContainer : Component
{
    public List<TrashComponent> trashList = new();

    [NonSerialized] protected GameplayComponent? gameplayComponent;

    public GameplayComponent? GameplayComponent => gameplayComponent;

    public void AddTrashComponent(TrashComponent[] fragments) => trashList.AddRange(fragments);

    public void AddTrashComponent(IEnumerable<TrashComponent> fragments) => trashList.AddRange(fragments);

    /// <summary>Injection: store the hub and join its list of this kind of container.</summary>
    [Inject]
    public virtual void Init(GameplayComponent hub)
    {
        if (ReferenceEquals(gameplayComponent, hub)) return;
        gameplayComponent = hub;
        Register(hub.BuildingData);
        if (IsActiveAndEnabled) Subscribe();
    }

    protected abstract void Register(LevelBuildingData registry);

    /// <summary>The demolition stage whose threshold breaks everything left in this container.</summary>
    protected abstract IDStateGame DemolishStage { get; }

    /// <summary>Called once by the hub when the house is finished.</summary>
    public virtual void PreStart() { }

    public virtual void DisableAllCells() { }

    /// <summary>Breaks everything still standing (the stage's threshold and the restore).</summary>
    public virtual void DestroyEveryChild() { }

    private bool _subscribed;

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (!_subscribed || gameplayComponent == null) return;
        _subscribed = false;
        Unsubscribe(gameplayComponent);
    }

    private void Subscribe()
    {
        if (_subscribed || gameplayComponent == null) return;
        _subscribed = true;
        Subscribe(gameplayComponent);
    }

    protected virtual void Subscribe(GameplayComponent hub)
    {
        hub.PreFinishGameState += OnPreFinishGameState;
        hub.ChangeGameState += OnChangeGameState;
    }

    protected virtual void Unsubscribe(GameplayComponent hub)
    {
        hub.PreFinishGameState -= OnPreFinishGameState;
        hub.ChangeGameState -= OnChangeGameState;
    }

    /// <summary>Every stage entry.</summary>
    protected virtual void OnChangeGameState(IDStateGame stage) { }

    private void OnPreFinishGameState(IDStateGame kind)
    {
        if (kind == DemolishStage) DestroyEveryChild();
    }
}

/// <summary>The floor of a room: its cells (direct children) and its bottom surfaces (direct children tagged "BottomFloor").</summary>
public class FloorContainer : TrashContainer
{
    private const float BreakUpImpulse = 25f;

    public List<FloorFragmentedChildComponent> FragmentedChildComponents = new();
    public List<MeshRenderer> bottomsFloorElements = new();

    /// <summary>Fragment count of all cells, stored by the decoration count.</summary>
    public int AmountElements { get; set; }

    public TypeEnvMaterial TypeEnvMaterial { get; set; } = TypeEnvMaterial.None;

    /// <summary>
    /// An interactable zone over the room's floor, on during the floor stage only: inside it the worker
    /// holds the scraper in the hand, on the floor.
    /// </summary>
    public Collider? scraperZone;

    protected override void Register(LevelBuildingData registry) => registry.FloorContainer.Add(this);

    protected override IDStateGame DemolishStage => IDStateGame.demolishFloor;

    protected override void OnChangeGameState(IDStateGame stage)
    {
        if (scraperZone != null) scraperZone.Enabled = stage == IDStateGame.demolishFloor;
    }

    public override void PreStart()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.CompareTag(Tags.BottomFloor) && child.GameObject.TryGetComponent<MeshRenderer>(out var renderer))
                bottomsFloorElements.Add(renderer);
        }
        var cells = new List<FloorFragmentedChildComponent>();
        GetComponentsInChildren(false, cells);
        foreach (var cell in cells) cell.PreStart();
        TypeEnvMaterial = FragmentedChildComponents.Count > 0 ? FragmentedChildComponents[0].TypeEnvMaterial : TypeEnvMaterial.None;
    }

    public void AddFragmentFloorElement(FloorFragmentedChildComponent cell) => FragmentedChildComponents.Add(cell);

    /// <summary>Fragments not yet loose whose object is shown.</summary>
    public virtual int GetAmountProgressForDemolish()
    {
        int n = 0;
        foreach (var fragment in trashList)
            if (fragment.IsAlive() && !fragment.IsDestroy && fragment.GameObject.ActiveInHierarchy) n++;
        return n;
    }

    public virtual int GetAmountProgressForDecoration()
    {
        int n = 0;
        foreach (var cell in FragmentedChildComponents) n += cell.AmountIndex;
        AmountElements = n;
        return n;
    }

    /// <summary>The empty floor that will be laid again: cells shown, fragments hidden but under the furniture still standing.</summary>
    public virtual void ActivationCellsForDecoration()
    {
        var standing = StandingFurniture();
        foreach (var cell in FragmentedChildComponents)
        {
            cell.GameObject.SetActive(true);
            cell.EmptyForDecoration(standing);
        }
    }

    /// <summary>
    /// The ground footprints (x and z) of the solid furniture still standing once the decoration has
    /// begun (all demolition comes before it, so that furniture stays); none before.
    /// </summary>
    private List<(Vector2 Min, Vector2 Max)> StandingFurniture()
    {
        var footprints = new List<(Vector2 Min, Vector2 Max)>();
        var hub = gameplayComponent;
        if (hub == null || hub.GetCurrentGameStateItem().SubState != SubGameState.decoration) return footprints;
        foreach (var container in hub.BuildingData.FurnitureContainer)
            foreach (var piece in container.FurnitureChildComponents)
            {
                if (!piece.IsAlive() || piece.IsDestroy || !piece.GameObject.ActiveInHierarchy) continue;
                foreach (var c in piece.GetComponentsInChildren<Collider>())
                    if (!c.IsTrigger && c.Enabled && c.GameObject.ActiveInHierarchy)
                        footprints.Add((new Vector2(c.Bounds.Min.X, c.Bounds.Min.Z), new Vector2(c.Bounds.Max.X, c.Bounds.Max.Z)));
            }
        return footprints;
    }

    /// <summary>The floor as finished.</summary>
    public virtual void LoadCompleteState()
    {
        foreach (var cell in FragmentedChildComponents)
        {
            cell.GameObject.SetActive(true);
            foreach (var fragment in cell.elements) fragment.GameObject.SetActive(true);
        }
    }

    public override void DisableAllCells()
    {
        foreach (var cell in FragmentedChildComponents) cell.GameObject.SetActive(false);
    }

    /// <summary>The chosen decoration's floor materials; tiles take one material each by their index.</summary>
    public virtual void SetupMaterials()
    {
        if (FragmentedChildComponents.Count == 0 || gameplayComponent == null) return;
        var key = FragmentedChildComponents[0].TypeEnvMaterial;
        var data = gameplayComponent.data;
        var sets = data.levelItem?.MaterialsLevelSettings?.materials;
        int decor = data.decorIndex;
        if (sets == null || decor < 0 || decor >= sets.Count || !sets[decor].TryGetValue(key, out var materials) || materials.Length == 0)
        {
            Debug.LogWarning($"House {data.levelItem?.Name}: no {key} floor materials for decoration {decor}; the floor keeps its look.", this);
            return;
        }
        foreach (var cell in FragmentedChildComponents)
            foreach (var fragment in cell.elements)
            {
                if (fragment.meshRenderer == null) continue;
                fragment.meshRenderer.SharedMaterials = key == TypeEnvMaterial.Tiles
                    ? new Material?[] { materials[Math.Clamp(fragment.indexMaterial, 0, materials.Length - 1)] }
                    : materials;
            }
    }

    public virtual void SetupMaterialsForBottomFloor(Material[] materials)
    {
        foreach (var renderer in bottomsFloorElements) renderer.SharedMaterials = materials;
    }

    /// <summary>Throws every shown fragment that is still fixed loose, fanning them out left and right.</summary>
    public override void DestroyEveryChild()
    {
        for (int i = 0; i < trashList.Count; i++)
        {
            var fragment = trashList[i];
            if (!fragment.IsAlive() || !fragment.GameObject.ActiveInHierarchy || fragment.Enabled || fragment.IsWasMagnet) continue;
            fragment.Enabled = true;
            var side = i == 0 ? Vector3.Zero : i % 2 == 0 ? Vector3.UnitX : -Vector3.UnitX;
            fragment.Impulse(Vector3.UnitY + side, BreakUpImpulse);
        }
    }
}

/// <summary>The walls of a house: direct children tagged "WallSubContainer" hold the walls.</summary>
public class WallContainer : TrashContainer
{
    public const string WallSubContainerTag = "WallSubContainer";

    public List<WallComponent> WallComponents = new();

    public TypeWall TypeWall { get; set; }

    protected override void Register(LevelBuildingData registry) => registry.WallContainer.Add(this);

    protected override IDStateGame DemolishStage => IDStateGame.demolishWall;

    public override void PreStart()
    {
        var t = Transform;
        var walls = new List<WallComponent>();
        for (int i = 0; i < t.ChildCount; i++)
        {
            var sub = t.GetChild(i);
            if (!sub.CompareTag(WallSubContainerTag)) continue;
            walls.Clear();
            sub.GameObject.GetComponentsInChildren(false, walls);
            foreach (var wall in walls) wall.PreStart();
            if (walls.Count > 0) TypeWall = walls[0].TypeWall;
        }
    }

    /// <summary>Fragments of every wall still standing.</summary>
    public virtual int GetAmountProgressForDemolish()
    {
        int n = 0;
        foreach (var wall in WallComponents)
            if (!wall.IsDestroy) n += wall.trashComponents.Count;
        return n;
    }

    /// <summary>Fragments of every wall, standing or not: what the wall building lays again.</summary>
    public virtual int GetAmountProgressForDecoration()
    {
        int n = 0;
        foreach (var wall in WallComponents) n += wall.trashComponents.Count;
        return n;
    }

    public bool IsNeedToBeSolid(IDStateGame stage) => stage switch
    {
        IDStateGame.demolishWall or IDStateGame.demolishFurniture or IDStateGame.auction
            or IDStateGame.demolishPaintOnWall or IDStateGame.decorationPaintOnWall => true,
        IDStateGame.bulldozer => gameplayComponent?.data.IsCanDemolishWallsOnCurrentLevel == true,
        _ => false,
    };

    public void AddWallComponentForDemolish(WallComponent wall)
    {
        if (gameplayComponent != null && wall.Collider != null && IsNeedToBeSolid(gameplayComponent.GetCurrentState()))
            wall.Collider.IsTrigger = false;
        wall.GameplayComponent = gameplayComponent;
        WallComponents.Add(wall);
    }

    protected override void OnChangeGameState(IDStateGame stage)
    {
        bool solid = IsNeedToBeSolid(stage);
        foreach (var wall in WallComponents)
            if (wall.Collider != null) wall.Collider.IsTrigger = !solid;
        if (stage == IDStateGame.decorationPaintOnWall) BzeroPaintToggle();
    }

    public override void DestroyEveryChild()
    {
        foreach (var wall in WallComponents)
            if (!wall.IsDestroy) wall.FullDestroy(true);
    }

    public void BzeroPaintToggle()
    {
        foreach (var wall in WallComponents) wall.IsDemolishPaint = false;
    }

    public override void DisableAllCells()
    {
        foreach (var wall in WallComponents)
        {
            wall.UpdateStateMainWall(false);
            foreach (var fragment in wall.trashComponents)
            {
                wall.IsDestroy = true;
                if (wall.Collider != null) wall.Collider.Enabled = false;
                fragment.Enabled = false;
                fragment.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>Raises every sunk wall.</summary>
    public virtual void Unhide()
    {
        foreach (var wall in WallComponents) wall.Activate();
    }

    public virtual void ActivateDecorationTriggers()
    {
        foreach (var wall in WallComponents)
            if (wall.DecorationTrigger != null) wall.DecorationTrigger.Enabled = true;
    }

    public virtual void SetupMaterialsForEveryWall(Material[] materials)
    {
        foreach (var wall in WallComponents)
        {
            if (wall.MainMeshRenderer == null) continue;
            wall.MainMeshRenderer.SharedMaterials = materials;
            var shared = wall.MainMeshRenderer.SharedMaterials;
            foreach (var fragment in wall.trashComponents)
                if (fragment.meshRenderer != null) fragment.meshRenderer.SharedMaterials = shared;
        }
    }

    public virtual void ShineControl(bool state)
    {
        foreach (var wall in WallComponents)
            if (wall.shinePartOfWall != null) wall.shinePartOfWall.SetActive(state);
    }

    public virtual void SpawnTrashNearWall(bool forceSpawn)
    {
        foreach (var wall in WallComponents)
        {
            if (forceSpawn)
            {
                wall.SpawnTrash();
                continue;
            }
            if (!wall.IsNeedToSpawnTrash()) continue;
            wall.SpawnTrash();
            if (wall.spawnerTrashComponent?.spawnZone is { } zone)
                HouseEffects.Play(ItemPool.Instance?.vfxTrashFragmentPool, zone.Transform.Position);
        }
    }
}

/// <summary>The furniture of a room, each item a direct child.</summary>
public class FurnitureContainer : TrashContainer
{
    public List<FurnitureComponent> FurnitureChildComponents = new();

    protected override void Register(LevelBuildingData registry) => registry.FurnitureContainer.Add(this);

    protected override IDStateGame DemolishStage => IDStateGame.demolishFurniture;

    public override void PreStart()
    {
        var list = new List<FurnitureComponent>();
        GetComponentsInChildren(false, list);
        foreach (var furniture in list) furniture.PreStart();
    }

    /// <summary>Furniture still whole and shown.</summary>
    public virtual int GetGetAmountProgressForDemolish()
    {
        int n = 0;
        foreach (var f in FurnitureChildComponents)
            if (!f.IsDestroy && f.GameObject.ActiveInHierarchy) n++;
        return n;
    }

    public void AddFurniture(FurnitureComponent furniture) => FurnitureChildComponents.Add(furniture);

    public override void DestroyEveryChild()
    {
        foreach (var f in FurnitureChildComponents)
            if (!f.IsDestroy) f.Crash(true, false);
    }

    public override void DisableAllCells()
    {
        foreach (var f in FurnitureChildComponents) f.GameObject.SetActive(false);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
    }
}
