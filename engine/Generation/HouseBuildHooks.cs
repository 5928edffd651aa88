namespace Engine;

/// <summary>
/// Where game code gives the built house its behaviour. The builder makes every object with its name,
/// tag, layer, pose and mesh, then calls these from the leaves up (chunks before the wall, cells before
/// the floor container, ...) while the house is still inactive, so every component exists before any
/// of them wakes. Override what you need; the default does nothing.
/// </summary>
public class HouseBuildHooks
{
    public virtual void OnFloorChunk(GameObject chunk, PlannedBox shape, FloorCellPlan cell, int index) { }
    public virtual void OnFloorCell(BuiltFloorCell cell) { }
    public virtual void OnBottomFloor(GameObject bottom, FloorGroupPlan floor) { }
    public virtual void OnFloorContainer(BuiltFloor floor) { }

    public virtual void OnWallChunk(GameObject chunk, PlannedBox shape, WallPlan wall, int index) { }
    public virtual void OnWall(BuiltWall wall) { }
    public virtual void OnWallSubContainer(GameObject subContainer, WallGroup group) { }
    public virtual void OnWallContainer(GameObject container, IReadOnlyList<BuiltWall> walls) { }

    public virtual void OnFurnitureFragment(GameObject fragment, PlannedBox shape, FurniturePlan furniture, int index) { }
    public virtual void OnFurniture(BuiltFurniture furniture) { }
    public virtual void OnFurnitureContainer(GameObject container, RoomPlan room) { }

    public virtual void OnDecorationSpot(GameObject spot, DecorationSpotPlan plan) { }
    public virtual void OnDecorationContainer(GameObject container, RoomPlan room) { }

    public virtual void OnPaintZone(GameObject zone, PaintZonePlan plan) { }
    public virtual void OnPaintZoneContainer(GameObject container) { }

    public virtual void OnDoor(GameObject door, DoorPlan plan) { }

    /// <summary>Last, with everything built (still inactive).</summary>
    public virtual void OnHouseBuilt(GeneratedHouse house) { }
}
