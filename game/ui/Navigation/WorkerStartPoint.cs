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
        if (stage != IDStateGame.auction && !(first && hub.GetCurrentGameStateItem().SubState == SubGameState.decoration)) return;
        // Once every listener of the stage has set its zones up: the spot must keep clear of them.
        pending = true;
    }

    protected override void LateUpdate()
    {
        if (!pending) return;
        pending = false;
        var hub = gameplayComponent;
        if (hub == null || hub.data.characterControl == Control.car || !avatarComponent.IsAlive() || hub.data.planner?.House is not { } house) return;
        var route = new HouseRoute(house.Blueprint, house.Root.Transform);
        var worker = avatarComponent!.Transform;
        if (route.RoomAt(worker.Position) == HouseRoute.Outside) return;
        worker.Position = FreeSpot(route.InFrontOfEntrance(Distance)) with { Y = worker.Position.Y };
    }

    /// <summary>
    /// The spot, or the nearest one beside it along the front, where he stands on no zone's ring (which
    /// would act at once, before the player touched anything) and in nothing solid.
    /// </summary>
    private static Vector3 FreeSpot(Vector3 spot)
    {
        const float Step = 0.5f, Reach = 6f;
        // Rings shown and places moved this very frame are not in the physics world's queries yet:
        // the boxes are read directly.
        var zones = new List<(Vector3 Min, Vector3 Max)>();
        var solids = new List<(Vector3 Min, Vector3 Max)>();
        foreach (var c in FindObjectsOfType<BoxCollider>())
        {
            if (!c.Enabled) continue;
            if (c.IsTrigger && c.GameObject.Layer == GameLayers.InteractableZone) zones.Add(WorldBox(c));
            else if (!c.IsTrigger) solids.Add(WorldBox(c));
        }
        for (float offset = 0f; offset <= Reach; offset += Step)
            foreach (var side in offset == 0f ? [1f] : new[] { 1f, -1f })
            {
                var at = spot + Vector3.UnitX * (side * offset);
                bool onZone = zones.Exists(b => Overlaps(b, at, ZoneClearance, 0f, 1f));
                bool inSolid = solids.Exists(b => Overlaps(b, at, BodyRadius, 0.2f, 1.8f));
                if (!onZone && !inSolid) return at;
            }
        return spot;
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
