/*
 * Tests the runtime services under the pools: assertions, quit detection, the persistent root, log
 * wrappers, type lookup and Gaussian random draws. RuntimeServiceTests works on a host that is
 * already started, while MainThreadTests asks for an unstarted one so that it can observe start-up
 * itself. RandomGaussianTests needs no host and checks seeded samples statistically, or feeds
 * scripted numbers to reach a rare branch.
 */
using System.Reflection;
using Engine;
using Quellon.Core;
using Quellon.Core.Utils;

namespace Quellon.Tests;

public class RuntimeServiceTests : HostTest
{
    [Fact]
    public void Checks_fail_with_their_fixed_texts()
    {
        var live = new GameObject("live");
        var gone = new GameObject("gone");
        EngineObject.Destroy(gone);

        QAssert.IsNotNull(live);
        // A destroyed engine object counts as null here although the C# reference is still set:
        // IsNull accepts it, and IsNotNull below rejects it.
        QAssert.IsNull(gone);
        QAssert.IsNull(null);
        Assert.StartsWith("Value is null", Assert.Throws<AssertionException>(() => QAssert.IsNotNull(gone, "why")).Message);
        Assert.Contains("why", Assert.Throws<AssertionException>(() => QAssert.IsNotNull(null, "why")).Message);
        Assert.StartsWith("Value is not null", Assert.Throws<AssertionException>(() => QAssert.IsNull(live)).Message);
        // A named variable is used because the failure message must contain the text of the
        // checked expression, here "flag", and not just the caller's message.
        var flag = false;
        Assert.Contains("flag", Assert.Throws<AssertionException>(() => QAssert.IsTrue(flag, "m")).Message);

        // The exception is recorded inside the other thread and returned as a value, so it can be
        // examined here.
        var offThread = OnOtherThread(() => Record.Exception(QAssert.MainThread));
        Assert.Equal("Can be called on main thread only", offThread?.Message);
        QAssert.MainThread();
    }

    [Fact]
    public void Quitting_is_seen_after_the_quit_notification()
    {
        Assert.False(ApplicationExt.IsQuitting);
        QAssert.IsNotQuitting();
        Host.Quit();
        Assert.True(ApplicationExt.IsQuitting);
        Assert.Equal("Cannot be called while quitting play mode", Assert.Throws<Exception>(QAssert.IsNotQuitting).Message);
    }

    [Fact]
    public void Persistent_root_hands_out_one_child_per_name_and_remakes_a_destroyed_one()
    {
        Assert.Equal("PersistentRoot", PersistentRoot.Transform!.Name);
        Assert.Same(Host.Scenes.PersistentScene, PersistentRoot.Transform.GameObject.Scene);
        var first = PersistentRoot.Get("MainUpdater");
        Assert.Same(first, PersistentRoot.Get("MainUpdater"));
        var other = PersistentRoot.Get("Other");
        Assert.Same(PersistentRoot.Transform, other.Transform.Parent);
        Assert.True(other.IsStatic);

        // The root may remember children by name, so a destroyed one must be recognised as dead
        // and replaced under the same parent, not handed out again.
        EngineObject.Destroy(other);
        var remade = PersistentRoot.Get("Other");
        Assert.NotSame(other, remade);
        Assert.True(remade.IsAlive());
        Assert.Same(PersistentRoot.Transform, remade.Transform.Parent);
    }

    [Fact]
    public void Log_wrappers_write_through_the_engine_logger()
    {
        var context = new GameObject("ctx");
        // A condition that holds logs nothing, so just the two failures below are expected. The
        // overload taking an object uses it as the log context and keeps the default text.
        QDebug.Assert(true, "never");
        QDebug.Assert(false);
        QDebug.Assert(false, context);
        QDebug.LogWarningFormat("w {0}", 1);
        QDebug.LogError("e", context);

        var asserts = Host.Log.OfType(LogType.Assert).ToArray();
        Assert.Equal(["Assertion failed", "Assertion failed"], asserts.Select(a => a.Message));
        Assert.Same(context, asserts[1].Context);
        Assert.Equal(["w 1"], Messages(LogType.Warning));
        Assert.Same(context, Host.Log.OfType(LogType.Error).Single().Context);
    }

