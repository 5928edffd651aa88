using _GameData_.Scripts.ScriptableObjects.Items;
using Game.Scripts.Core.Extensions;

namespace Game.Scripts.Core;

// The restore: a freshly generated house rebuilt to what the stages before the saved one left behind.
// It works from the stage list and the stage index alone.
public partial class GameplayMementoComponent
{
    /// <summary>Runs once, after every container's pre-start, inside the hub's after-generation step.</summary>
    public virtual void PrepareGameForCurrentState()
    {
        var hub = Hub;
        var stages = hub.data.levelItem?.statesSettings ?? throw new InvalidOperationException("The house has no stage list.");
        int index = hub.data.currentState;
        var current = stages[index].id;
        var previous = stages[Math.Max(0, index - 1)].id;

        if (current == IDStateGame.collectionTrash) PrepareGameForCollectionState(previous);
        PrepareContainers(current, previous);
        RestoreFloorWork();
    }

    /// <summary>Step 1: the remains of the stage just before a trash collection become trash.</summary>
    public void PrepareGameForCollectionState(IDStateGame previous)
    {
        var hub = Hub;
        switch (previous)
        {
            case IDStateGame.demolishFloor: hub.FloorDestroyEverything(); break;
            case IDStateGame.demolishWall: hub.WallDestroyEverything(); break;
            case IDStateGame.demolishFurniture: hub.FurnitureDestroyEverything(); break;
            case IDStateGame.demolishPaintOnWall: hub.WallsSpawnTrash(); break;
        }
    }

    /// <summary>Steps 2 to 6: walls, floors, furniture, wall paint, decoration furniture.</summary>
    public void PrepareContainers(IDStateGame current, IDStateGame previous)
    {
        var hub = Hub;
        var level = hub.GetLevelItem();

        if (NeedToDisable(previous, IDStateGame.demolishWall))
        {
            if (!hub.StateIsWasAlreadyCompleteOnLevel(IDStateGame.buildWalls)) hub.WallDisableCells();
            else if (!hub.IsLevelContainsState(IDStateGame.decorationPaintOnWall)) SetupCompleteWallsMaterials(level);
        }

        FloorLoadLogic(current, previous);

        if (NeedToDisable(previous, IDStateGame.demolishFurniture)) hub.DisableFurnitureContainers();

        if (current != IDStateGame.demolishPaintOnWall
            && hub.IsLevelContainsState(IDStateGame.demolishPaintOnWall)
            && hub.StateIsWasAlreadyCompleteOnLevel(IDStateGame.demolishPaintOnWall))
        {
            if (hub.StateIsWasAlreadyCompleteOnLevel(IDStateGame.decorationPaintOnWall)) SetupCompleteWallsMaterials(level);
            else hub.WallsDemolishMaterialSetup(level);
        }
        // The faces painted before: the paint stage that did it is behind the saved one.
        if (hub.IsStageBehind(IDStateGame.decorationPaintOnWall))
            hub.BuildingData.PaintZoneContainer?.LoadCompleteState();
        if (current == IDStateGame.decorationFurniture) return;

        if (hub.IsStageBehind(IDStateGame.decorationFurniture))
            hub.DecorFLoadCompleteState();
    }

    /// <summary>A finished kind of this house that is not the stage just before the current one.</summary>
    public bool NeedToDisable(IDStateGame previous, IDStateGame kind)
    {
        var hub = Hub;
        return kind != previous && hub.IsLevelContainsState(kind) && hub.StateIsWasAlreadyCompleteOnLevel(kind);
    }

    public void FloorLoadLogic(IDStateGame current, IDStateGame previous)
    {
        var hub = Hub;
        if (current != IDStateGame.decorationFloor && NeedToDisable(previous, IDStateGame.demolishFloor))
        {
            if (hub.StateIsWasAlreadyCompleteOnLevel(IDStateGame.decorationFloor)) hub.FloorLoadCompleteState();
            else hub.FloorActivationCellsForDecoration();
        }
        if (current == IDStateGame.decorationFloor)
        {
            hub.FloorActivationCellsForDecoration();
            hub.FloorSetupMaterials();
        }
    }
}
