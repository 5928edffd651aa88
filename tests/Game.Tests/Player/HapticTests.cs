/*
 * Checks how HapticComponent limits repeated impacts, obeys the global switch and plays timed
 * rows. The test framework builds a new instance for each test, so the constructor gives each one
 * its own host, component and recorder. The recorder goes into the static HapticFeedback.Device,
 * and the tests read what was played from it.
 */
using Engine;
using Game.Scripts.Core;

namespace Game.Tests.Player;

public class HapticTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly HapticRecorder _played;
    private readonly HapticComponent _haptic;

    public HapticTests()
    {
        _host.MakeCurrent();
        _played = HapticRecorder.Install();
        _haptic = new GameObject("Haptic").AddComponent<HapticComponent>();
        _haptic.timeDelay = 0.2f;
        // Lets the first interval run out, so that it cannot swallow a test's opening impact.
        _host.RunSeconds(1f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Light_impacts_closer_than_the_interval_are_dropped_and_the_kinds_are_limited_apart()
    {
        _haptic.LightImpact();
        _host.Step(3); // 0.1 s
        _haptic.LightImpact();
        _haptic.MediumImpact();
        _haptic.WarningImpact();
        Assert.Equal(new[] { HapticType.Light, HapticType.Medium, HapticType.Warning }, _played.Played);

        // The dropped call did not move the limit: 0.2 s after the first, one more plays.
        _host.Step(4);
        // Seven frames are about 0.23 s after the impact that played, but only 0.13 s after the
        // dropped one.
        _haptic.LightImpact();
        Assert.Equal(2, _played.Count(HapticType.Light));

        // Heavy is not limited: two calls in the same frame both play.
        _haptic.HeavyImpact();
        _haptic.HeavyImpact();
        Assert.Equal(2, _played.Count(HapticType.Heavy));
    }

    [Fact]
    public void The_global_switch_silences_every_preset()
    {
        HapticFeedback.Enabled = false;
        _haptic.LightImpact();
        _haptic.HeavyImpact();
        _haptic.HeartBeatsImpact();
        _host.RunSeconds(0.5f);
        Assert.Empty(_played.Played);
    }

    [Fact]
    public void A_row_plays_in_game_time_and_a_second_row_meanwhile_is_dropped()
    {
        _haptic.ImpactRow(3, HapticType.Medium, 0.1f);
        _haptic.HeartBeatsImpact();
        // The row's first impact plays inside the call itself, so a single entry shows the second
        // row added nothing.
        Assert.Single(_played.Played);
        _host.RunSeconds(0.5f);
        Assert.Equal(3, _played.Count(HapticType.Medium));
        Assert.Equal(0, _played.Count(HapticType.Light));

        // Paused game: the row waits, the rate limits keep counting real time.
        _host.Time.TimeScale = 0f;
        _haptic.ImpactRow(2, HapticType.Light, 0.1f);
        _host.RunSeconds(1f);
        Assert.Equal(1, _played.Count(HapticType.Light));
        _haptic.MediumImpact();
        Assert.Equal(4, _played.Count(HapticType.Medium));
    }

    [Fact]
    public void A_row_cut_short_by_disabling_its_object_does_not_block_later_rows()
    {
        _haptic.ImpactRow(5, HapticType.Light, 0.5f);
        // Disabling ends the row after its first Light, and enabling the object again does not
        // resume it.
        _haptic.GameObject.SetActive(false);
        _haptic.ImpactRow(1, HapticType.Warning, 0f);
        _haptic.GameObject.SetActive(true);
        _haptic.ImpactRow(2, HapticType.Medium, 0f);
        _host.RunSeconds(0.5f);
        Assert.Equal(1, _played.Count(HapticType.Light));
        Assert.Equal(0, _played.Count(HapticType.Warning));
        Assert.Equal(2, _played.Count(HapticType.Medium));
    }
}
