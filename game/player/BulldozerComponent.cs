using _GameData_.Scripts.Entities.Player;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Player.Bulldozer;

/// <summary>The drivable bulldozer of the timed demolition run.</summary>
public class BulldozerComponent : BaseMovementComponent, IEnabledComponent
{
    private StackController? _stack;

    public StackController? StackController
    {
        get => _stack.IsAlive() ? _stack : _stack = GetComponentInChildren<StackController>(true);
        set => _stack = value;
    }

    public event Action? EnableAction;
    public event Action? DisableAction;

    public virtual void Enable()
    {
        GameObject.SetActive(true);
        Enabled = true;
        EnableAction?.Invoke();
    }

    public virtual void Disable()
    {
        Enabled = false;
        DisableAction?.Invoke();
    }
}

/// <summary>The bulldozer's load of trash items and its sell loop at the dump.</summary>
public class StackController : Component
{
    /// <summary>Items carried.</summary>
    public int CurrentCapacity { get; set; }

    /// <summary>Put the bulldozer away once the sell loop has emptied the stacks.</summary>
    public bool DisableObjectAfterSellLoop { get; set; }

    public virtual int GetStackSize() => CurrentCapacity;
}
