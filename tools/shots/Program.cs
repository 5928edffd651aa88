/*
 * Reads the command line, makes a temporary data folder and hands over to one scenario, whose
 * result becomes the exit code. The trash stage, the exit truck and the bulldozer run are played
 * here; the other scenarios are classes of their own, and some share OpenHouse and Moments. A
 * scenario writes its saves, starts the host, then loops: steer the player, note the frame on
 * which something first happens, ask Moments for a picture some frames later, advance the host.
 * Moments only places a request with the backend, so a frame has to run after it before the window
 * is closed.
 */
using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Engine.Raylib;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using _GameData_.Scripts.ScriptableObjects.Items;
using GameData.Scripts.Entities.Trash;
using Renovate.Autopilot;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.UI.Hint;

namespace Renovate.Shots;

/// <summary>
/// Plays a house's trash stage in the real window with a finger on the joystick and writes a
/// screenshot at each moment worth looking at: loose trash, suction, packs trailing outside, packs
/// thrown into the dump, the money pile. Frames advance by a fixed 1/30 s, so a slow machine sees
/// the same moments.
/// </summary>
public static class Program
{
    private const string Usage = "usage: Shots --out DIR [--house N (1-5)] [--riding on|off] [--bulldozer | --floor | --scrape | --craft | --exit | --auction | --decoration | --guide | --map | --style | --magnet | --offers | --ribbon | --shop | --play | --tutorials] [--max-seconds S]";
    /// <summary>
    /// Fixed simulated time per frame, also used to turn seconds into frame limits: 120 s comes to
    /// about 3600 frames, whatever the real speed of the machine.
    /// </summary>
    private const float Step = 1f / 30f;

