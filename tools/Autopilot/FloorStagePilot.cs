using System.Numerics;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using Common;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using GameData.Scripts.Entities.Trash;

namespace Renovate.Autopilot;

/// <summary>
/// Plays a floor stage like a player would, through the joystick only: walks the worker from one
/// stuck piece of floor to the next, room by room, so the scraper on the floor ahead of it knocks
/// them loose; once the stage's bar is full it walks onto the craft table, which ends the stage.
/// </summary>
public sealed class FloorStagePilot
{
    public enum Phase { Scrape, ToTable, Done }

    private const float GiveUpOnPiece = 5f;
    private const float OtherRoomCost = 16f;

    private readonly GameHost _host;
    private readonly FingerStick _stick;
    private readonly Steering _steering;
    private readonly HashSet<TrashComponent> _skipped = new();
    private TrashComponent? _target;
    private float _targetSince;

    /// <param name="stick">The thumb to share with whoever else plays (one finger on the stick); a new one when none.</param>
    public FloorStagePilot(GameHost host, FingerStick? stick = null)
    {
        _host = host;
        _stick = stick ?? new FingerStick(host);
        Hub = EngineObject.FindObjectOfType<GameplayComponent>() ?? throw new InvalidOperationException("No house is loaded.");
        Avatar = EngineObject.FindObjectOfType<AvatarComponent>(true) ?? throw new InvalidOperationException("The house has no worker.");
        Places = HostLocal.Find<HouseContent.Places>(typeof(HouseContent.Places)) ?? throw new InvalidOperationException("The house scene has no places.");
        var house = EngineObject.FindObjectOfType<HouseGenerator>()?.House ?? throw new InvalidOperationException("The house is not built yet.");
        Navigator = new HouseNavigator(house.Blueprint, house.Root.Transform);
        // The walls let the worker through in the floor stage, so it goes straight for the floor.
        // The shop's ring would open its menu, the car pad's would hand over the bulldozer.
        _steering = new Steering(_stick, Navigator) { AlwaysStraight = true, Adjust = Steering.AroundRings(Places.CraftTable, Places.Shop, Places.CarPad) };
        Stage = Hub.GetCurrentState();
    }

    public GameplayComponent Hub { get; }
    public AvatarComponent Avatar { get; }
    public HouseContent.Places Places { get; }
    public HouseNavigator Navigator { get; }
    public FingerStick Stick => _stick;
    public Phase Current { get; private set; }
    public TrashComponent? Target => _target;
    /// <summary>The floor stage being played (the hub's stage when the pilot was made).</summary>
    public IDStateGame Stage { get; }

    /// <summary>Stuck pieces of the house's floors, still to knock loose.</summary>
    public IEnumerable<TrashComponent> StuckPieces() =>
        Hub.BuildingData.FloorContainer.SelectMany(f => f.trashList).Where(Stuck);

    /// <summary>Decides and pushes the stick for the coming frame.</summary>
    public void Tick()
    {
        float now = _host.Time.UnscaledTime;
        if (Current != Phase.Done && Hub.GetCurrentState() != Stage && !Hub.data.IsBulldozerState) Current = Phase.Done;
        if (Current == Phase.Done || !Avatar.Enabled || Avatar.BlockerMovement)
        {
            _stick.Lift();
            return;
        }
        var at = Avatar.Transform.Position;
        if (Current == Phase.Scrape && Hub.data.IsCanChangeState) Current = Phase.ToTable;
        if (Current == Phase.ToTable)
        {
            _steering.Steer(at, Places.CraftTable.Root.Transform.Position, now);
            return;
        }
        var piece = Pick(at, now);
        if (piece == null)
        {
            _stick.Lift();
            return;
        }
        // The blade goes ahead of the feet: aim past the piece, so the blade crosses it on the way
        // (a piece under the feet is reached by turning round).
        var p = piece.Transform.Position;
        var way = Vec.Flat(p - at);
        var ahead = way.LengthSquared() > 1e-4f ? Vector3.Normalize(way) : Vector3.Transform(Vector3.UnitZ, Avatar.Transform.Rotation);
        _steering.Steer(at, p + ahead * BladeReach, now);
    }

    /// <summary>How far ahead of the worker the scraper's blade rides.</summary>
    private const float BladeReach = 0.8f;

    private TrashComponent? Pick(Vector3 at, float now)
    {
        if (_target != null && Stuck(_target))
        {
            if (now - _targetSince < GiveUpOnPiece) return _target;
            // Out of reach (under furniture, say): the stage's threshold leaves room for a few.
            _skipped.Add(_target);
        }
        _target = null;
        int room = Navigator.RoomAt(at);
        float best = float.MaxValue;
        foreach (var piece in StuckPieces())
        {
            if (_skipped.Contains(piece)) continue;
            var p = piece.Transform.Position;
            float d = Vector3.DistanceSquared(Vec.Flat(p), Vec.Flat(at));
            if (Navigator.RoomAt(p) != room) d += OtherRoomCost;
            if (d < best)
            {
                best = d;
                _target = piece;
            }
        }
        _targetSince = now;
        return _target;
    }

    private static bool Stuck(TrashComponent piece) =>
        piece.IsAlive() && !piece.Enabled && !piece.IsDestroy && piece.GameObject.ActiveInHierarchy;
}
