namespace Game.Scripts.Core;

/// <summary>The character the player steers.</summary>
public enum Control
{
    none = 0,
    /// <summary>The walking avatar.</summary>
    character = 1,
    /// <summary>The rideable vacuum cleaner.</summary>
    vacuum = 2,
    /// <summary>The bulldozer.</summary>
    car = 3,
}
