/*
 * Pins down the easing curves and the timing of the tween system, on a headless host whose frames
 * are stepped by hand. Tests start tweens through extension methods or through Sys, advance with
 * Seconds or Step, then compare positions, callbacks and handle state. Nothing moves until the
 * host steps, so options chained after a Tween call still apply from the start. Finished tweens go
 * back to a pool, so a handle only counts while its own tween is active.
 */
using System.Numerics;

namespace Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// An Out value is 1 minus its In value at the midpoint: InQuad gives 0.25, so OutQuad gives
    /// 0.75. Back and elastic curves leave [0, 1] on the way, as with -0.0876975 and 1.0876975;
    /// only the input is clamped, not the result.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    public void Eases_start_at_0_end_at_1_and_pass_their_midpoint(Ease ease, float mid)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The ends are compared exactly, while the midpoint is allowed rounding past five
        // decimals.
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, -0.2f));   // outside [0, 1] clamps
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Fact]
    public void In_and_out_forms_mirror_each_other()
    {
        // The rule is out(t) = 1 - in(1 - t). For quad at t = 0.25 that is 1 - 0.75 * 0.75 =
        // 0.4375. Adding 0.1 in floats drifts a little, hence four decimals.
        foreach (var (inE, outE) in new[] { (Ease.InQuad, Ease.OutQuad), (Ease.InCubic, Ease.OutCubic), (Ease.InBack, Ease.OutBack), (Ease.InBounce, Ease.OutBounce), (Ease.InElastic, Ease.OutElastic), (Ease.InSine, Ease.OutSine) })
            for (float t = 0.05f; t < 1f; t += 0.1f)
                Assert.Equal(1f - Easing.Evaluate(inE, 1f - t), Easing.Evaluate(outE, t), 4);
    }
}

/// <summary>
/// xUnit builds a new instance for each test and disposes it afterwards, so each test starts with
/// its own host, time scale and tween pool. The checks on ActiveCount and PooledCount depend on
/// that.
/// </summary>
public class TweenTests : IDisposable
{
    // 1/32 s frames keep the sums exact: 32 frames are one second.
    private readonly HeadlessHost _host = new(frameDelta: 1f / 32f);
    private TweenSystem Sys => _host.GetSystem<TweenSystem>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Expected values count on a new object standing at the origin with unit scale.
    /// </summary>
    private static Transform Obj(string name = "box") => new GameObject(name).Transform;

    /// <summary>
    /// Turns seconds into whole frames, so 0.25 becomes 8 steps. Use multiples of 1/32, or the
    /// rounding shifts the time that really passes.
    /// </summary>
    private void Seconds(float s) => _host.Step((int)MathF.Round(s * 32f));

    [Fact]
    public void A_tween_reaches_its_end_completes_once_and_its_handle_goes_stale()
    {
        var t = Obj();
        int completed = 0;
        var tween = t.TweenPosition(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Assert.Equal(Vector3.Zero, t.Position);   // nothing moves inside the call

        // Sixteen of 32 frames at a linear ease is half of the way to 2, so X is 1.
        Seconds(0.5f);
        Assert.Equal(1f, t.Position.X, 5);
        Assert.True(tween.IsPlaying);
        Seconds(0.5f);
        Assert.Equal(new Vector3(2, 0, 0), t.Position);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Seconds(1f);
        Assert.Equal(1, completed);
        // A tween without SetEase follows OutQuad, which is why tests that compare exact midway
        // positions ask for Linear.
        Assert.Equal(Ease.OutQuad, Sys.DefaultEase);
    }

    [Fact]
    public void A_zero_length_tween_completes_on_the_next_update_not_in_the_call()
    {
        var t = Obj();
        bool done = false;
        // A length of zero must neither divide by zero nor finish early: the callback set after
        // the call still has to be heard.
        t.TweenScale(3f, 0f).OnComplete(() => done = true);
        Assert.False(done);
        Assert.Equal(Vector3.One, t.LocalScale);
        _host.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(3), t.LocalScale);
    }

