/*
 * Follows money from spawned items to the saved balance: items go to a receiver, collected ones
 * wait as a count in pickMoneyCash, and paying out turns each into MoneyForDollar coins. The tests
 * set balance values and counts on the manager of a started house, trigger one action, then step
 * the host to see what is spread over frames or physics steps. The starting-money test differs in
 * writing its save before the start, since the grant is decided there.
 */
using System.Numerics;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Game.Scenes.Templates;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Tests.Support;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Utils;
using static _GameData_.Scripts.ScriptableObjects.Items.IDStateGame;
using static Game.Tests.Support.TestHouse;

namespace Game.Tests.Core;

public class MoneyTests
{
    /// <summary>
    /// A method and not a shared field: each call builds a new house, not yet started, which the
    /// caller starts and disposes.
    /// </summary>
    private static TestHouse House() => new(Stage(demolishFloor), Stage(auction));

    /// <summary>A started house with an item pool and an unlimited money pile as the receiver.</summary>
    private static (TestHouse House, ItemStack Pile, ItemPool Pool) WithPile(int capacity = 0)
    {
        var house = House().Start();
        var pool = ItemPoolTemplate.Create();
        var go = new GameObject("MoneyStack");
        go.Transform.Position = new Vector3(4, 0, 0);
        var pile = go.AddComponent<ItemStack>();
        // A capacity of 0 stands for no limit here; another value, such as 7, makes the pile
        // refuse items beyond it.
        pile.unlimitedCapacity = capacity == 0;
        pile.capacity = capacity;
        house.Manager.MoneyItemsReceiver = Ref<IItemReceiver>.From(pile);
        house.Manager.pointForSpawnMoney = house.Hub.Transform;
        return (house, pile, pool);
    }

    [Theory]
    [InlineData(100, 3, 100f)]   // the first house: 15 items of 6.666667 make 100, not 99.99998
    [InlineData(650, 6, 650f)]   // the fourth house: items of 21.666666
    [InlineData(100, 3, 20f)]    // a pack's worth
    public void Items_of_a_fractional_value_add_up_to_the_whole_coins_they_are_worth(int money, int packs, float expected)
    {
        using var house = House().Start();
        var balance = house.Manager.GetLevelBalance();
        balance.moneyForLevel = money;
        balance.AmountPacks = packs;
        balance.PrefabsForPack = 5;
        // The cast comes before the divisions, since whole-number division would make 100 / 3 / 5
        // into 6 instead of 6.666667.
        balance.MoneyForDollar = (float)money / packs / 5;
        var coins = house.Manager.MoneyComponent!;
        coins.SetCoins(0f);
        // Rounded because the quotient may land just under a whole number, where a plain cast
        // would lose an item. With 6.666667 per item, 100 coins take 15 items and 20 coins take 3.
        int items = (int)MathF.Round(expected / balance.MoneyForDollar);
        for (int i = 0; i < items; i++) coins.EarnMoney();
        Assert.Equal(expected, coins.CoinsCount);
        Assert.True(coins.IsEnoughMoney(expected), "exactly the price is enough");
    }

    [Theory]
    [InlineData(null, 0, 25f, 1)]   // fresh install: the house price is granted and written
    [InlineData(0f, 1, 0f, 1)]      // granted before: nothing, even at a balance of 0
    [InlineData(0.5f, 0, 0.5f, 0)]  // only an exact 0 counts
    public void Starting_money_is_granted_once(float? savedCoins, int firstMoney, float coins, int firstMoneyAfter)
    {
        using var house = House();
        // Saves and preferences go to the current host, so this must come before the writes below,
        // and those before Start, which reads them.
        house.Host.MakeCurrent();
        if (savedCoins is { } c) MementoSystem.Save(SaveKeys.CoinKey, c);
        PlayerPrefs.SetInt(GameManager.keyFirstMoney, firstMoney);
        house.Settings.LevelBalances![house.Level].priceHouse = 25;
        house.Start();
        Assert.Equal(coins, house.Manager.MoneyComponent!.CoinsCount);
        // The default of -1 tells a balance of 0 that was written from one that was never saved.
        Assert.Equal(coins, MementoSystem.Load(SaveKeys.CoinKey, -1f));
        Assert.Equal(firstMoneyAfter, house.Manager.FirstMoney);
        // The pattern covers both null and 0 and binds tighter than the &&, so the log entry is
        // expected for the first row only: the second has the flag set, the third has 0.5 coins.
        Assert.Equal(firstMoney == 0 && savedCoins is null or 0f, house.Host.Log.Entries.Any(e => e.Message == "FIRST MONEY HERE1 25"));
    }

