/*
 * Opens real houses at a chosen stage and checks which step the ribbon announces and how one
 * announcement plays. Start installs recorders for analytics and haptics before the house starts,
 * steps three frames and returns a Rig. The tests then either enter further stages through the hub
 * and read the location_upgrade events, or let time run and sample the ribbon's material, icon and
 * label. The last test repeats the caption check for each house and stage found in the shipped
 * settings.
 */
using _GameData_.Scripts.ScriptableObjects.Settings;
using Game.Scripts.ScriptableObjects;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Tests.Player;
using Game.Tests.Services;

namespace Game.Tests.UI;

/// <summary>Step ribbons on real houses: which stage entries announce a step, and how one run plays.</summary>
public class RibbonTests
{
    private sealed record Rig(HeadlessHost Host, GameplayComponent Hub, RibbonController Ribbon, ScriptedAnalytics Analytics, HapticRecorder Haptics) : IDisposable
    {
        public void Dispose() => Host.Dispose();

        /// <summary>Enters a stage by its index with its work counted, as moving on to it does.</summary>
        public void Enter(int stage)
        {
            // The index has to be set first, so that GetCurrentState names the new stage when its
            // work is counted; the update then comes last, with that count ready.
            Hub.data.currentState = stage;
            Hub.CheckAvailableObjectForState(Hub.GetCurrentState());
            Hub.UpdateGameState();
        }

        /// <summary>
        /// Keeps the order in which the events were sent, so the tests can compare whole sequences.
        /// </summary>
        public List<(string Number, string Id)> Upgrades() =>
            Analytics.Events.Where(e => e.Name == "location_upgrade").Select(e => (e["stage_nm"], e["stage_id"])).ToList();
    }

    /// <summary>
    /// The recorders go in through beforeStart because the house announces its opening step during
    /// its first frames; installed later they would miss it. The haptics local is filled inside
    /// that callback, so it is not null only once StartHouse has run it.
    /// </summary>
    private static Rig Start(int level, int stage)
    {
        var analytics = new ScriptedAnalytics();
        HapticRecorder? haptics = null;
        var host = TrashRoadTests.StartHouse(level, stage, beforeStart: _ =>
        {
            GameServices.Analytics = analytics;
            haptics = HapticRecorder.Install();
        });
        host.Step(3);
        return new Rig(host, EngineObject.FindObjectOfType<GameplayComponent>()!, EngineObject.FindObjectOfType<RibbonController>(true)!, analytics, haptics!);
    }

