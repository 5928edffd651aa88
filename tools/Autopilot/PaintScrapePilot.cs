using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace Renovate.Autopilot;

/// <summary>
/// Plays the paint-removal stage as a player would: walks the worker with the stick into the next
/// wall face whose old paint is still on, and once the camera faces the wall drags a finger over its
/// tiles, tile by tile, until the front is off; then on to the next face. Call <see cref="Tick"/>
/// once a frame while <see cref="Done"/> is false.
/// </summary>
public sealed class PaintScrapePilot
{
    /// <summary>The scraping finger; not the stick's.</summary>
    public const int FingerId = 8;
    /// <summary>Most pixels the finger moves in a frame: a drag, not a jump.</summary>
    private const float Step = 45f;
    /// <summary>Frames the camera gets to turn to the wall before the finger goes down.</summary>
    private const int SettleFrames = 20;

    private readonly GameHost _host;
    private readonly GameplayComponent _hub;
    private readonly FingerStick _stick;
    private readonly Steering _steering;
    private PaintRemovalZone? _target;
    private Vector2 _finger;
    private bool _down;
    private int _settle;

    public PaintScrapePilot(GameHost host)
    {
        _host = host;
        _hub = EngineObject.FindObjectOfType<GameplayComponent>() ?? throw new InvalidOperationException("No house is open.");
        var house = EngineObject.FindObjectOfType<HouseGenerator>()?.House ?? throw new InvalidOperationException("The house is not built.");
        _stick = new FingerStick(host);
        _steering = new Steering(_stick, new HouseNavigator(house.Blueprint, house.Root.Transform));
    }

    /// <summary>Wall fronts scraped off so far.</summary>
    public int Scraped { get; private set; }

    /// <summary>Where the scraping finger is (screen pixels).</summary>
    public Vector2 Finger => _finger;

    public bool Done => _hub.GetCurrentState() != IDStateGame.demolishPaintOnWall;

    /// <summary>Every front is off (the stage is at its threshold, and goes on at the craft table) or the stage is over.</summary>
    public bool Finished => Done || _hub.data.IsCanChangeState;

    public void Tick()
    {
        if (Done)
        {
            Release();
            return;
        }
        // Walking past another face's front starts that one: it is the one to finish first.
        var scraping = EngineObject.FindObjectsOfType<PaintRemovalZone>().FirstOrDefault(z => z.IsScraping);
        if (scraping != null && scraping != _target)
        {
            _target = scraping;
            _settle = 0;
        }
        _target ??= NextZone();
        if (_target == null) return;
        if (_target.zone is { IsWasDemolish: true })
        {
            Lift();
            Scraped++;
            _target = null;
            return;
        }
        if (!_target.IsScraping)
        {
            Walk(_target);
            return;
        }
        _stick.Lift();
        if (_settle++ < SettleFrames) return;
        Drag(_target);
    }

    /// <summary>Lets go of both fingers.</summary>
    public void Release()
    {
        Lift();
        _stick.Lift();
    }

    private PaintRemovalZone? NextZone()
    {
        var at = _hub.data.CurrentCharacter?.Position ?? Vector3.Zero;
        _settle = 0;
        return EngineObject.FindObjectsOfType<PaintRemovalZone>()
            .Where(z => z.zone is { IsWasDemolish: false } && z.zone.IsActiveAndEnabled)
            .OrderBy(z => Vector3.DistanceSquared(z.Transform.Position with { Y = 0f }, at with { Y = 0f }))
            .FirstOrDefault();
    }

    private void Walk(PaintRemovalZone zone)
    {
        var goal = zone.Transform.TransformPoint(new Vector3(0f, 0f, 0.7f)) with { Y = 0f };
        var at = _hub.data.CurrentCharacter!.Position;
        _steering.Steer(at, goal, _host.Time.UnscaledTime);
    }

    /// <summary>Towards the nearest tile still on the wall, a step a frame, the finger held down.</summary>
    private void Drag(PaintRemovalZone zone)
    {
        var camera = Camera.Main;
        var front = zone.front?.parent;
        if (camera == null || front == null) return;
        var t = front.Transform;
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var tile = t.GetChild(i);
            if (!tile.GameObject.ActiveSelf || !WallScratcherContainer.IsOnWall(tile)) continue;
            var screen = camera.WorldToScreenPoint(tile.Position);
            if (screen.Z <= 0f || screen.X < 0f || screen.Y < 0f || screen.X > camera.PixelWidth || screen.Y > camera.PixelHeight) continue;
            var p = new Vector2(screen.X, screen.Y);
            float d = _down ? Vector2.DistanceSquared(p, _finger) : p.Y * 10000f + p.X;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        if (best is not { } goal) return;
        var ui = _host.GetSystem<InterfaceSystem>();
        if (!_down)
        {
            _finger = goal;
            _down = true;
        }
        else
        {
            var way = goal - _finger;
            _finger += way.Length() > Step ? Vector2.Normalize(way) * Step : way;
        }
        ui.SetFinger(FingerId, _finger, true);
    }

    private void Lift()
    {
        if (!_down) return;
        _host.GetSystem<InterfaceSystem>().SetFinger(FingerId, _finger, false);
        _down = false;
    }
}
