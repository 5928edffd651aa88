/*
 * Tests component pools at two levels: pools built directly over one template, and the global
 * registry that finds a pool from a template or from an object it handed out. The tests run on an
 * engine host inherited from HostTest, and its Step, Quit and scene calls move the engine on
 * explicitly. A typical test builds a template carrying a Marker, takes copies with Get, gives
 * them back with Release or ReleaseOrDestroy, and then checks activity, parent, counts and logged
 * warnings. Marker's Awakes counter shows whether Awake has run on a copy.
 */
using System.Numerics;
using Engine;
using Quellon.Core.Utils;
using Quellon.ObjectPool.Component;
using Quellon.ObjectPool.Component.Global;
using Quellon.ObjectPool.Component.Serialized;

namespace Quellon.Tests;

public class ComponentPoolTests : HostTest
{
    static Marker Template(bool active = true)
    {
        var template = GameObject.CreateTemplate("crate");
        template.SetActive(active);
        return template.AddComponent<Marker>();
    }

    /// <summary>
    /// Both template states are tried because an active template is the harder case: a plain copy
    /// of it would be active and run Awake at once. Get(false) must still hand out an inactive copy
    /// with Awakes at 0, and the template's own flag must read the same afterwards.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Get_without_activation_leaves_the_template_as_it_was(bool templateActive)
    {
        var template = Template(templateActive);
        var pool = new ComponentPool<Marker>(template);
        var copy = pool.Get(false);
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Equal(0, copy.Awakes);
        Assert.Equal(templateActive, template.GameObject.ActiveSelf);

        // The first copy is still out, so this is a new one. Activation is what runs its Awake,
        // hence exactly 1.
        var active = pool.Get(true);
        Assert.True(active.GameObject.ActiveInHierarchy);
        Assert.Equal(1, active.Awakes);
        Assert.Equal(templateActive, template.GameObject.ActiveSelf);
    }

    [Fact]
    public void Released_objects_wait_inactive_under_the_holder_and_come_back_active()
    {
        // Play-mode entry is called by hand through the interface, and must come before the checks
        // below, which read the holder it leads to.
        var pool = new ComponentPoolSerialized<Marker>(Template());
        ((Quellon.Callbacks.IPlayModeListener)pool).OnEnterPlayMode();
        Assert.Equal("Marker pool", pool.Parent!.Name);
        Assert.Same(PersistentRoot.Transform, pool.Parent.Parent);

        var obj = pool.Get();
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var elsewhere = new GameObject("elsewhere");
        obj.Transform.SetParent(elsewhere.Transform);
        // Registers the object with PoolHelper while it is out. Release must make this entry
        // harmless: the Step at the end of the test gives the helper a chance to act, and the
        // parent must still be the pool's holder afterwards.
        PoolHelper.Instance.Add(obj, elsewhere.Transform, Vector3.One);
        pool.Release(obj);
        Assert.False(obj.GameObject.ActiveSelf);
        Assert.Same(pool.Parent, obj.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);

        Assert.Same(obj, pool.Get());
        Assert.True(obj.GameObject.ActiveSelf);
        Host.Step();
        Assert.Same(pool.Parent, obj.Transform.Parent);
    }

