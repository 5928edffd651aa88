using System.Globalization;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Utils;

namespace _GameData_.Scripts.ScriptableObjects.Settings;

/// <summary>The main settings asset. The game works on a run-time copy made by the game manager.</summary>
public sealed class GameSettings : ScriptableAsset
{
    /// <summary>The houses, in the order of the scene list of <see cref="LevelSettings"/>.</summary>
    public List<LevelItem> LevelItems = new();
    /// <summary>Templates of per-level obstacle difficulty for <see cref="ApproveObstacleSettingsForLevels"/>.</summary>
    public List<ObstaclesLevelData> obstacleSettings = new();
    public PlayerSettings? PlayerSettings;
    public int durationBulldozer = 30;
    public ADSButton? MagnetSettings;
    public ADSButton? BulldozerADSSettings;
    public int TrashCountForOnePack = 50;
    public float maxDistanceForDecoration = 0.7f;
    public bool NewVC;
    public bool ImmediatelyActivateVC;
    public bool noAds;
    public SerializableDictionary<LevelItem, ObstaclesLevelData>? levelObstacleSettings;
    public SerializableDictionary<stage_demolish, InstrumentItem>? priceLinks;
    public SerializableDictionary<LevelItem, LevelBalance>? LevelBalances;

    /// <summary>
    /// Checks that the houses, their balances and the scene names line up one to one, so that a
    /// level index can never reach past one of the lists. Throws with a message naming what is off.
    /// </summary>
    public void Validate(IReadOnlyList<string> sceneNames)
    {
        ArgumentNullException.ThrowIfNull(sceneNames);
        var problems = new List<string>();
        if (sceneNames.Count == 0) problems.Add($"the scene list of {LevelSettings.ResourceName} is empty");
        if (LevelItems.Count != sceneNames.Count)
            problems.Add($"{LevelItems.Count} houses in LevelItems but {sceneNames.Count} scene names in {LevelSettings.ResourceName}");
        for (int i = 0; i < LevelItems.Count; i++)
        {
            var level = LevelItems[i];
            if (level == null) { problems.Add($"LevelItems[{i}] is empty"); continue; }
            if (level.statesSettings.Count == 0) problems.Add($"house {level.Name} has no stages");
            if (LevelBalances == null || !LevelBalances.ContainsKey(level)) problems.Add($"house {level.Name} has no entry in LevelBalances");
        }
        if (LevelBalances != null && LevelBalances.Count != LevelItems.Count)
            problems.Add($"{LevelBalances.Count} balances in LevelBalances but {LevelItems.Count} houses");
        if (problems.Count > 0)
            throw new InvalidDataException($"Game settings \"{Name}\" do not fit together: {string.Join("; ", problems)}.");
    }

    // ---- settings tools (run by designers, not in play) ----

    /// <summary>Gives every house without a balance one with the default values.</summary>
    public void FillLevelsBalanceByDefault()
    {
        LevelBalances ??= new SerializableDictionary<LevelItem, LevelBalance>();
        foreach (var level in LevelItems)
            if (!LevelBalances.ContainsKey(level)) LevelBalances.Add(level, new LevelBalance());
    }

    /// <summary>Hands out the obstacle templates round-robin to the houses that take them.</summary>
    public void ApproveObstacleSettingsForLevels()
    {
        levelObstacleSettings ??= new SerializableDictionary<LevelItem, ObstaclesLevelData>();
        foreach (var level in LevelItems)
            if (!levelObstacleSettings.ContainsKey(level)) levelObstacleSettings.Add(level, new ObstaclesLevelData());
        if (obstacleSettings.Count == 0) return;
        int t = 0;
        foreach (var level in LevelItems)
        {
            var entry = levelObstacleSettings[level];
            if (entry.values == null || entry.values.Count > 0 && !entry.CustomValues)
                levelObstacleSettings[level] = new ObstaclesLevelData(obstacleSettings[t]);
            t = (t + 1) % obstacleSettings.Count;
        }
    }

    private static readonly (stage_demolish Category, Obstacle[] Kinds)[] UpgradeCategories =
    {
        (stage_demolish.furnutire, new[] { Obstacle.Furniture }),
        (stage_demolish.floor, new[] { Obstacle.FloorFragment, Obstacle.FloorParquet, Obstacle.FloorTile }),
        (stage_demolish.trash, new[] { Obstacle.Trash }),
        (stage_demolish.wall, new[] { Obstacle.Wall }),
    };

    /// <summary>
    /// Lists the upgrade prices each house needs per category; every third step is an advertisement.
    /// The price index and the last price of a category run on from one house to the next.
    /// </summary>
    public void FillUpgrades()
    {
        if (LevelBalances == null) return;
        foreach (var level in LevelItems)
            if (LevelBalances.TryGetValue(level, out var b)) b.upgradesPrices = LevelBalance.NewUpgradeLists();
        var index = new Dictionary<stage_demolish, int>();
        var last = new Dictionary<stage_demolish, int>();
        foreach (var level in LevelItems)
        {
            if (!LevelBalances.TryGetValue(level, out var balance)) continue;
            var obstacles = levelObstacleSettings != null && levelObstacleSettings.TryGetValue(level, out var o) ? o.values : new List<ObstacleData>();
            foreach (var (category, kinds) in UpgradeCategories)
            {
                int steps = 0;
                foreach (var d in obstacles)
                    if (Array.IndexOf(kinds, d.Obstacle) >= 0) steps = Math.Max(steps, d.AmountUpgrades);
                if (steps == 0) continue;
                if (priceLinks == null || !priceLinks.TryGetValue(category, out var instrument) || instrument.priceSettings == null)
                    throw new InvalidDataException($"Game settings \"{Name}\": no instrument with prices is linked to {category}.");
                var prices = instrument.priceSettings;
                int i = index.GetValueOrDefault(category);
                int price = last.GetValueOrDefault(category);
                var list = balance.upgradesPrices[category];
                for (int step = 1; step <= steps; step++, i++)
                {
                    price = prices.GetPrice(i, price);
                    list.Add(step % 3 == 0 ? "ads" : price.ToString(CultureInfo.InvariantCulture));
                }
                index[category] = i;
                last[category] = price;
            }
        }
    }
}
