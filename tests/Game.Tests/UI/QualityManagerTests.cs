/*
 * Runs QualityManager and FPSCounter on a headless host whose fixed frame delta plays the speed of
 * the device. Run prepares the quality levels and preferences first, and its Start then adds the
 * manager, subscribes to its changes and steps one frame. The tests let seconds pass and compare
 * three places that must agree: the engine's level, the stored preference and the list of
 * announced changes. One test uses a MapRig instead, to follow the manager and the counter through
 * real scene changes.
 */
using Engine;
using Game.Scripts.Structs;

namespace Game.Tests.UI;

public class QualityManagerTests
{
    /// <summary>
    /// The index in this array is the quality level: 0 is the lowest and 3 the highest.
    /// </summary>
    private static readonly QualityLevel[] FourLevels =
    [
        new("Lowest", false, 0.5f, false), new("Low", false, 1f, false), new("Medium", false, 1f, true), new("High", true, 1f, true),
    ];

    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// The second number is read from the engine inside the event handler, so (2, 3) means
        /// level 2 was announced while the engine still stood at 3.
        /// </summary>
        public readonly List<(int Raised, int EngineLevelThen)> Changes = new();
        public QualityManager? Manager;

        /// <summary>
        /// A rate of 20 becomes a frame delta of 0.05 seconds. The levels must be in place before
        /// SetQualityLevel picks one of them by index. With stored left null no preference is
        /// written, which makes it a first run: Stored then reads -1.
        /// </summary>
        public Run(float fps, int startLevel, int? stored = null)
        {
            Host = new HeadlessHost(frameDelta: 1f / fps);
            Host.MakeCurrent();
            Host.GetSystem<RenderingSystem>().QualityLevels = FourLevels;
            QualitySettings.SetQualityLevel(startLevel);
            if (stored is { } s) PlayerPrefs.SetInt(QualityManager.QualityIndexKey, s);
        }

        /// <summary>
        /// The handler is attached before the first step, so a stored level applied in that frame
        /// is still recorded.
        /// </summary>
        public void Start()
        {
            Manager = Game.Scenes.HouseExtras.AddQuality();
            Manager.OnQualityChanged += level => Changes.Add((level, QualitySettings.GetQualityLevel()));
            Host.Step();
        }

        public int Stored => PlayerPrefs.GetInt(QualityManager.QualityIndexKey, -1);
        /// <summary>What a start after a hard stop would read.</summary>
        public int OnDisk => new Preferences(Path.Combine(Host.Options.DataDir, StorageSystem.PreferencesFileName)).GetInt(QualityManager.QualityIndexKey, -1);
        /// <summary>
        /// The fallback is true, so a false result proves that the switch was really written as
        /// off.
        /// </summary>
        public bool Haptics => Host.GetSystem<StorageSystem>().Saves.Load(SaveKeys.hapticStatus, true);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_slow_first_run_steps_down_a_level_every_three_seconds_to_the_lowest_and_keeps_it()
    {
        using var run = new Run(fps: 20, startLevel: 3);
        run.Start();
        Assert.Equal(-1, run.Stored);
        // The extra 0.05 is one frame at this rate, which carries the run past the three-second
        // mark.
        run.Host.RunSeconds(3.05f);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(2, run.Stored);
        Assert.Equal(2, run.OnDisk);
        run.Host.RunSeconds(3f);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        run.Host.RunSeconds(3f);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        run.Host.RunSeconds(9f);                 // no check after level 0
        Assert.Equal(0, run.Stored);
        Assert.True(run.Haptics);
        // Each change is announced before the engine's level moves.
        Assert.Equal([(2, 3), (1, 2), (0, 1)], run.Changes);
    }

    [Fact]
    public void A_device_too_slow_at_the_lowest_level_loses_vibration_and_measures_again_next_run()
    {
        using var run = new Run(fps: 20, startLevel: 0);
        run.Start();
        // There is no level below 0 to fall to, so vibration is given up instead. The preference
        // stays at -1, unlike in the test above, where stepping down to 0 stores 0; that missing
        // value is what makes the next run measure again.
        run.Host.RunSeconds(10f);
        Assert.False(run.Haptics);
        Assert.Equal(-1, run.Stored);
        Assert.Empty(run.Changes);
        Assert.Equal(0, run.Manager!.QUALITY_INDEX);
    }

