/*
 * Turns a level number into a house plan, feeds it to a HouseGenerator and dresses what that
 * generator makes. Awake does the set-up in one pass, so it has to run before the generator
 * builds. During the build the generator calls the nested Hooks, which pass chunks, walls, floors,
 * furniture and zones on to HouseParts and DecorationFurnishing. Parts come before wholes: the
 * wall and furniture hooks look up components on pieces expected to be dressed already. Once
 * Generated fires, PlacePlaces lines the yard places up with the new house.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;

namespace Game.Scenes;

/// <summary>
/// Sets up the house scene's generator before it builds on start: the current house's plan, and the
/// hooks that give the built objects the house work's components and inject them. The level hub
/// hears the generator's completion itself.
/// </summary>
public sealed class HouseGeneration : Component
{
    /// <summary>
    /// May stay null: without a preset or a manager, Awake falls back to level 0.
    /// </summary>
    [Inject] public GameManager? gameManager;
    public HouseGenerator? generator;
    public WallSettings? wallSettings;
    /// <summary>The row of yard places, moved to stand in front of the built house.</summary>
    public Transform? places;
    /// <summary>The plan to build; none: the one of the current house.</summary>
    public int? presetIndex;

    /// <summary>The plan built, once chosen.</summary>
    public int PresetIndex { get; private set; }

    protected override void Awake()
    {
        var gen = generator ?? throw new InvalidOperationException("The house generation has no generator.");
        // Checked before anything is changed on the generator; the wallSettings! handed to the
        // hooks below leans on this check.
        WallComponent.Validate(wallSettings);
        int level = presetIndex ?? gameManager?.GetLevelIndex() ?? 0;
        // Wraps any level, negative ones too, into 0..Count-1; a single % keeps the sign in C#.
        // With 5 plans, level 7 gives 2, and level -1 gives -1, then 4, then 4.
        PresetIndex = ((level % HousePresets.Count) + HousePresets.Count) % HousePresets.Count;
        // Must come before HouseDressing.AddTo, which reads the ground margin from these variables
        // and raises it to its minimum; copying the plan afterwards could overwrite the raised
        // value.
        gen.Setup.Variables.CopyFrom(HousePresets.Variables(PresetIndex));
        gen.Seed = HousePresets.All[PresetIndex].Seed;
        HouseDressing.AddTo(gen.Setup);
        gen.Hooks = new Hooks(gen, wallSettings!);
        // Paired with the removal in OnDestroy, so generator has to remain the same object in
        // between.
        gen.Generated += PlacePlaces;
        // Whole walls and floors share a layer with their own chunks, so breaking one into pieces
        // does not change its layer; loose fragments likewise use the furniture layer.
        gen.Options = new HouseBuildOptions
        {
            WallLayer = GameLayers.Wall,
            WallChunkLayer = GameLayers.Wall,
            FloorLayer = GameLayers.Fractured,
            FloorChunkLayer = GameLayers.Fractured,
            FurnitureLayer = GameLayers.Furniture,
            FragmentLayer = GameLayers.Furniture,
            DecorationLayer = 0,
            PaintZoneLayer = GameLayers.InteractableZone,
            StaticLayer = 0,
        };
    }

    protected override void OnDestroy()
    {
        // The generator can be null here when Awake threw for lack of one; removing a handler that
        // was never added does nothing.
        if (generator != null) generator.Generated -= PlacePlaces;
    }

    private void PlacePlaces(HouseGenerator gen)
    {
        if (places == null || gen.Blueprint == null) return;
        // Half the depth reaches the front edge from the house's middle, and the set-back goes
        // further along negative z. A depth of 10 gives z = -5 - PlacesSetBack; x and y are reset
        // to 0.
        places.LocalPosition = new Vector3(0f, 0f, -gen.Blueprint.Settings.HouseDepth * 0.5f - HouseContent.PlacesSetBack);
    }

    /// <summary>Gives the built objects their components while the house is still inactive.</summary>
    private sealed class Hooks(HouseGenerator generator, WallSettings wallSettings) : HouseBuildHooks
    {
        /// <summary>
        /// Read anew on each use, because the blueprint's cell size takes over from the generator's
        /// own as soon as a blueprint exists.
        /// </summary>
        private float CellSize => generator.Blueprint?.Settings.CellSize ?? generator.CellSize;

        public override void OnFloorChunk(GameObject chunk, PlannedBox shape, FloorCellPlan cell, int index) =>
            HouseParts.Fragment(chunk, shape.Size, HouseParts.Obstacle(cell.Kind)).indexMaterial = shape.MaterialIndex;

        /// <summary>
        /// Width and depth follow the cell while the height is fixed: a cell size of 2 gives a box
        /// of 2 x 0.3 x 2.
        /// </summary>
        public override void OnFloorCell(BuiltFloorCell cell) =>
            HouseParts.FloorCell(cell.GameObject, new Vector3(CellSize, 0.3f, CellSize), HouseParts.Material(cell.Plan.Kind));

        public override void OnFloorContainer(BuiltFloor floor) =>
            floor.Container.AddComponent<FloorContainer>().scraperZone = HouseParts.ScraperZone(floor.Container, floor.Plan.Bottom.Center, floor.Plan.Bottom.Size);

        public override void OnWallChunk(GameObject chunk, PlannedBox shape, WallPlan wall, int index) =>
            HouseParts.Fragment(chunk, shape.Size, Obstacle.Wall).indexMaterial = shape.MaterialIndex;

        /// <summary>
        /// HouseParts.Wall makes the wall's component, and WallShine then gets it with the same
        /// centre and size. The lookup expects a TrashComponent on the wall's chunks.
        /// </summary>
        public override void OnWall(BuiltWall wall) =>
            DecorationFurnishing.WallShine(HouseParts.Wall(wall.GameObject, wall.Plan.Whole.Center, wall.Plan.Whole.Size, wall.Broken, wall.Pivot, wall.Chunks,
                static c => c.GetComponent<TrashComponent>()!, wall.Plan.IsGrounded, wallSettings, HouseParts.WallType(wall.Plan.Build)),
                wall.Plan.Whole.Center, wall.Plan.Whole.Size);

        public override void OnWallContainer(GameObject container, IReadOnlyList<BuiltWall> walls) => container.AddComponent<WallContainer>();

        public override void OnFurnitureFragment(GameObject fragment, PlannedBox shape, FurniturePlan furniture, int index) =>
            HouseParts.Fragment(fragment, shape.Size, Obstacle.Furniture, HouseParts.FurnitureCapacity(shape.Size));

        public override void OnFurniture(BuiltFurniture furniture)
        {
            // Merges the plan's boxes into one. It starts from the first box, not from an empty
            // one at the origin, so at least one box is required. Unit boxes at x = 0 and x = 1
            // span -0.5 to 1.5, giving centre 0.5 and size 2.
            var whole = furniture.Plan.Whole;
            var bounds = Bounds.FromMinMax(whole[0].Center - whole[0].Size * 0.5f, whole[0].Center + whole[0].Size * 0.5f);
            foreach (var box in whole) bounds.Encapsulate(Bounds.FromMinMax(box.Center - box.Size * 0.5f, box.Center + box.Size * 0.5f));
            HouseParts.Furniture(furniture.GameObject, bounds.Center, bounds.Size, furniture.Broken,
                furniture.Fragments.Select(f => f.GetComponent<TrashComponent>()!));
        }

        public override void OnFurnitureContainer(GameObject container, RoomPlan room) => container.AddComponent<FurnitureContainer>();

        // A spot stands where the furniture of the same index stood, and gets the same kind new.
        public override void OnDecorationSpot(GameObject spot, DecorationSpotPlan plan) =>
            DecorationFurnishing.Spot(spot, plan, generator.Blueprint?.Furniture.ElementAtOrDefault(plan.Index)?.Kind ?? "");

        public override void OnDecorationContainer(GameObject container, RoomPlan room) => DecorationFurnishing.SpotContainer(container);

        public override void OnPaintZone(GameObject zone, PaintZonePlan plan) => DecorationFurnishing.PaintZone(zone, plan);

        /// <summary>
        /// Takes the container's direct children as the paint zones, so nothing else may be
        /// parented there before this runs.
        /// </summary>
        public override void OnPaintZoneContainer(GameObject container) =>
            DecorationFurnishing.PaintContainer(container, Enumerable.Range(0, container.Transform.ChildCount).Select(i => container.Transform.GetChild(i).GameObject));

        /// <summary>
        /// If the host, the injection system or the scene container is absent, the chain ends in
        /// null and the house is left without injection, with no error.
        /// </summary>
        public override void OnHouseBuilt(GeneratedHouse house)
        {
            // Built after the scene's injection: inject it now, before anything under it wakes.
            GameHost.Current?.FindSystem<InjectionSystem>()?.SceneContainer?.InjectGameObject(house.Root);
        }
    }
}
