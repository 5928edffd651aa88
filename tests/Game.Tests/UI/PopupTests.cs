/*
 * Tests two pop-ups that hang beside whatever the player is driving: one says that the load is
 * full, the other that more power is needed. Each is switched by a hub event or a load's own flag,
 * grows in from nothing, follows the player on screen, and shrinks before its text object is
 * switched off. The tests check the state right after the call, before any frame has run, and
 * again once the animation's own duration has passed. Those durations, scales and offsets are read
 * from the components, so tuning them does not break the tests.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.UI.Hint;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Tests.House;

namespace Game.Tests.UI;

/// <summary>The full and need-more-power pop-ups beside the player in the second house.</summary>
public class PopupTests
{
    /// <summary>
    /// Where a pop-up belongs: the character's point on the screen, without its depth, plus the
    /// pop-up's offset. Dropping the depth matters, because the distance checks would otherwise
    /// include how far away the camera is.
    /// </summary>
    private static Vector3 ScreenPointOf(Transform character, Vector3 step)
    {
        var s = Camera.Main!.WorldToScreenPoint(character.Position);
        return new Vector3(s.X, s.Y, 0f) + step;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float slack = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= slack, $"expected {expected}, was {actual}");

    public static TheoryData<string> FullSources => new() { "cleaner", "bulldozer", "hands" };

    /// <summary>
    /// Makes one of the three loads report full or not full by its own route, so that the same test
    /// body can run for each.
    /// </summary>
    private static void SetFull(WorkZoneHouse house, string source, bool full)
    {
        switch (source)
        {
            case "cleaner":
                house.Cleaner.IsFull = full;
                break;
            case "bulldozer":
                var stack = EngineObject.FindObjectOfType<BulldozerComponent>(true)!.StackController!;
                // Writing the number alone reports nothing; the check after it compares it with
                // the stack size and passes the result on.
                stack.CurrentCapacity = full ? stack.StackSize : 0;
                stack.CheckIfFull();
                break;
            default:
                house.Hub.CallFullCapacityInDecorLogic(full);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(FullSources))]
    public void The_full_pop_up_pops_in_beside_the_player_and_out_again_for_each_kind_of_full(string source)
    {
        using var house = new WorkZoneHouse(house: 1, stage: 0);
        var popup = EngineObject.FindObjectOfType<UIManager>()!.FullCapacityRenderComponent!;
        var text = popup.Render!;
        Assert.False(text.ActiveSelf);
        // The bulldozer has to be the driven vehicle before it fills up, since the pop-up is
        // expected beside whatever is driven at that moment.
        if (source == "bulldozer")
        {
            house.Hub.ActivateCarComponent();
            house.Host.Step();
        }

        SetFull(house, source, true);
        Assert.True(text.ActiveSelf);
        Assert.True(popup.Enabled);
        // The pop-in starts from nothing in the same call, so the text is active but still has no
        // size.
        Assert.Equal(Vector3.Zero, text.Transform.LocalScale);
        AssertNear(ScreenPointOf(house.Driven, popup.step), popup.Transform.Position);
        house.Host.RunSeconds(popup.up.duration + 0.1f);
        AssertNear(popup.up.scale, text.Transform.LocalScale);

        // Full again (the load says so only on a change): it pops in again.
        if (source != "bulldozer")
        {
            SetFull(house, source, true);
            Assert.Equal(Vector3.Zero, text.Transform.LocalScale);
            house.Host.RunSeconds(popup.up.duration + 0.1f);
        }

        SetFull(house, source, false);
        // The way out starts from full size, whatever scale the way in had ended on.
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        house.Host.Step();
        Assert.True(text.ActiveSelf);
        // Once the text has shrunk, its object and the component are both switched off, so a
        // hidden pop-up does no more work.
        house.Host.RunSeconds(popup.down.duration + 0.1f);
        Assert.False(text.ActiveSelf);
        Assert.False(popup.Enabled);
        house.AssertNoErrors();
    }

    /// <summary>
    /// Hiding for the magnet has to be remembered, since the load is still full and will not report
    /// it again. The flag is set only if the pop-up was up, and is cleared when the magnet stops.
    /// </summary>
    [Fact]
    public void The_magnet_takes_the_full_pop_up_down_while_it_works_and_brings_it_back_after()
    {
        using var house = new WorkZoneHouse(house: 1, stage: 0);
        var popup = EngineObject.FindObjectOfType<UIManager>()!.FullCapacityRenderComponent!;
        var text = popup.Render!;

        // No pop-up up: the magnet leaves nothing to bring back.
        house.Hub.CallActivateMagnetAction(true);
        // Switching the magnet off must not bring up a pop-up that was not there when it was
        // switched on.
        house.Hub.CallActivateMagnetAction(false);
        Assert.False(text.ActiveSelf);

        house.Cleaner.IsFull = true;
        house.Host.RunSeconds(0.5f);
        house.Hub.CallActivateMagnetAction(true);
        Assert.True(popup.IsWasActivateOnMagnet);
        house.Host.RunSeconds(popup.down.duration + 0.1f);
        Assert.False(text.ActiveSelf);

        house.Hub.CallActivateMagnetAction(false);
        Assert.False(popup.IsWasActivateOnMagnet);
        Assert.True(text.ActiveSelf);
        house.Host.RunSeconds(popup.up.duration + 0.1f);
        AssertNear(popup.up.scale, text.Transform.LocalScale);
    }

    [Fact]
    public void A_shown_pop_up_trails_the_player_by_at_most_its_step_a_frame()
    {
        using var house = new WorkZoneHouse(house: 1, stage: 0);
        var popup = EngineObject.FindObjectOfType<UIManager>()!.FullCapacityRenderComponent!;
        house.Cleaner.IsFull = true;
        house.Host.Step();

        // The worker steps aside: the pop-up goes after it, never faster than its step.
        house.Driven.Position += new Vector3(2f, 0f, 0f);
        var moves = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            var from = popup.Transform.Position;
            house.Host.Step();
            moves.Add(Vector3.Distance(from, popup.Transform.Position));
        }
        // The small extra allows for rounding in the distance.
        Assert.All(moves, m => Assert.True(m <= FullCapacityRenderComponent.FollowStep + 1e-3f, $"moved {m}"));
        // Another 30 steps, one second, are enough to catch up, to within one step.
        house.Host.Step(30);
        AssertNear(ScreenPointOf(house.Driven, popup.step), popup.Transform.Position, FullCapacityRenderComponent.FollowStep);

        // Hidden, it stays where it went down.
        house.Cleaner.IsFull = false;
        house.Host.RunSeconds(popup.down.duration + 0.1f);
        // Read once the pop-up is down; the player then moves again, and this point must not
        // change.
        var parked = popup.Transform.Position;
        house.Driven.Position += new Vector3(2f, 0f, 0f);
        house.Host.Step(3);
        Assert.Equal(parked, popup.Transform.Position);
    }

    /// <summary>
    /// Goes through one full round of in and out, then starts a second one and cuts it short with
    /// the bulldozer.
    /// </summary>
    [Fact]
    public void Need_more_power_ignores_a_repeat_pops_out_on_false_and_goes_down_when_a_bulldozer_run_starts()
    {
        using var house = new WorkZoneHouse(house: 1, stage: 0);
        var popup = EngineObject.FindObjectOfType<MorePowerListener>()!;
        var text = popup.textObject!;
        Assert.Equal(popup.stepForAvatar, popup.step);

        house.Hub.CallNeedMorePowerAction(true);
        Assert.True(text.ActiveSelf);
        // The text's own animator is off during both pops and on only between them, when the text
        // is at full size.
        Assert.False(popup.animatorText!.Enabled);
        AssertNear(ScreenPointOf(house.Driven, popup.stepForAvatar), text.Transform.Position);
        house.Host.RunSeconds(popup.up.duration / 2f);
        // Taken halfway in, where a restarted animation would show at once as a scale of zero.
        var halfway = text.Transform.LocalScale;
        house.Hub.CallNeedMorePowerAction(true);
        Assert.Equal(halfway, text.Transform.LocalScale);
        house.Host.RunSeconds(popup.up.duration);
        AssertNear(popup.up.scale, text.Transform.LocalScale);
        Assert.True(popup.animatorText.Enabled);

        house.Hub.CallNeedMorePowerAction(false);
        Assert.False(popup.animatorText.Enabled);
        // At 0.7 of the way out the text must still be there and be partly shrunk, which rules out
        // a sudden switch-off.
        house.Host.RunSeconds(popup.down.duration * 0.7f);
        Assert.True(text.ActiveSelf);
        Assert.InRange(text.Transform.LocalScale.X, 0.01f, 0.99f);
        house.Host.RunSeconds(popup.down.duration + 0.1f);
        Assert.False(text.ActiveSelf);
        Assert.False(popup.Enabled);

        house.Hub.CallNeedMorePowerAction(true);
        // Starting the bulldozer clears the state at once, without a false from the hub; the text
        // itself still takes its usual time to go.
        house.Hub.ActivateCarComponent();
        Assert.False(popup.currentState);
        house.Host.RunSeconds(popup.down.duration + 0.1f);
        Assert.False(text.ActiveSelf);
        // The bulldozer keeps the worker's offset.
        Assert.Equal(popup.stepForAvatar, popup.step);
        house.AssertNoErrors();
    }

    [Fact]
    public void Need_more_power_sits_higher_over_the_cleaner_than_over_the_worker()
    {
        // The trash stage: the player drives the cleaner.
        using var house = new WorkZoneHouse(house: 1, stage: 3);
        // Makes sure that the stage really puts the player on the cleaner, since the offset
        // checked next depends on it.
        Assert.Equal(Control.vacuum, house.Hub.data.characterControl);
        var popup = EngineObject.FindObjectOfType<MorePowerListener>()!;
        Assert.Equal(popup.stepForVacuum, popup.step);
        house.Hub.CallNeedMorePowerAction(true);
        // No frame has run since the call, so the pop-up is put in place at once and does not
        // travel there from an old position.
        AssertNear(ScreenPointOf(house.Cleaner.Transform, popup.stepForVacuum), popup.textObject!.Transform.Position);
    }
}