    [Fact]
    public void A_sequence_places_append_join_interval_and_callbacks_on_its_timeline()
    {
        var t = Obj();
        var log = new List<string>();
        // The timeline works out as follows: the x move runs 0 to 1, the joined scale starts with
        // it and ends at 0.5, the interval fills 1 to 1.5, the callback sits at 1.5 and the y move
        // runs 1.5 to 2.5. InsertCallback takes an absolute time, so "start" comes first although
        // it is added late.
        var seq = Sys.Sequence()
            .Append(t.TweenPositionX(1f, 1f).SetEase(Ease.Linear))
            .Join(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("after interval at " + _host.Time.TimeSinceStart))
            .Append(t.TweenPositionY(4f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0f, () => log.Add("start"))
            .OnComplete(() => log.Add("done at " + _host.Time.TimeSinceStart));
        Assert.Equal(2.5f, seq.Duration);

        Seconds(0.5f);
        Assert.Equal((0.5f, 2f), (t.Position.X, t.LocalScale.X));
        Assert.Equal(new[] { "start" }, log);
        // This brings the clock to 1.5, exactly where the callback sits and the y move begins, so
        // the callback has fired while Y is still 0.
        Seconds(1f);
        Assert.Equal((1f, 0f), (t.Position.X, t.Position.Y));           // the interval holds still
        Assert.Equal("after interval at 1.5", log[1]);
        Seconds(0.5f);
        Assert.Equal(2f, t.Position.Y, 5);                               // the y move starts from where it is then
        Seconds(0.5f);
        Assert.Equal(new Vector3(1, 4, 0), t.Position);
        Assert.Equal("done at 2.5", log[2]);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Kill_leaves_a_tween_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var a = Obj("a");
        var b = Obj("b");
        var events = new List<string>();
        var ta = a.TweenPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => events.Add("a complete")).OnKill(() => events.Add("a kill"));
        var tb = b.TweenPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => events.Add("b complete")).OnKill(() => events.Add("b kill"));
        Seconds(0.25f);

        // A plain Kill raises only OnKill and leaves X at 10 * 0.25 = 2.5. With complete set, the
        // value jumps to 10 and OnComplete runs before OnKill, which the order of the event list
        // checks.
        ta.Kill();
        tb.Kill(complete: true);
        Seconds(1f);
        Assert.Equal(2.5f, a.Position.X, 4);
        Assert.Equal(10f, b.Position.X);
        Assert.Equal(new[] { "a kill", "b complete", "b kill" }, events);
        ta.Kill(true);   // a stale handle does nothing
        Assert.Equal(2.5f, a.Position.X, 4);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_objects_tweens()
    {
        var a = Obj("a");
        var b = Obj("b");
        a.TweenPositionX(1f, 1f);
        a.TweenScale(2f, 1f);
        var other = b.TweenPositionX(1f, 1f);
        // This tween has no transform of its own; the id alone ties it to a, so KillTweens must
        // match ids as well as targets. That makes three: two moves and this one.
        var byId = Sys.Float(0, 1, 1, _ => { }).SetId(a);

        Assert.Equal(3, a.KillTweens());
        Assert.True(other.IsActive);
        Assert.False(byId.IsActive);
        Seconds(1f);
        // No frame ran before the kill, so the object never left the origin.
        Assert.Equal(Vector3.Zero, a.Position);
        Assert.Equal(1f, b.Position.X);
    }

    [Fact]
    public void Real_time_tweens_run_under_time_scale_zero_and_game_time_ones_wait()
    {
        var menu = Obj("menu");
        var world = Obj("world");
        menu.TweenPositionX(1f, 1f).SetEase(Ease.Linear).SetRealTime();
        world.TweenPositionX(1f, 1f).SetEase(Ease.Linear);
        _host.Time.TimeScale = 0f;
        Seconds(0.5f);
        Assert.Equal((0.5f, 0f), (menu.Position.X, world.Position.X));
        // A tiny scale still lets game time creep on: 0.5 s gives about 0.0000005 s, far under the
        // limit below, while the real-time tween uses its second half second to finish.
        _host.Time.TimeScale = 0.000001f;
        Seconds(0.5f);
        Assert.Equal(1f, menu.Position.X);
        Assert.True(world.Position.X < 1e-5f);
    }

