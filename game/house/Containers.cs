using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using GameData.Scripts.Entities.Trash;

namespace _GameData_.Scripts.Entities.Demolish;

/// <summary>
/// Base of the floor, wall and furniture containers. A container registers with the level hub when
/// injected and reports the work of its stage kinds; the hub sums the reports.
/// </summary>
public abstract class TrashContainer : Component
{
    public List<TrashComponent> trashList = new();

    protected GameplayComponent? gameplayComponent;

    public void AddTrashComponent(TrashComponent[] trash) => trashList.AddRange(trash);

    /// <summary>Injection: store the hub and join its list of this kind of container.</summary>
    [Inject]
    public virtual void Init(GameplayComponent hub)
    {
        gameplayComponent = hub;
        Register(hub.BuildingData);
    }

    protected abstract void Register(LevelBuildingData registry);

    /// <summary>Called once by the hub when the house is finished.</summary>
    public virtual void PreStart() { }

    public virtual void DisableAllCells() { }
}

public class FloorContainer : TrashContainer
{
    protected override void Register(LevelBuildingData registry) => registry.FloorContainer.Add(this);

    public virtual int GetAmountProgressForDemolish() => 0;
    public virtual int GetAmountProgressForDecoration() => 0;
    public virtual void ActivationCellsForDecoration() { }
    public virtual void SetupMaterials() { }
    /// <summary>The floors in their finished look.</summary>
    public virtual void LoadCompleteState() { }
    /// <summary>Every piece broken into trash.</summary>
    public virtual void DestroyEveryChild() { }
    public virtual void SetupMaterialsForBottomFloor(Material[] materials) { }
}

public class WallContainer : TrashContainer
{
    protected override void Register(LevelBuildingData registry) => registry.WallContainer.Add(this);

    public virtual int GetAmountProgressForDemolish() => 0;
    public virtual int GetAmountProgressForDecoration() => 0;
    public virtual void SetupMaterialsForEveryWall(Material[] materials) { }
    public virtual void DestroyEveryChild() { }
    public virtual void SpawnTrashNearWall(bool force) { }
    public virtual void ShineControl(bool on) { }
    public virtual void ActivateDecorationTriggers() { }
    public virtual void Unhide() { }
}

public class FurnitureContainer : TrashContainer
{
    protected override void Register(LevelBuildingData registry) => registry.FurnitureContainer.Add(this);

    public virtual int GetGetAmountProgressForDemolish() => 0;
    public virtual void DestroyEveryChild() { }
}

/// <summary>A wall front that the scraper works on.</summary>
public class WallScratcherContainer : Component
{
}
