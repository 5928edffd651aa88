/*
 * Tests a key-value save file and a simpler preferences file, with most attention to damage and
 * interrupted writes. A store keeps its values in memory and writes through a temporary file that
 * is renamed into place, leaving the previous state as a copy to fall back on. Tests usually save
 * with one store and then open a second on the same path, so that values must come from disk and
 * not from memory. LoadState tells whether the file was read, restored from the copy or lost. Each
 * test case works in its own temporary folder, removed by Dispose.
 */
namespace Engine.Tests.Storage;

/// <summary>
/// The order of the members matters to the round-trip test, which computes its dictionary values
/// from their numbers.
/// </summary>
public enum Kind { Furniture, Wall, FloorFragment, FloorParquet, FloorTile, Trash }

/// <summary>
/// Has public fields and no properties, so its round trip shows that fields are written and read.
/// </summary>
public sealed class PathData
{
    public int index;
    public bool finishPath;
}

/// <summary>
/// Has no parameterless constructor, so loading it must go through the constructor's parameters.
/// </summary>
public sealed record Offer(string Id, float Cooldown, List<int> Steps);

public class SaveStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private string SavePath => _dir.File("save.json");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_saved_together_reach_the_file_in_one_write()
    {
        var store = new SaveStore(SavePath);
        store.Save("lvl", 3);
        // Also replaces the 3 saved just before: later values win over earlier ones under the same
        // key.
        store.SaveAll(("game_s", (object?)0), ("lvl", 4), ("level_decor_index", new Vector2Int(2, 1)));

        var again = new SaveStore(SavePath);
        Assert.Equal(0, again.Load("game_s", -1));
        Assert.Equal(4, again.Load("lvl", -1));
        Assert.Equal(new Vector2Int(2, 1), again.Load("level_decor_index", new Vector2Int(0, 0)));
        // The temporary file must be gone once a write has succeeded.
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void Every_type_round_trips_through_the_file()
    {
        var store = new SaveStore(SavePath);
        // Gives each kind its own value, from -2 for Furniture (0 * 3 - 2) to 13 for Trash (5 * 3
        // - 2), so mixed-up keys would show.
        var tools = Enum.GetValues<Kind>().ToDictionary(k => k, k => (int)k * 3 - 2);
        store.Save("flag", false);
        store.Save("lvl", int.MinValue);
        store.Save("Coin", 12.9f);
        store.Save("Guid", "d5b1 \"quoted\" ünïcödé\n");
        store.Save("level_decor_index", new Vector2Int(-1, 7));
        store.Save("pathdata", new PathData { index = 4, finishPath = true });
        store.Save("offer", new Offer("magnet", 2.5f, new List<int> { 1, 2 }));
        store.Save("tools_data", tools);

        // The defaults passed below differ from the saved values, so a key that failed to load
        // cannot pass.
        var again = new SaveStore(SavePath);
        Assert.False(again.Load("flag", true));
        Assert.Equal(int.MinValue, again.Load("lvl", 0));
        Assert.Equal(12.9f, again.Load("Coin", 0f));
        Assert.Equal("d5b1 \"quoted\" ünïcödé\n", again.Load("Guid", ""));
        Assert.Equal(new Vector2Int(-1, 7), again.Load("level_decor_index", new Vector2Int(0, 0)));
        var path = again.Load<PathData?>("pathdata", null)!;
        Assert.Equal((4, true), (path.index, path.finishPath));
        var offer = again.Load<Offer?>("offer", null)!;
        // Members are compared one by one because record equality would compare the two lists by
        // reference.
        Assert.Equal(("magnet", 2.5f), (offer.Id, offer.Cooldown));
        Assert.Equal(new[] { 1, 2 }, offer.Steps);
        Assert.Equal(tools, again.Load("tools_data", new Dictionary<Kind, int>()));
    }

    [Fact]
    public void Floats_round_trip_bit_for_bit_and_are_written_in_the_invariant_culture()
    {
        // The fixed seed gives the same values on each run of the same runtime, so a failure can
        // be repeated.
        var rng = new Random(7);
        var values = new List<float> { 0.1f, 1e-45f, float.MaxValue, float.MinValue, -0f, 1f / 3f, 33.333334f, float.NaN, float.PositiveInfinity };
        while (values.Count < 500)
        {
            // Next() gives a non-negative number and so leaves the top bit clear. The shifted 0 or
            // 1 fills that bit, so negative floats are drawn as well.
            float f = BitConverter.Int32BitsToSingle(rng.Next() ^ (rng.Next(2) << 31));
            if (!float.IsNaN(f)) values.Add(f);   // NaN payloads are not kept; NaN itself is
        }
        var store = new SaveStore(SavePath);
        for (int i = 0; i < values.Count; i++) store.Save("f" + i, values[i]);

        // Bits are compared instead of values because -0f equals 0f as a float, and a lost sign
        // would go unnoticed.
        var again = new SaveStore(SavePath);
        for (int i = 0; i < values.Count; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(again.Load("f" + i, 123f)));
        // f0 is 0.1f and must appear in its short form with a decimal point, not as the longer
        // digits it has when widened to double.
        Assert.Contains("\"f0\": 0.1", File.ReadAllText(SavePath));
    }

    [Fact]
    public void A_fresh_store_reads_every_default_and_has_no_file()
    {
        var store = new SaveStore(SavePath);
        // Neither opening a store nor reading defaults from it creates a file; the first Save
        // below does.
        Assert.False(store.FileExists());
        Assert.False(store.KeyExists("lvl_owned"));
        Assert.Equal(-1, store.Load("lvl_owned", -1));
        Assert.True(store.Load("audio_status", true));
        Assert.Equal(new Vector2Int(-1, 0), store.Load("level_decor_index", new Vector2Int(-1, 0)));
        Assert.False(File.Exists(SavePath));

        store.Save("lvl", 1);
        Assert.True(store.FileExists());
        Assert.True(store.KeyExists("lvl"));
    }

    [Fact]
    public void A_value_of_another_type_reads_as_the_default()
    {
        // The type of the default argument decides which type is asked for. The one conversion
        // accepted here is from a whole number to float; the other mismatches return the default,
        // and -9 is saved nowhere, so it can be recognised.
        var store = new SaveStore(SavePath);
        store.Save("i", 5);
        store.Save("f", 2.5f);
        store.Save("s", "text");
        store.Save("b", true);
        store.Save("v", new Vector2Int(1, 2));
        store.Save("Coin", 25f);

        Assert.True(store.Load("i", true));          // int as bool
        Assert.Equal(-9, store.Load("f", -9));       // 2.5 as int
        Assert.Equal(-9, store.Load("s", -9));       // text as int
        Assert.Equal("d", store.Load("b", "d"));     // bool as text
        Assert.Equal(-9, store.Load("v", -9));       // pair as int
        Assert.Equal(-9, store.Load("Coin", -9));    // a whole float is still a float
        Assert.Equal(25f, store.Load("Coin", 0f));
        Assert.Equal(5f, store.Load("i", 0f));       // a whole number is a fine float
        Assert.Equal(2.5f, store.Load("f", 0f));     // and the stored value is untouched
    }

    [Fact]
    public void Deleting_a_key_is_written_at_once()
    {
        var store = new SaveStore(SavePath);
        store.Save("level_decor_index", new Vector2Int(3, 1));
        store.Save("lvl", 2);
        store.DeleteKey("level_decor_index");
        // Deleting a key that does not exist is allowed and leaves the others alone.
        store.DeleteKey("never_there");

        // No Save follows the deletions, so the key can only be missing here if DeleteKey wrote
        // the file itself.
        var again = new SaveStore(SavePath);
        Assert.False(again.KeyExists("level_decor_index"));
        Assert.Equal(new Vector2Int(-1, 0), again.Load("level_decor_index", new Vector2Int(-1, 0)));
        Assert.Equal(2, again.Load("lvl", 0));
    }

    [Theory]
    [InlineData("{ \"lvl\": 3, \"Coin\": ")]      // cut short
    [InlineData("\0\0\0\0\0\0")]                  // zeros after a power cut
    [InlineData("[1, 2, 3]")]                     // valid JSON, wrong shape
    public void A_damaged_file_without_a_good_copy_is_moved_aside_and_the_game_goes_on_from_defaults(string damaged)
    {
        File.WriteAllText(SavePath, damaged);
        var store = new SaveStore(SavePath);
        // Lost means that neither the file nor a copy could be used. The file here was written by
        // hand, so no earlier save had left a copy.
        Assert.Equal(StoreLoad.Lost, store.LoadState);

        Assert.Equal(0, store.Load("lvl", 0));
        // The second read is deliberate: reading again must not move the file aside another time,
        // as the single match below confirms.
        Assert.Equal(0, store.Load("lvl", 0));
        var aside = Directory.GetFiles(_dir.Path, "save.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));   // nothing lost: kept for a look

        store.Save("lvl", 4);
        Assert.Equal(4, new SaveStore(SavePath).Load("lvl", 0));
        // Still one damaged file: the freshly saved one is read normally and not moved aside.
        Assert.Single(Directory.GetFiles(_dir.Path, "save.json.damaged-*"));
    }

    [Fact]
    public void A_write_cut_in_the_middle_leaves_the_old_values()
    {
        var store = new SaveStore(SavePath);
        store.Save("Coin", 250f);
        store.Save("game_s", 3);
        // A crash while writing leaves the half-written temporary file beside the good one.
        File.WriteAllText(SavePath + ".tmp", "{ \"Coin\": 99999, \"gam");

        // The half-written file holds a Coin of 99999, so reading 250 proves it was ignored.
        // Opening the store also removes it, and the good file is not taken for damaged.
        var after = new SaveStore(SavePath);
        Assert.Equal(250f, after.Load("Coin", 0f));
        Assert.Equal(3, after.Load("game_s", 0));
        Assert.False(File.Exists(SavePath + ".tmp"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
    }

    /// <summary>
    /// Some entries are not valid JSON at all, while null and the array are valid but not the
    /// object of keys that a save must be. Both sorts have to lead to the copy.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "{ \"lvl\": 3, \"Coin\": ",                       // cut short
        "",                                                // empty
        "\0\0\0\0\0\0",                                    // zeros after a power cut
        "{ lvl = 3 ] garbled",                             // garbled
        new string('[', 200) + new string(']', 200),       // nested deeper than a save ever is
        "null",
        "[1, 2, 3]",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_replaced_by_its_last_good_copy(string damaged)
    {
        var store = new SaveStore(SavePath);
        // Two writes are needed, because the copy holds the state from before the latest one. The
        // values that must survive therefore go into the first write, and game_s, from the second,
        // may be missing.
        store.SaveAll(("Guid", "device-1"), ("Coin", 120f), ("lvl", 2));
        store.Save("game_s", 3);
        File.WriteAllText(SavePath, damaged);

        var after = new SaveStore(SavePath);
        Assert.Equal(StoreLoad.Restored, after.LoadState);
        Assert.Equal("device-1", after.Load("Guid", ""));
        Assert.Equal(120f, after.Load("Coin", 0f));
        Assert.Equal(2, after.Load("lvl", 0));
        // The copy is one write behind at most; the damaged file is kept for a look.
        Assert.InRange(after.Load("game_s", 0), 0, 3);
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir.Path, "save.json.damaged-*"))));

        // Play goes on and the next start reads the file again.
        after.Save("Coin", 130f);
        var next = new SaveStore(SavePath);
        // After a restore and one save the main file is whole again, so the next start reports
        // Loaded and does not need the copy.
        Assert.Equal(StoreLoad.Loaded, next.LoadState);
        Assert.Equal(130f, next.Load("Coin", 0f));
        Assert.Equal("device-1", next.Load("Guid", ""));
    }

    [Fact]
    public void A_write_failing_before_its_rename_keeps_the_old_values_for_the_next_start()
    {
        var store = new SaveStore(SavePath);
        store.SaveAll(("Coin", 250f), ("game_s", 3));
        string? cutAt = null;
        // The hook runs when the temporary file exists but has not yet taken the place of the real
        // one, and throwing here stops the write at that point.
        store.BeforeReplace = tmp =>
        {
            cutAt = tmp;
            Assert.True(File.Exists(tmp));
            throw new IOException("power cut");
        };
        // The IOException does not reach the caller: the store keeps its message in WriteError and
        // goes on with the new values in memory.
        store.SaveAll(("Coin", 9f), ("game_s", 4));
        Assert.NotNull(cutAt);
        Assert.Equal("power cut", store.WriteError);
        Assert.Equal(9f, store.Load("Coin", 0f));   // still this run's value

        // A new store sees what the next start would see: the file from before the failed write,
        // still complete and needing no restore.
        var next = new SaveStore(SavePath);
        Assert.Equal(StoreLoad.Loaded, next.LoadState);
        Assert.Equal(250f, next.Load("Coin", 0f));
        Assert.Equal(3, next.Load("game_s", 0));
    }

    [Fact]
    public void A_crash_between_the_renames_of_a_write_reads_the_last_good_copy()
    {
        var store = new SaveStore(SavePath);
        store.Save("Coin", 40f);
        store.Save("Coin", 50f);
        // Leaves the folder as it is when the old file has been moved away and the new one is not
        // yet in place. The copy holds the state before the last save, hence 40 and not 50.
        File.Delete(SavePath);
        var next = new SaveStore(SavePath);
        Assert.Equal(StoreLoad.Restored, next.LoadState);
        Assert.Equal(40f, next.Load("Coin", 0f));
    }

    [Fact]
    public void A_store_that_cannot_write_keeps_its_values_for_the_run()
    {
        // The data folder is a file: no directory can be made under it.
        File.WriteAllText(_dir.File("blocked"), "");
        // The parent of this path is a regular file, so each write fails. Save must still not
        // throw, and the second call shows that the store goes on accepting values after a
        // failure.
        var store = new SaveStore(Path.Combine(_dir.File("blocked"), "save.json"));
        store.Save("lvl", 5);
        store.Save("lvl", 6);
        Assert.Equal(6, store.Load("lvl", 0));
        Assert.False(store.FileExists());
    }

    [Fact]
    public void Preferences_are_written_only_when_saved()
    {
        string path = _dir.File("prefs.json");
        var prefs = new Preferences(path);
        Assert.Equal(-1, prefs.GetInt("QualityIndex", -1));
        prefs.SetInt("first_money", 1);
        prefs.SetFloat("TimeInGame", 61.25f);
        Assert.True(prefs.IsDirty);
        // A second instance reads from disk and finds nothing, because the setters change memory
        // and mark it dirty without writing. With no default given, GetInt returns 0.
        Assert.Equal(0, new Preferences(path).GetInt("first_money"));

        prefs.Save();
        Assert.False(prefs.IsDirty);
        var again = new Preferences(path);
        Assert.Equal(1, again.GetInt("first_money"));
        Assert.Equal(61.25f, again.GetFloat("TimeInGame"));
        Assert.Equal(7, again.GetInt("TimeInGame", 7));   // a float is not an int
        Assert.True(again.HasKey("first_money"));
    }
}