    [Fact]
    public void Types_symbols_and_small_helpers()
    {
        Assert.Empty(TypeHelper.Get([], _ => true));
        Assert.Equal([typeof(string)], TypeHelper.Get([typeof(int), typeof(string)], t => t == typeof(string)));
        Assert.Contains(typeof(Marker), TypeHelper.Behaviours);
        Assert.DoesNotContain(typeof(GameObject), TypeHelper.Behaviours);

        var symbols = typeof(Symbols).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).ToArray();
        // Adding or removing a symbol constant means changing this count. The check below requires
        // the value of each constant to equal its own name, which catches a mistyped string.
        Assert.Equal(40, symbols.Length);
        Assert.All(symbols, f => Assert.Equal(f.Name, f.GetRawConstantValue()));

        Assert.Equal((byte)1, true.ToByte());
        // Any non-zero byte is true, not just the 1 that ToByte produces.
        Assert.True(((byte)7).ToBool());
        Assert.False(((byte)0).ToBool());
    }
}

/// <summary>
/// Asks HostTest not to start the host, since the test has to act before, during and after
/// start-up.
/// </summary>
public class MainThreadTests() : HostTest(start: false)
{
    sealed class ThreadProbe : Component
    {
        /// <summary>
        /// Starts as true so that the later check for false also proves that Awake ran. It is
        /// static because the probe is created inside the scene callback, out of the test's reach.
        /// </summary>
        public static bool SeenOnCreate = true;
        protected override void Awake() => SeenOnCreate = ThreadExt.IsMain;
    }

    [Fact]
    public void Main_thread_is_recorded_after_the_first_scene_has_loaded()
    {
        // Before start-up there is no root: children are made at the top level.
        Assert.Null(PersistentRoot.Get("early").Transform.Parent);
        // The probe is created while the first scene is being built, which happens inside Start.
        // At that moment the main thread is not yet recorded, so IsMain is false even there; code
        // in Awake of the first scene cannot rely on it.
        Host.Scenes.Register("first", _ => new GameObject("p").AddComponent<ThreadProbe>());
        Host.Start();
        Assert.False(ThreadProbe.SeenOnCreate);
        Assert.True(ThreadExt.IsMain);
        Assert.False(OnOtherThread(() => ThreadExt.IsMain));
    }
}

public class RandomGaussianTests
{
    public static TheoryData<float, float, float, float> Draws => new()
    {
        // mean, range: results stay within mean ± |range|, sd = |range| / 3
        { 3f, 1f, 2f, 4f },
        { 3f, -1f, 2f, 4f },
        { 0f, 6f, -6f, 6f },
    };

    [Theory, MemberData(nameof(Draws))]
    public void Draws_stay_clamped_with_a_third_of_the_range_as_deviation(float mean, float range, float lo, float hi)
    {
        // The fixed seed makes the sample repeatable. Mean and deviation are compared after
        // rounding to one decimal: for a range of 6 the deviation must round to 2.0, for 1 or -1
        // to 0.3.
        var random = new Random(5);
        var values = Enumerable.Range(0, 20000).Select(_ => RandomGaussian.Get(random, mean, range)).ToArray();
        Assert.All(values, v => Assert.InRange(v, lo, hi));
        Assert.Equal(mean, values.Average(), 1);
        var sd = Math.Sqrt(values.Select(v => (v - mean) * (v - mean)).Average());
        Assert.Equal(Math.Abs(range) / 3.0, sd, 1);
    }

    [Fact]
    public void Range_spreads_over_the_full_width()
    {
        var random = new Random(9);
        // The arguments 4 and 2 are in descending order, with midpoint 3 and difference 2. The
        // draw spreads by the whole difference on either side of the midpoint, giving 1 to 5, with
        // a third of it, 2/3, as deviation.
        var values = Enumerable.Range(0, 20000).Select(_ => RandomGaussian.Range(random, 4f, 2f)).ToArray();
        Assert.All(values, v => Assert.InRange(v, 1f, 5f));
        Assert.Equal(3.0, values.Average(), 1);
        Assert.Equal(2.0 / 3.0, Math.Sqrt(values.Select(v => (v - 3.0) * (v - 3.0)).Average()), 1);
    }

    [Fact]
    public void A_draw_at_the_centre_is_redrawn_instead_of_dividing_by_zero()
    {
        // 0.5, 0.5 gives u = v = 0 (s = 0); the next pair gives a finite value.
        var random = new ScriptedRandom([0.5, 0.5, 0.75, 0.5]);
        var value = RandomGaussian.Get(random, 10f, 3f);
        Assert.True(float.IsFinite(value));
        // Four numbers are two pairs: the first is thrown away and the second accepted. Mapped by
        // 2x - 1, the pair 0.75, 0.5 becomes u = 0.5, v = 0, so s = 0.25, which is neither zero
        // nor outside the unit circle.
        Assert.Equal(4, random.DoublesDrawn);
    }
}
