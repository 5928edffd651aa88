/*
 * Checks the progress bar and the bounce effect at two depths. The static arithmetic of
 * ConditionFillBarListener is called directly with numbers, while the other tests build a UiHouse
 * and step its host frame by frame. Progress goes in through HandleChange and OnHandleSubProgress,
 * each step moves the smoothing on, and the result is read from house.Bar or from the listener's
 * own fill amounts. A value shown on the bar therefore means something only after a step, except
 * where a new stage resets it at once.
 */
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.ProgressBar;

namespace Game.Tests.UI;

public class ProgressBarTests
{
    [Theory]
    [InlineData(5f, 10f, 0.5f)]
    [InlineData(15f, 10f, 1f)]
    [InlineData(-3f, 10f, 0f)]
    [InlineData(0f, 0f, 0f)]      // a stage with nothing counted reads as empty, not as a number that is none
    [InlineData(4f, 0f, 0f)]
    [InlineData(4f, -2f, 0f)]
    [InlineData(float.NaN, 10f, 0f)]
    public void Fraction_is_kept_in_range_and_an_empty_total_reads_as_empty(float value, float total, float expected) =>
        Assert.Equal(expected, ConditionFillBarListener.Fraction(value, total));

    /// <summary>
    /// The rule is value + (target - value) * speed, so 0.5 toward 1 at 0.5 gives 0.75. Near full
    /// the result jumps to 1: 0.9925 snaps, 0.95 does not. Without the clamp a speed of 3 would
    /// carry 0.2 past its target to 1.4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f, 0.75f)]
    [InlineData(0.985f, 1f, 0.5f, 1f)]   // 0.9925 snaps to full
    [InlineData(0.9f, 1f, 0.5f, 0.95f)]
    [InlineData(0.7f, 0f, 0.5f, 0f)]     // an empty target empties at once
    [InlineData(0.2f, 0.6f, 3f, 0.6f)]   // speed is clamped to 1
    [InlineData(0.8f, 0.4f, 0.5f, 0.6f)] // a lower target is followed down
    public void Smoothing_moves_a_share_of_the_gap_per_frame(float value, float target, float speed, float expected) =>
        Assert.Equal(expected, ConditionFillBarListener.ValueMoveToward(value, target, speed), 5);

    [Fact]
    public void A_report_with_a_total_of_zero_leaves_the_bar_empty()
    {
        using var house = new UiHouse();
        // A stage with no counted work reports its progress against a total of 0.
        house.Listener.HandleChange(1f, 0f);
        house.Listener.OnHandleSubProgress(1f, 0f);
        house.Host.Step(5);
        Assert.Equal(0f, house.Listener.targetFillAmount);
        Assert.Equal(0f, house.Bar.ShownProgress);
        // In float arithmetic NaN spreads through every later sum, so one bad frame in the
        // smoothed value would spoil the bar for good.
        Assert.False(float.IsNaN(house.Listener.currentFillAmount));
        house.NoErrors();
    }

    [Fact]
    public void The_bar_smooths_toward_the_reported_fraction_and_a_new_stage_fills_from_empty()
    {
        using var house = new UiHouse();
        var l = house.Listener;
        l.HandleChange(10f, 10f);
        house.Host.Step();
        Assert.Equal(0.5f, house.Bar.ShownProgress, 4);
        Assert.Equal(0.5f, house.Bar.ShownSubProgress, 4);
        house.Host.Step(6);
        // Halving the gap for seven frames gives only 0.9922, so an exact 1 here depends on the
        // snap to full.
        Assert.Equal(1f, house.Bar.ShownProgress);

        l.OnHandleChangeGameState(IDStateGame.demolishWall);
        Assert.Equal(0f, house.Bar.ShownProgress);
        l.HandleChange(1f, 4f);
        house.Host.Step();
        // From 0 toward 0.25, never back down from the last stage's full bar.
        Assert.Equal(0.125f, house.Bar.ShownProgress, 4);
        // Ten more halvings leave a gap of about 0.0001 under 0.25, well inside the range; the
        // upper bound fails on any overshoot.
        house.Host.Step(10);
        Assert.InRange(house.Bar.ShownProgress, 0.2f, 0.25f);
        house.NoErrors();
    }

    [Fact]
    public void Stage_icons_follow_the_stage_and_the_auction_hides_the_bar()
    {
        using var house = new UiHouse();
        var l = house.Listener;
        Assert.Equal(IDStateGame.demolishFurniture, house.Hub.GetCurrentState());
        Assert.Equal("hammer", l.icon!.Sprite!.Name);
        l.OnHandleChangeGameState(IDStateGame.demolishWall);
        Assert.Equal("big-hammer", l.icon.Sprite!.Name);
        l.OnHandleChangeGameState(IDStateGame.collectionTrash);
        Assert.Equal("trash", l.icon.Sprite!.Name);
        // The stages above were handed straight to the listener, not entered through the hub. The
        // reset after the car hint brings back the hammer of the hub's stage, not the trash icon
        // shown just before the hint.
        house.Ui.CarHint();
        Assert.Equal("car", l.icon.Sprite!.Name);
        house.Ui.ResetHint();
        Assert.Equal("hammer", l.icon.Sprite!.Name);
        l.OnHandleChangeGameState(IDStateGame.auction);
        Assert.False(l.GameObject.ActiveSelf);
    }

    [Fact]
    public void Bounce_breathes_endlessly_along_its_chain_and_stops_when_disabled()
    {
        using var house = new UiHouse();
        var a = Engine.Ui.Add<BounceEffect>("A", house.Ui);
        var b = Engine.Ui.Add<BounceEffect>("B", house.Ui);
        a.child = b;
        b.child = a; // a chain that loops back must not hang
        // Only the first effect is started, yet the scales are read from the second, so the range
        // check also proves that the bounce travels along the chain.
        a.Bounce();
        var scales = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            house.Host.Step();
            scales.Add(b.Transform.LocalScale.X);
        }
        // The wide side of each range allows for frames that miss the exact turning point; the
        // narrow side catches overshoot.
        Assert.InRange(scales.Min(), b.down.X - 0.01f, b.down.X + 0.05f);
        Assert.InRange(scales.Max(), b.up.X - 0.05f, b.up.X + 0.01f);
        a.Enabled = false;
        float held = a.Transform.LocalScale.X;
        house.Host.Step(10);
        Assert.Equal(held, a.Transform.LocalScale.X);
        // Disabling one effect freezes its own scale only; the other one's tween goes on.
        Assert.True(b.tween.IsActive);
        house.NoErrors();
    }
}
