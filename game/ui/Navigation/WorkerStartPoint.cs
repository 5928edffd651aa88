using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using System.Numerics;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace _GameData_.Scripts.Entities.Navigation;

/// <summary>
/// Where the worker stands when a stage begins: a house opened at one of its decoration stages, and
/// every auction, find him outside in front of the entrance, where the supply box, the auction ring
/// and the way into every room are in reach, rather than shut in a room behind the finished walls.
/// A house opened at its demolition finds him in the middle of a cell when he would stand in a wall
/// or a piece of furniture, which would hold him fast once the walls are solid.
/// </summary>
public class WorkerStartPoint : Component
{
    /// <summary>How far in front of the entrance he stands.</summary>
    public const float Distance = 1.5f;

    [Inject] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public AvatarComponent? avatarComponent;
    [NonSerialized] private GameplayComponent? listened;
    [NonSerialized] private bool firstEntry = true;
    [NonSerialized] private bool pending;
    [NonSerialized] private bool outside;

    protected override void OnEnable()
    {
        listened = gameplayComponent;
        if (listened != null) listened.ChangeGameState += OnHandleGameState;
    }

    protected override void OnDisable()
    {
        if (listened != null) listened.ChangeGameState -= OnHandleGameState;
        listened = null;
    }

    private void OnHandleGameState(IDStateGame stage)
    {
        bool first = firstEntry;
        firstEntry = false;
        var hub = gameplayComponent;
        if (hub == null || stage == IDStateGame.bulldozer) return;
        outside = stage == IDStateGame.auction || (first && hub.GetCurrentGameStateItem().SubState == SubGameState.decoration);
        // Once every listener of the stage has set its zones up: the spot must keep clear of them.
        pending = outside || first;
    }

    protected override void LateUpdate()
    {
        if (!pending) return;
        pending = false;
        var hub = gameplayComponent;
        // Only the worker on foot: a rider goes with his cleaner, the bulldozer has its pad.
        if (hub == null || hub.data.characterControl is not (Control.character or Control.none) || !avatarComponent.IsAlive()
            || hub.data.planner?.House is not { } house) return;
        var route = new HouseRoute(house.Blueprint, house.Root.Transform);
        var worker = avatarComponent!.Transform;
        if (route.RoomAt(worker.Position) == HouseRoute.Outside) return;
        var (zones, solids) = Boxes();
        if (outside)
        {
            var front = route.InFrontOfEntrance(Distance);
            worker.Position = FreeSpot(Along(front), zones, solids, front) with { Y = worker.Position.Y };
            return;
        }
        // At work in the house: not inside a wall or a piece of furniture, where he could not move.
        var at = worker.Position;
        if (IsFree(at, zones, solids)) return;
        worker.Position = FreeSpot(CellMiddles(house, at), zones, solids, at) with { Y = at.Y };
    }

    /// <summary>Spots along the front, nearest the entrance first.</summary>
    private static IEnumerable<Vector3> Along(Vector3 spot)
    {
        const float Step = 0.5f, Reach = 6f;
        yield return spot;
        for (float offset = Step; offset <= Reach; offset += Step)
        {
            yield return spot + Vector3.UnitX * offset;
            yield return spot - Vector3.UnitX * offset;
        }
    }

    /// <summary>The middles of the house's cells (never on a wall), nearest first.</summary>
    private static IEnumerable<Vector3> CellMiddles(GeneratedHouse house, Vector3 near)
    {
        var s = house.Blueprint.Settings;
        var frame = house.Root.Transform;
        return Enumerable.Range(0, s.Width * s.Depth)
            .Select(i => frame.TransformPoint(s.GridPoint(i % s.Width + 0.5f, i / s.Width + 0.5f)) with { Y = near.Y })
            .OrderBy(p => Vector3.DistanceSquared(p, near));
    }

    /// <summary>
    /// The first spot where he stands on no zone's ring (which would act at once, before the player
    /// touched anything) and in nothing solid; the fallback when there is none.
    /// </summary>
    private static Vector3 FreeSpot(IEnumerable<Vector3> spots, List<(Vector3 Min, Vector3 Max)> zones, List<(Vector3 Min, Vector3 Max)> solids, Vector3 fallback)
    {
        foreach (var at in spots)
            if (IsFree(at, zones, solids)) return at;
        return fallback;
    }

    private static bool IsFree(Vector3 at, List<(Vector3 Min, Vector3 Max)> zones, List<(Vector3 Min, Vector3 Max)> solids) =>
        !zones.Exists(b => Overlaps(b, at, ZoneClearance, 0f, 1f)) && !solids.Exists(b => Overlaps(b, at, BodyRadius, 0.2f, 1.8f));

    /// <summary>
    /// The rings, and what a body cannot stand in: walls (solid or not in this stage: they may turn
    /// solid with the next) and every other solid box. Rings shown and places moved this very frame
    /// are not in the physics world's queries yet, so the boxes are read directly.
    /// </summary>
    private static (List<(Vector3 Min, Vector3 Max)> Zones, List<(Vector3 Min, Vector3 Max)> Solids) Boxes()
    {
        var zones = new List<(Vector3 Min, Vector3 Max)>();
        var solids = new List<(Vector3 Min, Vector3 Max)>();
        foreach (var c in FindObjectsOfType<BoxCollider>())
        {
            if (!c.Enabled) continue;
            if (c.IsTrigger && c.GameObject.Layer == GameLayers.InteractableZone) zones.Add(WorldBox(c));
            else if (!c.IsTrigger || c.GameObject.GetComponent<WallComponent>() != null) solids.Add(WorldBox(c));
        }
        return (zones, solids);
    }

    private const float ZoneClearance = 0.8f, BodyRadius = 0.45f;

    private static (Vector3 Min, Vector3 Max) WorldBox(BoxCollider box)
    {
        var t = box.Transform;
        var middle = t.TransformPoint(box.Center);
        var half = box.Size * 0.5f * t.LossyScale;
        // Turned boxes (walls along z): the axis-aligned box round the turned one.
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        var extent = new Vector3(
            MathF.Abs(m.M11 * half.X) + MathF.Abs(m.M21 * half.Y) + MathF.Abs(m.M31 * half.Z),
            MathF.Abs(m.M12 * half.X) + MathF.Abs(m.M22 * half.Y) + MathF.Abs(m.M32 * half.Z),
            MathF.Abs(m.M13 * half.X) + MathF.Abs(m.M23 * half.Y) + MathF.Abs(m.M33 * half.Z));
        return (middle - extent, middle + extent);
    }

    private static bool Overlaps((Vector3 Min, Vector3 Max) b, Vector3 at, float radius, float low, float high) =>
        at.X > b.Min.X - radius && at.X < b.Max.X + radius && at.Z > b.Min.Z - radius && at.Z < b.Max.Z + radius
        && at.Y + high > b.Min.Y && at.Y + low < b.Max.Y;
}
