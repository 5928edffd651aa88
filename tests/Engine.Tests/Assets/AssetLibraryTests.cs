/*
 * Runs AssetLibrary over JSON files in a temp folder and checks shared instances, defaults,
 * runtime copies, resource paths, load events and error texts. The fixture types come first: files
 * pick them by class name in $type and fill their public fields by name, so renaming either here
 * breaks the JSON literals below. ScriptableAsset classes have a file each and are referred to by
 * name, while the serializable records are written inline in their owner. Each test writes its
 * files, makes one library on that folder and asks it for assets; xUnit builds a new test class
 * for each case, so no folder is shared between cases.
 */
using System.Numerics;

namespace Engine.Tests.Assets;

/// <summary>
/// Files give these members by text, as values or as dictionary keys. The number 12 is refused too,
/// since the members only run from 0 to 2.
/// </summary>
public enum StageKind { demolishFloor, demolishWall, collectionTrash }

/// <summary>
/// Initialisers here are what a field absent from the JSON keeps: House1 gives only priceHouse 40,
/// so its MoneyForDollar stays 4.
/// </summary>
[Serializable]
public sealed class BalanceRecord
{
    public int priceHouse = 25;
    public float MoneyForDollar = 4f;
    /// <summary>
    /// A list in the file replaces this one instead of adding to it: House2 gives [1, 2, 3] and
    /// reads back three items, not six.
    /// </summary>
    public List<int> priceDecor = new() { 25, 25, 50 };
}

/// <summary>
/// The settings file gives only the second field, as 12.5, so the test expects the pair 3 and 12.5.
/// </summary>
[Serializable]
public sealed class OfferTiming
{
    public float durationCoolDownFirstShow = 3f;
    public float durationDefaultCoolDown = 30f;
}

public sealed class FixturePlayer : ScriptableAsset
{
    public float SpeedAvatar;
    public float MinSpeed = 1f;
}

/// <summary>
/// Not sealed, because FixtureWeapon derives from it: a field or a lookup of this type must also
/// accept the weapon.
/// </summary>
public class FixtureInstrument : ScriptableAsset
{
    public string id = "";
    public List<float> power = new();
    /// <summary>
    /// Written as an array of exactly three numbers; [1, 2] is an error.
    /// </summary>
    public Vector3 localScaleModificator;
    public int middleIndex = 1;
}

public sealed class FixtureWeapon : FixtureInstrument
{
    public int DefaultDamage;
}

public sealed class FixtureStage : ScriptableAsset
{
    public StageKind id;
    public float PercentToCompleteState = 1f;
    /// <summary>
    /// Holds an asset name in the file. An explicit null is allowed and stays null, while an
    /// unknown name such as "Chainsaw" is an error.
    /// </summary>
    public FixtureInstrument? InstrumentItem;
    /// <summary>
    /// Closes a loop, since House1 lists Floor1 and Floor1 names House1 here. The loader has to
    /// hand back the one House1 instead of reading it again without end.
    /// </summary>
    public FixtureLevel? Owner;
}

public sealed class FixtureLevel : ScriptableAsset
{
    public List<FixtureStage> statesSettings = new();
    public bool IsAvailableBulldozer = true;
}

public sealed class FixtureSettings : ScriptableAsset
{
    public List<FixtureLevel> LevelItems = new();
    public FixturePlayer? PlayerSettings;
    /// <summary>
    /// The JSON keys are level names, which become the shared level instances, so a balance is
    /// looked up with the level the library returns.
    /// </summary>
    public Dictionary<FixtureLevel, BalanceRecord> LevelBalances = new();
    public Dictionary<StageKind, int> counts = new();
    public OfferTiming MagnetSettings = new();
    public int TrashCountForOnePack = 50;
    public event Action? Changed;
    public int LoadedCalls;
    public bool PlayerWasThereWhenLoaded;

    public void RaiseChanged() => Changed?.Invoke();
    /// <summary>
    /// An event can be compared with null only inside its own class, so the copy test needs this
    /// property to see whether listeners came along.
    /// </summary>
    public bool HasListeners => Changed != null;

    /// <summary>
    /// Notes how often the hook ran and whether the player reference was already set by then; the
    /// tests expect one call, made after the references are filled in.
    /// </summary>
    protected override void OnLoaded()
    {
        LoadedCalls++;
        PlayerWasThereWhenLoaded = PlayerSettings != null;
    }
}

