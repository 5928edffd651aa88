/*
 * Fans single calls on the gameplay hub out to the floor, furniture, decoration furniture and wall
 * containers held in its BuildingData. The methods keep no state of their own: each reads the
 * container collection from the hub when called, and the containers do the work. Action methods
 * call one container after another, so an exception from one stops the rest from being reached.
 * The progress methods add up what the containers report, which gives 0 when there are none.
 */
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;

namespace Game.Scripts.Core.Extensions;

/// <summary>One floor-container operation applied to every floor container, in registration order.</summary>
public static class ExtensionsFloorGameplay
{
    public static void FloorPreStart(this GameplayComponent hub) { foreach (var c in hub.BuildingData.FloorContainer) c.PreStart(); }
    /// <summary>
    /// Also runs as the last step of FloorLoadCompleteState, so a change here affects loading a
    /// finished floor too.
    /// </summary>
    public static void FloorSetupMaterials(this GameplayComponent hub) { foreach (var c in hub.BuildingData.FloorContainer) c.SetupMaterials(); }

    public static void FloorLoadCompleteState(this GameplayComponent hub)
    {
        foreach (var c in hub.BuildingData.FloorContainer) c.LoadCompleteState();
        // A second pass over the floors, so materials are set only after every container has
        // loaded its complete state.
        hub.FloorSetupMaterials();
    }

    public static void FloorDestroyEverything(this GameplayComponent hub) { foreach (var c in hub.BuildingData.FloorContainer) c.DestroyEveryChild(); }

    public static void FloorActivationCellsForDecoration(this GameplayComponent hub)
    {
        foreach (var c in hub.BuildingData.FloorContainer)
        {
            // A container's object may still be switched off at this point; it is turned on before
            // its cells are activated, and one that is already active is left alone.
            if (!c.GameObject.ActiveSelf) c.GameObject.SetActive(true);
            c.ActivationCellsForDecoration();
        }
    }

    /// <summary>
    /// Sums one number per container: floors reporting 4, 0 and 6 give 10. Sum adds with overflow
    /// checking, so a total beyond the int range throws instead of wrapping.
    /// </summary>
    public static int FloorGetAmountProgressToDemolish(this GameplayComponent hub) => hub.BuildingData.FloorContainer.Sum(c => c.GetAmountProgressForDemolish());
    public static int FloorGetAmountProgressToDecoration(this GameplayComponent hub) => hub.BuildingData.FloorContainer.Sum(c => c.GetAmountProgressForDecoration());

    /// <summary>
    /// Every container receives the same array instance, so a change to its elements would be seen
    /// by any container that keeps it.
    /// </summary>
    public static void FloorChangeBottomFloorMaterials(this GameplayComponent hub, Material[] materials)
    {
        foreach (var c in hub.BuildingData.FloorContainer) c.SetupMaterialsForBottomFloor(materials);
    }
}

