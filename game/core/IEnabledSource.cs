namespace Game.Scripts.Core;

/// <summary>A body that can be switched on and off and tells others when it was.</summary>
public interface IEnabledSource
{
    event Action? EnableAction;
    event Action? DisableAction;
}
