/*
 * Plays stage changes on a real house and watches the hint block's text and height, the big label
 * and the confetti. A rig bundles the components found in the scene and can move the house to
 * another stage by way of the hub, as the tests need it. The block rests at height 0 when shown
 * and at its own height when away, so its position tells how far a slide has got. A full change of
 * text, out and in again, is over within the 2.2 s that the tests wait.
 */
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.Hint;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Tests.Player;

namespace Game.Tests.UI;

/// <summary>The stage hint line on the shipped houses: its slide, the table over stage entries, the big label and the confetti.</summary>
public class HintTests
{
    /// <summary>
    /// Owns the host: disposing the rig disposes it, so a test needs just one using.
    /// </summary>
    internal sealed record Rig(HeadlessHost Host, GameplayComponent Hub, TextExplanationComponent Hint, HintBlockController Block, ConfettiTextExplanationListener Confetti, UIManager Ui) : IDisposable
    {
        public void Dispose() => Host.Dispose();

        /// <summary>
        /// The stage is a position in the house's own list, which the hub turns into a state id: in
        /// the first house 3 gives the auction. The number has to be written first, because the two
        /// calls after it work from the current state.
        /// </summary>
        public void Enter(int stage)
        {
            Hub.data.currentState = stage;
            Hub.CheckAvailableObjectForState(Hub.GetCurrentState());
            Hub.UpdateGameState();
        }

        public string Shown => Block.TextItem!.Text;
        public float BlockY => Block.hintBlock!.AnchoredPosition.Y;
    }

    internal static Rig Start(int level, int stage)
    {
        // Styled, so a jump into the decoration does not ask for a style.
        var host = TrashRoadTests.StartStyledHouse(level, stage);
        host.Step(2);
        var hint = EngineObject.FindObjectOfType<TextExplanationComponent>(true)!;
        return new Rig(host, EngineObject.FindObjectOfType<GameplayComponent>()!, hint, hint.hintBlockController!,
            EngineObject.FindObjectOfType<ConfettiTextExplanationListener>(true)!, EngineObject.FindObjectOfType<UIManager>()!);
    }

    /// <summary>
    /// Follows one house through its first hint, a real change of stage and two states that have no
    /// hint.
    /// </summary>
    [Fact]
    public void Each_stage_entry_slides_its_hint_in_and_confetti_marks_changes_only_after_three_seconds()
    {
        // First house: furniture, trash, decoration furniture, auction.
        using var rig = Start(0, 0);
        // Two frames after the start the block is still fully away.
        Assert.Equal(rig.Block.height, rig.BlockY, 1);
        rig.Host.RunSeconds(2.2f);
        Assert.Equal(TextExplanationComponent.StageHints()[IDStateGame.demolishFurniture], rig.Shown);
        Assert.Equal(0f, rig.BlockY, 1);
        Assert.False(rig.Confetti.vfx!.IsPlaying);

        // Brings the time since the start to 3.7 s, past the three seconds in which a change gets
        // no confetti; the first hint above came too early for it.
        rig.Host.RunSeconds(1.5f);
        Assert.True(rig.Confetti.Available);
        rig.Enter(1);
        Assert.True(rig.Confetti.vfx.IsPlaying);
        // Out first, the old text still on it.
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(TextExplanationComponent.StageHints()[IDStateGame.demolishFurniture], rig.Shown);
        // Strictly between both ends, so the block is caught moving. The text may change only once
        // it is out of sight.
        Assert.InRange(rig.BlockY, 1f, rig.Block.height - 1f);
        rig.Host.RunSeconds(1.7f);
        Assert.Equal("COLLECT ALL THE TRASH\nAND RECYCLE IT", rig.Shown);
        Assert.Equal(0f, rig.BlockY, 1);

        // A stage without an entry keeps the text, starts no slide and plays no confetti.
        rig.Confetti.vfx.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        rig.Hint.Reset(IDStateGame.demolishPaintOnWall);
        rig.Hint.Reset(IDStateGame.decorationPaintOnWall);
        Assert.False(rig.Block.IsSliding);
        Assert.False(rig.Confetti.vfx.IsPlaying);
        Assert.Equal("COLLECT ALL THE TRASH\nAND RECYCLE IT", rig.Hint.Text);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Each new text arrives 0.6 s into the slide before it. If an older slide lived on, it could
    /// still write its own text or move the block after the last one had landed.
    /// </summary>
    [Fact]
    public void A_reset_during_a_slide_stops_it_and_only_the_last_text_lands()
    {
        using var rig = Start(0, 0);
        rig.Host.RunSeconds(2.2f);
        rig.Hint.UpdateHint("FIRST");
        rig.Host.RunSeconds(0.6f);
        rig.Hint.UpdateHint("SECOND");
        rig.Host.RunSeconds(0.6f);
        rig.Hint.UpdateHint("THIRD");
        rig.Host.RunSeconds(2.2f);
        Assert.Equal("THIRD", rig.Shown);
        Assert.Equal(0f, rig.BlockY, 1);
        Assert.False(rig.Block.IsSliding);
    }

    [Fact]
    public void The_style_choice_and_the_auction_use_the_big_label_and_the_reset_brings_the_block_back()
    {
        using var rig = Start(0, 2);
        rig.Host.RunSeconds(2.2f);
        // The big label and the block's text take turns: showing one hides the other, and the
        // reset swaps them back and slides the stage's own hint in again.
        rig.Ui.DecorHint();
        Assert.True(rig.Hint.bigText!.GameObject.ActiveSelf);
        Assert.False(rig.Block.TextItem!.GameObject.ActiveSelf);
        Assert.Equal(TextExplanationComponent.TextChooseDecoration, rig.Hint.bigText.Text);

        rig.Ui.ResetHint();
        Assert.False(rig.Hint.bigText.GameObject.ActiveSelf);
        Assert.True(rig.Block.TextItem.GameObject.ActiveSelf);
        rig.Host.RunSeconds(2.2f);
        Assert.Equal("DECORATE\nTHE BUILDING", rig.Shown);

        // Entering the auction brings up the big label without a call to the UI manager, and
        // within the same call, so no time is run before the checks.
        rig.Enter(3);
        Assert.Equal(IDStateGame.auction, rig.Hub.GetCurrentState());
        Assert.True(rig.Hint.bigText.GameObject.ActiveSelf);
        Assert.False(rig.Block.TextItem.GameObject.ActiveSelf);
        Assert.Equal(TextExplanationComponent.TextAuction, rig.Hint.bigText.Text);
    }

    [Fact]
    public void The_arrows_upgrade_hint_is_shown_on_the_line()
    {
        using var rig = Start(1, 1);
        rig.Host.RunSeconds(2.2f);
        rig.Hub.CallUpgradeTutorialAction(true);
        rig.Host.RunSeconds(2.2f);
        // The expected phrase is read from the component itself, so rewording it does not break
        // the test.
        var navigation = EngineObject.FindObjectOfType<_GameData_.Scripts.Entities.Navigation.NavigationComponent>()!;
        Assert.Equal(navigation.upgradeTutorialPhrase, rig.Shown);
    }
}
