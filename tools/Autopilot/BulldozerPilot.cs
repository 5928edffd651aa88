using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using Common;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;

namespace Renovate.Autopilot;

/// <summary>
/// Drives a bulldozer run like a player, through the joystick only: ploughs from one thing to break
/// to the next (loose trash close by first, then furniture, then floor), takes the load to the dump,
/// watches it unload, and then waits in the dump for the run's timer to end it.
/// </summary>
public sealed class BulldozerPilot
{
    public enum Phase { Plough, Sell, Linger, Ending, Done }

    private const float Repick = 0.5f;
    private const float NearTrash = 4f;
    private const float GiveUpOnTarget = 8f;

    private readonly GameHost _host;
    private readonly FingerStick _stick;
    private readonly Steering _steering;
    private readonly HashSet<Component> _skipped = new();
    private Component? _target;
    private float _targetSince;
    private float _nextPick;
    private float _ploughSince = -1f;
    private float _until;

    /// <param name="stick">The thumb to share with whoever else plays (one finger on the stick); a new one when none.</param>
    public BulldozerPilot(GameHost host, FingerStick? stick = null)
    {
        _host = host;
        _stick = stick ?? new FingerStick(host);
        Hub = EngineObject.FindObjectOfType<GameplayComponent>() ?? throw new InvalidOperationException("No house is loaded.");
        Bulldozer = EngineObject.FindObjectOfType<BulldozerComponent>(true) ?? throw new InvalidOperationException("The house has no bulldozer.");
        Places = HostLocal.Find<HouseContent.Places>(typeof(HouseContent.Places)) ?? throw new InvalidOperationException("The house scene has no places.");
        var house = EngineObject.FindObjectOfType<HouseGenerator>()?.House ?? throw new InvalidOperationException("The house is not built yet.");
        Navigator = new HouseNavigator(house.Blueprint, house.Root.Transform);
        // It breaks what stands in its way, so it goes straight for its goal.
        _steering = new Steering(_stick, Navigator) { AlwaysStraight = true };
    }

    /// <summary>Share of the capacity it carries before it heads for the dump.</summary>
    public float LoadToSell { get; init; } = 0.6f;
    /// <summary>Longest time spent ploughing before it sells what it has.</summary>
    public float PloughSeconds { get; init; } = 25f;

    public GameplayComponent Hub { get; }
    public BulldozerComponent Bulldozer { get; }
    public HouseContent.Places Places { get; }
    public HouseNavigator Navigator { get; }
    public Phase Current { get; private set; }
    /// <summary>The largest load seen on board.</summary>
    public int MostCarried { get; private set; }

    private StackController Load => Bulldozer.StackController ?? throw new InvalidOperationException("The bulldozer has no stacks.");

    /// <summary>Decides and pushes the stick for the coming frame.</summary>
    public void Tick()
    {
        float now = _host.Time.UnscaledTime;
        var at = Bulldozer.Transform.Position;
        MostCarried = Math.Max(MostCarried, Load.CurrentCapacity);
        // The timer ends the run, wherever the pilot is; a second later the bulldozer is home.
        if (Current < Phase.Ending && Hub.data.characterControl != Control.car)
        {
            Current = Phase.Ending;
            _until = now + 1.5f;
        }
        switch (Current)
        {
            case Phase.Plough when Bulldozer.Enabled:
                if (_ploughSince < 0f) _ploughSince = now;
                var target = Pick(at, now);
                bool loaded = Load.CurrentCapacity >= LoadToSell * Load.StackSize || Load.IsStackFull;
                if (loaded || now - _ploughSince > PloughSeconds || (target == null && Load.CurrentCapacity > 0)) Current = Phase.Sell;
                else if (target != null) _steering.Steer(at, target.Transform.Position, now);
                else _stick.Lift();
                return;
            case Phase.Sell:
                if (Places.DumpZone.Trigger && Load.CurrentCapacity == 0)
                {
                    Current = Phase.Linger;
                    _stick.Lift();
                    return;
                }
                _steering.Steer(at, Places.DumpZone.Transform.Position, now);
                return;
            case Phase.Ending when now >= _until:
                Current = Phase.Done;
                return;
        }
        _stick.Lift();
    }

    private Component? Pick(Vector3 at, float now)
    {
        if (_target != null && Usable(_target) && now < _nextPick) return _target;
        if (_target != null && Usable(_target) && now - _targetSince > GiveUpOnTarget) _skipped.Add(_target);
        _nextPick = now + Repick;
        var previous = _target;
        _target = Nearest(at, EngineObject.FindObjectsOfType<TrashComponent>().Where(t => t.AvailableForCollect() && Usable(t)), NearTrash)
                  ?? Nearest(at, EngineObject.FindObjectsOfType<FurnitureComponent>().Where(Usable), float.MaxValue)
                  ?? Nearest(at, EngineObject.FindObjectsOfType<TrashComponent>(true).Where(t => !t.Enabled && t.GameObject.Layer == GameLayers.Fractured && Usable(t)), float.MaxValue);
        if (_target != previous) _targetSince = now;
        return _target;
    }

    private Component? Nearest(Vector3 at, IEnumerable<Component> candidates, float within)
    {
        Component? best = null;
        float bestD = within * within;
        foreach (var c in candidates)
        {
            if (_skipped.Contains(c)) continue;
            float d = Vector3.DistanceSquared(Vec.Flat(c.Transform.Position), Vec.Flat(at));
            if (d >= bestD) continue;
            bestD = d;
            best = c;
        }
        return best;
    }

    private static bool Usable(Component c) => c switch
    {
        TrashComponent t => t.IsAlive() && t.GameObject.ActiveInHierarchy && !t.IsMoving,
        FurnitureComponent f => f.IsAlive() && !f.IsDestroy && f.GameObject.ActiveInHierarchy,
        _ => false,
    };
}
