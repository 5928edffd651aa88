namespace Game.Scripts.Core;

/// <summary>
/// The procedural generator that builds a house scene. One that builds on start calls
/// <see cref="GameplayComponent.AfterGeneration"/> when the house exists.
/// </summary>
public interface IHouseGenerator
{
    bool GenerateOnStart { get; }
}
