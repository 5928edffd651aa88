/*
 * Pins the names and numbers that scenes and save data rely on, so that a rename or renumbering
 * fails here. The enums, layers, tags and keys are compared with literal values on purpose, not
 * with the constants themselves. The save tests run on a fresh headless host and go through
 * MementoSystem: first the default, then a saved value read back.
 */
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Game.Tests;

public class KeysAndEnumsTests
{
    [Fact]
    public void Enum_numbers_are_the_stored_contract()
    {
        Assert.Equal(
            "demolishFloor=0 demolishWall=1 demolishFurniture=2 collectionTrash=3 buildWalls=4 decorationFloor=5 bulldozer=6 auction=7 decorationFurniture=8 demolishPaintOnWall=9 decorationPaintOnWall=10 None=11",
            Numbers<IDStateGame>());
        Assert.Equal("demolish=0 decoration=1", Numbers<SubGameState>());
        Assert.Equal("none=0 character=1 vacuum=2 car=3", Numbers<Control>());
        Assert.Equal("Furniture=0 Wall=1 FloorFragment=2 FloorParquet=3 FloorTile=4 Trash=5", Numbers<Obstacle>());
        Assert.Equal("furnutire=0 wall=1 floor=2 trash=3", Numbers<stage_demolish>());
        Assert.Equal("WallDemolish=0 Fragment=1 Parquet=2 Tiles=3 None=4", Numbers<TypeEnvMaterial>());
    }

    /// <summary>
    /// Writes each value as name=number. Enum.GetValues sorts by number, so moving a member in the
    /// source changes nothing, while renaming or renumbering one changes the text.
    /// </summary>
    private static string Numbers<T>() where T : struct, Enum =>
        string.Join(" ", Enum.GetValues<T>().Select(v => $"{v}={Convert.ToInt32(v)}"));

    [Fact]
    public void Layers_tags_and_keys_are_the_scene_and_save_contract()
    {
        // Compared as one tuple, so the order on both sides must match: 22 is the third value and
        // belongs to WallFractureBroken.
        Assert.Equal((1, 12, 22, 6, 13, 10), (GameLayers.TransperentVF, GameLayers.InteractableZone, GameLayers.WallFractureBroken, GameLayers.Fractured, GameLayers.Wall, GameLayers.Furniture));
        Assert.Equal(new[] { "Trash", "Target", "Sell", "Player", "BottomFloor" }, new[] { Tags.Trash, Tags.Target, Tags.Sell, Tags.Player, Tags.BottomFloor });
        Assert.Equal("Speed", AnimationsTags.Speed);
        Assert.Equal(new[] { "Coin", "game_s", "level_decor_index", "lvl", "audio_status", "haptic_status", "un_coin", "f_up", "magnet_tutorial" },
            new[] { SaveKeys.CoinKey, SaveKeys.GameStateKey, SaveKeys.LevelDecorkey, SaveKeys.lvlKey, SaveKeys.audioStatus, SaveKeys.hapticStatus, SaveKeys.unPickUpMoney, SaveKeys.keyFirstUpgrade, SaveKeys.keyTutorialMagnet });

        using var host = new HeadlessHost();
        GameLayers.Name(host.Layers);
        // The layer's registered name differs from its constant: WallFractureBroken is looked up
        // as "FracturedBroken".
        Assert.Equal(22, LayerMask.NameToLayer("FracturedBroken"));
    }

    /// <summary>
    /// A record struct compares by its values, which lets the test check a loaded copy with a plain
    /// Equal.
    /// </summary>
    public record struct PathData(int index, bool finishPath);

    /// <summary>
    /// Each row is key, default, stored value. The default's runtime type picks the type that is
    /// saved and loaded, so 0f and 0 are not interchangeable. Every stored value differs from its
    /// default; otherwise a lost save would go unnoticed.
    /// </summary>
    public static IEnumerable<object[]> KeyTable() => new[]
    {
        new object[] { "lvl", 0, 8 },
        new object[] { "game_s", 0, 3 },
        new object[] { "Coin", 0f, 12.5f },
        new object[] { "un_coin", 0, 4 },
        new object[] { "audio_status", true, false },
        new object[] { "haptic_status", true, false },
        new object[] { "Guid", "", "d3b07384-d9a0-4c9b-8f3e-2b1c9e4f5a6b" },
        new object[] { "banner_v", 1, 2 },
        new object[] { "bulldozer_tutorial", 0, 1 },
        new object[] { "magnet_tutorial", 0, 1 },
        new object[] { "f_up", 0, 2 },
        new object[] { "2_upg_shop", 0, 1 },
        new object[] { "hammer", new Vector2Int(0, 0), new Vector2Int(2, 7) },
        new object[] { "hammer_price", 0, 150 },
        new object[] { "hammer_lvl", 0, 3 },
        new object[] { "House1_h", 0, 1 },
        new object[] { "lvl_owned", -1, 2 },
        new object[] { "pathdata", new PathData(0, false), new PathData(3, true) },
        new object[] { "bulldozer_open", 0, 1 },
        new object[] { "level_decor_index", new Vector2Int(-1, 0), new Vector2Int(2, 1) },
        new object[] { "tools_data", AllZero(), new Dictionary<Obstacle, int> { [Obstacle.Wall] = 2, [Obstacle.Trash] = -1 } },
    };

    /// <summary>
    /// One entry of 0 for each obstacle, six in all. The stored row has only two entries, and it
    /// must come back with just those two, not filled up from this default.
    /// </summary>
    private static Dictionary<Obstacle, int> AllZero() => Enum.GetValues<Obstacle>().ToDictionary(o => o, _ => 0);

    [Theory]
    [MemberData(nameof(KeyTable))]
    public void Every_save_key_reads_its_default_on_a_fresh_install_and_keeps_its_type(string key, object defaultValue, object stored)
    {
        using var host = new HeadlessHost();
        // The rows hold plain objects, so the generic method is closed over the default's type by
        // reflection. The lookup is by name alone and would throw if Load or Save got an overload.
        var load = typeof(MementoSystem).GetMethod(nameof(MementoSystem.Load))!.MakeGenericMethod(defaultValue.GetType());
        var save = typeof(MementoSystem).GetMethod(nameof(MementoSystem.Save))!.MakeGenericMethod(defaultValue.GetType());

        Assert.Equal(defaultValue, load.Invoke(null, new[] { key, defaultValue }));
        save.Invoke(null, new[] { key, stored });
        // The default is passed again: getting it back would mean the saved value was not found.
        Assert.Equal(stored, load.Invoke(null, new[] { key, defaultValue }));
    }

    [Fact]
    public void The_device_id_is_made_once()
    {
        using var host = new HeadlessHost();
        var id = MementoSystem.GetGUID();
        // Lower-case hex in groups of 8, 4, 4, 4 and 12.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Equal(id, MementoSystem.GetGUID());
        // The id is also stored under its key, which is what makes later calls return the same
        // one.
        Assert.Equal(id, MementoSystem.Load("Guid", ""));
    }
}
