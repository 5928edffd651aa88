using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.Ads;
using Engine;
using Engine.Raylib;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;
using Game.Scripts.Structs;

namespace Renovate.Shots;

/// <summary>
/// A house at its trash stage with money left lying from before: the money saver on entry, given up,
/// then the magnet's side offer sliding in, and the advertisement its tap brings.
/// </summary>
public static class OfferShots
{
    private const float Step = 1f / 30f;

    public static int Run(string outDir, string data, int house)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        // The program's own stand-in: the advertisement is the full-screen overlay.
        AdsMediation.Use(host, new SimulatedAdsService());
        if (!Program.OpenHouse(host, house, s => s == IDStateGame.collectionTrash, "trash", saves => saves.Save(SaveKeys.unPickUpMoney, 7))) return 1;
        var shots = new Program.Moments(outDir);
        SaverMoneyMenu? saver = null;
        MagnetRewardButton? magnet = null;
        int frame = 0, openedAt = -1, shownAt = -1;
        for (; frame < 30 * 60 && !host.QuitRequested; frame++)
        {
            shots.Frame = frame;
            saver ??= EngineObject.FindObjectOfType<SaverMoneyMenu>();
            magnet ??= EngineObject.FindObjectOfType<MagnetRewardButton>(true);
            shots.Where = $"saver {(saver?.IsOpen == true ? "open" : "closed")}, magnet {(magnet?.IsShown == true ? "shown" : "hidden")}";
            // Nobody touches this window: the inactivity interstitial would sit over it.
            if (EngineObject.FindObjectOfType<PlayerActivityTrackerComponent>() is { Enabled: true } tracker) tracker.Enabled = false;
            if (saver is { IsOpen: true } && openedAt < 0) openedAt = frame;
            if (openedAt >= 0 && frame == openedAt + 20) shots.Once("01-money-saver", backend);
            if (openedAt >= 0 && frame == openedAt + 30) saver!.RejectMoney();
            if (magnet is { IsShown: true } && shownAt < 0) shownAt = frame;
            if (shownAt >= 0 && frame == shownAt + 30) shots.Once("02-magnet-offer", backend);
            if (shownAt >= 0 && frame == shownAt + 35) magnet!.ClickButton();
            if (shownAt >= 0 && frame == shownAt + 50)
            {
                shots.Once("03-advertisement", backend);
                break;
            }
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        return shots.Taken("03-advertisement") ? 0 : 1;
    }
}
