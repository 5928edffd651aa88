/*
 * Drives the shop visit as a small state machine run once per frame: phase 0 places the worker,
 * phase 1 steers him in until the menu is enabled, phase 2 follows a timetable counted from mark,
 * and phase 3 ends the loop. All input goes through one FingerStick, which must be lifted whenever
 * he is meant to stand still. After the switch, host.Frame plays the step with whatever the finger
 * was told.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.UpgradeComponents;
using Engine;
using Engine.Raylib;
using Game.Scripts.Core;
using Renovate.Autopilot;

namespace Renovate.Shots;

/// <summary>
/// A house's first stage: the worker is set down before the shop and walks in with a finger on the
/// joystick; the upgrade menu opens, then the same finger, pressed below the panel, walks him off and
/// the menu closes.
/// </summary>
public static class ShopShots
{
    private const float Step = 1f / 30f;

    public static int Run(string outDir, string data, int house)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        // Past the upgrade tutorial, which keeps the first house's shop locked until it starts.
        if (!Program.OpenHouse(host, house, _ => true, "first", saves => saves.Save(Game.Scripts.Structs.SaveKeys.keyFirstUpgrade, 2))) return 1;
        var shots = new Program.Moments(outDir);
        var finger = new FingerStick(host);
        int frame = 0, phase = 0, mark = 0;
        // At most 1200 frames, which is 40 seconds of game time.
        for (; frame < 30 * 40 && !host.QuitRequested; frame++)
        {
            shots.Frame = frame;
            var hub = EngineObject.FindObjectOfType<GameplayComponent>();
            var shop = EngineObject.FindObjectOfType<ShopTriggerZone>();
            var menu = EngineObject.FindObjectOfType<UpgradeMenu>(true);
            shots.Where = $"menu {(menu?.Enabled == true ? "open" : "closed")}";
            if (hub is { IsLevelStarted: true } && shop != null && menu != null && frame > 45)
            {
                var body = hub.data.CurrentCharacter!;
                var at = shop.Transform.Position;
                switch (phase)
                {
                    case 0:
                        // Sets him 3.5 units from the shop towards negative Z, level with it in X,
                        // and keeps his own height.
                        body.Position = new Vector3(at.X, body.Position.Y, at.Z - 3.5f);
                        phase = 1;
                        break;
                    case 1:
                        var to = at - body.Position;
                        // With the height removed, the length below is the distance along the
                        // ground and the push has no vertical part.
                        to.Y = 0f;
                        // Inside 0.4 units the finger is lifted, so he waits there for the menu
                        // instead of pushing back and forth across the centre.
                        if (to.Length() > 0.4f) finger.Push(to);
                        else finger.Lift();
                        if (menu.Enabled)
                        {
                            finger.Lift();
                            phase = 2;
                            // The frame on which the menu was seen enabled; the phase 2 times
                            // below count from it.
                            mark = frame;
                        }
                        break;
                    case 2 when frame == mark + 15:
                        shots.Once("01-upgrade-menu", backend);
                        break;
                    // Pushes on frames 21 to 49 after the opening, nearly a second, back towards
                    // the side he came from. The lift follows on frame 50, and the last shot 20
                    // frames later.
                    case 2 when frame > mark + 20 && frame < mark + 50:
                        finger.Push(new Vector3(0f, 0f, -1f));
                        if (frame == mark + 30) shots.Once("02-walking-off", backend);
                        break;
                    case 2 when frame == mark + 50:
                        finger.Lift();
                        break;
                    case 2 when frame == mark + 70:
                        shots.Once("03-menu-closed", backend);
                        phase = 3;
                        break;
                }
            }
            if (phase == 3) break;
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        // The last shot can only be reached through phase 1, so 0 also means that the menu did
        // open.
        return shots.Taken("03-menu-closed") ? 0 : 1;
    }
}
