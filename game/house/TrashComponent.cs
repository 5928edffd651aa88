using Engine;

namespace GameData.Scripts.Entities.Trash;

/// <summary>A breakable fragment or loose trash.</summary>
public class TrashComponent : Component
{
    /// <summary>Puts it back and hides it.</summary>
    public virtual void DisableObject() => GameObject.SetActive(false);
}