/// <summary>Furniture and decoration-furniture container operations applied to every container of the kind.</summary>
public static class ExtensionsFurnitureGameplay
{
    public static void FurniturePreStart(this GameplayComponent hub) { foreach (var c in hub.BuildingData.FurnitureContainer) c.PreStart(); }
    public static void FurnitureDecorPreStart(this GameplayComponent hub) { foreach (var c in hub.BuildingData.DecorationFurnitureContainer) c.PreStart(); }
    /// <summary>
    /// Demolition progress comes from FurnitureContainer and decoration progress from
    /// DecorationFurnitureContainer. Floors and walls differ: there one container reports both
    /// numbers.
    /// </summary>
    public static int FurnitureGetAmountProgressToDemolish(this GameplayComponent hub) => hub.BuildingData.FurnitureContainer.Sum(c => c.GetGetAmountProgressForDemolish());
    public static int FurnitureGetAmountProgressToDecoration(this GameplayComponent hub) => hub.BuildingData.DecorationFurnitureContainer.Sum(c => c.GetAmountProgressToDecoration());
    public static void DisableFurnitureContainers(this GameplayComponent hub) { foreach (var c in hub.BuildingData.FurnitureContainer) c.DisableAllCells(); }
    /// <summary>
    /// Touches the decoration furniture only; DisableFurnitureContainers does the same for the
    /// other collection, so switching off all furniture cells takes both calls.
    /// </summary>
    public static void DisableDecorationContainer(this GameplayComponent hub) { foreach (var c in hub.BuildingData.DecorationFurnitureContainer) c.DisableAllCells(); }
    /// <summary>
    /// Unlike FloorLoadCompleteState, no material pass follows the loading here.
    /// </summary>
    public static void DecorFLoadCompleteState(this GameplayComponent hub) { foreach (var c in hub.BuildingData.DecorationFurnitureContainer) c.LoadCompleteState(); }
    public static void DecorFActivateAllCells(this GameplayComponent hub) { foreach (var c in hub.BuildingData.DecorationFurnitureContainer) c.ActivateAllCells(); }
    /// <summary>
    /// Clears the containers in FurnitureContainer only; those in DecorationFurnitureContainer keep
    /// their children.
    /// </summary>
    public static void FurnitureDestroyEverything(this GameplayComponent hub) { foreach (var c in hub.BuildingData.FurnitureContainer) c.DestroyEveryChild(); }
}

/// <summary>Wall container operations applied to every wall container.</summary>
public static class ExtensionsWallGameplay
{
    /// <summary>The old walls' look.</summary>
    public static void WallsDemolishMaterialSetup(this GameplayComponent hub, LevelItem level) =>
        hub.WallSetupMaterials(level.MaterialsLevelSettings?.demolishWallMaterials ?? []);

    /// <summary>
    /// The array can be empty: WallsDemolishMaterialSetup passes an empty one when the level has no
    /// material settings or no demolish materials, so the wall containers have to cope with zero
    /// entries.
    /// </summary>
    public static void WallSetupMaterials(this GameplayComponent hub, Material[] materials) { foreach (var c in hub.BuildingData.WallContainer) c.SetupMaterialsForEveryWall(materials); }
    public static void WallsShineControl(this GameplayComponent hub, bool on) { foreach (var c in hub.BuildingData.WallContainer) c.ShineControl(on); }
    public static void WallPreStart(this GameplayComponent hub) { foreach (var c in hub.BuildingData.WallContainer) c.PreStart(); }
    public static int WallGetAmountProgressToDemolish(this GameplayComponent hub) => hub.BuildingData.WallContainer.Sum(c => c.GetAmountProgressForDemolish());
    /// <summary>
    /// Reads the same WallContainer collection as the demolition total, through a different
    /// counter, so the two results are separate amounts and not parts of one sum.
    /// </summary>
    public static int WallGetAmountProgressToDecoration(this GameplayComponent hub) => hub.BuildingData.WallContainer.Sum(c => c.GetAmountProgressForDecoration());
    public static void WallDisableCells(this GameplayComponent hub) { foreach (var c in hub.BuildingData.WallContainer) c.DisableAllCells(); }
    public static void WallDestroyEverything(this GameplayComponent hub) { foreach (var c in hub.BuildingData.WallContainer) c.DestroyEveryChild(); }
    /// <summary>
    /// The flag passed to SpawnTrashNearWall is fixed to true for every wall; a caller needing
    /// false has to go to the containers directly.
    /// </summary>
    public static void WallsSpawnTrash(this GameplayComponent hub) { foreach (var c in hub.BuildingData.WallContainer) c.SpawnTrashNearWall(true); }
    public static void WallsActivateDecorTriggers(this GameplayComponent hub) { foreach (var c in hub.BuildingData.WallContainer) c.ActivateDecorationTriggers(); }
    public static void WallsUnHide(this GameplayComponent hub) { foreach (var c in hub.BuildingData.WallContainer) c.Unhide(); }
}
