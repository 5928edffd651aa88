/*
 * Seeds the saves for one house, starts its scene, ends the level by script at frame 20 and then
 * photographs what follows up to the next house. Run advances the host by a fixed step and keeps,
 * for each milestone, the frame on which it was first seen, with -1 for not yet; pictures are
 * taken at set offsets from those frames. Finger presses and releases the buy button, and the rest
 * runs without input. The saves have to be written before the host starts.
 */
using System.Numerics;
using _GameData_.Scripts.Map;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Engine.Raylib;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Scripts.UI;

namespace Renovate.Shots;

/// <summary>
/// A finished house in the window: the iris closes, the map opens, the sold house swaps to its new
/// look with the buyer waving, the car drives to the next house, the offer shows and the buy button
/// is pressed by a finger; the next house opens.
/// </summary>
internal static class MapShots
{
    private const float Step = 1f / 30f;

    public static int Run(string outDir, string data, int house)
    {
        // Using declarations are disposed in reverse order, so the host goes before the backend it
        // was built on.
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        host.MakeCurrent();
        host.GetSystem<AudioSystem>().Sounds.MakeAll();
        GameScenes.RegisterAll(host);
        var assets = host.GetSystem<AssetLibrary>();
        var names = assets.Get<LevelSettings>("LevelSettings").levelsName;
        var saves = host.GetSystem<StorageSystem>().Saves;
        saves.Save(SaveKeys.lvlKey, house);
        saves.Save(SaveKeys.CoinKey, 1000f);
        saves.Save(MapGameplayComponent.keyPathData, new PathSaveData(house, true));
        saves.Save(LevelHouse.keyLvlOwned, house);
        host.GetSystem<StorageSystem>().Prefs.SetInt(GameManager.keyFirstMoney, 1);
        host.Start(names[house]);

        var shots = new Program.Moments(outDir);
        // The modulo wraps the last house round to the first: with 5 names, house 4 gives index 0.
        string next = names[(house + 1) % names.Length];
        int frame = 0, mapAt = -1, soldAt = -1, driveAt = -1, offerAt = -1, boughtAt = -1, nextAt = -1;
        // At 1/30 s a frame, 1800 frames cap the run at 60 simulated seconds if the sequence
        // stalls.
        for (; frame < 30 * 60 && !host.QuitRequested; frame++)
        {
            shots.Frame = frame;
            if (frame == 20)
            {
                var iris = EngineObject.FindObjectOfType<UIManager>()!.blackCircle!;
                iris.levelManager!.FinishLevel();
                iris.ActivateBlackCircle();
            }
            // Looked up afresh each frame and null outside the map scene, so no reference to the
            // map is used once its scene has been left.
            var map = SceneManager.ActiveScene.Name == BuyHomeScene.Name ? EngineObject.FindObjectOfType<MapGameplayComponent>() : null;
            if (map != null)
            {
                if (mapAt < 0) mapAt = frame;
                var sold = map.levelMaps[house % map.levelMaps.Count].house!;
                shots.Where = $"car at {map.pathFollowerComponent!.Transform.Position}, stop {map.pathSaveData.index}";
                if (frame == mapAt + 12) shots.Once("map-1-iris-opening", backend);
                if (soldAt < 0 && sold.state == 1) soldAt = frame;
                if (soldAt >= 0 && frame == soldAt + 12) shots.Once("map-2-sold-house", backend);
                if (driveAt < 0 && map.pathFollowerComponent.IsDriving) driveAt = frame;
                if (driveAt >= 0 && frame == driveAt + 60) shots.Once("map-3-driving", backend);
                if (offerAt < 0 && map.IsOfferShown) offerAt = frame;
                if (offerAt >= 0 && frame == offerAt + 45) shots.Once("map-4-offer", backend);
                // The press follows the offer picture and lasts two frames: an offer first seen at
                // frame 300 is photographed at 345, pressed at 350 and released at 352.
                if (offerAt >= 0 && frame == offerAt + 50) Finger(host, map.buttonBuy!, true);
                if (offerAt >= 0 && frame == offerAt + 52) Finger(host, map.buttonBuy!, false);
                if (boughtAt < 0 && map.isBuyHouse) boughtAt = frame;
                if (boughtAt >= 0 && frame == boughtAt + 35) shots.Once("map-5-zoom", backend);
                if (boughtAt >= 0 && frame == boughtAt + 44) shots.Once("map-6-iris-closing", backend);
            }
            // Counts only after a purchase, and stands outside the map block because the map is no
            // longer the active scene by then.
            if (boughtAt >= 0 && nextAt < 0 && SceneManager.ActiveScene.Name == next) nextAt = frame;
            if (nextAt >= 0 && frame == nextAt + 30) shots.Once("map-7-next-house", backend);
            if (nextAt >= 0 && frame > nextAt + 32) break;
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        Console.WriteLine($"{frame} frames; level counter {saves.Load(SaveKeys.lvlKey, 0)}; scene {SceneManager.ActiveScene.Name}; coins {saves.Load(SaveKeys.CoinKey, 0f)}.");
        return nextAt >= 0 ? 0 : 1;
    }

    private static void Finger(GameHost host, AppearUIComponent button, bool down)
    {
        // Press and release pass the same finger number, so the release ends the touch that the
        // press began.
        host.GetSystem<InterfaceSystem>().SetFinger(3, Renovate.Autopilot.Taps.Centre(button.GameObject), down);
    }
}
