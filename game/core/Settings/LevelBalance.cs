/*
 * Holds one house's prices and rewards and derives the dependent figures from them. The
 * constructor runs the money calculation, which ends in the per-stage split, and then the selling
 * prices. The derived fields are plain stored values, so after changing an input such as
 * moneyForLevel, amountTrashPackForStage or priceDecor, call the matching Update method again.
 */
using Utils;

namespace _GameData_.Scripts.ScriptableObjects.Settings;

/// <summary>The economy of one house. The derived fields are recomputed by the settings tools.</summary>
[Serializable]
public sealed class LevelBalance
{
    public int priceHouse = 25;
    public int moneyForLevel = 100;
    public int PrefabsForPack = 5;
    public float MoneyForDollar = 4f;
    public float MoneyRound = 100f;
    public SerializableDictionary<stage_demolish, List<string>> upgradesPrices = NewUpgradeLists();
    public int AmountPacks = 5;
    public int AdditionMoneyInAuction;
    public List<int> CostOfSelling = new() { 100, 100, 150 };
    public List<int> priceDecor = new() { 25, 25, 50 };
    public SerializableDictionary<stage_demolish, float> amountMoneyForStage = new();
    public float togetherMoneyForStages = 100f;
    public SerializableDictionary<stage_demolish, int> amountTrashPackForStage = new()
    {
        [stage_demolish.furnutire] = 1,
        [stage_demolish.wall] = 1,
        [stage_demolish.floor] = 1,
    };

    public LevelBalance()
    {
        // The money per item is worked out from the 5 packs set above before the stage table
        // recounts them to 3: a new record therefore starts at 4 coins per item and 3 packs.
        UpdateMoneyForEveryDollar();
        UpdateCostOfSelling();
    }

    /// <summary>
    /// Builds new lists on each call, so houses never share one. GameSettings.FillUpgrades indexes
    /// the result by category and relies on all four keys being there.
    /// </summary>
    internal static SerializableDictionary<stage_demolish, List<string>> NewUpgradeLists() => new()
    {
        [stage_demolish.furnutire] = new List<string>(),
        [stage_demolish.wall] = new List<string>(),
        [stage_demolish.floor] = new List<string>(),
        [stage_demolish.trash] = new List<string>(),
    };

    /// <summary>
    /// Divides by the pack count as it stands on entry, and the stage split then replaces that
    /// count. With the defaults, 100 / 5 / 5 gives 4; a second call uses 3 packs and gives about
    /// 6.67.
    /// </summary>
    public void UpdateMoneyForEveryDollar()
    {
        MoneyForDollar = (float)moneyForLevel / AmountPacks / PrefabsForPack;
        MoneyRound = MoneyForDollar * AmountPacks * PrefabsForPack;
        UpdateMoneyForEveryStage();
    }

    public void UpdateMoneyForEveryStage()
    {
        // A stage missing from the table counts as 0 packs.
        int Packs(stage_demolish s) => amountTrashPackForStage.TryGetValue(s, out var n) ? n : 0;
        AmountPacks = Packs(stage_demolish.floor) + Packs(stage_demolish.wall) + Packs(stage_demolish.furnutire);
        float perPack = (float)moneyForLevel / AmountPacks;
        foreach (var s in new[] { stage_demolish.floor, stage_demolish.wall, stage_demolish.furnutire })
            amountMoneyForStage[s] = perPack * Packs(s);
        // Sums the whole table, including entries under keys other than the three written above.
        float sum = 0f;
        foreach (var v in amountMoneyForStage.Values) sum += v;
        togetherMoneyForStages = sum;
    }

    /// <summary>
    /// Sets each price to twice the decoration plus house price: (25 + 25) * 2 = 100, (50 + 25) * 2
    /// = 150. priceDecor must hold at least three entries.
    /// </summary>
    public void UpdateCostOfSelling()
    {
        while (CostOfSelling.Count < 3) CostOfSelling.Add(0);
        for (int i = 0; i < 3; i++) CostOfSelling[i] = (priceDecor[i] + priceHouse) * 2;
    }

    /// <summary>Field validator of the settings tools.</summary>
    public static bool NotZero(int value) => value != 0;
}
