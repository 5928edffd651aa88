/*
 * Lets the floor pilot play the scraping stage and photographs its progress. Run opens the house
 * at that stage and creates the pilot once the house is built and the level has started. From then
 * on each frame ticks the pilot, checks its progress against the shots, and then advances the
 * host. The run succeeds only if the shot of the finished stage was taken before the time ran out.
 */
using _GameData_.Scripts.Entities.Items;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Engine.Raylib;
using Game.Scripts.Core;
using Renovate.Autopilot;

namespace Renovate.Shots;

/// <summary>
/// A house's floor stage played with a finger on the joystick: the scraper in the hand inside the
/// house, the first pieces knocked loose, the bar half full, the bar full, the stage done.
/// </summary>
public static class FloorShots
{
    private const float Step = 1f / 30f;

    public static int Run(string outDir, string data, int house, float maxSeconds)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        if (!Program.OpenHouse(host, house, s => s == IDStateGame.demolishFloor, "floor")) return 1;
        FloorStagePilot? pilot = null;
        var shots = new Program.Moments(outDir);
        int frame = 0, maxFrames = (int)(maxSeconds / Step), total = 0;
        for (; frame < maxFrames && !host.QuitRequested; frame++)
        {
            shots.Frame = frame;
            if (pilot == null && EngineObject.FindObjectOfType<HouseGenerator>()?.House != null && EngineObject.FindObjectOfType<GameplayComponent>() is { IsLevelStarted: true } hub)
            {
                pilot = new FloorStagePilot(host);
                // Read once, when the pilot is made, and used as the full length of the bar for
                // the rest of the run.
                total = hub.data.AmountsInteractableByState[IDStateGame.demolishFloor];
            }
            if (pilot != null)
            {
                pilot.Tick();
                // The cast comes before the division to keep the fraction: 30 of 60 gives 0.5 and
                // triggers the half shot. A total of zero counts as no progress.
                float done = total > 0 ? (float)pilot.Hub.data.progressValue / total : 0f;
                // With no tool, or a tool without a scraper, the chain yields null and this is
                // false.
                bool inHand = pilot.Avatar.InstrumentObject?.GetComponent<ScraperComponent>()?.InActiveZone == true;
                shots.Where = $"{pilot.Hub.GetCurrentState()}, {pilot.Hub.data.progressValue}/{total} loose, scraper {(inHand ? "in the hand" : "on the back")}";
                if (inHand && frame > 20) shots.Once("01-scraper-in-hand", backend);
                if (pilot.Hub.data.progressValue >= 8) shots.Once("02-first-pieces-loose", backend);
                if (done >= 0.5f) shots.Once("03-bar-half", backend);
                if (pilot.Hub.data.IsCanChangeState) shots.Once("04-bar-full", backend);
                if (pilot.Current == FloorStagePilot.Phase.Done)
                {
                    shots.Once("05-stage-done", backend);
                    // Keeps stepping until the backend's screenshot path is empty again, and only
                    // then leaves.
                    if (shots.Taken("05-stage-done") && backend.ScreenshotPath == null) break;
                }
            }
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        return shots.Taken("05-stage-done") ? 0 : 1;
    }
}
