/*
 * Checks which analytics events the game's component sends, with what parameters, and what it
 * keeps between events, scenes and runs. Each test builds a ServiceWorld, calls the component as
 * the game would and reads back what reached the recording service. Ready is the usual start,
 * since events made before the service has answered its availability check are queued instead of
 * sent. Counters and play time live in saved storage, so several tests read or set stored values
 * directly. Elapsed time comes from stepping the host, which makes frame rates and durations
 * predictable.
 */
using System.Globalization;
using _GameData_.Scripts.Core;
using Engine;
using Game.Scripts.Core;

namespace Game.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// These follow an event's own parameters in this order; the table test compares whole name
    /// sequences, so reordering them here or in the component fails it.
    /// </summary>
    private static readonly string[] Common = ["time_in_game", "average_fps", "online", "current_location_id"];

    /// <summary>
    /// Event values are text written with a decimal point, so they are parsed without regard to the
    /// machine's culture.
    /// </summary>
    private static float F(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives a world whose availability check has already been answered. Without the two steps the
    /// component would not be ready yet, and events would wait in its queue instead of reaching
    /// world.Analytics at once.
    /// </summary>
    private static ServiceWorld Ready()
    {
        var world = new ServiceWorld().Start();
        world.Host.Step(2);
        Assert.True(world.Component.AnalyticsReady);
        return world;
    }

    [Fact]
    public void Events_made_before_the_service_is_ready_go_out_in_order_with_the_values_of_their_moment()
    {
        // A null answer leaves the availability check pending until the test completes it through
        // Check.SetResult.
        using var world = new ServiceWorld(answer: null);
        // Stored before Start, so the component takes 100 s as the play time of earlier runs and
        // counts on from there.
        world.Host.GetSystem<StorageSystem>().Prefs.SetFloat("TimeInGame", 100f);
        world.Start();
        var a = world.Component;

        a.LoadingEnd();                 // the game clock has not run: nothing is brought up to date
        world.Host.Step(30);
        a.LevelStart(1);                // reports the values left by the previous event
        world.Host.Step(30);
        world.Online = false;
        a.LoadingEnd();
        world.Host.Step(5);
        // With the check still open, the three events must wait in the queue and no remote values
        // may be fetched.
        Assert.Empty(world.Analytics.Events);
        Assert.Equal(3, a.UnsentCount);
        Assert.Empty(world.Remote.CacheAges);

        world.Analytics.Check.SetResult(AnalyticsStatus.Available);
        world.Host.Step(2);
        // The queue held three events, so the closing loading_start is one the component raises
        // itself once ready, and it must come after the queued ones.
        Assert.Equal(["loading_end", "level_start", "loading_end", "loading_start"], world.Analytics.Names);
        var (first, second, third) = (world.Analytics.Events[0], world.Analytics.Events[1], world.Analytics.Events[2]);
        Assert.Equal(("100", "0", "True"), (first["time_in_game"], first["average_fps"], first["online"]));
        Assert.Equal(("100", "0"), (second["time_in_game"], second["average_fps"]));
        // 60 frames were stepped before the third event at 30 a second, so it carries an average
        // near 30, while the first two keep the 0 of their own moment.
        Assert.InRange(F(third["average_fps"]), 29f, 31f);
        Assert.True(F(third["time_in_game"]) > 100f);
        Assert.Equal("False", third["online"]);
        Assert.Equal(0, a.UnsentCount);

        // Set up once ready: collecting, the device id as user, a two-minute session; then the remote values are fetched afresh.
        Assert.True(world.Analytics.Collecting);
        Assert.Equal(MementoSystem.GetGUID(), world.Analytics.UserId);
        Assert.Equal(TimeSpan.FromMinutes(2), world.Analytics.SessionTimeout);
        Assert.Equal([TimeSpan.Zero], world.Remote.CacheAges);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void An_unavailable_service_is_reported_once_and_nothing_is_sent_or_fetched()
    {
        using var world = new ServiceWorld(AnalyticsStatus.Missing).Start();
        world.Host.Step(3);
        world.Component.LevelStart(1);
        // More frames after the failure give the component a chance to repeat the error or flush
        // the queue; the single error and the one unsent event show that it does neither.
        world.Host.Step(3);
        Assert.False(world.Component.AnalyticsReady);
        Assert.Equal(["The analytics service's dependencies could not be resolved: Missing"], world.Errors);
        Assert.Empty(world.Analytics.Events);
        Assert.Equal(1, world.Component.UnsentCount);
        Assert.Empty(world.Remote.CacheAges);
    }

    [Fact]
    public void Every_event_carries_its_own_parameters_in_order_then_the_common_four()
    {
        using var world = Ready();
        var a = world.Component;
        // Each row holds a call, the event name it must give, its own parameter names in order and
        // the values worth pinning; an empty value list checks names only. Rows share one world,
        // so their order matters: the first "upgrade" interaction must be number 1. The values
        // also pin the argument mapping, for example VirtualPayment's second argument becomes
        // purchased_item and its third becomes cause. An undefined step type such as 9 must give
        // an empty source_type instead of failing.
        var table = new (Action Send, string Event, string[] Own, (string Name, string Value)[] Values)[]
        {
            (a.LoadingStart, "loading_start", [], []),
            (a.LoadingEnd, "loading_end", ["realtime_since"], []),
            (() => a.LevelStart(4), "level_start", ["level_nm", "location_id", "loading_time"], [("level_nm", "4"), ("location_id", "House1")]),
            (() => a.LevelEnd(4), "level_end", ["level_nm", "location_id", "time_from_start"], [("level_nm", "4")]),
            (() => a.LocationUpgrade(2, "Renovation"), "location_upgrade", ["level_nm", "location_id", "stage_nm", "stage_id", "time_from_start"],
                [("level_nm", "0"), ("stage_nm", "2"), ("stage_id", "Renovation")]),
            (() => a.PowerUpUpgrade("hammer", 3), "power_up_upgrade", ["power_up_id", "level_nm"], [("power_up_id", "hammer"), ("level_nm", "3")]),
            (() => a.VirtualPayment(25, "buy_house", "map", "soft"), "virtual_payment", ["cause", "location", "currency", "price", "amount", "purchased_item"],
                [("cause", "map"), ("location", "House1"), ("currency", "soft"), ("price", "25"), ("amount", "1"), ("purchased_item", "buy_house")]),
            (() => a.ReceiveReward("magnet", StepRibbonConfig.StepType.Map), "reward", ["source_type", "source_id", "type", "amount", "item_name"],
                [("source_type", "Map"), ("source_id", "House1"), ("type", "reward"), ("amount", "1"), ("item_name", "magnet")]),
            (() => a.ReceiveReward("decor", (StepRibbonConfig.StepType)9), "reward", ["source_type", "source_id", "type", "amount", "item_name"], [("source_type", "")]),
            (() => a.AdViewInteraction("upgrade"), "ad_view_interaction", ["ad_name", "interaction_timestamp", "placement_id", "ad_number"],
                [("ad_name", "upgrade"), ("placement_id", "House1"), ("ad_number", "1")]),
            (() => a.AdViewStart("rewarded", AnalyticsComponent.AdType.interstitial), "ad_view_start", ["ad_name", "interaction_timestamp", "placement_id", "ad_type", "ad_number"],
                [("ad_type", "interstitial")]),
            (() => a.AdViewClose("upgrade"), "ad_view_close", ["ad_name", "interaction_timestamp", "placement_id", "ad_type", "ad_number"], [("ad_type", "rewarded")]),
            (() => a.AdViewFinish("upgrade", AnalyticsComponent.AdType.rewarded), "ad_view_finish",
                ["ad_name", "interaction_timestamp", "placement_id", "reward_received", "ad_type", "ad_number"], [("reward_received", "True"), ("ad_type", "rewarded")]),
            (() => a.AdViewFinish("inter", AnalyticsComponent.AdType.interstitial), "ad_view_finish",
                ["ad_name", "interaction_timestamp", "placement_id", "reward_received", "ad_type", "ad_number"], [("reward_received", "False")]),
        };
        foreach (var (send, name, own, values) in table)
        {
            world.Host.Step();
            send();
            // No step lies between the call and this read, so a ready component must hand the
            // event over during the call itself.
            var e = world.Analytics.Events[^1];
            Assert.Equal(name, e.Name);
            Assert.Equal(own.Concat(Common), e.Names);
            foreach (var (key, value) in values) Assert.True(e[key] == value, $"{name}: {key} is {e[key]}, not {value}");
            Assert.Equal("House1", e["current_location_id"]);
            // Floats go out in the invariant culture's general form.
            foreach (var p in e.Parameters.Where(p => p.Name is "realtime_since" or "loading_time" or "time_from_start" or "interaction_timestamp"))
                Assert.True(float.TryParse(p.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out _), $"{name}: {p.Name} = {p.Value}");
        }
    }

    [Fact]
    public void Ad_counters_number_each_kind_per_ad_name_from_1_and_live_in_the_save_file()
    {
        using var world = Ready();
        var a = world.Component;
        a.AdViewStart("rewarded", AnalyticsComponent.AdType.rewarded);
        a.AdViewStart("rewarded", AnalyticsComponent.AdType.rewarded);
        a.AdViewFinish("magnet", AnalyticsComponent.AdType.rewarded);
        a.AdViewInteraction("magnet");
        a.AdViewStart("magnet", AnalyticsComponent.AdType.rewarded);
        // Each pairing of ad name and event kind has its own counter: "rewarded" starts twice and
        // gives 1 and 2, while the finish, interaction and start of "magnet" each give 1.
        Assert.Equal(["1", "2", "1", "1", "1"], world.Analytics.Events.Where(e => e.Name.StartsWith("ad_view")).Select(e => e["ad_number"]));
        // The save holds the next number to use, not the last one sent: after starts 1 and 2,
        // rewarded_s is 3. The key is the ad name with _s for start, _f for finish, _v for
        // interaction or _c for close.
        Assert.Equal((3, 2, 2, 2), (MementoSystem.Load("rewarded_s", 0), MementoSystem.Load("magnet_s", 0), MementoSystem.Load("magnet_f", 0), MementoSystem.Load("magnet_v", 0)));

        // A later run goes on counting.
        MementoSystem.Save("magnet_c", 7);
        a.AdViewClose("magnet");
        Assert.Equal("7", world.Analytics.Last("ad_view_close")["ad_number"]);
        Assert.Equal(8, MementoSystem.Load("magnet_c", 0));
    }

    [Fact]
    public void A_level_end_names_the_house_its_start_named_while_stage_events_send_the_wrapped_scene_index()
    {
        using var world = Ready();
        var a = world.Component;
        world.Levels.SetLevel(2);       // the third house played: scene index 0 of two
        a.LevelStart(world.Levels.GetCurrentLevelForUI());
        // 45 frames at 30 a second make the 1.5 s expected below in time_from_start.
        world.Host.Step(45);
        a.LocationUpgrade(1, "Demolishing");
        world.Levels.FinishLevel();     // the counter moves on before the iris sends the end
        // FinishLevel has already raised the counter, so the number shown is now 4, and taking 1
        // away gives back the 3 that level_start carried.
        a.LevelEnd(world.Levels.GetCurrentLevelForUI() - 1);

        var start = world.Analytics.Last("level_start");
        var upgrade = world.Analytics.Last("location_upgrade");
        var end = world.Analytics.Last("level_end");
        Assert.Equal(("3", "House1"), (start["level_nm"], start["location_id"]));
        Assert.Equal(("0", "House1"), (upgrade["level_nm"], upgrade["location_id"]));
        // The end keeps the House1 remembered from level_start, although the counter has moved to
        // 3, which wraps to scene index 1 and so makes current_location_id House2.
        Assert.Equal(("3", "House1"), (end["level_nm"], end["location_id"]));
        Assert.Equal("House2", end["current_location_id"]);
        Assert.InRange(F(end["time_from_start"]), 1.49f, 1.51f);
    }

    [Fact]
    public void The_pause_does_not_inflate_the_average_frame_rate()
    {
        using var world = Ready();
        world.Host.Step(30);
        world.Component.LoadingEnd();
        // Slowed time lets 30 more frames pass in little game time; an average taken over scaled
        // time would climb far above 30.
        Time.TimeScale = PauseComponent.PauseTimeScale;
        world.Host.Step(30);
        world.Component.LoadingEnd();
        // Called twice because an event can carry the values left by the one before it; the second
        // call then reports an average that takes in the paused frames.
        world.Component.LoadingEnd();
        Assert.InRange(F(world.Analytics.Events[^1]["average_fps"]), 29f, 31f);
    }

    [Fact]
    public void Play_time_is_counted_once_across_scenes()
    {
        using var world = Ready();
        world.Host.Step(10);
        world.Component.LoadingEnd();
        var first = world.Component;
        // The new scene brings a new component, which must go on from the stored play time without
        // adding the first one's seconds again.
        SceneManager.LoadScene(ServiceWorld.SceneName + "2");
        world.Host.Step(3);
        Assert.NotSame(first, world.Component);
        world.Component.LoadingEnd();
        float played = world.Host.GetSystem<StorageSystem>().Prefs.GetFloat("TimeInGame");
        Assert.True(played > 0f);
        // Counting a stretch twice could push the total past the time since startup, so that is
        // the upper bound.
        Assert.True(played <= Time.RealtimeSinceStartup, $"{played} s counted in {Time.RealtimeSinceStartup} s");
    }
}
