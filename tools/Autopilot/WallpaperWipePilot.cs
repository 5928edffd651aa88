using System.Numerics;
using Engine;

namespace Renovate.Autopilot;

/// <summary>
/// Wipes the painting's picture of the wall off with a finger, row by row across the screen, while
/// it is up. <see cref="Tick"/> answers whether it is wiping (the stick should rest meanwhile).
/// </summary>
public sealed class WallpaperWipePilot
{
    public const int FingerId = 9;
    private const float Step = 40f;
    private const float Row = 45f;

    private readonly GameHost _host;
    private Vector2 _finger;
    private bool _down;
    private int _direction = 1;

    public WallpaperWipePilot(GameHost host) => _host = host;

    public bool Tick()
    {
        var wallpaper = EngineObject.FindObjectOfType<WallpaperScratcherComponent>();
        var ui = _host.GetSystem<InterfaceSystem>();
        if (wallpaper is not { IsShown: true })
        {
            Lift();
            return false;
        }
        float w = _host.Input.WindowWidth, h = _host.Input.WindowHeight;
        if (!_down)
        {
            _finger = new Vector2(20f, h - 20f);
            _direction = 1;
            _down = true;
            ui.SetFinger(FingerId, _finger, true);
            return true;
        }
        _finger.X += _direction * Step;
        if (_finger.X > w - 20f || _finger.X < 20f)
        {
            _finger.X = Math.Clamp(_finger.X, 20f, w - 20f);
            _direction = -_direction;
            _finger.Y -= Row;
            if (_finger.Y < 20f) _finger.Y = h - 20f;
        }
        ui.SetFinger(FingerId, _finger, true);
        return true;
    }

    public void Lift()
    {
        if (!_down) return;
        _host.GetSystem<InterfaceSystem>().SetFinger(FingerId, _finger, false);
        _down = false;
    }
}
