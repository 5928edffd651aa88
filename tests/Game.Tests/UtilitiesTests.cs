/*
 * Exercises singleton bases, cached waits, interface references, hierarchy, distance and list
 * helpers, the quitting flag and a rotating component on a headless engine host. Tests open their
 * own HeadlessHost before creating game objects and dispose it at the end, because singleton
 * registrations follow the host. Child and At build the small hierarchies and positions that the
 * helper tests measure. Steps within a test build on the state left by earlier ones, so their
 * order matters.
 */
using System.Numerics;
using Common;
using Engine;
using Utils;
using Utils.Extensions;

namespace Game.Tests;

public class UtilitiesTests
{
    public sealed class Pool : Singleton<Pool>
    {
        /// <summary>
        /// Counts runs on this instance; it must stay at 1 for the registered one even after a
        /// duplicate has appeared.
        /// </summary>
        public int Inits;
        protected override void Init() { base.Init(); Inits++; }
    }

    public sealed class Auto : SingletonAuto<Auto> { }

    public interface IThing { }

    public sealed class Thing : Component, IThing { }

    [Fact]
    public void Scene_singletons_register_once_and_a_second_destroys_itself()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("A").AddComponent<Pool>();
        var second = new GameObject("B").AddComponent<Pool>();

        Assert.Same(first, Pool.Instance);
        // No host step lies between the second AddComponent and this check, so the duplicate has
        // to mark itself destroyed while it is being added.
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, first.Inits);
        Assert.Contains(host.Log.Entries, e => e.Message == "Trying to instantiate second instance of Pool");

        EngineObject.Destroy(first.GameObject);
        // Destroying the holder frees the registration at once, and this base does not make a
        // replacement: Instance reads null.
        Assert.False(Pool.Initialized);
        Assert.Null(Pool.Instance);
    }

    [Fact]
    public void Singletons_belong_to_their_host()
    {
        using (var a = new HeadlessHost())
        {
            new GameObject("A").AddComponent<Pool>();
            Assert.True(Pool.Initialized);
        }
        // The first Pool was not destroyed by hand, so the empty registration here comes from the
        // change of host alone.
        using var b = new HeadlessHost();
        Assert.False(Pool.Initialized);
        Assert.Null(Pool.Instance);
        // Reading Instance creates the object here, unlike Pool's, and puts it into the persistent
        // scene.
        var auto = Auto.Instance;
        Assert.Same(auto, Auto.Instance);
        Assert.Equal("Auto", auto.Name);
        Assert.Equal(b.Scenes.PersistentScene, auto.GameObject.Scene);
    }

    [Fact]
    public void Cached_waits_are_shared_only_when_asked_to()
    {
        using var host = new HeadlessHost();
        // A zero wait is null rather than a wait object, so callers must accept null.
        Assert.Null(Waiters.Wait(0f));
        Assert.NotSame(Waiters.Wait(0.5f, false), Waiters.Wait(0.5f, false));
        var cached = Waiters.Wait(0.5f, true);
        Assert.Same(cached, Waiters.Wait(0.5f, true));
        // The flag governs storing, not lookup: once the true request has cached 0.5, a false
        // request gets that same object. Moving the NotSame check below the caching would make it
        // fail.
        Assert.Same(cached, Waiters.Wait(0.5f, false));
        Assert.Equal(0.5f, cached!.Seconds);
        Assert.NotNull(Waiters.WaitUnscaled(1f));
    }

    [Fact]
    public void Interface_references_keep_their_value()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("T");
        var thing = go.AddComponent<Thing>();

        // Converting a game object looks up the component that implements the interface;
        // converting a component takes it directly.
        Ref<IThing> fromObject = go;
        Ref<IThing> fromComponent = thing;
        Assert.Same(thing, fromObject.Value);
        Assert.Same(thing, fromObject.value);
        Assert.Same(thing, fromComponent.Value);
        Ref<Thing> concrete = thing;
        Thing? back = concrete;
        Assert.Same(thing, back);

        var plain = new PlainThing();
        // A value that is not an engine component goes in through From.
        Assert.Same(plain, Ref<IThing>.From(plain).Value);

        var r = new Ref<IThing>(thing);
        r.SetValue(new GameObject("Empty")); // no IThing there: unchanged
        Assert.Same(thing, r.Value);
        // The deserialisation hook must not lose a reference that was set from code.
        r.OnAfterDeserialize();
        Assert.Same(thing, r.Value);
    }

    private sealed class PlainThing : IThing { }

    [Fact]
    public void Hierarchy_helpers_walk_children_depth_first()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var a = Child(root, "A");
        var b = Child(root, "B");
        var x = Child(b, "X");
        x.AddComponent<Thing>();

        // The count takes in the starting transform and grandchildren: Root, A, B and X make 4.
        Assert.Equal(4, root.Transform.ChildCount());
        string name = "X";
        Assert.Same(x.Transform, root.Transform.FindInChildren(ref name));
        Assert.True(root.Transform.TryGetComponentInChildren(ref name, out Thing? found));
        Assert.NotNull(found);
        Assert.Null(ComponentExtensions.GetComponentInParent<Thing>(x.Transform, true)); // ancestors only
        var names = new Dictionary<string, Transform>();
        root.Transform.GetNameValues(names);
        Assert.Equal(new[] { "Root", "A", "B", "X" }, names.Keys);
        var list = new List<Thing>();
        // Root is depth 0, A and B are 1, X is 2. A limit of 1 stops before X and its Thing; a
        // limit of 2 reaches it.
        root.Transform.GetChildComponentsRecursively(list, 0, 1);
        Assert.Empty(list);
        root.Transform.GetChildComponentsRecursively(list, 0, 2);
        Assert.Single(list);

        root.SetLayerRecursively(7);
        Assert.Equal(7, x.Layer);
        a.SetTagRecursively("Trash");
        Assert.Equal("Trash", a.Tag);
        Assert.Equal("Untagged", root.Tag);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    [Fact]
    public void Closest_and_farthest_pick_the_first_of_equals()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("P").Transform;
        var t1 = At("1", 1, 0, 0);
        var t2 = At("2", -1, 0, 0);
        var t3 = At("3", 5, 0, 0);
        // The first two both lie at distance 1 from the origin, so the earlier array entry wins.
        Assert.Same(t1, p.GetClosest(new[] { t1, t2, t3 }));
        Assert.Same(t3, p.GetFarthest(new[] { t1, t2, t3 }));
        Assert.Null(p.GetClosest(Array.Empty<Transform>()));
        // A vector cannot be null, so an empty input gives positive infinity for closest and zero
        // for farthest. Callers must test for empty input themselves.
        Assert.Equal(new Vector3(float.PositiveInfinity), Vector3.Zero.GetClosest(Array.Empty<Vector3>()));
        Assert.Equal(Vector3.Zero, Vector3.Zero.GetFarthest(Array.Empty<Vector3>()));
        Assert.Equal(new Vector3(2, 0, 0), Vector3.Zero.GetClosest(new[] { new Vector3(3, 0, 0), new Vector3(2, 0, 0) }));
    }

    private static Transform At(string name, float x, float y, float z)
    {
        var t = new GameObject(name).Transform;
        t.Position = new Vector3(x, y, z);
        return t;
    }

    [Fact]
    public void List_helpers_pop_and_report_empty_stacks()
    {
        using var host = new HeadlessHost();
        var list = new List<int> { 1, 2, 3 };
        Assert.Equal(3, ((IReadOnlyList<int>)list).Last());
        Assert.Equal(3, list.PopLast(out int index));
        Assert.Equal(2, index);
        Assert.Equal(1, list.PopAt(0));
        // Popping 3 and then 1 leaves just 2, which makes the random pop predictable.
        Assert.Equal(2, list.PopRandom());
        // The list is empty now and the result is still 0, so check the count before indexing with
        // it.
        Assert.Equal(0, ((IReadOnlyList<int>)list).GetRandomIndex());
        Assert.Throws<ArgumentOutOfRangeException>(() => list.PopLast());
        Assert.False(new Stack<int>().TryPop(out int _));
    }

    [Fact]
    public void Quitting_flag_follows_the_host()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("Empty", _ => { });
        host.Start();
        Assert.False(ApplicationExt.Quitting);
        host.Quit();
        Assert.True(ApplicationExt.Quitting);
    }

    [Fact]
    public void Rotate_component_turns_about_its_axis_at_its_speed()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("Empty", _ => { });
        host.Start();
        var spinner = new GameObject("Wheel").AddComponent<RotateComponent>();
        spinner.speed = 90f;
        spinner.axis = RotateComponent.Axis.Up;
        host.RunSeconds(1f);
        // 90 degrees a second for one second gives 90 about Y; one decimal of precision absorbs
        // the error summed over the frames.
        Assert.Equal(90f, spinner.Transform.EulerAngles.Y, 1);
    }
}
