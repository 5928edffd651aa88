/*
 * Drives the cheats panel in the real first house and checks what its entries change, what they
 * refuse and what the panel shows. CheatsHouse starts the host with a scripted keyboard, registers
 * the game's scenes and looks its components up again at each use, so the properties stay valid
 * after a level change. Tests either press F1 through the script or call the panel's methods
 * directly, as its input fields would, and then compare the settings, saves, cameras and log. Each
 * test makes its own house and disposes it with the host.
 */
using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Settings;
using _GameData_.Scripts.UI.Coins;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Scripts.UI;

namespace Game.Tests.UI;

/// <summary>The real first house with its cheats panel, keys pressed through a scripted backend.</summary>
public sealed class CheatsHouse : IDisposable
{
    private readonly Support.KeyScript _keys = new();
    public readonly HeadlessHost Host;
    public readonly string FirstHouse;

    public CheatsHouse()
    {
        // The key script is the host's backend, so queued key changes reach the input at the start
        // of the frames that Press steps.
        Host = new HeadlessHost(backend: _keys);
        FirstHouse = GameScenes.RegisterAll(Host);
        // Written before the scene starts, so the value is already in place when the house's
        // components first run.
        Host.GetSystem<StorageSystem>().Prefs.SetInt(GameManager.keyFirstMoney, 1);
        Host.Start(FirstHouse);
        Host.Step();
    }

    /// <summary>
    /// Inactive objects are included because the panel starts hidden; a plain search would miss it.
    /// Looked up anew each time, since a scene change replaces the object.
    /// </summary>
    public Cheats Cheats => EngineObject.FindObjectOfType<Cheats>(includeInactive: true)!;
    public GameManager Manager => EngineObject.FindObjectOfType<GameManager>()!;
    public GameSettings Settings => Manager.gameSettings!;
    public ToolsDataComponent Tools => EngineObject.FindObjectOfType<ToolsDataComponent>()!;

    public void Press(Key key) => _keys.Press(Host, key);

    public void Dispose() => Host.Dispose();
}

