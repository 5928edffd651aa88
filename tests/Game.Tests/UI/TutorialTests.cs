/*
 * Plays the one-time tutorials in a house scene on a headless host. Each test seeds the save store
 * through Start before the scene begins, moves the game on with the pilot, hub calls or taps, and
 * then checks the arrow, the pop-up, the hint text and the saved progress. The value under
 * keyFirstUpgrade links the first two tests: 0 until money is picked up, 1 while the upgrade
 * tutorial runs, 2 once an upgrade is bought. Listeners must be attached before the step that
 * raises their event, because whole recorded sequences are compared.
 */
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.Hint;
using _GameData_.Scripts.UI.UpgradeComponents;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Tests.Player;
using Renovate.Autopilot;

namespace Game.Tests.UI;

/// <summary>The one-time tutorials on the shipped houses, played through the stick and the pointer, over restarts.</summary>
public class TutorialTests
{
    /// <summary>
    /// Writes the balance first and runs the callback second, so a callback that saves the coin key
    /// itself wins over the coins argument. Both happen before the scene starts, so its components
    /// find the values on their first read.
    /// </summary>
    internal static HeadlessHost Start(int level, int stage, Action<SaveStore>? saved = null, float coins = 200f)
    {
        return TrashRoadTests.StartHouse(level, stage, beforeStart: h =>
        {
            var saves = h.GetSystem<StorageSystem>().Saves;
            saves.Save(SaveKeys.CoinKey, coins);
            saved?.Invoke(saves);
        });
    }

    private static T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>(true)!;
    private static SaveStore Saves(HeadlessHost host) => host.GetSystem<StorageSystem>().Saves;
    /// <summary>
    /// Looked up afresh on each use, so no menu of an earlier host is kept between tests.
    /// </summary>
    private static UpgradeMenu Menu => (UpgradeMenu)Find<Game.Scripts.UI.UIManager>().UpgradeMenuComponent.Value!;

    /// <summary>Opens the shop and taps the first block it offers for coins.</summary>
    private static void BuyFirstUpgrade(HeadlessHost host, GameplayComponent hub)
    {
        // Waits for the menu to be enabled, because taps made while it still slides in are
        // ignored. The block search throws when no coin button is showing, so the balance must
        // cover a price; the default 200 coins do, as the hammer's first upgrade costs 15.
        hub.CallShopInteractAction(true);
        host.RunUntil(() => Menu.Enabled, 60);
        var block = Menu.upgradeBlocks.First(b => b.GameObject.ActiveSelf && b.defaultButton!.ActiveSelf);
        UpgradeShop.Tap(host, UpgradeShop.Centre(block.defaultButton!));
    }

