using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core.Extensions;
using Game.Scripts.Structs;

namespace Game.Scripts.Core;

/// <summary>Saves and restores the house's stage index.</summary>
public partial class GameplayMementoComponent : Component
{
    [Inject] public GameplayComponent? gameplayComponent;

    private GameplayComponent Hub => gameplayComponent ?? throw new InvalidOperationException("The stage memento has no level hub.");

    /// <summary>The saved stage index, kept inside the house's list (a list may have shrunk since the save).</summary>
    public void LoadGameState()
    {
        var hub = Hub;
        int saved = MementoSystem.LoadGameState();
        int count = hub.data.levelItem?.statesSettings.Count ?? 0;
        int index = Math.Clamp(saved, 0, Math.Max(0, count - 1));
        if (index != saved)
            Debug.LogWarning($"Saved stage {saved} is outside the {count} stages of house {hub.data.levelItem?.Name}; using stage {index}.", this);
        hub.data.currentState = index;
    }

    /// <summary>Saves the stage index, except during a bulldozer run (which resumes in the stage it came from).</summary>
    public void SaveGameState()
    {
        var hub = Hub;
        if (hub.GetCurrentState() == IDStateGame.bulldozer) return;
        MementoSystem.Save(SaveKeys.GameStateKey, hub.data.currentState);
        SaveFloorWork();
    }

    /// <summary>The walls in their finished look of the chosen decoration.</summary>
    public virtual void SetupCompleteWallsMaterials(LevelItem level)
    {
        var parts = level.MaterialsLevelSettings?.wallDecorationMaterials;
        int i = Hub.data.decorIndex;
        if (parts == null || i < 0 || i >= parts.Count) return;
        Hub.WallSetupMaterials(parts[i].material);
    }
}
