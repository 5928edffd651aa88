namespace Game.Scripts.Core;

/// <summary>Something the game switches on and off as a whole: menus, characters, vehicles.</summary>
public interface IEnabledComponent
{
    void Enable();
    void Disable();
}
