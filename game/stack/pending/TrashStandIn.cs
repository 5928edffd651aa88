// Stand-in until the game core lands on main.
using Engine;

namespace GameData.Scripts.Entities.Trash;

/// <summary>A breakable piece or loose trash.</summary>
public class TrashComponent : Component
{
    /// <summary>Puts the piece back and hides it.</summary>
    public virtual void DisableObject() => GameObject.SetActive(false);
}
