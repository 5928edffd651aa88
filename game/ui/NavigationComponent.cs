using Engine;
using Game.Scripts.Core;
using GameData.Scripts.Entities.Trash;

namespace _GameData_.Scripts.Entities.Navigation;

/// <summary>The guide arrow's target finder.</summary>
public class NavigationComponent : Component
{
    [Inject] public GameplayComponent? gameplayComponent;

    /// <summary>The loose trash still lying on the hub's trash layer.</summary>
    public virtual List<TrashComponent> GetAllTrash()
    {
        var result = new List<TrashComponent>();
        var mask = gameplayComponent?.data.TrashLayer ?? LayerMask.Nothing;
        foreach (var t in FindObjectsOfType<TrashComponent>())
            if (t.IsAlive() && t.GameObject.ActiveInHierarchy && mask.Contains(t.GameObject.Layer)) result.Add(t);
        return result;
    }
}