    [Fact]
    public void Spawning_hands_over_ten_at_once_and_ten_more_at_each_end_of_frame()
    {
        var (house, pile, _) = WithPile();
        using var _h = house;
        int unpicked = house.Manager.unPickMoneyCash;
        var counts = new List<int>();
        house.Manager.SpawnMoney(23);
        counts.Add(pile.Count);
        house.Host.Step();
        counts.Add(pile.Count);
        house.Host.Step();
        counts.Add(pile.Count);
        // One step more than 23 items need, to show that nothing follows the last batch of 3.
        house.Host.Step();
        counts.Add(pile.Count);
        Assert.Equal([10, 20, 23, 23], counts);
        Assert.Equal(unpicked + 23, house.Manager.unPickMoneyCash);
        Assert.All(pile.ItemsList, i => Assert.Same(house.Manager.moneyConfig, i.Config));
    }

    [Fact]
    public void A_pack_is_its_own_call_and_an_amount_of_0_spawns_nothing()
    {
        var (house, pile, _) = WithPile();
        using var _h = house;
        house.Manager.GetLevelBalance().PrefabsForPack = 5; // the run-time copy of the settings
        house.Manager.SpawnMoney(0);
        // Checked without a step, because a first batch would already be in the pile when
        // SpawnMoney returns.
        Assert.Equal(0, pile.Count);
        house.Manager.SpawnMoneyForPack();
        Assert.Equal(5, pile.Count);
    }

    [Fact]
    public void A_refused_item_goes_back_to_the_pool_and_the_rest_is_paid_in()
    {
        var (house, pile, pool) = WithPile(capacity: 7);
        using var _h = house;
        var balance = house.Manager.GetLevelBalance();
        float before = house.Manager.MoneyComponent!.CoinsCount;
        int stored = pool.ObjectPool.CountInactive;
        // Of 10 items the pile takes 7. The other 3 return to the pool, so its stock falls by 7,
        // and they are paid in as 3 times MoneyForDollar; only the 7 count as not yet picked up.
        house.Manager.SpawnMoney(10);
        house.Host.Step(2);
        Assert.Equal(7, pile.Count);
        Assert.Equal(stored - 7, pool.ObjectPool.CountInactive);
        Assert.Equal(7, house.Manager.unPickMoneyCash);
        Assert.Equal(before + 3 * balance.MoneyForDollar, house.Manager.MoneyComponent.CoinsCount, 3);
    }

    [Fact]
    public void Pay_out_is_25_items_per_physics_step_and_runs_once()
    {
        using var house = House().Start();
        house.Manager.GetLevelBalance().MoneyForDollar = 4f;
        var money = house.Manager.MoneyComponent!;
        money.SetCoins(0f);
        var steps = new List<float>();
        var probe = new GameObject("probe").AddComponent<PhysicsStepProbe>();
        probe.Read = () => steps.Add(money.CoinsCount);
        house.Host.Step(); // the probe starts
        steps.Clear();
        // 60 items at 4 coins go out as 25, 25 and 10, so the balance reads 100, 200 and 240. The
        // first batch is paid inside StartDecreaseMoney itself.
        house.Manager.pickMoneyCash = 60;
        house.Manager.StartDecreaseMoney();
        Assert.Equal(100f, money.CoinsCount);
        house.Manager.StartDecreaseMoney(); // one is running: no second
        Assert.Equal(100f, money.CoinsCount);
        Assert.True(house.Manager.IsPayingOut);

        house.Host.RunUntil(() => !house.Manager.IsPayingOut, 30);
        // Read at each step before the pay-out's turn in it: one batch per step.
        Assert.Equal([100f, 200f, 240f], steps.Distinct().Take(3));
        Assert.Equal(240f, money.CoinsCount);
        Assert.Equal(0, house.Manager.pickMoneyCash);
        // A balance of 200 seen at exactly one step means the last batch followed on the very next
        // one.
        Assert.Equal(1, steps.Count(s => s == 200f));
    }

    private sealed class PhysicsStepProbe : Component
    {
        /// <summary>
        /// Null while the component is being added, hence the conditional call in FixedUpdate.
        /// </summary>
        public Action? Read;
        protected override void FixedUpdate() => Read?.Invoke();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_or_pausing_pays_in_and_writes_what_was_collected(bool quit)
    {
        using var house = House().Start();
        house.Manager.GetLevelBalance().MoneyForDollar = 2f;
        var money = house.Manager.MoneyComponent!;
        money.SetCoins(10f);
        house.Manager.pickMoneyCash = 3;
        house.Manager.unPickMoneyCash = 4;
        if (quit) house.Host.Quit();
        else house.Host.SetPaused(true);
        // The 3 collected items become 6 coins on top of 10. The 4 still lying about are saved as
        // a count, not as coins, and the collected count drops to 0 so they are not paid twice.
        Assert.Equal(16f, MementoSystem.Load(SaveKeys.CoinKey, 0f));
        Assert.Equal(4, MementoSystem.Load(SaveKeys.unPickUpMoney, 0));
        Assert.Equal(0, house.Manager.pickMoneyCash);
    }
}
