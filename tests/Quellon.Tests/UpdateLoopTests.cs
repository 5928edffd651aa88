/*
 * Tests the update system at two levels: through host frames, where a driver on the persistent
 * root runs the phases, and by calling an updater instance directly with a chosen time step.
 * Members join through SetUpdater, SetUpdatableInterval or the enabled flag, and the assertions
 * look at how often and in what order they were called. Registrations live in static state, so
 * HostTest resets that state after a test, and the restart test checks that a new host begins
 * without it.
 */
using Engine;
using Quellon.UpdateSystem;
using Quellon.UpdateSystem.Helpers;
using Quellon.UpdateSystem.Main;

namespace Quellon.Tests;

public class UpdateLoopTests : HostTest
{
    /// <summary>
    /// The name is journalled before During runs, so a member that removes itself in During still
    /// leaves its entry.
    /// </summary>
    sealed class Member(List<string> journal, string name) : IUpdatable
    {
        public Action? During;
        public void OnUpdate()
        {
            journal.Add(name);
            During?.Invoke();
        }
    }

    sealed class Ticker(float interval) : IUpdatableInterval
    {
        public int Fired;
        public float Interval => interval;
        /// <summary>
        /// The updater writes this countdown. It is settable so that a test can put an odd value in
        /// it.
        /// </summary>
        public float UntilUpdate { get; set; }
        public void OnUpdate() => Fired++;
    }

    readonly List<string> _journal = new();

    Member Registered(string name)
    {
        var member = new Member(_journal, name);
        member.SetUpdater(true);
        return member;
    }

    [Fact]
    public void The_engine_frame_drives_the_phases_through_the_persistent_driver()
    {
        var frames = 0;
        var fixedSteps = 0;
        var late = new List<float>();
        // Despite its name, the underscore is a real variable here, and the members are disabled
        // when the method ends.
        using var _ = new Disposer(
            new Updatable(() => frames++, true),
            new UpdatableFixed(() => fixedSteps++, true),
            new UpdatableLateDelta(late.Add, true));
        Assert.NotNull(PersistentRoot().GetComponent<MainUpdaterInternal>());
        Host.Step(3);
        Assert.Equal(3, frames);
        // Three frames of 1/30 s cover 0.1 s. Fixed steps do not map one to one onto frames, so a
        // minimum is asserted.
        Assert.True(fixedSteps >= 4);
        Assert.Equal(3, late.Count);
        Assert.All(late, dt => Assert.Equal(1f / 30f, dt, 5));

        // The flag stops the engine's driver but not a direct call: two host steps leave the count
        // at 3, the manual Update makes it 4, and the step after switching back on makes it 5.
        MainUpdater.AutoUpdaterEnabled = false;
        Host.Step(2);
        Assert.Equal(3, frames);
        MainUpdater.Update(0.1f);
        Assert.Equal(4, frames);
        MainUpdater.AutoUpdaterEnabled = true;
        Host.Step();
        Assert.Equal(5, frames);
    }

    static GameObject PersistentRoot() => Quellon.Core.Utils.PersistentRoot.Get("MainUpdater");

    [Fact]
    public void Members_may_change_the_membership_while_the_pass_runs()
    {
        var first = Registered("first");
        var second = Registered("second");
        // Whichever runs first takes itself out and the other one with it, and adds a newcomer.
        Action takeBothOut = () =>
        {
            first.SetUpdater(false);
            second.SetUpdater(false);
            Registered("late");
        };
        // Both members get the same action because the test does not rely on which of them runs
        // first.
        first.During = takeBothOut;
        second.During = takeBothOut;

        Updater.Instance.Update(0f);
        // One entry proves two rules: a member removed during the pass is not called any more, and
        // one added during it waits for the next pass.
        Assert.Single(_journal);
        _journal.Clear();
        first.During = second.During = null;
        Updater.Instance.Update(0f);
        Assert.Equal(["late"], _journal);
    }

    [Fact]
    public void A_throwing_member_is_logged_and_the_pass_goes_on()
    {
        var thrower = new Updatable(() => throw new InvalidOperationException("boom"), true);
        Registered("a");
        Registered("b");
        Updater.Instance.Update(0f);
        // Both healthy members ran, so an exception is caught per member and does not end the
        // pass, wherever the thrower stands in the order.
        Assert.Equal(2, _journal.Count);
        Assert.Contains(Messages(LogType.Error), m => m.Contains("boom"));
        thrower.enabled = false;
    }

