using Engine;

namespace _GameData_.Scripts.ScriptableObjects.Items;

/// <summary>One stage of a house. Stages hold no behaviour: listeners react to the kind and phase.</summary>
public sealed class StateGameItem : ScriptableAsset
{
    public IDStateGame id = IDStateGame.demolishFloor;
    /// <summary>Handed to the avatar on entry; none for stages without one.</summary>
    public InstrumentItem? InstrumentItem;
    /// <summary>Fraction of the counted work after which the stage may end.</summary>
    public float PercentToCompleteState = 1f;
    /// <summary>From this fraction on the guide arrow looks for the last small bits.</summary>
    public float PercentToFindSmallObject = 1f;
    public SubGameState SubState = SubGameState.demolish;
    public bool HideWall;
    public float PlayerIsNotInZoneRadiusInFindSmallObjectStage = 2f;
    public float PlayerIsNotInZoneRadiusDefault = 5f;
    public float disableDistanceForStaticObject = 0.5f;
    public LayerMask LayerMaskForState;
    /// <summary>The stamp that wipes the wall's picture off in a painting stage; none takes the painting's default.</summary>
    public Kelvane.Brush? BrushForWall;
}
