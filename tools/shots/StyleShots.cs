/*
 * Scripts the purchase of a decoration style as a state machine over phase and mark, stepped once
 * per frame before host.Frame advances the game. Walking goes through a FingerStick and WalkOn,
 * while taps go straight to the InterfaceSystem as finger 3, pressed on one frame and released on
 * the next. Phases wait either for a game condition, such as the menu having come to rest, or for
 * a number of frames after mark. The run returns 1 only if the house can't be opened.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using Engine;
using Engine.Raylib;
using Game.Scenes;
using Game.Scripts.Core;
using _GameData_.Scripts.ScriptableObjects.Items;
using Game.Scripts.UI;
using Game.Scripts.UI.Settings;
using Renovate.Autopilot;

namespace Renovate.Shots;

/// <summary>
/// A house's first decoration stage with no style chosen: the worker walks onto the decision spot
/// (after the building-site fence has popped up) one coin short of a style, taps it (the price shakes
/// red, the counter pulses), closes the menu, walks off and on again, and with coins enough buys the
/// style; the truck unloads and the box shows up; then the settings menu is opened and the sound
/// switched off. A screenshot at each of these moments.
/// </summary>
public static class StyleShots
{
    private const float Step = 1f / 30f;

    public static int Run(string outDir, string data, int house)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        if (!Program.OpenHouse(host, house, s => s is IDStateGame.buildWalls or IDStateGame.decorationFloor or IDStateGame.decorationFurniture or IDStateGame.decorationPaintOnWall, "decoration")) return 1;
        var shots = new Program.Moments(outDir);
        var finger = new FingerStick(host);
        var ui = host.GetSystem<InterfaceSystem>();
        // The phases run in the order 0, -1, -2, -3, 1, 2, 3, 4, 5: the negative ones are the
        // visit with too few coins, those from 1 on the purchase and the settings. mark is the
        // frame from which the timed phases count.
        int phase = 0, mark = 0, frame = 0;
        for (; frame < 1800 && !host.QuitRequested; frame++)
        {
            var choice = EngineObject.FindObjectOfType<DecorationChoiseComponent>();
            var menu = EngineObject.FindObjectOfType<DecorationMenu>();
            var settings = EngineObject.FindObjectOfType<SettingsMenu>();
            var hub = EngineObject.FindObjectOfType<GameplayComponent>();
            // Until these objects all exist and the level has started, the pass only advances the
            // game and the script stays where it is.
            if (choice?.triggerZone is { } spot && menu != null && settings != null && hub is { IsLevelStarted: true })
            {
                var avatar = hub.data.CurrentCharacter!;
                // Tied to the frame number and not to a phase, so it is asked for whichever step
                // the script has reached.
                if (frame == 80) shots.Once("00-fence", backend);
                switch (phase)
                {
                    // The building-site fence is filmed first, with the player waiting.
                    case 0 when frame > 40 && avatar.GetComponent<_GameData_.Scripts.Entities.Player.AvatarComponent>() is { BlockerMovement: false }:
                        shots.Once("01-decision-spot", backend);
                        // One below the price at index 1: a price of 200 would leave 199 coins.
                        hub.gameManager!.MoneyComponent!.SetCoins(hub.gameManager.GetLevelBalance().priceDecor[1] - 1);
                        phase = -1;
                        break;
                    // One coin short: the tap shows it, the close button sends the menu away.
                    case -1:
                        if (WalkOn(finger, menu, spot.Transform.Position - avatar.Position))
                        {
                            shots.Once("02-decoration-menu", backend);
                            phase = -2;
                            mark = frame;
                        }
                        break;
                    // The button is pressed here and released one frame later, so that a
                    // host.Frame runs with the finger down in between. Its centre is worked out
                    // anew each time, from wherever the button is then.
                    case -2 when frame == mark + 2:
                        ui.SetFinger(3, Centre(menu.panel!.Transform.Find("Style 1/Buy")!.GameObject), true);
                        break;
                    case -2 when frame == mark + 3:
                        ui.SetFinger(3, Centre(menu.panel!.Transform.Find("Style 1/Buy")!.GameObject), false);
                        break;
                    case -2 when frame == mark + 6:
                        shots.Once("02a-coins-short", backend);
                        break;
                    // Shot 02a comes 4 frames after the tap's press; the menu is closed only 24
                    // frames after that.
                    case -2 when frame == mark + 30:
                        ui.SetFinger(3, Centre(menu.panel!.Transform.Find("Close")!.GameObject), true);
                        break;
                    case -2 when frame == mark + 31:
                        ui.SetFinger(3, Centre(menu.panel!.Transform.Find("Close")!.GameObject), false);
                        break;
                    case -2 when frame == mark + 55:
                        shots.Once("02b-menu-closed", backend);
                        phase = -3;
                        mark = frame;
                        break;
                    // Off the spot and back: the menu again, now with coins enough.
                    case -3 when frame < mark + 40:
                        finger.Push(new Vector3(0f, 0f, -1f));
                        break;
                    // Cases are tried from the top, so this one is reached only when the guarded
                    // one above no longer holds, from mark + 40 on. It must stay below it.
                    case -3:
                        finger.Lift();
                        hub.gameManager!.MoneyComponent!.SetCoins(500f);
                        phase = 1;
                        break;
                    // Needs no mark, since WalkOn itself tells when the menu is ready; mark is set
                    // afterwards for the tap.
                    case 1:
                        if (WalkOn(finger, menu, spot.Transform.Position - avatar.Position))
                        {
                            shots.Once("02c-decoration-menu-again", backend);
                            phase = 2;
                            mark = frame;
                        }
                        break;
                    case 2 when frame == mark + 2:
                        ui.SetFinger(3, Centre(menu.panel!.Transform.Find("Style 1/Buy")!.GameObject), true);
                        break;
                    case 2 when frame == mark + 3:
                        ui.SetFinger(3, Centre(menu.panel!.Transform.Find("Style 1/Buy")!.GameObject), false);
                        phase = 3;
                        // Restarted at the release of the buy button, so the truck shots come 22
                        // and 70 frames after the purchase tap ends.
                        mark = frame;
                        break;
                    case 3 when frame == mark + 22:
                        shots.Once("03-truck-unloaded", backend);
                        break;
                    case 3 when frame == mark + 70:
                        shots.Once("04-truck-leaving-box-shown", backend);
                        // Only the press; the release is the first step of phase 4, one frame
                        // later.
                        Tap(ui, settings, "SettingsButton", true);
                        phase = 4;
                        mark = frame;
                        break;
                    case 4 when frame == mark + 1:
                        Tap(ui, settings, "SettingsButton", false);
                        break;
                    case 4 when frame == mark + 25:
                        shots.Once("05-settings", backend);
                        ui.SetFinger(3, Centre(settings.audioToggle!.GameObject), true);
                        break;
                    case 4 when frame == mark + 26:
                        ui.SetFinger(3, Centre(settings.audioToggle!.GameObject), false);
                        break;
                    case 4 when frame == mark + 30:
                        shots.Once("06-sound-off", backend);
                        phase = 5;
                        break;
                    // mark still dates from the start of phase 4, so this comes 10 frames after
                    // shot 06 was asked for.
                    case 5 when frame == mark + 40:
                        // A break here would leave only the switch, so the counter is pushed to
                        // the loop's limit instead. The current pass still runs host.Frame, and
                        // the loop then ends with frame at 1801.
                        frame = 1800;
                        break;
                }
            }
            shots.Frame = frame;
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        return 0;
    }

    // Walks onto the spot until the menu has slid in.
    private static bool WalkOn(FingerStick finger, DecorationMenu menu, Vector3 to)
    {
        // Drops the height so that the push is along the ground; the vector is a copy, so the
        // caller's value is untouched.
        to.Y = 0f;
        // Keeps pushing as long as the menu is not choosing. Once it is, the finger is lifted, and
        // the answer stays false until the menu's tween has stopped, so callers must ask again
        // each frame.
        if (!menu.IsChoosing)
        {
            finger.Push(to);
            return false;
        }
        finger.Lift();
        return !menu.tween.IsPlaying;
    }

    private static void Tap(InterfaceSystem ui, SettingsMenu settings, string name, bool down)
    {
        // Single throws unless exactly one button bears the name, so a renamed or doubled button
        // stops the run here.
        var gear = EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == name).GameObject;
        ui.SetFinger(3, Centre(gear), down);
    }

    private static Vector2 Centre(GameObject o) => Renovate.Autopilot.Taps.Centre(o);
}