public class CheatsTests
{
    [Fact]
    public void F1_slides_the_panel_in_with_the_cameras_values_and_again_slides_it_out_and_hides_it()
    {
        using var house = new CheatsHouse();
        var cheats = house.Cheats;
        Assert.False(cheats.GameObject.ActiveSelf);
        house.Press(Key.F1);
        Assert.True(cheats.GameObject.ActiveSelf);
        // The slide takes several frames, so the position is read after 0.6 seconds and compared
        // to one decimal place.
        house.Host.RunSeconds(0.6f);
        Assert.Equal(Cheats.ShownX, cheats.GetComponent<RectTransform>()!.AnchoredPosition.X, 1);
        // The character camera looks down at 50 degrees from 9 up and 7.5 back.
        Assert.Equal("Rotation X 50", cheats.rotationSettings.textX!.Text);
        Assert.Equal("Offset Z -7.5", cheats.offsetSettings.textZ!.Text);
        Assert.Equal("Bulldozer time " + house.Settings.durationBulldozer, cheats.textBulldozerDuration!.Text);
        Assert.StartsWith("Hammer ", cheats.textHammer!.Text);

        house.Press(Key.F1);
        Assert.True(cheats.GameObject.ActiveSelf);  // sliding out
        house.Host.RunSeconds(0.6f);
        Assert.False(cheats.GameObject.ActiveSelf);
        Assert.Equal(Cheats.HiddenX, cheats.GetComponent<RectTransform>()!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Tuning_goes_into_the_run_time_settings_only_and_the_read_outs_follow()
    {
        using var house = new CheatsHouse();
        var cheats = house.Cheats;
        // The stored asset is a different object from the settings the manager uses. Its value is
        // noted first, to show later that tuning left it alone.
        var stored = GameAssets.Get<GameSettings>(HouseScene.SettingsName);
        int storedBulldozer = stored.durationBulldozer;
        cheats.Enable();

        cheats.SetDurationMagnet("12");
        // Spaces around a number are accepted, and so is zero for a cool-down, although a zero
        // speed is refused.
        cheats.SetMagnetCoolDown(" 0 ");
        cheats.SetBulldozerDuration("45");
        // A negative hammer level is a valid entry, while 99 is out of range.
        cheats.SetHammerLvl("-3");
        cheats.ChangePlayerSpeed("7.5");
        cheats.ChangeVCSpeed("3");
        Assert.Equal(12f, house.Settings.MagnetSettings!.durationInActivateState);
        Assert.Equal(0f, house.Settings.MagnetSettings.durationDefaultCoolDown);
        Assert.Equal(45, house.Settings.durationBulldozer);
        Assert.Equal(storedBulldozer, stored.durationBulldozer);
        Assert.Equal(7.5f, house.Settings.PlayerSettings!.SpeedAvatar);
        Assert.Equal(3f, house.Settings.PlayerSettings.SpeedVacuumCleaner);
        Assert.Equal("Magnet time 12", cheats.textDurationMagnet!.Text);
        Assert.Equal("Bulldozer time 45", cheats.textBulldozerDuration!.Text);
        Assert.Equal("Hammer -3", cheats.textHammer!.Text);
        // One hammer entry sets the level for each kind of obstacle the item covers. Kinds missing
        // from the tool table are passed over, as they have no level to read.
        foreach (var kind in cheats.hammerItem!.obstaclesLayers)
            if (house.Tools.Table.ContainsKey(kind)) Assert.Equal(-3, house.Tools.GetLevel(kind));
        Assert.DoesNotContain(house.Host.Log.Entries, e => e.Type is LogType.Warning or LogType.Error);
    }

    /// <summary>
    /// Each row pairs a label, which is shown if the message check fails, with the entry to make.
    /// The last row holds a proper number: it is refused for lack of the item, not for its text.
    /// </summary>
    public static TheoryData<string, Action<Cheats>> BadEntries => new()
    {
        { "letters for the magnet", c => c.SetDurationMagnet("ten") },
        { "a fraction where a whole number goes", c => c.SetMagnetCoolDown("2.5") },
        { "a negative duration", c => c.SetBulldozerDuration("-5") },
        { "an instrument level out of range", c => c.SetHammerLvl("99") },
        { "an empty level", c => c.SetScrapperLvl("") },
        { "letters for a speed", c => c.ChangePlayerSpeed("fast") },
        { "not a number", c => c.ChangePlayerSpeed("NaN") },
        { "infinity", c => c.ChangeVCSpeed("Infinity") },
        { "a zero speed", c => c.ChangeVCSpeed("0") },
        { "a negative level", c => c.SetIndexLevel("-1") },
        { "a level too big for a number", c => c.SetIndexLevel("99999999999") },
        { "no hand capacity item here", c => c.ChangePlayerHandCapacity("5") },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_changes_nothing_and_says_why(string what, Action<Cheats> enter)
    {
        using var house = new CheatsHouse();
        var cheats = house.Cheats;
        cheats.Enable();
        // Joins the tunable values, the tool levels, the saved level and the hammer read-out into
        // one string, so a change to any of them shows up in a single comparison. Tool levels are
        // sorted by kind to keep their order stable.
        string Snapshot() => string.Join("|",
            house.Settings.MagnetSettings!.durationInActivateState, house.Settings.MagnetSettings.durationDefaultCoolDown,
            house.Settings.durationBulldozer, house.Settings.PlayerSettings!.SpeedAvatar, house.Settings.PlayerSettings.SpeedVacuumCleaner,
            string.Join(",", house.Tools.Table.OrderBy(kv => kv.Key).Select(kv => kv.Value)),
            MementoSystem.Load(SaveKeys.lvlKey, 0), cheats.textHammer!.Text);
        string before = Snapshot();
        enter(cheats);
        // Two frames let a level load that was wrongly asked for take effect, so the scene check
        // below can notice it.
        house.Host.Step(2);
        Assert.Equal(before, Snapshot());
        Assert.Equal(house.FirstHouse, SceneManager.ActiveScene!.Name);
        // A refusal has to be told twice: on the panel for the player and as a warning in the log.
        Assert.False(string.IsNullOrEmpty(cheats.textMessage!.Text), what);
        Assert.Contains(house.Host.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("Nothing was changed"));
    }

    [Fact]
    public void Money_comes_a_thousand_at_a_time_and_the_counter_counts_up_to_it()
    {
        using var house = new CheatsHouse();
        var money = house.Manager.MoneyComponent!;
        float start = money.CoinsCount;
        // Works on the panel while it is still hidden; it need not be opened for its methods to
        // run.
        for (int i = 0; i < 3; i++) house.Cheats.AddMoney();
        Assert.Equal(start + 3000f, money.CoinsCount);
        house.Host.RunSeconds(2f);
        // The balance jumps at once but the label counts up to it, hence the wait of two seconds.
        // The cast drops a fraction, as the label shows whole coins.
        Assert.Equal(((int)(start + 3000f)).ToString(), EngineObject.FindObjectOfType<CoinsListenerLabel>()!.coinsCount!.Text);
    }

    [Fact]
    public void A_level_past_the_house_list_loads_the_house_the_counter_wraps_to_with_the_tools_reset()
    {
        using var house = new CheatsHouse();
        // Moves one tool off its default first, so that the reset below has something to undo.
        house.Cheats.SetHammerLvl("2");
        house.Cheats.SetIndexLevel("6");
        // Read straight after the call, before a frame has run: the default table is already
        // saved. The null fallback makes a missing save fail.
        Assert.Equal(ToolsDataComponent.DefaultTable(), MementoSystem.Load<Dictionary<Obstacle, int>?>(ToolsDataComponent.keyTools, null));
        house.Host.Step(3);
        var levels = house.Manager.levelManager!;
        // The counter is saved as entered, 6, and not wrapped; IndexFor turns it into a place in
        // the house list when the scene is chosen.
        Assert.Equal(6, MementoSystem.Load(SaveKeys.lvlKey, 0));
        // The fallback of -1 proves that stage 0 was really saved and is not just the default.
        Assert.Equal(0, MementoSystem.Load(SaveKeys.GameStateKey, -1));
        Assert.Equal(levels.LevelNames[LevelManager.IndexFor(6, levels.LevelNames.Count)], SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void The_camera_rows_turn_one_axis_and_move_both_bodies_offsets_and_the_mode_switches()
    {
        using var house = new CheatsHouse();
        var cheats = house.Cheats;
        var player = cheats.playerVirtualCamera!;
        var cleaner = cheats.vacuumVirtualCamera!;
        cheats.Enable();
        cheats.OnYRotationChanged(30f);
        var e = player.Transform.EulerAngles;
        // The X angle keeps its 50 degrees, so turning one axis does not reset the others.
        Assert.Equal(50f, e.X, 1);
        Assert.Equal(30f, e.Y, 1);
        Assert.Equal("Rotation Y 30", cheats.rotationSettings.textY!.Text);

        cheats.OnYOffsetChanged(12f);
        // The camera started at 9 up and 7.5 back; only the height changes, and the next line
        // expects the same height for the cleaner's camera.
        Assert.Equal(new Vector3(0f, 12f, -7.5f), player.FollowOffset);
        Assert.Equal(12f, cleaner.FollowOffset.Y);

        var state = cheats.cameraStateItem!;
        var heard = new List<int>();
        state.OnChangeState += heard.Add;
        cheats.ChangeTypeCamera(1);
        // The item remembers where it came from: state 1, previously 0. The listener must have
        // heard the change exactly once.
        Assert.Equal((1, 0), (state.State, state.PreviousState));
        Assert.Equal([1], heard);
        // Returns the item to state 0 after the checks, so this extra change does not count among
        // those heard.
        state.ChangeState(0);
    }

    /// <summary>
    /// Index 0 picks the first table and 1 the second; an index outside the list, above or below,
    /// switches grading off. A table of 0 means there is no lookup to compare.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, true, 2)]
    [InlineData(5, false, 0)]
    [InlineData(-1, false, 0)]
    public void The_grading_rows_pick_a_table_or_switch_grading_off(int index, bool on, int table)
    {
        using var house = new CheatsHouse();
        var cheats = house.Cheats;
        var grading = house.Host.GetSystem<RenderingSystem>().ColorGrading;
        // Starts from grading switched on with the first table, so the off rows show a real change
        // and the row for index 1 a real swap.
        cheats.ChangeLut(0);
        cheats.ChangeLut(index);
        Assert.Equal(on, grading.Enabled);
        if (table > 0) Assert.Same(table == 1 ? cheats.Texture1 : cheats.Texture2, grading.Lookup);
    }
}
