using Engine;

namespace _GameData_.Scripts.Editor;

/// <summary>Marks a house for the level designers' tools; it does nothing in play.</summary>
[Serializable]
public class LevelTools : Component
{
}
