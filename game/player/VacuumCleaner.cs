using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Player.Vacuum;

/// <summary>The rideable vacuum cleaner; its mover is the <see cref="VacuumController"/> on the same object.</summary>
public class VacuumCleaner : Component, IEnabledComponent
{
    /// <summary>Where the riding avatar stands.</summary>
    public Transform? PlayerStandPoint;

    private VacuumController? _controller;

    public VacuumController? Controller => _controller.IsAlive() ? _controller : _controller = GetComponent<VacuumController>();

    /// <summary>The cleaner is being driven.</summary>
    public bool IsControllerEnabled => Controller is { Enabled: true };

    public virtual void Enable()
    {
        // The cleaner is put away (deactivated) whenever the phase changes.
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        Enabled = true;
        if (Controller is { } c) c.Enabled = true;
    }

    public virtual void Disable()
    {
        if (Controller is { } c) c.Enabled = false;
    }
}

/// <summary>The vacuum cleaner's joystick mover.</summary>
public class VacuumController : BaseMovementComponent
{
}
