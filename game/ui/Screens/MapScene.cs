using Engine;
using Game.Scripts.Core;

namespace Game.Scripts.UI;

/// <summary>
/// Where a finished house and the loading screen lead: the map scene when the build has it, else
/// the house the level counter points at (the game then goes from house to house).
/// </summary>
public static class MapScene
{
    public static bool IsInBuild => GameHost.Current?.Scenes.IndexOf(LevelManager.BuyHomeScene) >= 0;

    /// <summary>The scene to load: the map, or the current house read from the save and "LevelSettings".</summary>
    public static string NextSceneName(LevelManager? levels = null)
    {
        if (IsInBuild) return LevelManager.BuyHomeScene;
        levels ??= new LevelManager();
        return levels.LevelNames[levels.GetCurrentIndexLevel()];
    }
}
