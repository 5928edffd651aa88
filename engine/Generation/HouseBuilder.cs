/*
 * Builds the object tree of a house from its plan in one synchronous pass. Build makes an inactive
 * root with its containers, then runs one step per kind of part; each step creates objects,
 * records them in the GeneratedHouse and reports them to the hooks. The containers stay at the
 * root's origin, so house-frame positions from the plan serve directly as local positions. The
 * mesh cache and the current material are fields reset by each Build, so one builder should run
 * one build at a time.
 */
using System.Numerics;

namespace Engine;

/// <summary>Layers and material of a built house; game code sets the layers its physics and queries expect.</summary>
public sealed class HouseBuildOptions
{
    /// <summary>
    /// Goes on the wall container, its sub-containers, the panels and their pivots; the chunks and
    /// their Broken parent take WallChunkLayer. A layer left unset is 0.
    /// </summary>
    public int WallLayer { get; set; }
    public int WallChunkLayer { get; set; }
    public int FloorLayer { get; set; }
    public int FloorChunkLayer { get; set; }
    public int FurnitureLayer { get; set; }
    /// <summary>
    /// Used for the Broken parent of a piece of furniture as well as for its fragments.
    /// </summary>
    public int FragmentLayer { get; set; }
    public int DecorationLayer { get; set; }
    public int PaintZoneLayer { get; set; }
    /// <summary>
    /// Only the merged design objects get this layer; the two containers above them stay on layer
    /// 0.
    /// </summary>
    public int StaticLayer { get; set; }
    /// <summary>Shared by every renderer of the house; null makes one lit white material per build (the vertex colours show).</summary>
    public Material? Material { get; set; }
}

/// <summary>
/// Turns a <see cref="HouseBlueprint"/> into scene objects under a parent: containers in the layout the
/// house work expects, one object per chunk (chunks fly apart when broken, so they are never merged),
/// merged meshes for the static dressing, and the <see cref="HouseBuildHooks"/> calls through which game
/// code adds its components. The house is returned inactive; the caller activates it.
/// </summary>
public sealed class HouseBuilder
{
    /// <summary>
    /// Kept by reference and read during Build, so layers changed between two builds apply to the
    /// next one.
    /// </summary>
    private readonly HouseBuildOptions _options;
    private readonly HouseBuildHooks _hooks;
    /// <summary>
    /// The key compares exact floats, so sizes that differ by a rounding error get separate meshes.
    /// Yaw is left out because it goes on the object's transform, not into the mesh.
    /// </summary>
    private readonly Dictionary<(Vector3, Color32), Mesh> _boxes = new();
    /// <summary>
    /// Null until Build sets it, and Draw falls back on it, so nothing may be drawn before that.
    /// </summary>
    private Material _material = null!;

    public HouseBuilder(HouseBuildOptions? options = null, HouseBuildHooks? hooks = null)
    {
        _options = options ?? new HouseBuildOptions();
        _hooks = hooks ?? new HouseBuildHooks();
    }

    /// <summary>Box meshes made by the last build, shared by all chunks of one size and colour.</summary>
    public int SharedMeshCount => _boxes.Count;

    public GeneratedHouse Build(HouseBlueprint blueprint, Transform? parent, FieldSetup? setup = null)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        setup ??= new FieldSetup();
        // Emptied at the start and not at the end, so SharedMeshCount can still be read after the
        // build.
        _boxes.Clear();
        _material = _options.Material ?? Material.CreateLit(Color.White);

