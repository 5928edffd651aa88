using _GameData_.Scripts.UI.Coins;
using Engine;
using Game.Scripts.UI.UIObjectPool;

namespace Game.Tests.UI;

public class CoinCounterTests
{
    [Fact]
    public void The_counter_counts_up_to_each_new_balance_and_shows_whole_coins()
    {
        using var house = new UiHouse();
        var money = house.Manager.MoneyComponent!;
        Assert.Equal("0", house.CounterText.Text);

        money.AddCoins(100f);
        var shown = new List<int>();
        for (int i = 0; i < 15; i++)
        {
            house.Host.Step();
            shown.Add(int.Parse(house.CounterText.Text));
        }
        Assert.InRange(shown[0], 1, 99);
        Assert.Equal(shown.OrderBy(v => v), shown);   // it only counts up
        Assert.True(shown[^1] < 100);                  // halfway through the second

        // A second balance change restarts the count-up from the value shown, toward the newer balance.
        float from = house.Counter.currentScore;
        money.AddCoins(112.9f);
        house.Host.Step();
        Assert.True(house.Counter.currentScore >= from);
        house.Host.RunSeconds(1.1f);
        Assert.Equal("212", house.CounterText.Text);  // 212.9 shows 212
        house.NoErrors();
    }

    [Fact]
    public void Close_balance_changes_punch_once()
    {
        using var house = new UiHouse();
        var money = house.Manager.MoneyComponent!;
        var icon = house.Counter.cacheIcon!.Transform;
        money.AddCoins(5f);
        house.Host.Step();
        var punch = house.Counter.cacheIconTween;
        Assert.True(punch.IsActive);
        money.AddCoins(5f);
        Assert.Equal(punch, house.Counter.cacheIconTween);
        house.Host.RunSeconds(0.5f);
        Assert.Equal(1f, icon.LocalScale.X, 3);
        Assert.Equal(1f, house.Counter.coinsCount!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Coin_requests_beyond_the_pool_are_dropped_and_icons_leave_apart()
    {
        using var house = new UiHouse();
        var spawner = house.Ui.coinSpawnerComponent!;
        var pool = spawner.GetComponent<ObjectPool>()!;
        var haptics = Game.Tests.Player.HapticRecorder.Install();
        int arrived = 0;
        foreach (var o in pool._pool) o.GetComponent<Coin>()!.Arrived += () => arrived++;
        int Flying() => pool._pool.Count(o => o.ActiveSelf);

        for (int i = 0; i < pool.Size + 8; i++) spawner.CallCoins();
        Assert.Equal(pool.Size, spawner.index);        // the queue is full: the rest were dropped
        Assert.Equal(1, Flying());                     // the first leaves at once
        house.Host.RunSeconds(0.16f);
        Assert.Equal(2, Flying());
        house.Host.RunSeconds(3f);
        // The first left at once and the queue held a pool's worth more; the last one reuses an icon back from its flight.
        Assert.Equal(pool.Size + 1, arrived);
        Assert.Equal(arrived, haptics.Count(Game.Scripts.Core.HapticType.Light)); // every landing is felt
        Assert.Equal(0, Flying());                     // back in the pool
        Assert.Equal(0, spawner.index);
        Assert.Null(spawner.releaseRoutine);

        spawner.CallCoins();                           // the spawner starts again after going idle
        Assert.Equal(1, Flying());
        house.NoErrors();
    }

    [Fact]
    public void A_spawner_switched_off_while_releasing_releases_again_when_back()
    {
        using var house = new UiHouse();
        var spawner = house.Ui.coinSpawnerComponent!;
        var pool = spawner.GetComponent<ObjectPool>()!;
        for (int i = 0; i < 4; i++) spawner.CallCoins();
        spawner.Enabled = false; // stops the release routine halfway
        house.Host.RunSeconds(2f);
        Assert.All(pool._pool, o => Assert.False(o.ActiveSelf));
        spawner.Enabled = true;
        spawner.CallCoins();
        house.Host.RunSeconds(0.5f);
        Assert.Contains(pool._pool, o => o.ActiveSelf);
        house.Host.RunSeconds(3f);
        Assert.Equal(0, spawner.index);
    }
}
