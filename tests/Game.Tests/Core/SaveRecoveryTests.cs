/*
 * Prepares a bad save file or an unusable data folder before the host starts, then checks what the
 * game made of it. Out-of-range values are tested in the first house, opened directly by
 * StartHouseOn, through the live components and the warnings in the log. Damage and write failures
 * go through the loading scene with StartFromLoading, and are judged by the loaded values and the
 * text of StorageNotice. The files must be in place before Start.
 */
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Core.Components;
using Game.Scripts.Structs;
using Game.Scripts.UI;

namespace Game.Tests.Core;

/// <summary>The shipped game started on a save file that is damaged, out of range or cannot be written.</summary>
public class SaveRecoveryTests
{
    /// <summary>
    /// Built from the options alone, so the path can be used before the host has started.
    /// </summary>
    private static string SaveFile(HeadlessHost host) => Path.Combine(host.Options.DataDir, StorageSystem.SaveFileName);

    /// <summary>The shipped game from its loading scene, as the program starts it, on the host's data folder as it is.</summary>
    private static void StartFromLoading(HeadlessHost host)
    {
        GameScenes.RegisterAll(host);
        host.Start();
        host.Step(5);
    }

    /// <summary>The first shipped house opened on a save file written by hand.</summary>
    private static HeadlessHost StartHouseOn(string saveJson)
    {
        var host = new HeadlessHost();
        // The folder may not exist before the host has started, and writing a file does not create
        // it.
        Directory.CreateDirectory(host.Options.DataDir);
        File.WriteAllText(SaveFile(host), saveJson);
        // The starting money was granted long ago: a balance read as 0 stays 0.
        File.WriteAllText(Path.Combine(host.Options.DataDir, StorageSystem.PreferencesFileName), $"{{ \"{GameManager.keyFirstMoney}\": 1 }}");
        // The result of RegisterAll is handed to Start here, which opens the house without passing
        // through the loading scene.
        host.Start(GameScenes.RegisterAll(host));
        host.Step();
        return host;
    }

