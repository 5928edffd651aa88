/*
 * Checks the animator through a headless host: parameters that drive state changes, clip events,
 * and poses written to a rig. xUnit builds a new instance for each test, so tests share no host,
 * and Dispose ends it. GameObjects are not handed the host, yet its Step and RunSeconds calls
 * advance them, so a change made through the animator is usually followed by some frames before
 * the assertion. The Controller helper builds the small state graph that the first test walks
 * through.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class AnimationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private static AnimatorController Controller(List<string> events)
    {
        var c = new AnimatorController("test")
            .AddParameter("Walking", AnimatorParameterType.Bool)
            .AddParameter("Speed", AnimatorParameterType.Float, 1f)
            .AddParameter("Hit", AnimatorParameterType.Trigger);
        c.AddState("Idle", ProceduralPoses.Idle, 1f);
        c.AddState("Walk", ProceduralPoses.Walk, 0.6f).SpeedParameter = "Speed";
        c.AddState("Hammer", ProceduralPoses.HammerSwing, 0.6f, loop: false).WithEvent(0.45f, "Strike", _ => events.Add("strike"));
        c.AddTransition("Idle", "Walk", new AnimatorCondition("Walking", AnimatorConditionMode.If));
        c.AddTransition("Walk", "Idle", new AnimatorCondition("Walking", AnimatorConditionMode.IfNot));
        // A null source lets this transition fire whatever state is current; the test takes it
        // from Walk.
        c.AddTransition(null, "Hammer", new AnimatorCondition("Hit", AnimatorConditionMode.If));
        // With no condition, only the exit time holds this back: it waits for the end of the 0.6 s
        // swing.
        c.Transitions.Add(new AnimatorTransition { From = "Hammer", To = "Idle", HasExitTime = true, ExitTime = 1f });
        return c;
    }

    [Fact]
    public void ParametersDriveTransitionsAndTriggersAreUsedUp()
    {
        var events = new List<string>();
        var animator = new GameObject("worker").AddComponent<Animator>();
        animator.Controller = Controller(events);
        // Assigning the controller enters the first added state at once, before any frame has run.
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetBool("Walking", true);
        host.Step();
        Assert.True(animator.IsInState("Walk"));

        animator.SetTrigger("Hit");
        host.Step();
        Assert.True(animator.IsInState("Hammer"));
        // Taking the transition must use up the trigger, or the null-source transition could fire
        // again.
        Assert.False(animator.IsTriggerSet("Hit"));

        host.RunSeconds(0.5f);
        Assert.Equal(["strike"], events);
        // After its one pass the swing goes back to idle (walking is still set: then on to walk).
        host.RunUntil(() => animator.IsInState("Walk"), 60);
        Assert.Equal(["strike"], events);
    }

    [Fact]
    public void PlayStartsFromTheBeginningAndEventsFireOncePerPass()
    {
        var c = new AnimatorController();
        int hits = 0;
        c.AddState("Loop", null, 1f).WithEvent(0.5f, "Half", _ => hits++);
        var animator = new GameObject("a").AddComponent<Animator>();
        animator.Controller = c;
        var names = new List<string>();
        animator.EventRaised += (_, n) => names.Add(n);
        host.RunSeconds(2.9f);
        // The 1 s loop passes its halfway event at 0.5, 1.5 and 2.5 s, so 2.9 s gives three hits.
        Assert.Equal(3, hits);
        animator.Play("Loop", 0.25f);
        Assert.Equal(0.25f, animator.NormalizedTime, 3);
        animator.Speed = 2f;
        host.RunSeconds(0.2f);
        // From 0.25, 0.2 s at double speed adds 0.4 and ends near 0.65, crossing 0.5 once more.
        Assert.Equal(4, hits);
        Assert.Equal(4, names.Count);
        animator.Play("Nope");
        Assert.Contains(host.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("no state 'Nope'"));
    }

    [Fact]
    public void PosesMoveTheRigPartsAndBlendFromTheOldPose()
    {
        var root = new GameObject("figure");
        var arm = new GameObject("ArmR");
        // Nothing hands the arm to the rig, so it must be found through the hierarchy.
        arm.Transform.SetParent(root.Transform, false);
        root.AddComponent<PoseRig>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = ProceduralPoses.Humanoid();
        animator.Play("Pointing");
        host.Step();
        // Pointing: the arm swings forward, so its down axis turns towards +z.
        var down = Vector3.Transform(-Vector3.UnitY, arm.Transform.LocalRotation);
        Assert.True(down.Z > 0.9f, $"arm points {down}");

        animator.CrossFade("Idle", 0.5f);
        host.RunSeconds(0.25f);
        var mid = Vector3.Transform(-Vector3.UnitY, arm.Transform.LocalRotation);
        // Halfway through the 0.5 s fade the arm must lie between both poses; a jump to Idle would
        // fail the lower bound.
        Assert.True(mid.Z is > 0.1f and < 0.99f, $"blending arm at {mid}");
        host.RunSeconds(0.4f);
        Assert.True(Vector3.Transform(-Vector3.UnitY, arm.Transform.LocalRotation).Z < 0.2f);
    }
}