    [Fact]
    public void A_linked_tween_dies_with_its_object_and_so_does_a_tween_of_a_destroyed_target()
    {
        var owner = new GameObject("owner");
        var moved = Obj("moved");
        var doomed = Obj("doomed");
        bool completed = false;
        float value = 0;
        var linked = Sys.Float(0, 1, 1, v => value = v).SetLink(owner).OnComplete(() => completed = true);
        var own = doomed.TweenPositionX(5f, 1f);
        // The target here stays alive and only the linked owner dies, so the link alone has to
        // stop this move.
        moved.TweenPositionX(5f, 1f).SetLink(owner);
        Seconds(0.25f);

        EngineObject.Destroy(owner);
        EngineObject.Destroy(doomed.GameObject);
        // Read after Destroy and before the next step, so any later write by the linked tween
        // would show up as a difference.
        float frozen = value;
        Seconds(1f);
        Assert.False(linked.IsActive);
        Assert.False(own.IsActive);
        Assert.False(completed);
        Assert.Equal(frozen, value);
        // Under the default OutQuad a quarter of the time covers 0.4375 of the way, so the object
        // stays near 2.19 instead of reaching 5.
        Assert.True(moved.Position.X < 5f);
        Assert.Equal(0, Sys.ActiveCount);
    }

