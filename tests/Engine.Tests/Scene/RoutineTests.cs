/*
 * Tests routines, which are iterators run by a component and resumed by the host according to the
 * object they yield. A runner component is created for each test. The tests start iterators on it,
 * step the host by frames or seconds, and check what the iterator bodies have recorded. They cover
 * timed, per-frame, nested, conditional, end-of-frame and physics waits, and also stopping and
 * delayed calls.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Scene;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Runner _runner;

    public RoutineTests()
    {
        // Relies on the host from the field initializer, which runs before this constructor body.
        _runner = new GameObject("r").AddComponent<Runner>();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Component { }

    /// <summary>
    /// Yields one wait and then runs the callback, so the callback shows that exactly this wait has
    /// ended.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// The wait is 0.9 s, so running 1 s is enough when its clock moves at full speed. At scale
    /// 1e-6, five real seconds give only 0.000005 game seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1.0f, true)]    // game seconds at normal speed
    [InlineData(0f, false, 5.0f, false)]   // game time frozen: never
    [InlineData(1e-6f, false, 5.0f, false)] // pause speed: effectively never
    [InlineData(0f, true, 1.0f, true)]     // real seconds ignore the time scale
    [InlineData(1e-6f, true, 1.0f, true)]
    public void TimedWaitsFollowTheirClock(float timeScale, bool real, float runSeconds, bool expectDone)
    {
        _host.Time.TimeScale = timeScale;
        bool done = false;
        object wait = real ? new WaitRealSeconds(0.9f) : new WaitSeconds(0.9f);
        _runner.StartRoutine(WaitThen(wait, () => done = true));
        _host.RunSeconds(runSeconds);
        Assert.Equal(expectDone, done);
    }

    [Fact]
    public void NextFrameNestedConditionAndHandleWaits()
    {
        var log = new List<string>();
        bool flag = false;
        IEnumerator Inner()
        {
            log.Add("inner-start");
            yield return null;
            log.Add("inner-end");
        }
        IEnumerator Outer()
        {
            log.Add("start");
            yield return null;
            log.Add("frame1");
            yield return Inner();
            log.Add("after-inner");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return WaitEndOfFrame.Instance;
            log.Add("eof");
        }
        var r = _runner.StartRoutine(Outer());
        // StartRoutine runs the body up to its first yield before it returns, without needing a
        // step.
        Assert.Equal(new[] { "start" }, log);
        _host.Step();
        // A nested iterator is entered in the same step that yields it, so "inner-start" follows
        // "frame1" at once. Likewise, the next step both ends the inner one and resumes the outer
        // one.
        Assert.Equal(new[] { "start", "frame1", "inner-start" }, log);
        _host.Step();
        Assert.Equal("after-inner", log[^1]);
        _host.Step(3);
        Assert.Equal("after-inner", log[^1]);
        flag = true;
        _host.Step();
        // The condition is met and the end of frame reached within one step, and the routine then
        // counts as finished.
        Assert.Equal(new[] { "flag", "eof" }, log.TakeLast(2));
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void RoutinesStopWithTheirComponentAndByHandle()
    {
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var r = _runner.StartRoutine(Tick());
        _host.Step(2);
        // Disabling the component ends its routines for good: the handle stops running, and
        // enabling the component again below does not revive it, or the tick count would go on
        // rising after r2 stops.
        _runner.Enabled = false;
        int at = ticks;
        _host.Step(2);
        Assert.Equal(at, ticks);
        Assert.False(r.IsRunning);

        _runner.Enabled = true;
        var r2 = _runner.StartRoutine(Tick());
        _host.Step();
        r2.Stop();
        at = ticks;
        _host.Step(2);
        Assert.Equal(at, ticks);
    }

    [Fact]
    public void PhysicsStepWaitSeesThePhysicsDelta()
    {
        float seen = -1;
        bool inStep = false;
        // Inside a physics step Time.DeltaTime gives the fixed 0.02 instead of the frame's delta,
        // and both values are captured there because the routine resumes within that step.
        IEnumerator R() { yield return WaitPhysicsStep.Instance; seen = Time.DeltaTime; inStep = Time.InFixedStep; }
        _runner.StartRoutine(R());
        _host.Step();
        Assert.True(inStep);
        Assert.Equal(0.02f, seen);
    }

    [Fact]
    public void ReusedWaitObjectServesSeveralRoutines()
    {
        var wait = new WaitSeconds(0.5f);
        int done = 0;
        _runner.StartRoutine(WaitThen(wait, () => done++));
        _host.Step(16);
        // Yields the same object after its first wait has run out. The count is still 1 right
        // after this start and 2 after 16 more steps, so a used wait object can serve again.
        _runner.StartRoutine(WaitThen(wait, () => done++));
        Assert.Equal(1, done);
        _host.Step(16);
        Assert.Equal(2, done);
    }

    [Fact]
    public void CallLaterRunsAfterTheDelay()
    {
        int calls = 0;
        _runner.CallLater(() => calls++, 0.5f);
        // Ten steps must stay below 0.5 s and twenty must reach it, so this test depends on the
        // host's step length.
        _host.Step(10);
        Assert.Equal(0, calls);
        _host.Step(10);
        Assert.Equal(1, calls);
    }
}