    [Fact]
    public void Each_phase_is_announced_once_on_its_first_stage_and_the_auction_every_time()
    {
        // Second house: floor, trash, furniture, trash, decoration floor, decoration furniture, auction.
        using var rig = Start(1, 0);
        Assert.Equal([("1", "Demolishing")], rig.Upgrades());
        Assert.True(rig.Ribbon.GameObject.ActiveSelf);
        Assert.Equal("DEMOLITION", rig.Ribbon.Text);
        Assert.Equal(1, rig.Haptics.Count(HapticType.Rigid));

        // Stages 1 to 3 still belong to the demolition, so the list must keep its single entry.
        for (int stage = 1; stage <= 3; stage++) rig.Enter(stage);
        rig.Host.Step(3);
        Assert.Single(rig.Upgrades());

        rig.Enter(4);
        rig.Host.Step(3);
        Assert.Equal(("2", "Renovation"), rig.Upgrades()[^1]);
        Assert.Equal("RENOVATION", rig.Ribbon.Text);
        rig.Enter(5);
        rig.Host.Step(3);
        Assert.Equal(("3", "Decoration"), rig.Upgrades()[^1]);
        // Entering the auction twice in a row adds two entries, while the other phases appear once
        // each in the full list below.
        rig.Enter(6);
        rig.Enter(6);
        rig.Host.Step(3);
        Assert.Equal([("1", "Demolishing"), ("2", "Renovation"), ("3", "Decoration"), ("4", "Auction"), ("4", "Auction")], rig.Upgrades());
        Assert.Equal("AUCTION", rig.Ribbon.Text);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Decoration_furniture_as_the_first_decoration_stage_announces_only_the_decoration()
    {
        // First house: furniture, trash, decoration furniture, auction; opened at its decoration stage.
        using var rig = Start(0, 2);
        // The number is 3 although nothing was announced before it, so it belongs to the step and
        // is not a running count.
        Assert.Equal([("3", "Decoration")], rig.Upgrades());
        Assert.Equal("DECORATION", rig.Ribbon.Text);
    }

    [Fact]
    public void A_run_sweeps_in_holds_and_out_then_hides_and_a_second_run_cuts_the_first_off()
    {
        using var rig = Start(0, 0);
        var ribbon = rig.Ribbon;
        var band = ribbon.materials[0];
        int ended = 0;
        ribbon.OnDissapear += () => ended++;

        // The offset tells the phase of the run: below 0 while sweeping in, 0 during the hold and
        // 2 once swept out.
        rig.Host.RunSeconds(0.5f);
        Assert.InRange(band.GetFloat(RibbonController.RibbonOffset), -1.9f, -0.1f);
        Assert.NotNull(ribbon.Icon);
        rig.Host.RunSeconds(2f);
        Assert.Equal(0f, band.GetFloat(RibbonController.RibbonOffset), 3);
        Assert.Equal(RibbonController.ShownWaves, band.GetFloat(RibbonController.WavesPower), 4);
        Assert.Equal(1f, ribbon.Icon!.GetComponent<Image>()!.Color.A, 3);
        Assert.Equal("DEMOLITION", ribbon.typewriter!.Label.Text);

        // A new run during the hold: the old icon goes, the sweep starts again and only it ends.
        var firstIcon = ribbon.Icon;
        ribbon.AnimateRibbonState(StepRibbonConfig.StepType.Auction);
        Assert.False(firstIcon.IsAlive());
        Assert.Equal(RibbonController.HiddenOffset, band.GetFloat(RibbonController.RibbonOffset));
        // A run ends between 5.5 and 6.5 seconds after its start. The first one already had over
        // 2.5 seconds behind it when it was cut off, so if it were still alive it would end within
        // this wait and the count would be 1.
        rig.Host.RunSeconds(5.5f);
        Assert.True(ribbon.GameObject.ActiveSelf);
        Assert.Equal(0, ended);
        rig.Host.RunSeconds(1f);
        Assert.Equal(1, ended);
        Assert.False(ribbon.GameObject.ActiveSelf);
        Assert.Equal(2f, band.GetFloat(RibbonController.RibbonOffset), 3);

        // A step with no entry plays nothing.
        ribbon.AnimateRibbonState(StepRibbonConfig.StepType.Map);
        Assert.False(ribbon.GameObject.ActiveSelf);
    }

    /// <summary>Every stage of every shipped house, as a restored scene would open it.</summary>
    public static TheoryData<int, int> ShippedStages()
    {
        using var host = new HeadlessHost();
        var assets = host.GetSystem<AssetLibrary>();
        var levels = Resources.Load<LevelSettings>(LevelSettings.ResourceName)!;
        var settings = assets.Get<GameSettings>("GameSettings");
        var data = new TheoryData<int, int>();
        for (int house = 0; house < levels.levelsName.Length; house++)
            for (int stage = 0; stage < settings.LevelItems[house].statesSettings.Count; stage++)
                data.Add(house, stage);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void A_house_opened_at_any_stage_announces_its_step_with_the_whole_caption_on_screen(int house, int stage)
    {
        using var rig = Start(house, stage);
        Assert.True(rig.Ribbon.GameObject.ActiveSelf, "a restored scene announces the step it opens in");
        var label = rig.Ribbon.typewriter!.Label;
        Assert.False(string.IsNullOrWhiteSpace(rig.Ribbon.Text));
        // From the band's arrival to the end of its hold, the whole caption shows.
        rig.Host.RunSeconds(1.2f);
        // Samples the caption at about 1.2, 2.2, 3.2 and 4.2 seconds. The last wait ends near 5.2,
        // still before the end of the run, which is why the ribbon must be playing afterwards.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(rig.Ribbon.Text, label.Text);
            Assert.True(label.GameObject.ActiveInHierarchy, "the caption is shown");
            // The typewriter reveals text by character count, so the right text alone is not
            // enough: the visible count must equal the full count and start at character 0.
            Assert.Equal(label.CharacterCount, label.MaxVisibleCharacters);
            Assert.Equal(0, label.FirstVisibleCharacter);
            Assert.True(label.Color.A > 0.5f);
            rig.Host.RunSeconds(1f);
        }
        Assert.True(rig.Ribbon.IsPlaying);
    }
}