    [Fact]
    public void Loops_restart_or_yoyo_and_count_their_steps()
    {
        var r = Obj("restart");
        var y = Obj("yoyo");
        int steps = 0;
        r.TweenPositionX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(() => steps++);
        var yoyo = y.TweenPositionX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Loops last 0.5 s, so 0.75 s is halfway through the second: the restarting one is going
        // out again and the yoyo is coming back, both at 0.5. At 1.25 s both are halfway out in
        // their third loop.
        Seconds(0.75f);
        Assert.Equal(0.5f, r.Position.X, 4);
        Assert.Equal(0.5f, y.Position.X, 4);   // on its way back
        Seconds(0.5f);
        Assert.Equal(0.5f, r.Position.X, 4);
        Assert.Equal(0.5f, y.Position.X, 4);
        // The clock is now at 2.25 s. The three restarting loops ended at 1.5 s, while the yoyo
        // has done four and a half.
        Seconds(1f);
        Assert.Equal(1f, r.Position.X);
        Assert.Equal(3, steps);
        Assert.True(yoyo.IsActive);
        Assert.Equal(0.5f, y.Position.X, 4);    // fifth loop, going out again
        yoyo.Kill(complete: true);              // an endless one ends at the end of its loop
        // The fifth loop runs outwards, so its end is 1.
        Assert.Equal(1f, y.Position.X);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_and_a_yoyo_sequence_plays_back()
    {
        var t = Obj();
        var y = Obj("y");
        int calls = 0;
        Sys.Sequence()
            .Append(t.TweenPositionX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenPositionZ(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2);
        Sys.Sequence().Append(y.TweenScale(3f, 1f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);

        // One pass of either sequence takes 1 s, so this is a quarter into the second pass. X is
        // halfway again and Z must be back at 0, although it ended the first pass at 1. The yoyo
        // has come back a quarter of the way from 3 to 1, which is 2.5.
        Seconds(1.25f);
        Assert.Equal(new Vector3(0.5f, 0, 0), t.Position);   // second loop, started again from the start
        Assert.Equal(2.5f, y.LocalScale.X, 4);
        Assert.Equal(1, calls);
        Seconds(0.75f);
        Assert.Equal(new Vector3(1, 0, 1), t.Position);
        Assert.Equal(1f, y.LocalScale.X);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void An_endless_sequence_of_zero_length_is_refused_instead_of_hanging()
    {
        int calls = 0;
        // Repeating no time at all without end would never let a frame finish. Both sequences are
        // therefore dropped with an error before any callback runs.
        var seq = Sys.Sequence().AppendCallback(() => calls++).SetLoops(-1);
        var empty = Sys.Sequence().SetLoops(-1);
        _host.Step(3);
        Assert.False(seq.IsActive);
        Assert.False(empty.IsActive);
        Assert.Equal(0, calls);
        // Three steps but two errors: one for each sequence, not one for each frame.
        Assert.Equal(2, _host.Log.OfType(LogType.Error).Count(e => e.Message.Contains("zero length")));
    }

    [Fact]
    public void Delay_pause_and_play()
    {
        var t = Obj();
        var tween = t.TweenPositionX(1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Seconds(0.5f);
        Assert.Equal(0f, t.Position.X);
        Seconds(0.25f);
        Assert.Equal(0.25f, t.Position.X, 4);
        tween.Pause();
        Seconds(1f);
        Assert.Equal(0.25f, t.Position.X, 4);
        tween.Play();
        // Paused time does not count: 0.5 s of delay, 0.25 s before the pause and 0.75 s after it
        // make up the full 1.5 s.
        Seconds(0.75f);
        Assert.Equal(1f, t.Position.X);
    }

    [Fact]
    public void A_jump_hops_over_the_straight_line_and_lands_on_the_target()
    {
        var t = Obj();
        // Two hops in 1 s give 0.5 s each, with the top at 0.25 s. There the straight line is at
        // (1, 0.25) and the full power of 2 is added to Y.
        t.TweenJump(new Vector3(4, 1, 0), power: 2f, jumps: 2, duration: 1f).SetEase(Ease.Linear);
        Seconds(0.25f);   // top of the first hop
        Assert.Equal(new Vector3(1, 0.25f + 2f, 0), t.Position);
        Seconds(0.25f);   // between hops: on the line
        Assert.Equal(new Vector3(2, 0.5f, 0), t.Position);
        Seconds(0.5f);
        Assert.Equal(new Vector3(4, 1, 0), t.Position);
    }

    [Fact]
    public void Rotations_take_the_short_way_and_float_targets_are_driven_by_channel()
    {
        var t = Obj();
        // From 350 to 10 is 20 degrees through 0, so halfway is 0. DeltaAngle accepts 0 and 360
        // alike.
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        t.TweenRotation(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var volume = new FakeTarget();
        volume.TweenValue(7, 0f, 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, t.EulerAngles.Y), 3);   // through 0, not back through 180
        Assert.Equal(0.5f, volume.Values[7], 4);
        Seconds(0.5f);
        Assert.Equal(10f, t.EulerAngles.Y, 3);
        Assert.Equal(0f, volume.Values[7]);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        var t = Obj();
        // The setter throws on its first update. That ends this tween alone; the other one,
        // updated in the same frames, still reaches its end.
        var bad = Sys.Float(0, 1, 0.5f, _ => throw new InvalidOperationException("boom"));
        t.TweenPositionX(1f, 0.5f);
        Seconds(0.5f);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, t.Position.X);
        Assert.Contains(_host.Log.OfType(LogType.Exception), e => e.Message.Contains("boom"));
    }

    [Fact]
    public void Finished_tweens_are_reused_and_an_old_handle_cannot_touch_the_new_tween()
    {
        var t = Obj();
        // A zero-length tween is the quickest way to get one into the pool: a single step finishes
        // it and hands it back.
        var old = t.TweenPositionX(1f, 0f);
        _host.Step();
        Assert.Equal(1, Sys.PooledCount);
        var fresh = t.TweenPositionX(5f, 1f);
        Assert.Equal(0, Sys.PooledCount);
        // The pool is empty again, so fresh took over the object that old once pointed to. Kill
        // must notice that the handle is out of date, or it would stop the wrong tween.
        old.Kill();
        Assert.True(fresh.IsActive);
        Assert.NotEqual(old, fresh);
    }

    /// <summary>
    /// Stores channels in a dictionary, with 7 starting at 1. Reading a channel that was never set
    /// throws KeyNotFoundException.
    /// </summary>
    private sealed class FakeTarget : IFloatTweenTarget
    {
        public readonly Dictionary<int, float> Values = new() { [7] = 1f };
        public float GetTweenValue(int channel) => Values[channel];
        public void SetTweenValue(int channel, float value) => Values[channel] = value;
    }
}
