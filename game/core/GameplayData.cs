using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;

namespace Game.Scripts.Core;

/// <summary>The state record of one house level, owned by the level hub.</summary>
[Serializable]
public sealed class GameplayData
{
    /// <summary>The generator that builds this house; looked up in the scene when left empty.</summary>
    public HouseGenerator? planner;
    /// <summary>The stage item in force while the bulldozer is driven.</summary>
    public StateGameItem? bulldozerState;
    /// <summary>Counted work of each stage kind; a kind with no entry was never counted.</summary>
    public Dictionary<IDStateGame, int> AmountsInteractableByState = new();
    /// <summary>Demolish work still left for floor, wall and furniture.</summary>
    public Dictionary<IDStateGame, int> demolishInteractableByState = new();
    public List<InstrumentItem> activateInstrumentItems = new();
    public int progressValue;
    public int subProgressValue;
    /// <summary>Index of the current stage in <see cref="levelItem"/>'s list.</summary>
    public int currentState;
    public int decorIndex { get; set; }
    public bool IsCanChangeState { get; set; }
    public bool IsBulldozerState { get; set; }
    public bool IsCarTrigger { get; set; }
    public bool IsCanDemolishWallsOnCurrentLevel { get; set; }
    public bool IsCleanerAfterBulldozer { get; set; }
    public bool BulldozerTimer;
    public LevelBuildingData? LevelBuildingData { get; set; }
    public Transform? CurrentCharacter { get; set; }
    public Control characterControl = Control.none;
    public SubGameState currentSubGameState = SubGameState.demolish;
    public LayerMask TrashLayer { get; set; }
    public LayerMask LayerMaskFloor { get; set; }
    public LayerMask LayerMaskFurniture { get; set; }
    public LayerMask LayerMaskDemolishWall { get; set; }
    public LayerMask LayerDecorationTrigger { get; set; }
    public LayerMask bulldozerAllTargetsLayer { get; set; }
    public LayerMask bulldozerTargetsLayerWithoutWalls { get; set; }
    public LevelItem? levelItem;
}
