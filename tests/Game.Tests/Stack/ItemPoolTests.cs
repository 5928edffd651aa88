/*
 * Tests how ItemPool fills its pools, how effects find their way back, and how an ItemGenerator
 * produces items on a timer. ItemPoolTemplate.Create registers a pool in a StackWorld, and the
 * tests then compare stored, active and total counts around each Get and each return. The
 * underlying pools are global per template and outlive the scene object, so a later ItemPool finds
 * them again and tops them up.
 */
using System.Numerics;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Game.Scenes.Templates;
using Gameplay.Stack.Interactions;

namespace Game.Tests.Stack;

public class ItemPoolTests
{
    [Fact]
    public void Registration_warms_up_items_and_effects_and_nothing_else()
    {
        using var w = new StackWorld();
        var pool = ItemPoolTemplate.Create(w.Template);
        Assert.Same(pool, ItemPool.Instance);
        Assert.Equal(1000, pool.ObjectPool.CountInactive);
        Assert.Equal(50, pool.VfxHitPool.CountInactive);
        Assert.Equal(25, pool.VfxMoneyPool.CountInactive);
        Assert.Equal(50, pool.VfxPuffSuction.CountInactive);
        Assert.Equal(50, pool.VfxDecorFloorPuff.CountInactive);
        Assert.Equal(0, pool.VfxScratchPool.CountInactive);
        Assert.Equal(0, pool.TrashPaintPool.CountInactive);

        // A pool without warm-up creates its object on the first request, so the total goes from 0
        // to exactly 1.
        var paint = pool.TrashPaintPool.Get(true);
        Assert.True(paint.GameObject.ActiveSelf);
        Assert.Equal(1, ((Quellon.ObjectPool.ObjectPoolBase<GameData.Scripts.Entities.Trash.TrashComponent>)pool.TrashPaintPool).CountAll);
    }

    [Fact]
    public void Effects_go_back_to_their_pool_when_they_end()
    {
        using var w = new StackWorld();
        var pool = ItemPoolTemplate.Create(w.Template);
        var warmed = pool.VfxHitPool.Get(true);
        Assert.Equal(49, pool.VfxHitPool.CountInactive);
        warmed.GameObject.SetActive(false); // a finished effect disables its object
        Assert.Equal(50, pool.VfxHitPool.CountInactive);

        // One more than the 50 stored, so the last effect has to be created on demand. It must
        // return by itself when disabled, just like the warmed ones.
        var taken = Enumerable.Range(0, 51).Select(_ => pool.VfxHitPool.Get(true)).ToList();
        var made = taken[^1];
        Assert.Equal(0, pool.VfxHitPool.CountInactive);
        made.GameObject.SetActive(false);
        Assert.Equal(1, pool.VfxHitPool.CountInactive);

        var scratch = pool.VfxScratchPool.Get(true); // no warm-up: made on first request, returns all the same
        scratch.GameObject.SetActive(false);
        Assert.Equal(1, pool.VfxScratchPool.CountInactive);
    }

    [Fact]
    public void A_second_pool_in_the_scene_removes_itself_and_a_later_scene_tops_up()
    {
        using var w = new StackWorld();
        var first = ItemPoolTemplate.Create(w.Template);
        var second = ItemPoolTemplate.Create(w.Template);
        Assert.True(second.IsDestroyed);
        // The instance registered first stays in charge; the newcomer is destroyed and leaves a
        // log entry.
        Assert.Same(first, ItemPool.Instance);
        Assert.Contains(w.Host.Log.Entries, e => e.Message.Contains("second instance of ItemPool"));

        var items = Enumerable.Range(0, 10).Select(_ => first.ObjectPool.Get(true)).ToList();
        EngineObject.Destroy(first.GameObject);
        // The destroyed pool has to be gone before the next one is created, or the new one would
        // remove itself as a second instance.
        w.Host.Step();
        var next = ItemPoolTemplate.Create(w.Template);
        Assert.Same(first.ObjectPool, next.ObjectPool); // one global pool per template
        // The top-up looks at stored items only: 990 were left, so ten more are made while the ten
        // taken stay active, 1010 in all.
        Assert.Equal(1000, next.ObjectPool.CountInactive);
        Assert.Equal(10, next.ObjectPool.CountActive);
    }

    [Fact]
    public void Generator_keeps_one_item_ready_and_makes_the_next_after_its_interval()
    {
        using var w = new StackWorld();
        ItemPoolTemplate.Create(w.Template);
        var kind = ItemTemplate.Kind("k", 0.2f);
        var go = new GameObject("Generator");
        go.SetActive(false);
        var generator = go.AddComponent<ItemGenerator>();
        generator.config = kind;
        generator.spawnInterval = 0.5f;
        go.SetActive(true);
        // The generator names its kind and reports that it is not empty even before the first item
        // is ready, yet a pop at that point fails. Empty therefore does not tell whether a pop
        // will succeed; HasItem does.
        Assert.Equal(new[] { kind }, generator.Items);
        Assert.False(generator.Empty);
        Assert.False(generator.TryPopItem(out _));

        int frames = w.Host.RunUntil(() => generator.HasItem, 60);
        Assert.InRange(frames * w.Host.FrameDelta, 0.5f, 0.6f);
        // Asking for another kind fails and leaves the finished item in place for the next
        // request.
        Assert.False(generator.TryPopItem(ItemTemplate.Kind("other", 0.2f), out _));
        Assert.True(generator.TryPopItem(kind, out var item));
        Assert.Same(kind, item.Config);
        Assert.True(item.GameObject.ActiveSelf);
        Assert.False(generator.HasItem);
        Assert.False(generator.Empty);
        // Taking the item starts a whole new interval, so the second wait is as long as the first.
        frames = w.Host.RunUntil(() => generator.HasItem, 60);
        Assert.InRange(frames * w.Host.FrameDelta, 0.5f, 0.6f);
    }
}

/// <summary>
/// Covers an explicit release of an effect that is still active. Disabling its object also sends an
/// effect back, so one release could store it by both routes.
/// </summary>
public class ItemPoolReleaseTests
{
    [Fact]
    public void An_effect_given_back_while_playing_is_stored_once()
    {
        using var w = new StackWorld();
        var pool = ItemPoolTemplate.Create(w.Template);
        var effect = pool.VfxMoneyPool.Get(true);
        Quellon.ObjectPool.Component.Global.GlobalPools.ReleaseOrDestroy(effect);
        Assert.Equal(25, pool.VfxMoneyPool.CountInactive);
        var a = pool.VfxMoneyPool.Get(true);
        var b = pool.VfxMoneyPool.Get(true);
        // Had the effect been stored twice, two requests in a row would return the same object to
        // two users.
        Assert.NotSame(a, b);
    }
}
