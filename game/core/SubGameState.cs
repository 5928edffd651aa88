namespace _GameData_.Scripts.ScriptableObjects.Items;

/// <summary>The phase of a stage.</summary>
public enum SubGameState
{
    demolish = 0,
    decoration = 1,
}
