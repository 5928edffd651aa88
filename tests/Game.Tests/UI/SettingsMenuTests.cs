/*
 * Drives the settings menu of a real house by tapping its gear, resume button and switches, as a
 * player would. The nested Settings class owns the house and finds the menu, the save store and
 * the gear in it. The tests follow each tap to its effects: the time scale and movement block for
 * the pause, and the audio volume, haptic feedback and save store for the switches. Opening is
 * animated, so a switch can be tapped only after the menu's tween has finished.
 */
using _GameData_.Scripts.Core;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Scripts.UI;
using Game.Scripts.UI.Settings;
using Game.Tests.House;

namespace Game.Tests.UI;

/// <summary>The settings menu of a real house, used through the pointer routing: pause, sound and vibration.</summary>
public class SettingsMenuTests
{
    private sealed class Settings : IDisposable
    {
        public readonly WorkZoneHouse House;

        /// <summary>
        /// The saved callback receives the save store, which lets a test write switches that the
        /// scene then starts with.
        /// </summary>
        public Settings(Action<SaveStore>? saved = null) => House = new WorkZoneHouse(0, 0, saved: saved);

        public HeadlessHost Host => House.Host;
        public SettingsMenu Menu => EngineObject.FindObjectOfType<SettingsMenu>()!;
        public SaveStore Saves => Host.GetSystem<StorageSystem>().Saves;
        /// <summary>
        /// Single throws when there is no such button or more than one, so an ambiguous scene fails
        /// here and not at a later assertion.
        /// </summary>
        public GameObject Gear => EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == "SettingsButton").GameObject;

        public void Tap(GameObject o) => UpgradeShop.Tap(Host, UpgradeShop.Centre(o));

        /// <summary>
        /// The switches are not interactable until the menu has opened, so a tap sent during the
        /// tween would change nothing.
        /// </summary>
        public void OpenAndSettle()
        {
            Tap(Gear);
            Host.RunUntil(() => !Menu.tween.IsPlaying, 60);
        }

        public void Dispose() => House.Dispose();
    }

    [Fact]
    public void The_gear_pauses_the_game_while_the_panel_scales_in_on_real_time_and_resume_lets_it_run()
    {
        using var s = new Settings();
        var panel = s.Menu.settingsPanel!;
        Assert.False(s.Menu.IsActivate);
        Assert.False(s.Menu.audioToggle!.Interactable, "usable once the menu has opened");
        var blocked = new List<bool>();
        s.House.Hub.BlockMovementAction += blocked.Add;

        s.Tap(s.Gear);
        Assert.Equal(PauseComponent.PauseTimeScale, s.Host.Time.TimeScale);
        Assert.True(s.Menu.IsActivate);
        float game = s.Host.Time.TimeSinceStart;
        int frames = s.Host.RunUntil(() => panel.Transform.LocalScale.X >= 0.999f && !s.Menu.tween.IsPlaying, 60);
        // The lower bound proves that the panel is animated and does not jump to full size.
        // Together with the next check it shows that the tween advances while game time stands
        // still.
        Assert.InRange(frames, 3, 30);
        Assert.True(s.Host.Time.TimeSinceStart - game < 0.001f, "game time stands still");
        Assert.True(s.Menu.audioToggle.Interactable && s.Menu.hapticToggle!.Interactable);
        Assert.Equal(new[] { true }, blocked);

        s.Tap(panel.Transform.Find("Card/Resume")!.GameObject);
        // Time runs again right after the tap, but the menu counts as active until its closing has
        // ended, so the release of the movement block is checked only after the wait.
        Assert.Equal(1f, s.Host.Time.TimeScale);
        s.Host.RunUntil(() => !s.Menu.IsActivate, 60);
        Assert.Equal(new[] { true, false }, blocked);
        // Tapped again it opens, and the gear closes it too.
        s.Tap(s.Gear);
        Assert.True(s.Menu.IsActivate);
        s.Tap(s.Gear);
        s.Host.RunUntil(() => !s.Menu.IsActivate, 60);
        s.House.AssertNoErrors();
    }

    [Fact]
    public void The_switches_mute_the_sound_and_stop_vibration_at_once_and_are_saved()
    {
        using var s = new Settings();
        var raised = new List<string>();
        var manager = s.House.Hub.gameManager!;
        manager.AudioStatusAction += on => raised.Add("audio " + on);
        manager.HapticStatusAction += on => raised.Add("haptic " + on);
        Assert.Equal(1f, AudioListener.Volume);
        s.OpenAndSettle();

        s.Tap(s.Menu.audioToggle!.GameObject);
        Assert.Equal(0f, AudioListener.Volume);
        // The fallback is the opposite of the expected value, so a key that was never written
        // fails the check.
        Assert.False(s.Saves.Load(SaveKeys.audioStatus, true));
        s.Tap(s.Menu.hapticToggle!.GameObject);
        Assert.False(HapticFeedback.Enabled);
        Assert.False(s.Saves.Load(SaveKeys.hapticStatus, true));
        int played = s.House.Haptics.Played.Count;
        // Asks for a haptic directly, past the menu: the recorder's count must not grow while
        // feedback is off.
        HapticFeedback.Play(HapticType.Light);
        Assert.Equal(played, s.House.Haptics.Played.Count);

        s.Tap(s.Menu.audioToggle.GameObject);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(s.Saves.Load(SaveKeys.audioStatus, false));
        Assert.Equal(new[] { "audio False", "haptic False", "audio True" }, raised);
    }

    [Fact]
    public void A_scene_starts_with_the_saved_switches_applied()
    {
        // No menu is opened here; the values must be in force from the start of the scene.
        using var s = new Settings(saves =>
        {
            saves.Save(SaveKeys.audioStatus, false);
            saves.Save(SaveKeys.hapticStatus, false);
        });
        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(HapticFeedback.Enabled);
        Assert.False(s.Menu.audioToggle!.IsOn);
        Assert.False(s.Menu.hapticToggle!.IsOn);
    }

    [Fact]
    public void The_lowest_quality_writes_the_vibration_switch_again()
    {
        using var s = new Settings();
        var quality = EngineObject.FindObjectOfType<QualityManager>()!;
        // Writes the store behind the menu's back, so the store says off while the switch is still
        // on. Level 1 leaves that difference alone; level 0 saves the switch's own state, which
        // turns the stored value to true.
        s.Saves.Save(SaveKeys.hapticStatus, false);
        quality.QUALITY_INDEX = 1;
        quality.ApplyQuality();
        Assert.False(s.Saves.Load(SaveKeys.hapticStatus, true));
        quality.QUALITY_INDEX = 0;
        quality.ApplyQuality();
        Assert.True(s.Saves.Load(SaveKeys.hapticStatus, false), "the switch is on, so it is saved on");
    }
}