    [Fact]
    public void Interval_members_fire_once_the_interval_has_passed()
    {
        var ticker = new Ticker(0.5f);
        ticker.SetUpdatableInterval(true);
        var fired = new List<int>();
        for (var frame = 1; frame <= 6; frame++)
        {
            UpdaterInterval.Instance.Update(0.2f);
            fired.Add(ticker.Fired);
        }
        // Calls of 0.2 s reach 0.6 s at the third, the first to pass 0.5. The second firing comes
        // three calls later, at the sixth.
        Assert.Equal([0, 0, 1, 1, 1, 2], fired);

        UpdaterInterval.Instance.Update(0.2f);
        // Registering a member that is already registered restarts its countdown: the call before
        // had reduced it, and now it is the full 0.5 again.
        ticker.SetUpdatableInterval(true);
        Assert.Equal(0.5f, ticker.UntilUpdate);
        // NaN stays NaN after subtraction and compares false with everything, so even a 10 s step
        // does not fire the member.
        ticker.UntilUpdate = float.NaN;
        UpdaterInterval.Instance.Update(10f);
        Assert.Equal(2, ticker.Fired);
    }

    [Fact]
    public void Delegate_members_register_through_enabled()
    {
        var calls = 0;
        var member = new Updatable(() => calls++, enabled: true);
        Assert.True(member.enabled);
        Host.Step(2);
        member.enabled = false;
        Host.Step(2);
        Assert.Equal(2, calls);
        Assert.False(member.enabled);
    }

    [Fact]
    public void One_shot_actions_run_after_the_next_pass_and_only_once()
    {
        var order = new List<string>();
        using var _ = new Disposer(new Updatable(() => order.Add("member"), true), new UpdatableDelta(_ => order.Add("delta"), true));
        // The nested action is queued while the one-shots are running and must wait for the next
        // pass, otherwise an action that re-queues itself would never let the pass end.
        Updater.Instance.OnNextUpdate(() =>
        {
            order.Add("once");
            Updater.Instance.OnNextUpdate(() => order.Add("added while running"));
        });
        Updater.Instance.OnNextUpdate(() => throw new InvalidOperationException("one-shot failed"));
        Updater.Instance.OnNextUpdate(null);
        Updater.Instance.Update(0f);
        // A single Update call runs plain members, then one-shots, then delta members.
        Assert.Equal(["member", "once", "delta"], order);
        Assert.Contains(Messages(LogType.Error), m => m.Contains("one-shot failed"));

        order.Clear();
        Updater.Instance.Update(0f);
        Assert.Equal(["member", "added while running", "delta"], order);
        order.Clear();
        Updater.Instance.Update(0f);
        Assert.Equal(["member", "delta"], order);
        // One error over three passes shows that the failed action was not retried and that the
        // null action was ignored without logging.
        Assert.Single(Messages(LogType.Error));
    }

    /// <summary>Unregisters delegate members at the end of a test.</summary>
    sealed class Disposer(params UpdatableMember[] members) : IDisposable
    {
        public void Dispose()
        {
            foreach (var member in members)
                member.enabled = false;
        }
    }
}

/// <summary>
/// The base class is told not to start the host, so the test controls when the first run begins.
/// </summary>
public class HostRestartTests() : HostTest(start: false)
{
    sealed class Member : IUpdatable
    {
        public int Calls;
        public void OnUpdate() => Calls++;
    }

    [Fact]
    public void A_new_host_starts_with_none_of_the_last_runs_state()
    {
        Host.Start();
        var member = new Member();
        member.SetUpdater(true);
        var oldRoot = Quellon.Core.Utils.PersistentRoot.Transform;
        Host.Step();
        Assert.Equal(1, member.Calls);

        // The second host starts while the first has not been disposed, so the clean state must
        // come from starting and not from a teardown.
        using var next = new HeadlessHost();
        next.Start();
        Assert.False(member.GetUpdater());
        Assert.NotSame(oldRoot, Quellon.Core.Utils.PersistentRoot.Transform);
        Assert.Same(next.Scenes.PersistentScene, Quellon.Core.Utils.PersistentRoot.Transform!.GameObject.Scene);
        next.Step();
        // The count stays at 1 because the member's registration belonged to the earlier run.
        Assert.Equal(1, member.Calls);
    }
}
