using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Game.Scenes;

/// <summary>The game's scenes on a host.</summary>
public static class GameScenes
{
    /// <summary>
    /// Names the game's layers, registers the loading scene, the map and one house scene per name of "LevelSettings" (in that
    /// order) and returns the house to open: the one the saved level counter points at. Settings
    /// that do not fit together fail here with a message saying what is off.
    /// </summary>
    public static string RegisterAll(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        GameLayers.Name(host.Layers);
        var assets = host.GetSystem<AssetLibrary>();
        var levels = host.Resources.Load<LevelSettings>(LevelSettings.ResourceName)
                     ?? throw new InvalidDataException($"The resource \"{LevelSettings.ResourceName}\" is missing under \"{assets.ContentRoot}\".");
        var names = levels.levelsName ?? Array.Empty<string>();
        assets.Get<GameSettings>(HouseScene.SettingsName).Validate(names);
        // The loading scene comes first in the build: the program opens on it.
        host.Scenes.Register(LoadingScene.Name, LoadingScene.Build);
        // Between houses: the loading scene and every finished house lead here.
        host.Scenes.Register(BuyHomeScene.Name, BuyHomeScene.Build);
        foreach (var name in names) host.Scenes.Register(name, HouseScene.Build);
        int counter = host.GetSystem<StorageSystem>().Saves.Load(SaveKeys.lvlKey, 0);
        return names[LevelManager.IndexFor(counter, names.Length)];
    }
}
