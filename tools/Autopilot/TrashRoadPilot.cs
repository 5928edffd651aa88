using System.Numerics;
using _GameData_.Scripts.Entities.Player.Vacuum;
using GameData.Scripts.Entities.Trash;
using Common;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;

namespace Renovate.Autopilot;

/// <summary>
/// Plays the trash stage of a house like a player would, through the joystick only: drives the
/// cleaner from one loose piece of trash to the next until it trails enough packs (or the floor is
/// clean), then out of the house into the dump, and waits for the money to pile up.
/// </summary>
public sealed class TrashRoadPilot
{
    public enum Phase { Collect, Sell, Done }

    private const float GiveUpOnPiece = 15f;

    private readonly GameHost _host;
    private readonly FingerStick _stick;
    private readonly HouseNavigator _nav;
    private readonly Steering _steering;
    private readonly HashSet<TrashComponent> _skipped = new();
    private TrashComponent? _target;
    private float _targetSince;
    private float _lingerUntil = -1f;
    private float _leaveUntil = -1f;

    /// <param name="stick">The thumb to share with whoever else plays (one finger on the stick); a new one when none.</param>
    public TrashRoadPilot(GameHost host, int packsToCarry = 2, FingerStick? stick = null)
    {
        _host = host;
        PacksToCarry = packsToCarry;
        _stick = stick ?? new FingerStick(host);
        Hub = EngineObject.FindObjectOfType<GameplayComponent>() ?? throw new InvalidOperationException("No house is loaded.");
        Cleaner = EngineObject.FindObjectOfType<VacuumCleaner>(true) ?? throw new InvalidOperationException("The house has no vacuum cleaner.");
        Spawner = Cleaner.GetComponent<FollowerSpawner>() ?? throw new InvalidOperationException("The cleaner has no pack chain.");
        Places = HostLocal.Find<HouseContent.Places>(typeof(HouseContent.Places)) ?? throw new InvalidOperationException("The house scene has no places.");
        var generator = EngineObject.FindObjectOfType<HouseGenerator>() ?? throw new InvalidOperationException("The house has no generator.");
        var house = generator.House ?? throw new InvalidOperationException("The house is not built yet.");
        _nav = new HouseNavigator(house.Blueprint, house.Root.Transform);
        // Lingering on the craft table after the stage's threshold would end the trash stage, on the
        // shop would open its menu.
        _steering = new Steering(_stick, _nav) { Adjust = Steering.AroundRings(Places.CraftTable, Places.Shop, Places.CarPad) };
    }

    public int PacksToCarry { get; }
    /// <summary>Seconds to stand still in the dump after a sale.</summary>
    public float LingerAfterSale { get; init; }
    public GameplayComponent Hub { get; }
    public VacuumCleaner Cleaner { get; }
    public FollowerSpawner Spawner { get; }
    public HouseContent.Places Places { get; }
    public HouseNavigator Navigator => _nav;
    public Phase Current { get; private set; }
    /// <summary>The most packs seen trailing the cleaner at once.</summary>
    public int MostPacks { get; private set; }
    public FingerStick Stick => _stick;
    /// <summary>The piece it drives for, if any.</summary>
    public TrashComponent? Target => _target;

    /// <summary>Decides and pushes the stick for the coming frame.</summary>
    public void Tick()
    {
        float now = _host.Time.UnscaledTime;
        var at = Cleaner.Transform.Position;
        MostPacks = Math.Max(MostPacks, Spawner.followers.Count);
        if (!Cleaner.IsControllerEnabled || Current == Phase.Done)
        {
            _stick.Lift();
            return;
        }

        var field = Cleaner.MagneticField;
        if (Current == Phase.Collect)
        {
            var piece = PickTrash(at, now);
            bool loaded = Spawner.followers.Count > 0 || (field != null && field.countProgress > 0);
            // A dump still locked by the first house's tutorial opens when the tank is full (or the floor is clean).
            bool dumpOpen = Places.DumpZone.Enabled;
            if ((dumpOpen && Spawner.followers.Count >= PacksToCarry) || Cleaner.IsFull || (piece == null && loaded)) Current = Phase.Sell;
            else if (piece == null)
            {
                _stick.Lift();
                return;
            }
            else
            {
                Steer(at, piece.Transform.Position, now);
                return;
            }
        }

        if (now < _lingerUntil)
        {
            _stick.Lift();
            return;
        }
        var dump = Places.DumpZone;
        var dumpAt = dump.Transform.Position;
        if (now < _leaveUntil)
        {
            Steer(at, at + (at - dumpAt) + Vector3.UnitZ, now);
            return;
        }
        if (Spawner.followers.Count == 0 && dump.Trigger && field != null && field.countProgress > 0)
        {
            // Took more trash inside the dump after the sale: only driving in again sells it.
            _leaveUntil = now + 1.5f;
            return;
        }
        if (Spawner.followers.Count == 0 && dump.Trigger && (field == null || field.countProgress == 0))
        {
            if (_lingerUntil < 0f && LingerAfterSale > 0f)
            {
                // Stay a moment and watch the money pile up.
                _lingerUntil = now + LingerAfterSale;
                _stick.Lift();
                return;
            }
            _lingerUntil = -1f;
            Sales++;
            // Sold: back for what is left, or finished.
            _target = null;
            Current = PickTrash(at, now) != null ? Phase.Collect : Phase.Done;
            if (Current == Phase.Done) _stick.Lift();
            return;
        }
        Steer(at, dumpAt, now);
    }

    /// <summary>Trips made to the dump.</summary>
    public int Sales { get; private set; }

    private TrashComponent? PickTrash(Vector3 at, float now)
    {
        if (_target != null && Usable(_target))
        {
            if (now - _targetSince < GiveUpOnPiece) return _target;
            _skipped.Add(_target);
        }
        _target = null;
        int room = _nav.RoomAt(at);
        float best = float.MaxValue;
        foreach (var piece in EngineObject.FindObjectsOfType<TrashComponent>())
        {
            if (!Usable(piece) || _skipped.Contains(piece)) continue;
            var p = piece.Transform.Position;
            float d = Vector3.DistanceSquared(p, at);
            // Pieces in another room cost a detour.
            if (_nav.RoomAt(p) != room) d += 25f;
            if (d < best)
            {
                best = d;
                _target = piece;
            }
        }
        _targetSince = now;
        return _target;
    }

    /// <summary>Higher up than the suction reaches: lying on a roof or a kiosk, out of the player's way.</summary>
    public const float OutOfReach = 3f;

    private static bool Usable(TrashComponent piece) =>
        piece.IsAlive() && piece.Enabled && piece.GameObject.ActiveInHierarchy && !piece.IsMoving && piece.Transform.Position.Y < OutOfReach;

    private void Steer(Vector3 at, Vector3 goal, float now) => _steering.Steer(at, goal, now);
}
