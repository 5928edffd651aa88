/*
 * Advances the game by a fixed step per pass and lets a PaintScrapePilot play the paint stage,
 * asking for a numbered screenshot when each condition is met. The pilot is created once the house
 * exists and the level has started; from then on each pass checks the shot conditions before
 * host.Frame moves the game on. The run returns 0 only if the last shot was taken.
 */
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Engine.Raylib;
using Game.Scripts.Core;
using Renovate.Autopilot;

namespace Renovate.Shots;

/// <summary>
/// The fourth house's paint removal played by the pilot: the old paint on the walls, the camera
/// turned to the first wall with the caption, the first tiles flying off, the first wall done, the
/// bar half full and the stage done.
/// </summary>
public static class ScrapeShots
{
    private const float Step = 1f / 30f;

    public static int Run(string outDir, string data, int house, float maxSeconds)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        if (!Program.OpenHouse(host, house, s => s == IDStateGame.demolishPaintOnWall, "paint removal")) return 1;
        PaintScrapePilot? pilot = null;
        GameplayComponent? hub = null;
        var shots = new Program.Moments(outDir);
        // The cast drops any fraction: 60 seconds at 1/30 gives about 1800 frames. scrapingSince
        // stays at -1 until a zone is first seen scraping.
        int frame = 0, maxFrames = (int)(maxSeconds / Step), total = 0, scrapingSince = -1;
        bool done = false;
        for (; frame < maxFrames && !host.QuitRequested; frame++)
        {
            shots.Frame = frame;
            if (pilot == null && EngineObject.FindObjectOfType<HouseGenerator>()?.House != null && EngineObject.FindObjectOfType<GameplayComponent>() is { IsLevelStarted: true } h)
            {
                hub = h;
                pilot = new PaintScrapePilot(host);
                total = hub.data.AmountsInteractableByState[IDStateGame.demolishPaintOnWall];
                // Subscribed before the pilot's first tick, so the finish can't be missed. The |=
                // keeps done true even if a different stage finishes afterwards.
                hub.PreFinishGameState += k => done |= k == IDStateGame.demolishPaintOnWall;
            }
            if (pilot != null && hub != null)
            {
                if (frame > 30) shots.Once("01-old-paint", backend);
                // The pilot is held back until the first shot is taken, so that picture shows the
                // walls before he has touched them.
                if (shots.Taken("01-old-paint")) pilot.Tick();
                var scraping = EngineObject.FindObjectsOfType<PaintRemovalZone>().FirstOrDefault(z => z.IsScraping);
                // Set only once, so the 18 frames (0.6 seconds) below count from the first wall,
                // not from later ones.
                if (scraping != null && scrapingSince < 0) scrapingSince = frame;
                shots.Where = $"{hub.GetCurrentState()}, {hub.data.progressValue}/{total} walls, {(scraping?.front is { } f ? $"{f.Hp}/{f.DefaultHp} tiles on" : "walking")}";
                if (scraping != null && frame - scrapingSince == 18) shots.Once("02-wall-faced-drag-to-scratch", backend);
                // Eight tiles off the front: with DefaultHp 40 this holds from Hp 32 down.
                if (scraping?.front is { } front && front.DefaultHp - front.Hp >= 8) shots.Once("03-tiles-flying-off", backend);
                if (hub.data.progressValue >= 1) shots.Once("04-first-wall-done", backend);
                // Doubling avoids a division: with 5 walls, 2 done gives 4 and is too few, 3 done
                // gives 6 and passes. Without the total > 0 test, 0 >= 0 would pass at once.
                if (total > 0 && hub.data.progressValue * 2 >= total) shots.Once("05-bar-half", backend);
                if (done)
                {
                    shots.Once("06-stage-done", backend);
                    // While ScreenshotPath is still set the loop goes on to host.Frame instead of
                    // leaving.
                    if (shots.Taken("06-stage-done") && backend.ScreenshotPath == null) break;
                }
            }
            host.Frame(Step);
        }
        // The pilot is still null when the loop ended before the level started.
        pilot?.Release();
        shots.End(backend, host, frame);
        return shots.Taken("06-stage-done") ? 0 : 1;
    }
}
