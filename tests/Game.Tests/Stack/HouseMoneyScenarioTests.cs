/*
 * Runs the registered game scenes in a headless host to check money spawning and pool reuse
 * together with the real GameManager and ItemPool. The first test builds a pile and a spawn point,
 * points the manager at them, and steps the host until every item has landed. The second finishes
 * a level, loads the current one and compares the pools before and after. Both end by requiring a
 * log without errors or exceptions, since a failure inside a frame could otherwise go unnoticed.
 */
using System.Numerics;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;
using Utils;

namespace Game.Tests.Stack;

/// <summary>The shipped house scene: money items spawned into a pile fly there and land in order.</summary>
public class HouseMoneyScenarioTests
{
    [Fact]
    public void Money_spawned_into_a_stack_flies_and_lands_in_order()
    {
        using var host = new HeadlessHost();
        host.Start(GameScenes.RegisterAll(host));
        host.Step();
        var manager = EngineObject.FindObjectOfType<GameManager>()!;
        var pool = ItemPool.Instance!;
        Assert.True(pool.ObjectPool.CountInactive >= ItemPool.ItemWarmUp);

        // A money pile by the dump, the way the dump zone points the manager at it.
        var pile = new GameObject("MoneyStack") { Tag = "MoneyStack" };
        pile.Transform.Position = new Vector3(3f, 0f, 4f);
        var stack = pile.AddComponent<ItemStack>();
        // All 23 items have to fit, whatever capacity the component starts with.
        stack.unlimitedCapacity = true;
        var spawn = new GameObject("MoneySpawn");
        spawn.Transform.Position = new Vector3(-2f, 1f, 0f);
        manager.MoneyItemsReceiver = Ref<IItemReceiver>.From(stack);
        manager.pointForSpawnMoney = spawn.Transform;

        var landed = new List<ItemBase>();
        stack.OnItemStackedRotate += landed.Add;
        int unpicked = manager.unPickMoneyCash;
        manager.SpawnMoney(23);
        // SpawnMoney hands over ten items before it returns; the other 13 arrive while the host
        // runs.
        Assert.Equal(10, stack.Count); // the first batch in the call
        Assert.All(stack.ItemsList, i => Assert.True(i.Moving));

        host.RunUntil(() => landed.Count == 23, 300, "all money items to land");
        Assert.Equal(23, stack.Count);
        // The counter rises by one for each money item spawned.
        Assert.Equal(unpicked + 23, manager.unPickMoneyCash);
        Assert.Equal(stack.ItemsList, landed); // bottom first: in the order they were handed over
        float y = 0f;
        foreach (var item in stack.ItemsList)
        {
            Assert.Same(manager.moneyConfig, item.Config);
            Assert.Same(stack.Container, item.Transform.Parent);
            // Slots are rebuilt from the bottom: each item rests one Spacing above the top of the
            // item below, and its own height then raises the top for the next.
            y += ItemStack.Spacing;
            Assert.Equal(y, item.Transform.LocalPosition.Y, 4);
            y += item.Height;
        }
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_next_house_reuses_the_pools_of_the_first()
    {
        using var host = new HeadlessHost();
        host.Start(GameScenes.RegisterAll(host));
        host.Step();
        var items = ItemPool.Instance!.ObjectPool;
        var manager = EngineObject.FindObjectOfType<GameManager>()!;
        manager.levelManager!.FinishLevel();
        manager.levelManager.LoadCurrentLevel();
        host.Step(2);
        var next = ItemPool.Instance!;
        Assert.Same(items, next.ObjectPool);
        // CountAll includes items in use as well as stored ones, so a total equal to the warm-up
        // shows that the second house made no extra items.
        Assert.Equal(ItemPool.ItemWarmUp, ((Quellon.ObjectPool.ObjectPoolBase<ItemBase>)next.ObjectPool).CountAll);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