        var root = new GameObject("Generated House");
        // Switched off before any child or component is added, so that hooks can add components
        // throughout the tree without one waking before the rest exist.
        root.SetActive(false);
        if (parent != null) Place(root, parent, Vector3.Zero, 0f);
        var house = new GeneratedHouse
        {
            Blueprint = blueprint,
            Root = root,
            FloorsRoot = Child(root, "Floors"),
            WallContainer = Child(root, "Walls"),
            FurnitureRoot = Child(root, "Furniture"),
            DecorationRoot = Child(root, "Decoration Furniture"),
            PaintZoneContainer = Child(root, "Paint Zones", _options.PaintZoneLayer),
            DoorsRoot = Child(root, "Doors"),
            Combined = Child(root, "Combined"),
            CombinedStatic = Child(root, "CombinedStatic"),
        };
        // The other containers made above, apart from the paint zones, keep layer 0.
        house.WallContainer.Layer = _options.WallLayer;
        BuildFloors(house);
        BuildWalls(house);
        BuildFurniture(house);
        BuildDecoration(house);
        BuildPaintZones(house);
        BuildDoors(house);
        BuildCombined(house, setup);
        // Must stay last: this is the one hook that receives the whole house, and its lists are
        // complete only now.
        Hook(house.Root, nameof(HouseBuildHooks.OnHouseBuilt), h => h.OnHouseBuilt(house));
        return house;
    }

    // ---- objects and meshes ----

    private static GameObject Child(GameObject parent, string name, int layer = 0)
    {
        // Sets no position of its own; callers that need an offset assign LocalPosition
        // afterwards.
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// The position and yaw are read in the parent's frame, so the parent must be the holder that
    /// the plan measures from.
    /// </summary>
    private static void Place(GameObject go, Transform parent, Vector3 localPosition, float yaw)
    {
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = yaw == 0f ? Quaternion.Identity : Quat.Euler(0f, yaw, 0f);
    }

    /// <summary>
    /// Returns one mesh for all boxes of equal size and colour, centred on its own origin. Changing
    /// a returned mesh changes every object that draws it.
    /// </summary>
    private Mesh Box(Vector3 size, Color32 color)
    {
        if (!_boxes.TryGetValue((size, color), out var mesh))
            _boxes[(size, color)] = mesh = Primitives.Box(size, color);
        return mesh;
    }

    /// <summary>Boxes merged into one mesh in their holder's frame.</summary>
    public static Mesh Merge(IEnumerable<PlannedBox> boxes, string name)
    {
        // With row vectors the left matrix acts first, so a box turns about its own centre and
        // then moves into place. In the other order a box centred at (1, 0, 0) with a yaw of 90
        // would swing round the holder's origin and end up on the z axis.
        var parts = boxes.Select(b => new CombineInstance(Primitives.Box(b.Size, b.Color),
            Matrix4x4.CreateFromQuaternion(b.Rotation) * Matrix4x4.CreateTranslation(b.Center))).ToList();
        return MeshCombiner.Combine(parts, true, name);
    }

    private void Draw(GameObject go, Mesh mesh, Material? material = null)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material ?? _material;
    }

    /// <summary>A separate object for one chunk: posed at the box, drawing a shared box mesh.</summary>
    private GameObject Chunk(Transform parent, string name, PlannedBox box, int layer)
    {
        // The box's centre and yaw become the object's pose, which lets chunks in different places
        // share a mesh and move on their own later.
        var go = new GameObject(name) { Layer = layer };
        Place(go, parent, box.Center, box.Yaw);
        Draw(go, Box(box.Size, box.Color));
        return go;
    }

    /// <summary>Calls game code; a failing hook is logged with its object and the build goes on.</summary>
    private void Hook(GameObject context, string hook, Action<HouseBuildHooks> call) =>
        Guard($"House build hook {hook} on \"{context.Name}\"", context, () => call(_hooks));

    /// <summary>Runs one step of game code; a failure is logged with what failed, and the caller goes on.</summary>
    internal static void Guard(string what, EngineObject context, Action run)
    {
        // Runs the action at once and catches whatever it throws, so one failing OnWall costs only
        // the rest of that call; the other walls still get theirs. Callers get no sign of the
        // failure beyond the log.
        try { run(); }
        catch (Exception e)
        {
            Debug.LogError($"{what} failed: {e.Message}", context);
            Debug.LogException(e, context);
        }
    }

    private List<GameObject> Chunks(Transform parent, string prefix, List<PlannedBox> boxes, int layer)
    {
        // Entry i of the result belongs to boxes[i]. The hook loops index both lists with the same
        // i, so no box may be skipped or reordered here.
        var list = new List<GameObject>(boxes.Count);
        for (int i = 0; i < boxes.Count; i++) list.Add(Chunk(parent, prefix + i, boxes[i], layer));
        return list;
    }

    // ---- parts ----

    private void BuildFloors(GeneratedHouse house)
    {
        var bp = house.Blueprint;
        foreach (var floor in bp.Floors)
        {
            // The room number is used as a position in Rooms, so that list has to be ordered by
            // room index.
            var room = bp.Rooms[floor.Room];
            var container = Child(house.FloorsRoot, "Floor " + room.Index, _options.FloorLayer);
            container.Transform.LocalPosition = Vector3.Zero;
            var bottom = Child(container, "BottomFloor", _options.FloorLayer);
            bottom.Tag = GeneratedHouse.BottomFloorTag;
            // The shared box mesh is centred on its origin, so the object itself has to sit at the
            // box's centre.
            bottom.Transform.LocalPosition = floor.Bottom.Center;
            Draw(bottom, Box(floor.Bottom.Size, floor.Bottom.Color));
            var cells = new List<BuiltFloorCell>();
            foreach (var cell in floor.Cells)
            {
                // Cell.Y holds the grid's z, since the cell is a two-part integer vector.
                var go = new GameObject($"Cell {cell.Cell.X}_{cell.Cell.Y}") { Layer = _options.FloorLayer };
                Place(go, container.Transform, cell.Position, 0f);
                cells.Add(new BuiltFloorCell(cell, go, Chunks(go.Transform, "Chunk ", cell.Chunks, _options.FloorChunkLayer)));
            }
            var built = new BuiltFloor(floor, container, bottom, cells);
            house.Floors.Add(built);
            // Hooks start once this floor is fully built, so a chunk's hook can already reach its
            // neighbours. Later floors and all walls do not exist yet.
            foreach (var c in cells)
            {
                // The lambda captures the loop variable i, which is correct only because Hook runs
                // it before i goes up. If calls were queued, they would all see the final i.
                for (int i = 0; i < c.Chunks.Count; i++) Hook(c.Chunks[i], nameof(HouseBuildHooks.OnFloorChunk), h => h.OnFloorChunk(c.Chunks[i], c.Plan.Chunks[i], c.Plan, i));
                Hook(c.GameObject, nameof(HouseBuildHooks.OnFloorCell), h => h.OnFloorCell(c));
            }
            Hook(bottom, nameof(HouseBuildHooks.OnBottomFloor), h => h.OnBottomFloor(bottom, floor));
            Hook(container, nameof(HouseBuildHooks.OnFloorContainer), h => h.OnFloorContainer(built));
        }
    }

    private void BuildWalls(GeneratedHouse house)
    {
        var bp = house.Blueprint;
        // Inner first: the house's wall type is read from the last sub-container, and outer walls exist always.
        foreach (var group in new[] { WallGroup.Inner, WallGroup.Outer })
        {
            var plans = bp.Walls.Where(w => w.Group == group).ToList();
            // A house without inner walls gets no inner sub-container and no hook call for one.
            if (plans.Count == 0) continue;
            var sub = Child(house.WallContainer, group == WallGroup.Outer ? "Outer Walls" : "Inner Walls", _options.WallLayer);
            sub.Tag = GeneratedHouse.WallSubContainerTag;
            house.WallSubContainers.Add(sub);
            var walls = new List<BuiltWall>();
            foreach (var plan in plans)
            {
                var go = new GameObject(plan.Name) { Layer = _options.WallLayer };
                Place(go, sub.Transform, plan.Position, plan.Yaw);
                // Merge bakes the box's offset into the mesh, because the panel's origin is on the
                // floor at its edge. A panel 2 high standing on the floor has its centre at y 1;
                // the cached mesh, centred on the origin, would sink it by half.
                Draw(go, Merge(new[] { plan.Whole }, plan.Name));
                var pivot = Child(go, "Pivot", _options.WallLayer);
                // Only marks the point from which neighbours are searched; it draws nothing and
                // holds no chunks.
                pivot.Transform.LocalPosition = plan.Pivot;
                var broken = Child(go, "Broken", _options.WallChunkLayer);
                walls.Add(new BuiltWall(plan, go, broken, pivot.Transform, Chunks(broken.Transform, "Chunk ", plan.Chunks, _options.WallChunkLayer)));
            }
            house.Walls.AddRange(walls);
            foreach (var w in walls)
            {
                for (int i = 0; i < w.Chunks.Count; i++) Hook(w.Chunks[i], nameof(HouseBuildHooks.OnWallChunk), h => h.OnWallChunk(w.Chunks[i], w.Plan.Chunks[i], w.Plan, i));
                Hook(w.GameObject, nameof(HouseBuildHooks.OnWall), h => h.OnWall(w));
            }
            Hook(sub, nameof(HouseBuildHooks.OnWallSubContainer), h => h.OnWallSubContainer(sub, group));
        }
        // The groups were added inner first, so the list is put back into plan order before the
        // container's hook sees it. Plans 0 outer, 1 inner, 2 outer arrive as 1, 0, 2 and leave as
        // 0, 1, 2. WallSubContainers keeps the inner-first order.
        house.Walls.Sort((a, b) => a.Plan.Index.CompareTo(b.Plan.Index));
        Hook(house.WallContainer, nameof(HouseBuildHooks.OnWallContainer), h => h.OnWallContainer(house.WallContainer, house.Walls));
    }

    private void BuildFurniture(GeneratedHouse house)
    {
        // PerRoom is lazy, so each room's container is made when the loop reaches it, after the
        // previous room's furniture and hooks are done.
        foreach (var (room, items, container) in PerRoom(house.Blueprint, house.Blueprint.Furniture, f => f.Room, house.FurnitureRoot, "Furniture ", _options.FurnitureLayer, house.FurnitureContainers))
        {
            var built = new List<BuiltFurniture>();
            foreach (var plan in items)
            {
                var go = new GameObject($"{plan.Kind} {plan.Index}") { Layer = _options.FurnitureLayer };
                Place(go, container.Transform, plan.Position, plan.Yaw);
                // The intact piece is a single mesh on one object, while its fragments below stay
                // separate objects so that they can move apart.
                Draw(go, Merge(plan.Whole, plan.Kind));
                var broken = Child(go, "Broken", _options.FragmentLayer);
                // Hides the fragments while the whole piece is shown. They still exist, so the
                // hooks below can add components to them.
                broken.SetActive(false);
                built.Add(new BuiltFurniture(plan, go, broken, Chunks(broken.Transform, "Fragment ", plan.Fragments, _options.FragmentLayer)));
            }
            house.Furniture.AddRange(built);
            foreach (var f in built)
            {
                for (int i = 0; i < f.Fragments.Count; i++) Hook(f.Fragments[i], nameof(HouseBuildHooks.OnFurnitureFragment), h => h.OnFurnitureFragment(f.Fragments[i], f.Plan.Fragments[i], f.Plan, i));
                Hook(f.GameObject, nameof(HouseBuildHooks.OnFurniture), h => h.OnFurniture(f));
            }
            Hook(container, nameof(HouseBuildHooks.OnFurnitureContainer), h => h.OnFurnitureContainer(container, room));
        }
    }

    /// <summary>A container per room that has any of the items, listed in <paramref name="containers"/>.</summary>
    private static IEnumerable<(RoomPlan room, List<T> items, GameObject container)> PerRoom<T>(HouseBlueprint bp, List<T> all, Func<T, int> roomOf,
        GameObject parent, string label, int layer, List<GameObject> containers)
    {
        // Rooms come in rising order and items keep their plan order within a room: items of rooms
        // 2, 0, 2 give a container for 0 and then one for 2. Running through the result twice
        // would create the containers twice.
        foreach (var group in all.GroupBy(roomOf).OrderBy(g => g.Key))
        {
            var container = Child(parent, label + group.Key, layer);
            containers.Add(container);
            yield return (bp.Rooms[group.Key], group.ToList(), container);
        }
    }

    private void BuildDecoration(GeneratedHouse house)
    {
        foreach (var (room, spots, container) in PerRoom(house.Blueprint, house.Blueprint.DecorationSpots, s => s.Room, house.DecorationRoot, "Decoration ", _options.DecorationLayer, house.DecorationContainers))
        {
            foreach (var plan in spots)
            {
                var go = new GameObject("Spot " + plan.Index) { Layer = _options.DecorationLayer };
                Place(go, container.Transform, plan.Position, plan.Yaw);
                house.DecorationSpots.Add(go);
                // Called as soon as the spot exists, before the next one is made. Code that needs
                // all spots of a room belongs in OnDecorationContainer.
                Hook(go, nameof(HouseBuildHooks.OnDecorationSpot), h => h.OnDecorationSpot(go, plan));
            }
            Hook(container, nameof(HouseBuildHooks.OnDecorationContainer), h => h.OnDecorationContainer(container, room));
        }
    }

    private void BuildPaintZones(GeneratedHouse house)
    {
        foreach (var plan in house.Blueprint.PaintZones)
        {
            // A zone is only a posed object without a mesh; its size reaches game code through the
            // plan passed to the hook.
            var go = new GameObject("Paint Zone " + plan.Index) { Layer = _options.PaintZoneLayer };
            Place(go, house.PaintZoneContainer.Transform, plan.Position, plan.Yaw);
            house.PaintZones.Add(go);
            Hook(go, nameof(HouseBuildHooks.OnPaintZone), h => h.OnPaintZone(go, plan));
        }
        // Runs even when the plan has no paint zones, unlike the per-room container hooks.
        Hook(house.PaintZoneContainer, nameof(HouseBuildHooks.OnPaintZoneContainer), h => h.OnPaintZoneContainer(house.PaintZoneContainer));
    }

    private void BuildDoors(GeneratedHouse house)
    {
        foreach (var plan in house.Blueprint.Doors)
        {
            // Marks the opening and draws nothing. Entrances all carry the same name, so tell them
            // apart by the plan given to OnDoor, not by name.
            var go = new GameObject(plan.IsEntrance ? "Entrance" : "Door " + plan.Index);
            Place(go, house.DoorsRoot.Transform, plan.Position, plan.Yaw);
            house.Doors.Add(go);
            Hook(go, nameof(HouseBuildHooks.OnDoor), h => h.OnDoor(go, plan));
        }
    }

    private void BuildCombined(GeneratedHouse house, FieldSetup setup)
    {
        // All boxes of one design become one object with one mesh, in the order the designs first
        // appear. They need no pose, as their boxes are already in the house frame.
        foreach (var group in house.Blueprint.StaticParts.GroupBy(p => p.Design))
        {
            var design = setup.Design(group.Key);
            var go = Child(design.IsStatic ? house.CombinedStatic : house.Combined, design.Name, _options.StaticLayer);
            go.Tag = design.Tag;
            go.IsStatic = design.IsStatic;
            var mesh = Merge(group.Select(p => p.Box), design.Name);
            // Resolved here and not left to Draw, because the CombinedDesign record must name the
            // material really used.
            var material = design.Material ?? _material;
            Draw(go, mesh, material);
            house.CombinedDesigns.Add(new CombinedDesign(design, go, mesh, material));
        }
    }
}