    /// <summary>
    /// Returns 0 when the scenario reached its end, 1 when it did not or the house lacks the stage,
    /// 2 for bad arguments and 3 when there is no display.
    /// </summary>
    public static int Main(string[] args)
    {
        bool decoration = false, guide = false, style = false, offers = false, ribbon = false, shop = false, play = false, tutorials = false;
        string? outDir = null;
        int house = 1;
        // Null means the option was not given, and the setting then stays as the asset has it.
        bool? riding = null;
        bool bulldozer = false, floor = false, scrape = false;
        float maxSeconds = 120f;
        bool craft = false, exit = false, auction = false, map = false, magnet = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop does not read that value as an option of its
            // own; at the end of the list it returns null and leaves i alone.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--out": outDir = Next(); break;
                case "--decoration": decoration = true; break;
                case "--guide": guide = true; break;
                case "--style": style = true; break;
                case "--offers": offers = true; break;
                case "--ribbon": ribbon = true; break;
                case "--shop": shop = true; break;
                case "--play": play = true; break;
                case "--tutorials": tutorials = true; break;
                // The guard consumes the value even when it rejects it, and the switch then falls
                // to the default. So "--house 9" is reported as '9', while a bare "--house" at the
                // end is reported by its own name.
                case "--house" when int.TryParse(Next(), out var h) && h is >= 1 and <= 5: house = h; break;
                // The guard has already moved i, so args[i] here is "on" or "off" and no longer
                // the option.
                case "--riding" when Next() is "on" or "off": riding = args[i] == "on"; break;
                case "--bulldozer": bulldozer = true; break;
                case "--floor": floor = true; break;
                case "--scrape": scrape = true; break;
                case "--craft": craft = true; break;
                case "--exit": exit = true; break;
                case "--auction": auction = true; break;
                case "--map": map = true; break;
                case "--magnet": magnet = true; break;
                // Invariant culture makes "1.5" parse the same on a machine whose decimal sign is
                // a comma.
                case "--max-seconds" when float.TryParse(Next(), System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0: maxSeconds = s; break;
                default:
                    Console.Error.WriteLine($"Unknown or bad argument '{args[i]}'.");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (outDir == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Checked before any folder is created, so a run without a display leaves nothing on disk.
        if (!DisplayCheck.IsAvailable(out var reason))
        {
            Console.Error.WriteLine($"No display ({reason}); run under xvfb-run -a.");
            return 3;
        }
        Directory.CreateDirectory(outDir);
        // The process id keeps runs going on at the same time in separate folders, and each run
        // starts without the saves of another.
        var data = Path.Combine(Path.GetTempPath(), "renovate-shots-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            // The order of these tests is the precedence when several modes are given: "--shop
            // --map" runs the shop. Houses are 1-based on the command line and 0-based from here
            // on, so "--house 3" passes 2.
            if (tutorials) return TutorialShots.Run(Path.GetFullPath(outDir), data, maxSeconds);
            if (shop) return ShopShots.Run(Path.GetFullPath(outDir), data, house - 1);
            if (ribbon) return RibbonShots.Run(Path.GetFullPath(outDir), data, house - 1);
            if (play) return PlayShots.Run(Path.GetFullPath(outDir), data, maxSeconds);
            if (offers) return OfferShots.Run(Path.GetFullPath(outDir), data, house - 1);
            if (guide) return GuideShots.Run(Path.GetFullPath(outDir), data, house - 1);
            if (magnet) return MagnetShots.Run(Path.GetFullPath(outDir), data, house - 1);
            if (map) return MapShots.Run(Path.GetFullPath(outDir), data, house - 1);
            if (style) return StyleShots.Run(Path.GetFullPath(outDir), data, house - 1);
            if (decoration) return DecorationShots.Run(Path.GetFullPath(outDir), data, house - 1, maxSeconds);
            if (auction) return AuctionShots.Run(Path.GetFullPath(outDir), data, house - 1);
            if (floor) return FloorShots.Run(Path.GetFullPath(outDir), data, house - 1, maxSeconds);
            if (scrape) return ScrapeShots.Run(Path.GetFullPath(outDir), data, house - 1, maxSeconds);
            if (bulldozer) return RunBulldozer(Path.GetFullPath(outDir), data, house - 1, maxSeconds);
            // Reached when no earlier mode matched; with no mode at all the trash stage is played.
            // Only that run takes the riding and craft options.
            return exit
                ? RunExit(Path.GetFullPath(outDir), data, house - 1)
                : Run(Path.GetFullPath(outDir), data, house - 1, riding, craft, maxSeconds);
        }
        finally
        {
            // Runs on every return above. An IOException is swallowed, so a folder that cannot be
            // deleted does not replace the scenario's exit code.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Plays the trash stage with a TrashRoadPilot until its phase is Done and money lies on the
    /// stack. With craft set it goes on to the craft table and also needs the stage to change
    /// before it counts as a success.
    /// </summary>
    private static int Run(string outDir, string data, int house, bool? riding, bool craft, float maxSeconds)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        host.MakeCurrent();
        host.GetSystem<AudioSystem>().Sounds.MakeAll();
        var first = GameScenes.RegisterAll(host);
        var assets = host.GetSystem<AssetLibrary>();
        // Changed on the loaded settings asset before the host starts, so the house scene opens
        // with the chosen value.
        if (riding is { } ride) assets.Get<GameSettings>(HouseScene.SettingsName).NewVC = ride;
        var level = assets.Get<LevelItem>(assets.Get<LevelSettings>("LevelSettings").levelsName[house]);
        // The save holds a position in this house's own list of stages, not the stage id, so the
        // position has to be looked up for each house.
        int stage = level.statesSettings.FindIndex(s => s.id == IDStateGame.collectionTrash);
        if (stage < 0)
        {
            Console.Error.WriteLine($"House {house + 1} has no trash stage.");
            return 1;
        }
        var saves = host.GetSystem<StorageSystem>().Saves;
        saves.Save(SaveKeys.lvlKey, house);
        saves.Save(SaveKeys.GameStateKey, stage);
        host.Start(first);

        TrashRoadPilot? pilot = null;
        var shots = new Moments(outDir);
        int frame = 0, maxFrames = (int)(maxSeconds / Step);
        int soldAt = -1, outsideAt = -1, packAt = -1, changedAt = -1;
        bool toCraft = false;
        for (; frame < maxFrames && !host.QuitRequested; frame++)
        {
            // Polled each frame until both the built house and the gameplay component exist,
            // because the pilot is made to work on a loaded house.
            if (pilot == null && EngineObject.FindObjectOfType<HouseGenerator>()?.House != null && EngineObject.FindObjectOfType<GameplayComponent>() != null)
                pilot = new TrashRoadPilot(host) { LingerAfterSale = 1.5f };
            if (pilot != null)
            {
                // The pilot is no longer ticked once the walk to the craft table begins; that walk
                // uses the pilot's own stick, and two sources of input would compete for it.
                if (!toCraft) pilot.Tick();
                var at = pilot.Cleaner.Transform.Position;
                bool outside = pilot.Navigator.RoomAt(at) == HouseNavigator.Outside;
                // Tests with > or >= stay true, so they ask again each frame until the picture is
                // accepted; Once ignores the request after that.
                if (frame > 45) shots.Once("01-loose-trash", backend);
                if (frame > 60 && EngineObject.FindObjectsOfType<TrashComponent>().Any(t => t.IsMoving)) shots.Once("02-suction", backend);
                if (pilot.Spawner.followers.Count >= 1 && packAt < 0) packAt = frame;
                // Waits for the cleaner to be indoors as well, so the picture may come later than
                // 20 frames after the first pack.
                if (packAt >= 0 && frame >= packAt + 20 && !outside) shots.Once("03-first-pack", backend);
                if (outside && pilot.Spawner.followers.Count >= 2 && outsideAt < 0) outsideAt = frame;
                if (outsideAt >= 0 && frame == outsideAt + 12) shots.Once("04-packs-following", backend);
                // Latches the first frame in the dump zone. A sale first seen at frame 600 gives
                // pictures at 608 and 640, and later trips do not move them.
                if (pilot.Places.DumpZone.Trigger && soldAt < 0) soldAt = frame;
                if (soldAt >= 0 && frame == soldAt + 8) shots.Once("05-packs-thrown", backend);
                if (soldAt >= 0 && frame == soldAt + 40) shots.Once("06-money-pile", backend);
                if (pilot.Current == TrashRoadPilot.Phase.Done && pilot.Places.MoneyStack.Count > 0)
                {
                    shots.Once("07-stage-done", backend);
                    // Goes on only after the picture was accepted and a few more frames have run,
                    // so that leaving the loop does not cut the capture short.
                    if (shots.Taken("07-stage-done") && frame > shots.FrameOf("07-stage-done") + 2)
                    {
                        if (!craft) break;
                        toCraft = true;
                        // On to the craft table, which ends the trash stage.
                        var zone = pilot.Places.CraftTable.Root.GetComponent<_GameData_.Scripts.Entities.TriggerZones.CraftTableZone>()!;
                        var way = pilot.Places.CraftTable.Root.Transform.Position - at;
                        // Only the distance over the ground matters; a difference in height would
                        // otherwise keep the length above 0.4 and the stick pushed.
                        way.Y = 0f;
                        // Within 0.4 units of the table, or once the stage has changed, the finger
                        // lifts and the cleaner stands still while the ring fills.
                        if (pilot.Hub.GetCurrentState() == IDStateGame.collectionTrash && way.Length() > 0.4f) pilot.Stick.Push(way);
                        else pilot.Stick.Lift();
                        if (zone.FillAmount > 0.5f) shots.Once("08-craft-ring-filling", backend);
                        if (pilot.Hub.GetCurrentState() != IDStateGame.collectionTrash && changedAt < 0) changedAt = frame;
                        if (changedAt >= 0 && frame == changedAt + 45) shots.Once("09-next-stage", backend);
                        if (changedAt >= 0 && frame > changedAt + 47) break;
                    }
                }
                shots.Frame = frame;
                shots.Where = $"cleaner at ({at.X:0.0}, {at.Y:0.00}, {at.Z:0.0}), packs {pilot.Spawner.followers.Count}";
            }
            host.Frame(Step);
        }
        // The frame it ended on, whatever happened.
        if (pilot != null) shots.Where = $"cleaner at {pilot.Cleaner.Transform.Position}, phase {pilot.Current}, packs {pilot.Spawner.followers.Count}";
        shots.Frame = frame;
        shots.Once("99-last", backend);
        // This extra frame lets the request just made be drawn before Quit.
        host.Frame(Step);
        host.Quit();
        foreach (var line in shots.Report()) Console.WriteLine(line);
        Console.WriteLine(pilot == null
            ? "The house never loaded."
            : $"{frame} frames; most packs {pilot.MostPacks}; trips to the dump {pilot.Sales}; money items {pilot.Places.MoneyStack.Count}; stage progress {pilot.Hub.data.progressValue}.");
        // A run stopped by the time limit or a closed window fails unless the pilot had finished,
        // and with craft the next stage must also have begun.
        bool ok = pilot != null && pilot.Current == TrashRoadPilot.Phase.Done && (!craft || changedAt >= 0);
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The house at its auction with the exit truck shown (as the auction does when it is over): the
    /// avatar walks into the truck's ring, the level ends and the map opens.
    /// </summary>
    private static int RunExit(string outDir, string data, int house)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        host.MakeCurrent();
        host.GetSystem<AudioSystem>().Sounds.MakeAll();
        var first = GameScenes.RegisterAll(host);
        var assets = host.GetSystem<AssetLibrary>();
        var names = assets.Get<LevelSettings>("LevelSettings").levelsName;
        var level = assets.Get<LevelItem>(names[house]);
        var saves = host.GetSystem<StorageSystem>().Saves;
        saves.Save(SaveKeys.lvlKey, house);
        saves.Save(SaveKeys.GameStateKey, level.statesSettings.FindIndex(s => s.id == IDStateGame.auction));
        host.Start(first);

        var shots = new Moments(outDir);
        var stick = new FingerStick(host);
        WorkerCarZone? zone = null;
        AvatarComponent? avatar = null;
        int frame = 0, startedAt = -1, loadedAt = -1;
        string next = BuyHomeScene.Name;
        for (; frame < 30 * 30 && !host.QuitRequested; frame++)
        {
            shots.Frame = frame;
            // Runs once, since zone stays set afterwards. The wait of 30 frames gives the scene
            // time to settle before the avatar is moved.
            if (zone == null && frame > 30 && EngineObject.FindObjectOfType<WorkerCarZone>(true) is { } found)
            {
                zone = found;
                avatar = EngineObject.FindObjectOfType<AvatarComponent>()!;
                zone.ActivateZone();
                // Puts the avatar 3.5 units from the ring along negative Z at its own height,
                // which leaves a short straight walk: a ring at Z 10 puts it at Z 6.5.
                var before = zone.Transform.Position + new Vector3(0f, 0f, -3.5f);
                avatar.Transform.Position = new Vector3(before.X, avatar.Transform.Position.Y, before.Z);
            }
            // Both objects belong to the house scene while the loop runs on into the map, so their
            // being alive is checked before each use.
            if (zone != null && zone.IsAlive() && avatar != null && avatar.IsAlive())
            {
                var way = zone.Transform.Position - avatar.Transform.Position;
                way.Y = 0f;
                // Once the transition starts the stick is released, and the truck sequence plays
                // without input.
                if (!zone.IsTransitionStarted && way.Length() > 0.4f) stick.Push(way);
                else stick.Lift();
                shots.Where = $"avatar at {avatar.Transform.Position}, fill {zone.FillAmount:0.00}";
                if (zone.FillAmount > 0.5f) shots.Once("exit-1-ring-filling", backend);
                if (zone.IsTransitionStarted && startedAt < 0) startedAt = frame;
                if (startedAt >= 0 && frame == startedAt + 20) shots.Once("exit-2-truck-camera", backend);
                if (startedAt >= 0 && frame == startedAt + 60) shots.Once("exit-3-iris-closing", backend);
            }
            // Kept outside the block above, because the zone and the avatar may be gone when the
            // map scene is active.
            if (startedAt >= 0 && loadedAt < 0 && SceneManager.ActiveScene.Name == next) loadedAt = frame;
            if (loadedAt >= 0 && frame == loadedAt + 45) shots.Once("exit-4-map", backend);
            if (loadedAt >= 0 && frame > loadedAt + 47) break;
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        Console.WriteLine($"{frame} frames; level counter {saves.Load(SaveKeys.lvlKey, 0)}; scene {SceneManager.ActiveScene.Name}.");
        return loadedAt >= 0 ? 0 : 1;
    }

    /// <summary>
    /// The house's first demolition stage with a bulldozer run granted once the house stands: ploughing,
    /// the load on its deck, unloading at the dump, the money, the countdown's last seconds and the run's end.
    /// </summary>
    /// <summary>
    /// Starts the house (0-based) in the window at its first stage that <paramref name="wanted"/> picks;
    /// false, with the reason written, when it has none.
    /// </summary>
    internal static bool OpenHouse(GameHost host, int house, Func<IDStateGame, bool> wanted, string what, Action<SaveStore>? saved = null)
    {
        // Needs a host that has not been started. The caller keeps ownership of it and runs the
        // frames; a false return means that it was never started.
        host.MakeCurrent();
        host.GetSystem<AudioSystem>().Sounds.MakeAll();
        var first = GameScenes.RegisterAll(host);
        var assets = host.GetSystem<AssetLibrary>();
        var level = assets.Get<LevelItem>(assets.Get<LevelSettings>("LevelSettings").levelsName[house]);
        int stage = level.statesSettings.FindIndex(s => wanted(s.id));
        if (stage < 0)
        {
            Console.Error.WriteLine($"House {house + 1} has no {what} stage.");
            return false;
        }
        var saves = host.GetSystem<StorageSystem>().Saves;
        saves.Save(SaveKeys.lvlKey, house);
        saves.Save(SaveKeys.GameStateKey, stage);
        // Runs after the standard saves and before Start, so a caller can add to them or overwrite
        // them and the house still opens with the result.
        saved?.Invoke(saves);
        host.Start(first);
        return true;
    }

    /// <summary>
    /// Opens the first demolition stage of any of the three kinds, grants a bulldozer run and lets
    /// a BulldozerPilot drive it. Succeeds only if the pilot reaches its Done phase within the time
    /// limit.
    /// </summary>
    private static int RunBulldozer(string outDir, string data, int house, float maxSeconds)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        if (!OpenHouse(host, house, s => s is IDStateGame.demolishFloor or IDStateGame.demolishWall or IDStateGame.demolishFurniture, "demolition")) return 1;

        BulldozerPilot? pilot = null;
        BulldozerTimerComponent? timer = null;
        var shots = new Moments(outDir);
        int frame = 0, maxFrames = (int)(maxSeconds / Step), startedAt = -1, ploughAt = -1, unloadAt = -1;
        for (; frame < maxFrames && !host.QuitRequested; frame++)
        {
            var hub = EngineObject.FindObjectOfType<GameplayComponent>();
            if (pilot == null && hub is { IsLevelStarted: true } && EngineObject.FindObjectOfType<HouseGenerator>()?.House != null && frame > 45)
            {
                shots.Once("01-before-run", backend);
                // The run is granted only after the "before" picture was accepted and another
                // frame has passed, so that picture shows the house without the bulldozer at work.
                if (shots.Taken("01-before-run") && frame > shots.FrameOf("01-before-run") + 1)
                {
                    // The car pad's reward.
                    hub.ActivateCarComponent();
                    // Comes after the activation above, since the pilot's bulldozer is already
                    // read further down in this same frame.
                    pilot = new BulldozerPilot(host);
                    timer = EngineObject.FindObjectOfType<BulldozerTimerComponent>();
                    startedAt = frame;
                }
            }
            if (pilot != null)
            {
                pilot.Tick();
                var b = pilot.Bulldozer;
                var load = b.StackController!;
                if (frame == startedAt + 45) shots.Once("02-run-started", backend);
                // Progress of 6 is taken as the sign that ploughing is under way, and the picture
                // follows 4 frames later.
                if (pilot.Hub.data.progressValue >= 6 && ploughAt < 0) ploughAt = frame;
                if (ploughAt >= 0 && frame == ploughAt + 4) shots.Once("03-ploughing", backend);
                // Waits for a half-full deck, 10 of 20 for instance, with no item still moving, so
                // the load is shown at rest.
                if (load.CurrentCapacity >= load.StackSize / 2 && load.ItemStacks.All(st => st.ItemsList.All(i => !i.Moving))) shots.Once("04-loaded", backend);
                if (b.Collector!.IsUnloading && unloadAt < 0) unloadAt = frame;
                if (unloadAt >= 0 && frame == unloadAt + 8) shots.Once("05-unloading", backend);
                if (pilot.Current == BulldozerPilot.Phase.Linger) shots.Once("06-money-pile", backend);
                // The pattern is false for a null timer too. It may hold for many frames, of which
                // only the first accepted one gives a picture.
                if (timer is { isTimerActivate: true, Remaining: 3 }) shots.Once("07-countdown-end", backend);
                if (pilot.Current == BulldozerPilot.Phase.Done)
                {
                    shots.Once("08-run-over", backend);
                    if (shots.Taken("08-run-over") && frame > shots.FrameOf("08-run-over") + 2) break;
                }
                shots.Frame = frame;
                var at = b.Transform.Position;
                shots.Where = $"bulldozer at ({at.X:0.0}, {at.Y:0.00}, {at.Z:0.0}), load {load.CurrentCapacity}/{load.StackSize}, progress {pilot.Hub.data.progressValue}, phase {pilot.Current}, " +
                             $"timer {timer?.Remaining} s, shown fill {timer?.ShownFill:0.00}";
            }
            else shots.Frame = frame;
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        Console.WriteLine(pilot == null
            ? "The house never loaded."
            : $"{frame} frames; most carried {pilot.MostCarried}; money items {pilot.Places.MoneyStack.Count}; run progress {pilot.Hub.data.progressValue}.");
        return pilot != null && pilot.Current == BulldozerPilot.Phase.Done ? 0 : 1;
    }

    /// <summary>
    /// Keeps the list of pictures for one run: each name is used at most once, with the frame and
    /// situation noted at the time of the request. Callers keep Frame and Where up to date, as Once
    /// copies whatever they hold.
    /// </summary>
    internal sealed class Moments(string dir)
    {
        private readonly Dictionary<string, int> _taken = new();
        private readonly Dictionary<string, string> _where = new();
        public int Frame { get; set; }
        public string Where { get; set; } = "";

        public void Once(string name, RaylibBackend backend)
        {
            // Refuses while an earlier path is still pending, so one request cannot overwrite
            // another. A caller that tests for an exact frame has a single chance, so such moments
            // need to lie apart; one that tests with >= simply asks again on the next frame.
            if (_taken.ContainsKey(name) || backend.ScreenshotPath != null) return;
            _taken[name] = Frame;
            _where[name] = Where;
            // Only sets the path; the picture itself comes from the backend when a frame is run.
            backend.ScreenshotPath = Path.Combine(dir, name + ".png");
        }

        /// <summary>The frame it ended on as the last picture, drawn; the window closed; the moments listed.</summary>
        public void End(RaylibBackend backend, GameHost host, int frame)
        {
            Frame = frame;
            Once("99-last", backend);
            // The last request needs this frame to be drawn, so it has to come before Quit.
            host.Frame(Step);
            host.Quit();
            foreach (var line in Report()) Console.WriteLine(line);
        }

        public bool Taken(string name) => _taken.ContainsKey(name);
        /// <summary>
        /// Throws for a name that has not been taken, so callers test Taken first.
        /// </summary>
        public int FrameOf(string name) => _taken[name];
        /// <summary>
        /// Sorted by frame and not by name; a picture noted at frame 90 is listed at 3.0 s.
        /// </summary>
        public IEnumerable<string> Report() => _taken.OrderBy(p => p.Value).Select(p => $"{p.Key}.png at {p.Value * Step:0.0} s, {_where[p.Key]}");
    }
}
