/*
 * Pins down the order of component life-cycle calls, and how destroying objects and loading scenes
 * affect them. Probe components write each call into one journal list, the tests add their own
 * marks between actions, and the whole list is then compared with the expected sequence. Creation
 * and destruction calls happen inside the action that causes them, while Start and Update wait for
 * a host step. The scene tests register build callbacks by name, start the host and step it. The
 * last test checks that an exception in one component does not stop the others.
 */
using Engine;

namespace Engine.Tests.Scene;

/// <summary>Records every life-cycle call into a shared journal.</summary>
internal class Probe : Component
{
    /// <summary>
    /// Stays null until set, and calls made before that are dropped without an error, so it must be
    /// assigned before the probe is attached.
    /// </summary>
    public List<string>? Journal;
    public string Label = "";
    private void Note(string what) => Journal?.Add(Label + "." + what);
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Attaches a ready-made instance instead of using AddComponent&lt;T&gt;, which would leave no
    /// chance to set the journal before Awake.
    /// </summary>
    private Probe Add(GameObject go, string label)
    {
        // Journal is set before the component is attached, so Awake is recorded.
        var p = new Probe { Journal = _journal, Label = label };
        go.AddComponentInstance(p);
        return p;
    }

    /// <summary>
    /// The first bar is written right after the component is added and the second right after the
    /// scenario's action, so the position of a call shows which action caused it. In "destroy",
    /// OnDisable and OnDestroy stand before the second bar: they run inside Destroy and do not wait
    /// for the next step. Nothing after that bar means the final step adds no calls.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "add to active", new[] { "a.Awake", "a.OnEnable", "|", "a.Start", "a.Update" } },
        { "add to inactive then activate", new[] { "|", "a.Awake", "a.OnEnable", "|", "a.Start", "a.Update" } },
        { "deactivate", new[] { "a.Awake", "a.OnEnable", "|", "a.Start", "a.Update", "a.OnDisable", "|" } },
        { "destroy", new[] { "a.Awake", "a.OnEnable", "|", "a.Start", "a.Update", "a.OnDisable", "a.OnDestroy", "|" } },
        { "disable component", new[] { "a.Awake", "a.OnEnable", "|", "a.Start", "a.Update", "a.OnDisable", "|" } },
        { "destroy inactive never awoken", new[] { "|" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Order(string scenario, string[] expected)
    {
        var go = new GameObject("x");
        // The scenario text itself steers the setup: names containing "inactive" switch the object
        // off before the probe is attached, which holds back Awake. Renaming a case can therefore
        // change what it tests, and the name must also match its switch label.
        if (scenario.Contains("inactive")) go.SetActive(false);
        var a = Add(go, "a");
        _journal.Add("|");
        switch (scenario)
        {
            case "add to inactive then activate": go.SetActive(true); _journal.Add("|"); _host.Step(); break;
            case "deactivate": _host.Step(); go.SetActive(false); _journal.Add("|"); _host.Step(); break;
            case "destroy": _host.Step(); EngineObject.Destroy(go); _journal.Add("|"); _host.Step(); break;
            case "disable component": _host.Step(); a.Enabled = false; _journal.Add("|"); _host.Step(); break;
            // A component that never woke gets no OnDisable or OnDestroy either, so the journal
            // holds nothing but the bar.
            case "destroy inactive never awoken": EngineObject.Destroy(go); _host.Step(); break;
            default: _host.Step(); break;
        }
        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void DestroyedObjectReadsAsGoneAtOnceAndLeavesItsParentAtEndOfFrame()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        EngineObject.Destroy(child);
        Assert.False(child.IsAlive());
        // Lookup by name skips the destroyed child at once, although it still counts in ChildCount
        // until the step ends. Code that loops over children by index can therefore still meet it.
        Assert.Null(parent.Transform.Find("c"));
        Assert.Equal(1, parent.Transform.ChildCount);
        _host.Step();
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void SceneLoadRunsCreationAfterBuildAndHooksBeforeAnyStart()
    {
        // While a scene is being built, Awake is held back even for active objects, so "built" and
        // "inject" come first. After that, Awake and OnEnable run as a pair for each component,
        // parent before child, and both Starts come before the first Update.
        _host.Scenes.Register("A", s =>
        {
            var root = new GameObject("root");
            Add(root, "r");
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform);
            Add(child, "c");
            _journal.Add("built");
        });
        _host.Scenes.BeforeSceneAwake += _ => _journal.Add("inject");
        _host.Start();
        _host.Step();
        Assert.Equal(new[] { "built", "inject", "r.Awake", "r.OnEnable", "c.Awake", "c.OnEnable", "r.Start", "c.Start", "r.Update", "c.Update" }, _journal);
    }

    [Fact]
    public void SceneLoadReplacesObjectsButKeepsPersistentOnes()
    {
        _host.Scenes.Register("A", _ => { new GameObject("a-thing"); DontDestroy(new GameObject("keeper")); });
        _host.Scenes.Register("B", _ => new GameObject("b-thing"));
        _host.Start();
        var keeper = GameObject.Find("keeper")!;
        var aThing = GameObject.Find("a-thing")!;
        Add(keeper, "k");
        // The step carries the load through. The object from A is then gone, while the one marked
        // with DontDestroyOnLoad survives without its probe seeing OnDestroy.
        _host.Scenes.LoadScene("B");
        _host.Step();
        Assert.False(aThing.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.NotNull(GameObject.Find("b-thing"));
        Assert.Equal("B", _host.Scenes.ActiveScene.Name);
        Assert.DoesNotContain("k.OnDestroy", _journal);
    }

    private static void DontDestroy(GameObject go) => EngineObject.DontDestroyOnLoad(go);

    [Fact]
    public void AsyncLoadReportsProgressAndCompletes()
    {
        _host.Scenes.Register("A", _ => { });
        _host.Scenes.Register("B", _ => new GameObject("b"));
        _host.Start();
        var op = _host.Scenes.LoadSceneAsync("B");
        Assert.False(op.IsDone);
        _host.Step();
        // After one step the load is still short of complete, with progress at most 0.99. The
        // second step finishes it and sets progress to exactly 1.
        Assert.InRange(op.Progress, 0f, 0.99f);
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(GameObject.Find("b"));
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        /// <summary>
        /// Counts before throwing, so Updates shows how often the call was attempted.
        /// </summary>
        protected override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void ThrowingComponentIsLoggedAndTheFrameGoesOn()
    {
        var go = new GameObject("x");
        var t = go.AddComponent<Thrower>();
        // Attached after the thrower, so its count of 3 shows that the frame carries on past the
        // exception.
        var c = go.AddComponent<Counter>();
        _host.Step(3);
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, c.Updates);
        var errors = _host.Log.OfType(LogType.Exception).ToList();
        // One entry for each of the three frames: a throwing component is not disabled and its
        // repeated errors are not merged. The log context is the component itself.
        Assert.Equal(3, errors.Count);
        Assert.Contains("boom", errors[0].Message);
        Assert.Same(t, errors[0].Context);
    }
}
