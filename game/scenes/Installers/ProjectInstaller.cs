using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;

namespace Game.Scripts.Core.Installers;

/// <summary>
/// The objects that outlive scene loads: the game manager and the level manager. The house scene
/// hands values to the map scene through them, so there is one pair per run.
/// </summary>
public static class ProjectInstaller
{
    public const string ObjectName = "ProjectContext";

    /// <summary>The run's game manager, made (and woken) on first call.</summary>
    public static GameManager Ensure(GameSettings settings, LevelManager? levelManager = null)
    {
        var existing = EngineObject.FindObjectOfType<GameManager>(true);
        if (existing.IsAlive()) return existing!;
        var go = new GameObject(ObjectName);
        // Inactive while it is filled in, so its creation step sees the settings and the level manager.
        go.SetActive(false);
        var manager = go.AddComponent<GameManager>();
        manager.gameSettings = settings;
        manager.Init(levelManager ?? new LevelManager());
        EngineObject.DontDestroyOnLoad(go);
        go.SetActive(true);
        return manager;
    }
}