    [Fact]
    public void A_fast_first_run_keeps_its_level_and_a_later_run_applies_the_stored_one_without_measuring()
    {
        // The inner block disposes the first host before the second one is made current. A kept
        // level is stored although no change is announced.
        using (var first = new Run(fps: 30, startLevel: 2))
        {
            first.Start();
            first.Host.RunSeconds(3.1f);
            Assert.Equal(2, first.Stored);
            Assert.Equal(2, first.OnDisk);
            Assert.Empty(first.Changes);
        }
        using var later = new Run(fps: 10, startLevel: 3, stored: 1);
        later.Start();
        // The engine starts at 3 and the preference says 1, so the single change is (1, 3), made
        // in the first frame without measuring.
        Assert.Equal([(1, 3)], later.Changes);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        later.Host.RunSeconds(10f);              // slow, but never measured again
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Single(later.Changes);
        Assert.True(later.Haptics);
    }

    [Fact]
    public void The_manager_outlives_scene_loads_and_a_second_one_gives_way()
    {
        using var run = new Run(fps: 30, startLevel: 2);
        // Both scenes add a manager of their own, so loading the second one really creates a
        // rival. Two steps later only the first may be found.
        run.Host.Scenes.Register("a", _ => Game.Scenes.HouseExtras.AddQuality());
        run.Host.Scenes.Register("b", _ => Game.Scenes.HouseExtras.AddQuality());
        run.Host.Scenes.LoadSceneNow("a");
        run.Host.Step();
        var first = QualityManager.Instance;
        run.Host.Scenes.LoadSceneNow("b");
        run.Host.Step(2);
        Assert.Same(first, QualityManager.Instance);
        Assert.True(first.IsAlive());
        Assert.Single(EngineObject.FindObjectsOfType<QualityManager>());
    }

    [Fact]
    public void A_run_from_house_to_map_to_house_and_back_keeps_one_frame_counter_and_one_quality_manager()
    {
        using var rig = new Game.Tests.Map.MapRig(coins: 1000f, path: new _GameData_.Scripts.Map.PathSaveData(0, true), owned: 0);
        rig.Host.Start(rig.FirstHouse);
        rig.Host.Step();
        var manager = QualityManager.Instance!;
        var counter = FPSCounter.Instance!;
        // Compares with the two objects captured in the first house. The search includes inactive
        // objects, so a duplicate that is merely switched off fails as well.
        void OnlyTheFirst(string where)
        {
            Assert.Same(manager, Assert.Single(EngineObject.FindObjectsOfType<QualityManager>(true)));
            Assert.Same(counter, Assert.Single(EngineObject.FindObjectsOfType<FPSCounter>(true)));
            Assert.True(manager.IsAlive() && counter.IsAlive(), where);
        }

        rig.FinishHouse();
        rig.Host.Step(2);
        OnlyTheFirst("the map after the first house");
        // The car drives on; the second house is bought with a tap on the buy button.
        rig.RunUntilOffer();
        rig.Tap(rig.Map.buttonBuy!);
        string second = rig.Levels.LevelNames[1];
        rig.RunUntilScene(second);
        rig.Host.Step(2);
        OnlyTheFirst("the second house");
        // The second house's settings menu talks to the kept manager.
        Assert.Same(manager, EngineObject.FindObjectOfType<Game.Scripts.UI.Settings.SettingsMenu>(true)!.QualityManager);
        rig.FinishHouse();
        rig.Host.Step(2);
        OnlyTheFirst("the map after the second house");
        // Counting objects would miss a duplicate that was created and then removed; the log shows
        // whether one ever reported itself.
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Message.Contains("second instance"));
    }

    [Fact]
    public void The_frame_counter_measures_real_rate_and_holds_through_stopped_or_crawling_time()
    {
        using var run = new Run(fps: 25, startLevel: 0);
        var counter = new GameObject("fps").AddComponent<FPSCounter>();
        run.Host.RunSeconds(1.1f);
        Assert.Equal(25f, counter.FPS, 1);

        // Time stopped (an outside screen over the game): no frame counts, nothing turns into NaN.
        Time.TimeScale = 0f;
        // Scaled time adds nothing here, so a rate taken as frames over scaled time would have a
        // growing count over an unchanged duration.
        run.Host.RunSeconds(2f);
        Time.TimeScale = 1f;
        run.Host.RunSeconds(0.55f);              // the window that held the stop
        Assert.Equal(25f, counter.FPS, 1);

        // Nearly stopped (the settings menu): the window lasts very long, the last rate stays.
        Time.TimeScale = 1e-6f;
        // Three seconds at this scale add only 0.000003 seconds of game time, so the last good
        // rate of 25 has to hold.
        run.Host.RunSeconds(3f);
        Assert.Equal(25f, counter.FPS, 1);
        Assert.True(float.IsFinite(counter.deltaFps));
    }
}
