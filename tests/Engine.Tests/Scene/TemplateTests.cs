/*
 * Checks how a template object is copied into the live scene. A Holder component carries one field
 * of each kind that the copy treats differently, and counts its Awake calls. The tests build a
 * template, instantiate it, and compare the copy's fields, placement and Awake count with those of
 * the template. Templates belong to no scene and get no life-cycle calls, whereas an active copy
 * wakes during instantiation.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Scene;

public class TemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Carries [Serializable], and the copy gets its own instance with its own list. SharedAsset
    /// below has no such attribute, and its reference is shared.
    /// </summary>
    [Serializable]
    public class Record
    {
        public int Value;
        public List<int> Numbers = new();
    }

    public sealed class SharedAsset { public int Id; }

    private sealed class Holder : Component
    {
        public Transform? Inner;
        public GameObject? Outside;
        public SharedAsset? Asset;
        public List<Transform> Items = new();
        public int[] Numbers = Array.Empty<int>();
        public Record Data = new();
        public Action? Callback;
        /// <summary>
        /// Left out of the copy because of the attribute: the template's 42 arrives as 0.
        /// </summary>
        [NonSerialized] public int Cache;
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void CopyRemapsInsideSharesOutsideAndMakesNewLists()
    {
        var outside = new GameObject("outside");
        var asset = new SharedAsset { Id = 7 };
        var template = GameObject.CreateTemplate("T");
        var inner = GameObject.CreateTemplate("inner");
        inner.Transform.SetParent(template.Transform);
        inner.Transform.LocalPosition = new Vector3(1, 2, 3);
        var h = template.AddComponent<Holder>();
        // This reference and the list entry below point inside the template, so the copy must
        // redirect them to its own child. The outside object is not part of the template and keeps
        // its reference.
        h.Inner = inner.Transform;
        h.Outside = outside;
        h.Asset = asset;
        h.Items.Add(inner.Transform);
        h.Numbers = new[] { 1, 2 };
        h.Data.Value = 5;
        h.Data.Numbers.Add(9);
        h.Callback = () => { };
        h.Cache = 42;
        Assert.Equal(0, h.Awakes); // templates never get life-cycle calls

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var hc = copy.GetComponent<Holder>()!;
        var innerCopy = copy.Transform.Find("inner")!;
        Assert.Equal(1, hc.Awakes);
        Assert.Same(innerCopy, hc.Inner);
        Assert.NotSame(inner.Transform, hc.Inner);
        Assert.Same(outside, hc.Outside);
        Assert.Same(asset, hc.Asset);
        // The containers must be new as well as their contents right. With a shared list or array,
        // a change in one copy would reach the template and later copies.
        Assert.NotSame(h.Items, hc.Items);
        Assert.Same(innerCopy, hc.Items[0]);
        Assert.NotSame(h.Numbers, hc.Numbers);
        Assert.Equal(new[] { 1, 2 }, hc.Numbers);
        Assert.NotSame(h.Data, hc.Data);
        Assert.Equal(5, hc.Data.Value);
        Assert.NotSame(h.Data.Numbers, hc.Data.Numbers);
        // Delegates are not carried over, so a copy has to set up its own callbacks.
        Assert.Null(hc.Callback);
        Assert.Equal(0, hc.Cache);
        // The root is placed at x = 10 without rotation and the child keeps its local (1, 2, 3),
        // which gives (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), innerCopy.Position);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Null(template.Scene);
        Assert.Same(_host.Scenes.ActiveScene, copy.Scene);
    }

    [Fact]
    public void InstantiateUnderParentKeepsLocalPlacement()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var template = GameObject.CreateTemplate("T");
        template.Transform.LocalPosition = new Vector3(0, 1, 0);
        // This overload takes a parent and no position: the template's local (0, 1, 0) is kept,
        // and the parent at x = 5 makes it (5, 1, 0) in the world.
        var copy = EngineObject.Instantiate(template, parent.Transform);
        Assert.Equal(new Vector3(0, 1, 0), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(5, 1, 0), copy.Transform.Position);
    }

    [Fact]
    public void InactiveCopyWaitsForItsFirstActivation()
    {
        var template = GameObject.CreateTemplate("T");
        // The inactive flag is copied too, so Awake waits until the copy is first switched on.
        template.SetActive(false);
        var h = template.AddComponent<Holder>();
        var copy = EngineObject.Instantiate(template);
        var hc = copy.GetComponent<Holder>()!;
        Assert.Equal(0, hc.Awakes);
        copy.SetActive(true);
        Assert.Equal(1, hc.Awakes);
        Assert.Equal(0, h.Awakes);
    }

    [Fact]
    public void BeforeAwakeHookRunsOnceBeforeCreation()
    {
        var template = GameObject.CreateTemplate("T");
        template.AddComponent<Holder>();
        // Starts at -1 so that a hook that did not run cannot pass for one that saw zero Awake
        // calls.
        int seenAwakes = -1, calls = 0;
        // The hook receives the finished copy with its components in place but before Awake, which
        // is the moment to hand it values that Awake needs.
        var copy = Instantiation.Clone(template, null, null, null, go => { calls++; seenAwakes = go.GetComponent<Holder>()!.Awakes; });
        Assert.Equal(1, calls);
        Assert.Equal(0, seenAwakes);
        Assert.Equal(1, copy.GetComponent<Holder>()!.Awakes);
    }
}
