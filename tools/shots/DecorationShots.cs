/*
 * Drives a house's decoration stages from the supply box to the auction and photographs them on
 * the way. Each frame takes one of two paths: while the wall picture is up, the stick rests and a
 * second finger wipes it; otherwise the worker is steered toward the next goal and the shots are
 * checked against stage, load and progress. Both paths end by advancing the host one step.
 * Reaching the auction stage ends the loop early and is what counts as success.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Engine.Raylib;
using Game.Scripts.Core;
using Renovate.Autopilot;

namespace Renovate.Shots;

/// <summary>
/// Plays a house's decoration (wall building, new floor, painting, new furniture) in the window with a finger on the joystick: walks the
/// worker to the supply box, waits while its arms fill, carries the load to the next wall or free floor
/// spot and stands there while it is laid, and writes a screenshot at each moment worth looking at.
/// </summary>
public static class DecorationShots
{
    private const float Step = 1f / 30f;
    /// <summary>
    /// Distance to the next waypoint below which the finger lifts; the same limit keeps a worker
    /// who has arrived from being counted as stuck.
    /// </summary>
    private const float Near = 0.12f;

    public static int Run(string outDir, string data, int house, float maxSeconds)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        if (!Program.OpenHouse(host, house, s => s is IDStateGame.buildWalls or IDStateGame.decorationFloor or IDStateGame.decorationFurniture
            or IDStateGame.decorationPaintOnWall, "decoration",
            // The style was chosen before: the box stands ready.
            saves => saves.Save(Game.Scripts.Structs.SaveKeys.LevelDecorkey, new Vector2Int(house, 0)))) return 1;
        var shots = new Program.Moments(outDir);
        var finger = new FingerStick(host);
        GameplayComponent? hub = null;
        DecorationBox? box = null;
        BackpackComponent? arms = null;
        HouseNavigator? nav = null;
        int stuckFrames = 0, nudges = 0;
        var stuckFrom = Vector3.Zero;
        // The time limit becomes a frame count, cut down to a whole number; 60 seconds gives about
        // 1800 frames. The -1 markers mean an event has not been seen.
        int frame = 0, maxFrames = (int)(maxSeconds / Step), leftBoxAt = -1, layingAt = -1, floorAt = -1, popAt = -1, paintAt = -1, furnitureAt = -1;
        var wipe = new WallpaperWipePilot(host);
        int wipeAt = -1;
        for (; frame < maxFrames && !host.QuitRequested; frame++)
        {
            // Waits for the built house as well as the hub, because the navigator needs the
            // blueprint and the root transform. The lookups run once, and steering stays off
            // unless all of them succeed.
            if (hub == null && EngineObject.FindObjectOfType<HouseGenerator>()?.House is { } built && EngineObject.FindObjectOfType<GameplayComponent>() is { } found)
            {
                hub = found;
                box = EngineObject.FindObjectOfType<DecorationBox>(true);
                arms = EngineObject.FindObjectOfType<BackpackComponent>();
                nav = new HouseNavigator(built.Blueprint!, built.Root.Transform);
            }
            // The painting's picture of the wall is up: wiped off with a finger before walking on.
            var wallpaper = EngineObject.FindObjectOfType<WallpaperScratcherComponent>();
            if (wallpaper is { IsShown: true } && hub != null)
            {
                finger.Lift();
                // Set only the first time the picture shows, so the delays below count from that
                // appearance even if it comes up again.
                if (wipeAt < 0) wipeAt = frame;
                if (frame == wipeAt + 2) shots.Once("10a-wall-picture-drag-to-paint", backend);
                if (wallpaper.wallpaperImage!.CurrentScratchAmount < 0.6f) shots.Once("10b-wiping-the-picture", backend);
                shots.Frame = frame;
                shots.Where = $"{hub.GetCurrentState()}, picture left {wallpaper.wallpaperImage.CurrentScratchAmount:0.00}";
                // Wiping waits until the third frame after the picture appears, so the shot asked
                // for at the second shows it untouched.
                if (frame > wipeAt + 2) wipe.Tick();
                // The continue below skips the step at the end of the loop, so this path has to
                // advance the host itself.
                host.Frame(Step);
                continue;
            }
            // Takes the wiping finger off the screen once the picture is gone; does nothing when
            // that finger is not down.
            wipe.Lift();
            // The new paint is only photographed within 200 frames of the picture's first
            // appearance, and only once the picture is down, since the branch above skips this
            // line while it is up.
            if (wipeAt >= 0 && frame < wipeAt + 200 && hub != null)
            {
                shots.Frame = frame;
                shots.Once("10c-picture-wiped-new-paint", backend);
            }
            if (hub != null && box != null && arms != null && nav != null && hub.IsLevelStarted)
            {
                var stage = hub.GetCurrentState();
                var at = arms.Transform.Position;
                Vector3? goal = DecorationGoals.Next(hub, box, arms, at);
                if (goal is { } g)
                {
                    // The stick points at the next waypoint rather than the goal itself, so the
                    // worker goes around walls; height is dropped because only the floor direction
                    // matters.
                    var to = nav.NextWaypoint(at, g) - at;
                    to.Y = 0f;
                    if (to.Length() > Near) finger.Push(to);
                    else finger.Lift();
                    // Caught on furniture or a wall just built: lifted over to the goal, and counted.
                    if (to.Length() > Near && Vector3.Distance(at, stuckFrom) < 0.05f)
                    {
                        // Counts frames spent within 0.05 of the remembered spot while there is
                        // still way to go. The 46th in a row, about a second and a half, moves the
                        // worker to the final goal, not just the waypoint.
                        if (++stuckFrames > 45)
                        {
                            arms.Transform.Position = g;
                            nudges++;
                            stuckFrames = 0;
                        }
                    }
                    else
                    {
                        stuckFrames = 0;
                        // The spot moves only here, so slow progress adds up: at 0.02 a frame the
                        // distance reads 0.02, 0.04, then 0.06, and the third frame clears the
                        // count.
                        stuckFrom = at;
                    }
                }
                else finger.Lift();

                bool atBox = Vector3.Distance(at with { Y = 0f }, box.Transform.Position with { Y = 0f }) < 1.5f;
                if (frame > 30) shots.Once("01-supply-box", backend);
                if (atBox && arms.CurrentCapacity >= 2 && arms.ItemStack!.ItemsList.Any(i => i.Moving)) shots.Once("02-taking-material", backend);
                // Marks the first frame the worker is away from the box with a load, so the
                // carrying shot 25 frames later shows it on the way.
                if (!atBox && arms.CurrentCapacity > 0 && leftBoxAt < 0) leftBoxAt = frame;
                if (leftBoxAt >= 0 && frame == leftBoxAt + 25) shots.Once("03-carrying", backend);
                if (stage == IDStateGame.buildWalls && hub.data.progressValue > 0 && layingAt < 0) layingAt = frame;
                if (layingAt >= 0 && frame == layingAt + 6) shots.Once("04-laying-wall", backend);
                // Doubling the progress avoids integer division: of 5 pieces, 2 gives 4 and is too
                // few, 3 gives 6 and counts as half. The stage is tested first, so the amount is
                // only looked up for that stage.
                if (stage == IDStateGame.buildWalls && hub.data.progressValue * 2 >= hub.data.AmountsInteractableByState[stage]) shots.Once("05-walls-half", backend);
                if (stage == IDStateGame.decorationFloor && floorAt < 0) floorAt = frame;
                if (floorAt >= 0 && frame == floorAt + 15) shots.Once("06-walls-built", backend);
                if (stage == IDStateGame.decorationFloor && hub.data.progressValue > 4 && arms.CurrentCapacity > 0 && !atBox) shots.Once("07-laying-floor", backend);
                if (stage == IDStateGame.decorationFloor && hub.data.progressValue * 2 >= hub.data.AmountsInteractableByState[stage]) shots.Once("08-floor-half", backend);
                if (stage == IDStateGame.decorationPaintOnWall && hub.data.progressValue > 0 && paintAt < 0) paintAt = frame;
                if (paintAt >= 0 && frame == paintAt + 12) shots.Once("10-painting", backend);
                // Needs painting to have been seen in this run, so a house opened straight at its
                // furniture gets no painted shot.
                if (stage == IDStateGame.decorationFurniture && paintAt >= 0 && furnitureAt < 0) furnitureAt = frame;
                if (furnitureAt >= 0 && frame == furnitureAt + 20) shots.Once("11-painted", backend);
                if (stage == IDStateGame.decorationFurniture && hub.data.progressValue > 0 && popAt < 0) popAt = frame;
                if (popAt >= 0 && frame == popAt + 12) shots.Once("12-furniture-popping", backend);
                if (stage == IDStateGame.decorationFurniture && hub.data.progressValue * 2 >= hub.data.AmountsInteractableByState[stage]) shots.Once("13-furniture-half", backend);
                if (stage == IDStateGame.auction)
                {
                    shots.Once("09-auction", backend);
                    // Runs on for a few frames after the auction shot before leaving the loop.
                    if (shots.Taken("09-auction") && frame > shots.FrameOf("09-auction") + 2) break;
                }
                shots.Frame = frame;
                shots.Where = $"worker at ({at.X:0.0}, {at.Z:0.0}), {stage}, carries {arms.CurrentCapacity}, progress {hub.data.progressValue}/{hub.data.AmountsInteractableByState.GetValueOrDefault(stage)}";
            }
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        Console.WriteLine(hub == null ? "The house never loaded." : $"{frame} frames; stage {hub.GetCurrentState()}; lifted over an obstacle {nudges} times.");
        return hub != null && hub.GetCurrentState() == IDStateGame.auction ? 0 : 1;
    }
}