    [Fact]
    public void Only_the_pool_may_destroy_a_guarded_object()
    {
        var pool = new ComponentPool<Marker>(Template());
        var obj = pool.Get();
        // Read before the destroy, so the expected warning text does not depend on a dead object.
        var name = obj.Name;
        EngineObject.Destroy(obj.GameObject);
        Assert.Equal(["Pooled object can be destroyed only by pool (" + name + ")"], Messages(LogType.Warning));

        // Clear destroys what the pool stores, so this object dies without adding to the single
        // warning logged above.
        var stored = pool.Get();
        pool.Release(stored);
        pool.Clear();
        Assert.False(stored.IsAlive());
        Assert.Single(Messages(LogType.Warning));

        // Quit has to come before the destroy: while the application is quitting, destroying a
        // pooled object from outside is not reported, and the count stays at 1.
        var late = pool.Get();
        Host.Quit();
        EngineObject.Destroy(late.GameObject);
        Assert.Single(Messages(LogType.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stored_objects_destroyed_meanwhile_are_skipped(bool guarded)
    {
        // Run with and without the destruction guard, because skipping dead entries must not rely
        // on the guard noticing the loss.
        var pool = new ComponentPool<Marker>(Template(), onlyPoolCanDestroyObj: guarded);
        var lost = pool.Get();
        var kept = pool.Get();
        pool.Release(kept);
        // Returned last on purpose: a pool that hands out the latest return first meets the dead
        // object before it reaches the live one.
        pool.Release(lost);
        EngineObject.Destroy(lost.GameObject);
        Assert.Same(kept, pool.Get());
        // The dead entry was dropped and the live one taken, so nothing is stored and this call
        // has to make a new object.
        var fresh = pool.Get();
        Assert.True(fresh.IsAlive());
        Assert.NotSame(lost, fresh);
    }

    [Fact]
    public void Prewarmed_copies_wait_inactive_without_starting()
    {
        var template = Template();
        var pool = new ComponentPool<Marker>(template);
        pool.EnsureObjCount(3);
        Assert.Equal(3, pool.CountInactive);
        Assert.True(template.GameObject.ActiveSelf);
        var first = pool.Get();
        // One Awake in total by the time the copy is handed out, so prewarming and taking it do
        // not each run it.
        Assert.Equal(1, first.Awakes);
    }

    [Fact]
    public void Placement_forms_set_what_is_given_in_the_asked_space()
    {
        var pool = new ComponentPool<Marker>(Template());
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        // Nothing is released in this test, so every Get makes a new copy and no placement carries
        // over from an earlier call. A null position leaves the copy at the origin.
        var untouched = pool.Get(position: null);
        Assert.Equal(Vector3.Zero, untouched.Transform.Position);
        var placed = pool.Get(new Vector3(1, 2, 3), turn);
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
        // Local space is measured from the parent at (10, 0, 0), so x becomes 10 + 1 = 11. The
        // next call leaves the space out and gets world coordinates: the same vector under the
        // same parent stays at x = 1.
        var child = pool.Get(parent.Transform, new Vector3(1, 0, 0), space: Space.Local);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(11, 0, 0), child.Transform.Position);
        var world = pool.Get(parent.Transform, new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(1, 0, 0), world.Transform.Position);
    }

    [Fact]
    public void A_pool_on_a_component_is_set_up_on_the_main_thread_after_creation()
    {
        var holder = new GameObject("pools").AddComponent<PoolOnComponent>();
        // The constructor only assigns the pool. Its holder and PrefabId are read after one Step,
        // by which time the set-up on the main thread has run.
        Host.Step();
        Assert.Equal("Marker pool", holder.pool.Parent!.Name);
        Assert.Equal(holder.pool.Prefab!.InstanceId, holder.pool.PrefabId);
    }

    sealed class PoolOnComponent : ComponentPoolMono<Marker>
    {
        public PoolOnComponent() => pool = new ComponentPoolSerialized<Marker>(Template());
    }
}

public class GlobalPoolTests : HostTest
{
    static Marker Template(string name)
    {
        var template = GameObject.CreateTemplate(name);
        return template.AddComponent<Marker>();
    }

    [Fact]
    public void Each_template_has_one_pool_with_its_own_holder()
    {
        var crate = Template("crate");
        var barrel = Template("barrel");
        // Two references built separately over one template must resolve to one pool, so identity
        // comes from the template and not from the reference object.
        var a = new PrefabPooled<Marker>(crate);
        var b = new PrefabPooled<Marker>(crate);
        Assert.Same(a.Pool, b.Pool);

        // Asking directly, before any reference has resolved an id, still keys on the template.
        var direct = GlobalPools.GetPool(new PrefabPooled<Marker>(barrel));
        Assert.NotSame(a.Pool, direct);
        Assert.Same(direct, new PrefabPooled<Marker>(barrel).Pool);
        // Holders are named after the component type, not the template, so crate and barrel give
        // two children with the same name. A count of 2 also shows that repeated lookups added no
        // further holder.
        var holders = PersistentRoot.Transform!.GameObject.Transform;
        Assert.Equal(2, Enumerable.Range(0, holders.ChildCount).Count(i => holders.GetChild(i).Name == "Marker pool"));

        Assert.False(GlobalPools.TryGetPool(Template("never"), out var none));
        Assert.Null(none);
        // A reference without a prefab has nothing to key on, so reading Pool throws instead of
        // returning null.
        Assert.Throws<ArgumentException>(() => new PrefabPooled<Marker>().Pool);
    }

    [Fact]
    public void Objects_go_back_to_the_pool_that_made_them_once()
    {
        var reference = new PrefabPooled<Marker>(Template("crate"));
        var obj = reference.Pool.Get();
        GlobalPools.ReleaseOrDestroy(obj);
        Assert.False(obj.GameObject.ActiveSelf);
        // A second release of the same object, this time through its GameObject, must be ignored.
        // Were it stored twice, CountInactive would be 2 and the two Get calls below would hand
        // one object to two users.
        GlobalPools.ReleaseOrDestroy(obj.GameObject);
        Assert.Equal(1, reference.Pool.CountInactive);
        Assert.Same(obj, reference.Pool.Get());
        Assert.NotSame(obj, reference.Pool.Get());

        // Copied from the same prefab but not by the pool, so it belongs to no pool and is
        // destroyed instead of stored.
        var plain = EngineObject.Instantiate(reference.Prefab!);
        GlobalPools.ReleaseOrDestroy(plain);
        Assert.False(plain.IsAlive());
    }

    [Fact]
    public void Pooled_instantiation_uses_a_pool_only_when_one_exists()
    {
        var template = Template("crate");
        var parent = new GameObject("parent");
        var plain = GlobalPools.InstantiatePooled(template, parent.Transform);
        Assert.Same(parent.Transform, plain.Transform.Parent);
        GlobalPools.ReleaseOrDestroy(plain);
        Assert.False(plain.IsAlive());

        // Reading Pool is what creates the pool; the InstantiatePooled call above did not. From
        // here the same call draws from it, and CountActive is 1 because the earlier plain copy
        // was not counted.
        var pool = new PrefabPooled<Marker>(template).Pool;
        var pooled = GlobalPools.InstantiatePooled(template, parent.Transform);
        Assert.True(pooled.GameObject.ActiveSelf);
        Assert.Same(parent.Transform, pooled.Transform.Parent);
        Assert.Equal(1, pool.CountActive);
    }

    [Fact]
    public void Stored_objects_and_their_pool_outlive_a_scene_load()
    {
        Host.Scenes.Register("house", _ => { });
        Host.Scenes.Register("next", _ => { });
        Host.Scenes.LoadSceneNow("house");
        var template = Template("crate");
        var reference = new PrefabPooled<Marker>(template);
        var stored = reference.Pool.Get();
        // Parented to an object of the loaded scene, so it goes down with that scene, while the
        // released object waits under the pool's persistent holder.
        var leftInScene = reference.Pool.Get(new GameObject("room").Transform);
        reference.Pool.Release(stored);

        Host.Scenes.LoadSceneNow("next");
        Assert.True(stored.IsAlive());
        Assert.False(leftInScene.IsAlive());
        // The entry of an object lost with its scene must leave the map too, or ids of dead
        // objects would pile up over scene loads.
        Assert.DoesNotContain(leftInScene.GameObject.InstanceId, GlobalPools.PoolObjToPrefab.Keys);
        Assert.Single(Messages(LogType.Warning));
        Assert.Same(stored, new PrefabPooled<Marker>(template).Pool.Get());
    }
}