public sealed class FixtureLevelNames : ScriptableAsset
{
    public string[] levelsName = Array.Empty<string>();
}

/// <summary>Stands for things built in code (templates, sprites, materials) that files name.</summary>
public sealed class FixtureSprite
{
    public FixtureSprite(string name) { Name = name; }
    public string Name { get; }
}

/// <summary>
/// Being abstract, it can't be built from the field's type alone, so each record in a rewards list
/// has to name its class in $type.
/// </summary>
[Serializable]
public abstract class FixtureReward { public int amount; }

[Serializable]
public sealed class CoinReward : FixtureReward { public bool doubled; }

[Serializable]
public sealed class ToolReward : FixtureReward { public FixtureInstrument? tool; }

public sealed class FixtureOffers : ScriptableAsset
{
    public List<FixtureReward> rewards = new();
}

public sealed class FixtureIconSet : ScriptableAsset
{
    /// <summary>
    /// A sprite is neither an asset nor a record, so its name is looked up through the resolver
    /// added to the library.
    /// </summary>
    public FixtureSprite? SpriteIcon;
    public List<FixtureSprite> frames = new();
}

public class AssetLibraryTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Makes the folders of the relative path first, because WriteAllText fails when the folder is
    /// missing.
    /// </summary>
    private void Write(string relative, string json)
    {
        string path = Path.Combine(_dir.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// Each call makes a new library, so a test keeps the one it got for its checks on shared
    /// instances.
    /// </summary>
    private AssetLibrary Library() => new(_dir.Path);

    /// <summary>
    /// Writes a small linked set: the settings list two levels, House1 lists two stages, and Floor1
    /// names the hammer and points back to House1. The files lie in different folders but refer to
    /// each other by bare file name. House2 has no stages, which the unload test relies on.
    /// </summary>
    private void WriteHouse()
    {
        Write("Players/Player.json", """{ "$type": "FixturePlayer", "SpeedAvatar": 4.5 }""");
        Write("Tools/Hammer.json", """{ "$type": "FixtureWeapon", "id": "hammer", "power": [1, 2.5], "localScaleModificator": [0.1, 0.2, 0], "DefaultDamage": 3 }""");
        Write("Stages/Floor1.json", """{ "$type": "FixtureStage", "id": "demolishFloor", "InstrumentItem": "Hammer", "Owner": "House1" }""");
        Write("Stages/Trash1.json", """{ "$type": "FixtureStage", "id": "collectionTrash", "PercentToCompleteState": 0.85, "InstrumentItem": null }""");
        Write("Levels/House1.json", """{ "$type": "FixtureLevel", "statesSettings": ["Floor1", "Trash1"] }""");
        Write("Levels/House2.json", """{ "$type": "FixtureLevel", "statesSettings": [], "IsAvailableBulldozer": false }""");
        // The note and the trailing comma inside this text are part of the check: the reader has
        // to accept both.
        Write("GameSettings.json", """
            {
              "$type": "FixtureSettings",
              // designers leave notes
              "LevelItems": ["House1", "House2"],
              "PlayerSettings": "Player",
              "LevelBalances": { "House1": { "priceHouse": 40 }, "House2": { "priceDecor": [1, 2, 3] } },
              "counts": { "demolishWall": 2, "collectionTrash": 5 },
              "MagnetSettings": { "durationDefaultCoolDown": 12.5 },
            }
            """);
    }

    /// <summary>
    /// Walks from the settings down to levels, stages, tools and records, comparing by reference
    /// with what the library returns for the same names.
    /// </summary>
    [Fact]
    public void References_by_name_resolve_to_the_one_shared_instance()
    {
        WriteHouse();
        var lib = Library();
        var settings = lib.Get<FixtureSettings>("GameSettings");
        var house1 = lib.Get<FixtureLevel>("House1");

        Assert.Same(settings, lib.Get<FixtureSettings>("GameSettings"));
        Assert.Same(house1, settings.LevelItems[0]);
        Assert.Same(lib.Get<FixturePlayer>("Player"), settings.PlayerSettings);
        Assert.Equal(4.5f, settings.PlayerSettings!.SpeedAvatar);
        Assert.Equal(1f, settings.PlayerSettings.MinSpeed);          // constructor default kept

        // Lists keep the file's order, so index 0 is Floor1 and index 1 is Trash1.
        var floor = house1.statesSettings[0];
        var hammer = Assert.IsType<FixtureWeapon>(floor.InstrumentItem);   // a derived asset in a base-typed field
        // Asking by the base type has to find the weapon, and as the same object, not a second one
        // read as a plain instrument.
        Assert.Same(hammer, lib.Get<FixtureInstrument>("Hammer"));
        Assert.Equal(new Vector3(0.1f, 0.2f, 0f), hammer.localScaleModificator);
        Assert.Equal(new[] { 1f, 2.5f }, hammer.power);
        Assert.Same(house1, floor.Owner);                             // a cycle shares the instance too
        Assert.Equal(0.85f, house1.statesSettings[1].PercentToCompleteState);
        Assert.Null(house1.statesSettings[1].InstrumentItem);

        Assert.Equal(40, settings.LevelBalances[house1].priceHouse);
        Assert.Equal(4f, settings.LevelBalances[house1].MoneyForDollar);
        Assert.Equal(new[] { 1, 2, 3 }, settings.LevelBalances[settings.LevelItems[1]].priceDecor);
        Assert.Equal(new Dictionary<StageKind, int> { [StageKind.demolishWall] = 2, [StageKind.collectionTrash] = 5 }, settings.counts);
        Assert.Equal((3f, 12.5f), (settings.MagnetSettings.durationCoolDownFirstShow, settings.MagnetSettings.durationDefaultCoolDown));
        // Still one, although the settings were asked for twice: the second Get didn't load again.
        Assert.Equal(1, settings.LoadedCalls);
        Assert.True(settings.PlayerWasThereWhenLoaded);
        Assert.Equal(2, lib.GetAll<FixtureLevel>().Count);
        // GetAll counts derived classes too, as the only instrument file holds a FixtureWeapon.
        Assert.Equal(new[] { "Hammer" }, lib.GetAll<FixtureInstrument>().Select(a => a.Name));
    }

    /// <summary>
    /// First checks which parts of the copy are new and which are shared, then changes the copy at
    /// several depths and looks for each change in the original.
    /// </summary>
    [Fact]
    public void A_runtime_copy_copies_records_deep_and_shares_other_assets()
    {
        WriteHouse();
        var lib = Library();
        var original = lib.Get<FixtureSettings>("GameSettings");
        // Without a listener on the original, the later check that the copy has none would prove
        // nothing.
        original.Changed += () => { };
        var copy = ScriptableAsset.CreateRuntimeCopy(original);

        Assert.NotSame(original, copy);
        Assert.True(copy.IsRuntimeCopy);
        Assert.Equal("GameSettings", copy.Name);
        Assert.Same(original.PlayerSettings, copy.PlayerSettings);           // asset: shared
        Assert.Same(original.LevelItems[0], copy.LevelItems[0]);
        Assert.NotSame(original.LevelItems, copy.LevelItems);                 // list: new
        Assert.NotSame(original.LevelBalances, copy.LevelBalances);
        var house1 = original.LevelItems[0];
        Assert.NotSame(original.LevelBalances[house1], copy.LevelBalances[house1]);   // record: deep
        Assert.NotSame(original.MagnetSettings, copy.MagnetSettings);
        Assert.False(copy.HasListeners);

        copy.LevelBalances[house1].priceHouse = 999;
        // Reaches a list inside a record inside a dictionary. The original must keep 25, the
        // initialiser's first price, since House1 gives no priceDecor.
        copy.LevelBalances[house1].priceDecor[0] = 7;
        copy.MagnetSettings.durationDefaultCoolDown = 1;
        copy.counts[StageKind.demolishFloor] = 9;
        copy.TrashCountForOnePack = 10;
        // The one write that is meant to show in the original, because both settings hold the same
        // player asset.
        copy.PlayerSettings!.SpeedAvatar = 8;

        Assert.Equal(40, original.LevelBalances[house1].priceHouse);
        Assert.Equal(25, original.LevelBalances[house1].priceDecor[0]);
        Assert.Equal(12.5f, original.MagnetSettings.durationDefaultCoolDown);
        Assert.False(original.counts.ContainsKey(StageKind.demolishFloor));
        Assert.Equal(50, original.TrashCountForOnePack);
        Assert.Equal(8, original.PlayerSettings!.SpeedAvatar);                // shared asset: the change is seen
        Assert.Same(original, lib.Get<FixtureSettings>("GameSettings"));      // the library still hands out the original
    }

    /// <summary>
    /// Unlike Get, LoadResource takes the path below Resources, folders included and without the
    /// extension.
    /// </summary>
    [Fact]
    public void Resources_are_found_by_path_below_the_resources_folder()
    {
        Write("Resources/LevelSettings.json", """{ "$type": "FixtureLevelNames", "levelsName": ["House_1", "House_2"] }""");
        Write("Resources/Global/FixturePlayer.json", """{ "$type": "FixturePlayer", "SpeedAvatar": 2 }""");
        var lib = Library();

        var names = Assert.IsType<FixtureLevelNames>(lib.LoadResource("LevelSettings", typeof(FixtureLevelNames)));
        Assert.Equal(new[] { "House_1", "House_2" }, names.levelsName);
        // The wider type gives the instance already loaded under the narrower one.
        Assert.Same(names, lib.LoadResource("LevelSettings", typeof(ScriptableAsset)));
        Assert.NotNull(lib.LoadResource("Global/FixturePlayer", typeof(FixturePlayer)));
        Assert.Null(lib.LoadResource("Global/FixturePlayer", typeof(FixtureLevel)));   // another type: none
        Assert.Null(lib.LoadResource("Missing", typeof(ScriptableAsset)));
    }

    [Fact]
    public void Loading_and_unloading_are_announced()
    {
        WriteHouse();
        var lib = Library();
        var loaded = new List<string>();
        var unloaded = new List<string>();
        lib.Loaded += a => loaded.Add(a.Name);
        lib.Unloaded += a => unloaded.Add(a.Name);

        var player = lib.Get<FixturePlayer>("Player");
        // Asked for again so that the next line can show that Loaded fires for the real load only.
        lib.Get<FixturePlayer>("Player");
        Assert.Equal(new[] { "Player" }, loaded);
        lib.Unload(player);
        Assert.Equal(new[] { "Player" }, unloaded);
        Assert.NotSame(player, lib.Get<FixturePlayer>("Player"));   // read again after an unload

        // House2 refers to no other asset, so just it and the player read again above are loaded
        // when everything is unloaded.
        lib.Get<FixtureLevel>("House2");
        lib.UnloadAll();
        // Skip(1) drops the "Player" announced by the single unload. Sorting the rest keeps the
        // test free of the order in which UnloadAll works.
        Assert.Equal(new[] { "House2", "Player" }, unloaded.Skip(1).Order());
    }

    /// <summary>
    /// Each row holds a bad file, the field path its error must contain and a piece of the problem
    /// text. Paths lead into nested values, as in statesSettings[1] or
    /// LevelBalances[House1].priceHouse.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "FixturePlayer", "SpeedAvatar": "fast" }""", "SpeedAvatar", "expected a number")]
    [InlineData("""{ "$type": "FixturePlayer", "SpeedAvtar": 2 }""", "SpeedAvtar", "no field named")]
    [InlineData("""{ "$type": "FixtureStage", "id": "demolishRoof" }""", "id", "is not a StageKind")]
    [InlineData("""{ "$type": "FixtureStage", "id": 12 }""", "id", "12 is not a StageKind")]
    [InlineData("""{ "$type": "FixtureStage", "InstrumentItem": "Chainsaw" }""", "InstrumentItem", "No FixtureInstrument named \"Chainsaw\"")]
    [InlineData("""{ "$type": "FixtureLevel", "statesSettings": ["Floor1", 3] }""", "statesSettings[1]", "expected the name of a FixtureStage")]
    [InlineData("""{ "$type": "FixtureInstrument", "localScaleModificator": [1, 2] }""", "localScaleModificator", "needs 3 numbers")]
    [InlineData("""{ "$type": "FixtureSettings", "LevelBalances": { "House1": { "priceHouse": 2.5 } } }""", "LevelBalances[House1].priceHouse", "Int32")]
    [InlineData("""{ "$type": "FixtureSettings", "counts": { "demolishWal": 1 } }""", "counts[demolishWal]", "is not a StageKind")]
    [InlineData("""{ "$type": "FixturePlayer", "SpeedAvatar": 1, }, """, "line", "not valid JSON")]
    [InlineData("""{ "SpeedAvatar": 1 }""", "$type", "names its class")]
    [InlineData("""{ "$type": "NoSuchAsset" }""", "$type", "no asset class is named \"NoSuchAsset\"")]
    public void A_malformed_file_is_an_error_naming_the_file_and_the_field(string json, string field, string problem)
    {
        // The good files are needed so that a row's valid references resolve and only its intended
        // fault remains: in ["Floor1", 3], Floor1 is found and the error falls on index 1.
        WriteHouse();
        Write("Broken.json", json);
        var lib = Library();

        // Asked for by the base type because the rows name different classes, and some name none
        // that exists.
        var e = Assert.Throws<AssetException>(() => lib.Get<ScriptableAsset>("Broken"));
        Assert.Contains(Path.Combine(_dir.Path, "Broken.json"), e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(problem, e.Message);
        // The other assets are not harmed by one bad file.
        Assert.Equal(4.5f, lib.Get<FixturePlayer>("Player").SpeedAvatar);
    }

    [Fact]
    public void Things_made_in_code_are_named_through_a_resolver()
    {
        Write("Icons.json", """{ "$type": "FixtureIconSet", "SpriteIcon": "hammer", "frames": ["a", "b"] }""");
        Write("Bad.json", """{ "$type": "FixtureIconSet", "SpriteIcon": "drill" }""");
        var lib = Library();
        var sprites = new[] { "hammer", "a", "b" }.ToDictionary(n => n, n => new FixtureSprite(n));
        // Has to be added before the first Get that meets a sprite name. An unknown name makes the
        // lookup return null, which the library reports as an error, as "drill" shows below.
        lib.AddResolver<FixtureSprite>(n => sprites.GetValueOrDefault(n));

        var icons = lib.Get<FixtureIconSet>("Icons");
        Assert.Same(sprites["hammer"], icons.SpriteIcon);
        Assert.Equal(new[] { "a", "b" }, icons.frames.Select(f => f.Name));
        var e = Assert.Throws<AssetException>(() => lib.Get<FixtureIconSet>("Bad"));
        Assert.Contains("Bad.json: SpriteIcon: nothing of type FixtureSprite is named \"drill\"", e.Message);
    }

    [Fact]
    public void Records_of_several_kinds_in_one_field_name_their_class()
    {
        WriteHouse();
        Write("Offers.json", """{ "$type": "FixtureOffers", "rewards": [ { "$type": "CoinReward", "amount": 5, "doubled": true }, { "$type": "ToolReward", "tool": "Hammer" } ] }""");
        Write("BadOffers.json", """{ "$type": "FixtureOffers", "rewards": [ { "amount": 5 } ] }""");
        var lib = Library();

        var offers = lib.Get<FixtureOffers>("Offers");
        var coin = Assert.IsType<CoinReward>(offers.rewards[0]);
        Assert.Equal((5, true), (coin.amount, coin.doubled));
        // A record is inline, but an asset named within it is still the shared one.
        Assert.Same(lib.Get<FixtureInstrument>("Hammer"), Assert.IsType<ToolReward>(offers.rewards[1]).tool);
        var copy = ScriptableAsset.CreateRuntimeCopy(offers);
        // The copy keeps the element's own class, although the list is typed with the abstract
        // base.
        Assert.IsType<CoinReward>(copy.rewards[0]);
        Assert.NotSame(offers.rewards[0], copy.rewards[0]);
        // The record was copied, yet the tool it points to is shared, the same rule as for assets
        // held directly.
        Assert.Same(offers.rewards[1] is ToolReward t ? t.tool : null, ((ToolReward)copy.rewards[1]).tool);
        Assert.Contains("rewards[0]: FixtureReward is abstract", Assert.Throws<AssetException>(() => lib.Get<FixtureOffers>("BadOffers")).Message);
    }

    [Fact]
    public void Missing_and_ambiguous_names_are_errors_that_say_so()
    {
        WriteHouse();
        // A second player file with the same name in another folder makes the bare name "Player"
        // ambiguous.
        Write("Other/Player.json", """{ "$type": "FixturePlayer" }""");
        var lib = Library();

        Assert.Contains("No FixtureLevel named \"House9\"", Assert.Throws<AssetException>(() => lib.Get<FixtureLevel>("House9")).Message);
        // Find answers a missing name with null where Get throws.
        Assert.Null(lib.Find<FixtureLevel>("House9"));
        var e = Assert.Throws<AssetException>(() => lib.Get<FixturePlayer>("Player"));
        Assert.Contains("More than one FixturePlayer", e.Message);
        // The message has to give the path of the clashing file; Path.Combine matches the
        // platform's separator.
        Assert.Contains(Path.Combine("Other", "Player.json"), e.Message);
    }
}
