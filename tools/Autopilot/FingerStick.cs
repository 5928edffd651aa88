using System.Numerics;
using Engine;

namespace Renovate.Autopilot;

/// <summary>
/// Plays a thumb on the floating joystick: puts a finger down low in the middle of the screen and
/// holds it off that point in the wanted direction, lifting it to stop. Goes through the same pointer
/// routing as a real touch.
/// </summary>
public sealed class FingerStick
{
    public const int FingerId = 7;
    private const float Reach = 70f;

    private readonly GameHost _host;
    private const int DeadFrames = 3;

    private bool _down;
    private int _held;
    private Vector2 _press;

    public FingerStick(GameHost host) => _host = host;

    public bool IsDown => _down;

    private VariableJoystick? _joystick;

    /// <summary>The joystick on screen reads the held finger.</summary>
    private bool Responds()
    {
        if (!_joystick.IsAlive() || !_joystick!.GameObject.ActiveInHierarchy) _joystick = EngineObject.FindObjectOfType<VariableJoystick>();
        return _joystick != null && (_joystick.Horizontal != 0f || _joystick.Vertical != 0f);
    }

    // Screen points are y up, so up the screen is +z on the ground as well.
    /// <summary>Pushes the stick towards a world direction on the ground (+x right, +z up the screen); zero lifts it.</summary>
    public void Push(Vector3 worldDirection)
    {
        var ui = _host.GetSystem<InterfaceSystem>();
        var flat = new Vector2(worldDirection.X, worldDirection.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            Lift();
            return;
        }
        flat = Vector2.Normalize(flat);
        // A stick hidden and shown again (a menu, a cut-scene) lost the touch: lift and press anew.
        if (_down && ++_held > DeadFrames && !Responds())
        {
            Lift();
            return;
        }
        if (!_down)
        {
            _held = 0;
            _press = new Vector2(_host.Input.WindowWidth * 0.5f, _host.Input.WindowHeight * 0.28f);
            ui.SetFinger(FingerId, _press, true);
            _down = true;
            return;
        }
        ui.SetFinger(FingerId, _press + flat * Reach, true);
    }

    public void Lift()
    {
        if (!_down) return;
        var ui = _host.GetSystem<InterfaceSystem>();
        ui.SetFinger(FingerId, _press, false);
        _down = false;
    }
}
