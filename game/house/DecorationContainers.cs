using _GameData_.Scripts.Entities.Demolish;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Decoration;

/// <summary>The spots where new furniture pops in.</summary>
public class DecorationFurnitureContainer : Component
{
    protected GameplayComponent? gameplayComponent;

    [Inject]
    public virtual void Init(GameplayComponent hub)
    {
        gameplayComponent = hub;
        hub.BuildingData.DecorationFurnitureContainer.Add(this);
    }

    public virtual void PreStart() { }
    public virtual void DisableAllCells() { }
    public virtual int GetAmountProgressToDecoration() => 0;
    /// <summary>Every spot with its furniture in place.</summary>
    public virtual void LoadCompleteState() { }
    public virtual void ActivateAllCells() { }
}

/// <summary>The level's paint zones (there is one such container per level).</summary>
public class PaintZoneContainer : Component
{
    protected GameplayComponent? gameplayComponent;

    [Inject]
    public virtual void Init(GameplayComponent hub)
    {
        gameplayComponent = hub;
        hub.BuildingData.PaintZoneContainer = this;
    }

    public virtual int GetAmountProgressToDemolish() => 0;
    public virtual int GetAmountProgressToDecoration() => 0;
    public virtual void ActivateZones() { }
}