    /// <summary>
    /// Stage is the index expected after loading, with -1 standing for the last stage of the house.
    /// NamedInLog is the part of the warning that tells which value was replaced.
    /// </summary>
    public record Range(string Name, string Json, float Coins, int Level, int Stage, string NamedInLog)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// A number too large becomes MaxCoins, but infinity, like NaN and a negative balance, becomes
    /// 0. In the house and stage rows the 70 coins must survive: one bad value does not cost the
    /// others.
    /// </summary>
    public static TheoryData<Range> OutOfRange => new()
    {
        new("coins not a number", """{ "Coin": "NaN", "lvl": 0, "game_s": 1 }""", 0f, 0, 1, "\"Coin\""),
        new("coins infinite", """{ "Coin": "Infinity", "lvl": 0, "game_s": 1 }""", 0f, 0, 1, "\"Coin\""),
        new("coins 1e308", """{ "Coin": 1e308, "lvl": 0, "game_s": 1 }""", MoneyComponent.MaxCoins, 0, 1, "\"Coin\""),
        new("coins 2^63", """{ "Coin": 9223372036854775808, "lvl": 0, "game_s": 1 }""", MoneyComponent.MaxCoins, 0, 1, "\"Coin\""),
        new("coins negative", """{ "Coin": -40.0, "lvl": 0, "game_s": 1 }""", 0f, 0, 1, "\"Coin\""),
        new("house negative", """{ "Coin": 70.0, "lvl": -3, "game_s": 1 }""", 70f, 0, 1, "\"lvl\""),
        new("stage negative", """{ "Coin": 70.0, "lvl": 0, "game_s": -2 }""", 70f, 0, 0, "Saved stage -2"),
        new("stage past the last", """{ "Coin": 70.0, "lvl": 0, "game_s": 99 }""", 70f, 0, -1, "Saved stage 99"),
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_saved_value_out_of_its_range_is_named_and_replaced(Range c)
    {
        using var host = StartHouseOn(c.Json);
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        var manager = hub.gameManager!;
        // Taken from the loaded house, so the row with stage 99 holds for whatever number of
        // stages it has; with six, the expected index would be 5.
        int stages = hub.data.levelItem!.statesSettings.Count;

        Assert.Equal(c.Coins, manager.MoneyComponent!.CoinsCount);
        Assert.Equal(c.Level, manager.levelManager!.CurrentLevel);
        Assert.Equal(c.Stage < 0 ? stages - 1 : c.Stage, hub.data.currentState);
        Assert.Contains(host.Log.OfType(LogType.Warning), e => e.Message.Contains(c.NamedInLog));
        // The balance the map and the shop see is usable: never below zero, never past the cap.
        Assert.InRange(manager.MoneyComponent.CoinsCount, 0f, MoneyComponent.MaxCoins);
    }

    [Fact]
    public void A_damaged_save_is_restored_from_its_last_good_copy_and_the_player_is_told()
    {
        string guid;
        // Not a test host's folder: those go with their host.
        var dir = Path.Combine(Path.GetTempPath(), "renovate-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new HeadlessHost(new HostOptions { DataDir = dir, EchoLogToConsole = false, RandomSeed = 1 }))
            {
                StartFromLoading(first);
                guid = MementoSystem.GetGUID();
                MementoSystem.SaveTogether((SaveKeys.CoinKey, 345f), (SaveKeys.lvlKey, 2));
                // A further write after the coins and the level. Those two are what the restored
                // copy is checked for, not this setting.
                MementoSystem.Save(SaveKeys.audioStatus, false);
                Assert.Null(EngineObject.FindObjectOfType<StorageNotice>()!.Text);
            }
            // Cut off in the middle of the object, so it cannot be parsed. The first host is
            // already disposed and cannot write over the damage.
            File.WriteAllText(Path.Combine(dir, StorageSystem.SaveFileName), "{ \"Coin\": 34");

            using var second = new HeadlessHost(new HostOptions { DataDir = dir, EchoLogToConsole = false, RandomSeed = 1 });
            StartFromLoading(second);
            Assert.Equal(guid, MementoSystem.GetGUID());
            Assert.Equal(345f, MementoSystem.Load(SaveKeys.CoinKey, 0f));
            Assert.Equal(2, MementoSystem.Load(SaveKeys.lvlKey, 0));
            Assert.Equal(StorageNotice.RestoredText, EngineObject.FindObjectOfType<StorageNotice>()!.Text);
            // The note goes once read; the game goes on.
            second.RunSeconds(StorageNotice.LoadNoteSeconds + 1f);
            // Checked a second after the note's display time has run out, to stay clear of the
            // exact moment.
            Assert.Null(EngineObject.FindObjectOfType<StorageNotice>()!.Text);
        }
        finally
        {
            // The second host is disposed on leaving the try block, before this runs, so it no
            // longer uses the folder being deleted.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_save_with_no_readable_copy_starts_a_new_game_and_says_where_the_old_file_is()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(host.Options.DataDir);
        // Valid JSON but not an object with values, and in this new folder no earlier save has
        // left a copy to fall back on.
        File.WriteAllText(SaveFile(host), "null");
        StartFromLoading(host);
        Assert.Equal(StorageNotice.LostText(host.Options.DataDir), EngineObject.FindObjectOfType<StorageNotice>()!.Text);
        // The unreadable file is kept under a new name, and exactly one such file may exist.
        Assert.Single(Directory.GetFiles(host.Options.DataDir, "save.json.damaged-*"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_in_the_window_with_its_place()
    {
        var blocked = Path.Combine(Path.GetTempPath(), "renovate-test-" + Guid.NewGuid().ToString("N"));
        // A file at the parent path makes it impossible to create the folder below it, with no
        // need to change access rights.
        File.WriteAllText(blocked, "a file where the folder should be");
        try
        {
            var dir = Path.Combine(blocked, "Renovate");
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, EchoLogToConsole = false, RandomSeed = 1 });
            StartFromLoading(host);
            // The failed write must not throw; the steps after it give the notice time to show.
            MementoSystem.Save(SaveKeys.CoinKey, 10f);
            host.Step(2);
            var text = EngineObject.FindObjectOfType<StorageNotice>()!.Text;
            Assert.Equal(StorageNotice.CannotSaveText(dir), text);
            // The comparison above would pass even if the text left the folder out, so its
            // presence is checked separately.
            Assert.Contains(dir, text);
        }
        finally
        {
            File.Delete(blocked);
        }
    }
}