    [Fact]
    public void The_first_sale_points_at_the_money_its_pick_up_starts_the_upgrade_tutorial_and_the_first_upgrade_ends_it()
    {
        using var host = Start(0, 1);
        host.Step();
        var pilot = new TrashRoadPilot(host);
        var hub = pilot.Hub;
        var navigation = Find<_GameData_.Scripts.Entities.Navigation.NavigationComponent>();
        var popUp = Find<FirstUpgradeListenerComponent>().worldTextPopUp!;
        // Collects true for a start and false for an end, so comparing the whole list proves the
        // order and also that nothing was raised twice.
        var tutorial = new List<bool>();
        hub.UpgradeTutorialAction += tutorial.Add;
        var pile = pilot.Places.MoneyStack;
        // Gives the pilot at most 3600 frames and stops early once a sale is counted and money
        // lies in the pile. Both are needed, since the player is walked into that pile below.
        for (int frame = 0; frame < 30 * 120 && !(pilot.Sales > 0 && pile.Count > 0); frame++)
        {
            pilot.Tick();
            host.Step();
        }
        // The pilot is not ticked again after this, so its finger is lifted rather than left
        // holding the last direction.
        pilot.Stick.Lift();
        Assert.True(pilot.Sales > 0);
        Assert.Same(pilot.Places.DumpZone.ReceiverMoney, navigation.arrowHint3D!.target);
        Assert.True(navigation.arrowHint3D.StaticTarget);
        // The sale alone moves the arrow but leaves the key at 0 and raises no tutorial event;
        // collecting the money does that.
        Assert.Equal(0, Saves(host).Load(SaveKeys.keyFirstUpgrade, 0));
        Assert.Empty(tutorial);

        MoneyPileTests.WalkIntoPile(host, hub, pile);
        // The first item to reach the collector starts it.
        host.RunUntil(() => tutorial.Count > 0, 150, "the upgrade tutorial started");
        Assert.Equal([true], tutorial);
        Assert.Equal(1, Saves(host).Load(SaveKeys.keyFirstUpgrade, 0));
        Assert.True(popUp.IsShown);
        Assert.Same(navigation.shop, navigation.arrowHint3D.target);
        host.RunSeconds(2.2f);
        Assert.Equal(navigation.upgradeTutorialPhrase, Find<TextExplanationComponent>().Text);

        host.RunUntil(() => !hub.gameManager!.IsPayingOut, 600);
        var hint = Find<TextExplanationComponent>();
        var hints = new List<string>();
        // Attached while the tutorial phrase is already on screen, so the first entry is the text
        // that replaces it.
        hint.OnHandleChangeHint += () => hints.Add(hint.Text);
        BuyFirstUpgrade(host, hub);
        Assert.Equal([true, false], tutorial);
        Assert.Equal(2, Saves(host).Load(SaveKeys.keyFirstUpgrade, 0));
        Assert.False(popUp.IsShown);
        // The trash hint is back (the arrow may send the player on to the craft table after it).
        Assert.Equal(TextExplanationComponent.StageHints()[IDStateGame.collectionTrash], hints.First());

        // A second upgrade: nothing more here.
        var block = Menu.upgradeBlocks.First(b => b.GameObject.ActiveSelf);
        // Raised on the hub directly, without menu, tap or payment, so just the listeners'
        // reaction to a further upgrade is tested.
        hub.CallUpgradeInstrumentAction(block.instrumentItem!, new Vector2Int(0, 2));
        Assert.Equal([true, false], tutorial);
        Assert.Equal(2, Saves(host).Load(SaveKeys.keyFirstUpgrade, 0));
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_game_started_again_inside_the_upgrade_tutorial_starts_it_again_after_a_moment_and_the_upgrade_is_written_with_its_key()
    {
        // A saved 1 stands for a game that was quit after the money was collected but before
        // anything was bought.
        using var host = Start(0, 1, s => s.Save(SaveKeys.keyFirstUpgrade, 1));
        var hub = Find<GameplayComponent>();
        var navigation = Find<_GameData_.Scripts.Entities.Navigation.NavigationComponent>();
        var tutorial = new List<bool>();
        hub.UpgradeTutorialAction += tutorial.Add;
        Assert.False(Find<FirstSellListenerComponent>().Enabled);
        var locks = Find<LockZonesTutorial>();
        Assert.True(locks.shop!.IsLocked && locks.dump!.IsLocked);
        // Nothing may happen by 1.2 seconds and the tutorial must be running by 1.8 (1.2 + 0.6),
        // which brackets the delay without fixing its exact length.
        host.RunSeconds(1.2f);
        Assert.Empty(tutorial);
        host.RunSeconds(0.6f);
        Assert.Equal([true], tutorial);
        Assert.Same(navigation.shop, navigation.arrowHint3D!.target);
        Assert.True(Find<FirstUpgradeListenerComponent>().worldTextPopUp!.IsShown);
        // The shop's reveal runs; the dump waits for the tank.
        Assert.Equal(1, locks.RunningReveals);
        host.RunUntil(() => locks.RunningReveals == 0, 30 * 10, "the shop was revealed");
        Assert.False(locks.shop.IsLocked);
        Assert.True(locks.dump.IsLocked);

        // Every write from the purchase on already holds the finished tutorial.
        var written = new List<int>();
        // Reads the key inside the handler, at the moment of each write. A save that held the
        // purchase while the key was still 1 would put a 1 in the list, and quitting then would
        // replay a finished tutorial.
        Saves(host).Written += () => written.Add(Saves(host).Load(SaveKeys.keyFirstUpgrade, 0));
        BuyFirstUpgrade(host, hub);
        // Assert.All passes on an empty list, so this makes sure that a write was seen at all.
        Assert.NotEmpty(written);
        Assert.All(written, v => Assert.Equal(2, v));
        Assert.Equal([true, false], tutorial);
    }

    /// <summary>
    /// The pop-up needs both level 1 and a saved 0: the other rows change the level or the saved
    /// value and expect it hidden. The row that shows it goes on to buy an upgrade, which hides the
    /// pop-up and saves 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 0, false)]
    public void The_second_house_calls_to_the_shop_until_its_first_upgrade(int level, int saved, bool shown)
    {
        using var host = Start(level, 0, s => s.Save(SaveKeys.keySecondLevelUpgrade, saved));
        host.Step(2);
        var listener = Find<SecondLevelUpgradeListener>();
        Assert.Equal(shown, listener.worldTextPopUp!.IsShown);
        if (!shown) return;
        BuyFirstUpgrade(host, Find<GameplayComponent>());
        Assert.False(listener.worldTextPopUp.IsShown);
        Assert.Equal(1, Saves(host).Load(SaveKeys.keySecondLevelUpgrade, 0));
    }
}
