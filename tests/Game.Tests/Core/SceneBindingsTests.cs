/*
 * Runs the pause component, the object factory and the music component against a small started
 * house. Each test builds its own house with House(), disposes of it at the end, and moves time on
 * by stepping the house's host. The pause test reads the global time scale, the factory test
 * counts injections on a probe component, and the music tests list the clips sounding on the music
 * channel after each stage change.
 */
using System.Numerics;
using _GameData_.Scripts.Core;
using _GameData_.Scripts.Entities;
using Engine;
using Game.Scripts.Core;
using Game.Tests.Support;
using static _GameData_.Scripts.ScriptableObjects.Items.IDStateGame;
using static Game.Tests.Support.TestHouse;

namespace Game.Tests.Core;

public class SceneBindingsTests
{
    /// <summary>
    /// The order matters: index 1 must be the decoration stage, because the fade test moves the hub
    /// there by index.
    /// </summary>
    private static TestHouse House() => new TestHouse(Stage(demolishFloor), Deco(decorationFloor), Stage(auction)).Start();

    [Fact]
    public void Pause_crawls_resume_runs_and_a_loaded_scene_starts_at_normal_speed()
    {
        using var house = House();
        var pause = new GameObject("Pause").AddComponent<PauseComponent>();
        var log = new List<string>();
        pause.OnPause += () => log.Add("pause");
        pause.OnResume += () => log.Add("resume");
        pause.Pause();
        // A pause leaves a scale of 0.000001 rather than zero, so scaled time still crawls on.
        Assert.Equal(0.000001f, Time.TimeScale);
        pause.Resume();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(["pause", "resume"], log);

        // Paused again so that the scale is not already 1; the 1 read after the load can then only
        // come from the scene change.
        pause.Pause();
        house.Host.Scenes.LoadScene(SceneName);
        house.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    private sealed class Counted : Component
    {
        /// <summary>
        /// Counts calls of Init, so a copy injected twice would show 2.
        /// </summary>
        public int Injections;
        public GameplayComponent? Hub;

        [Inject]
        public void Init(GameplayComponent hub)
        {
            Hub = hub;
            Injections++;
        }
    }

    [Fact]
    public void The_factory_makes_injected_copies_and_injects_each_once()
    {
        using var house = House();
        var factory = new GameObjectFactory(house.Host.GetSystem<InjectionSystem>().SceneContainer);
        var template = GameObject.CreateTemplate("Pack");
        var child = GameObject.CreateTemplate("Child");
        // The probe sits on the child as well as the root, so the test also proves that injection
        // reaches down the hierarchy.
        child.AddComponent<Counted>();
        child.Transform.SetParent(template.Transform, false);
        template.AddComponent<Counted>();

        var placed = factory.Create(template, new Vector3(1, 2, 3));
        Assert.Null(placed.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
        Assert.Equal(Quaternion.Identity, placed.Transform.Rotation);
        Assert.All(placed.GetComponentsInChildren<Counted>(true), c =>
        {
            Assert.Equal(1, c.Injections);
            Assert.Same(house.Hub, c.Hub);
        });

        var parent = new GameObject("Parent").Transform;
        var under = factory.Create(template, parent);
        Assert.Same(parent, under.Transform.Parent);
        Assert.Equal(1, under.GetComponent<Counted>()!.Injections);
        var both = factory.Create(template, new Vector3(0, 1, 0), parent);
        Assert.Same(parent, both.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0), both.Transform.Position);
    }

    private static (MusicComponent Music, AudioSystem Audio) Music(TestHouse house)
    {
        var go = new GameObject("Music");
        // Kept inactive until the hub and the three clips are assigned, so that activation finds
        // them set.
        go.SetActive(false);
        var music = go.AddComponent<MusicComponent>();
        music.gameplayComponent = house.Hub;
        music.demolishMusic = Synth.Tone("demolish", 200, 200, 0.5f);
        music.decorationMusic = Synth.Tone("decoration", 300, 300, 0.5f);
        music.auctionMusic = Synth.Tone("auction", 400, 400, 0.5f);
        go.SetActive(true);
        return (music, house.Host.GetSystem<AudioSystem>());
    }

    /// <summary>
    /// Lists each unfinished music voice, so an old track that still sounds beside the new one
    /// makes a one-name expectation fail.
    /// </summary>
    private static List<string> Playing(AudioSystem audio) =>
        audio.Voices.Where(v => v.Channel == AudioChannel.Music && !v.Finished).Select(v => v.Clip.Name).ToList();

    [Fact]
    public void Music_starts_a_second_after_a_stage_change_and_follows_the_phase()
    {
        using var house = House();
        var (music, audio) = Music(house);
        music.OnHandleChangeGameState(house.Hub.GetCurrentState());
        // 0.9 s stays just short of the one-second delay; the further 0.2 s makes 1.1 s and passes
        // it.
        house.Host.RunSeconds(0.9f);
        Assert.Empty(Playing(audio));
        house.Host.RunSeconds(0.2f);
        Assert.Equal(["demolish"], Playing(audio));

        music.OnHandleChangeGameState(auction);
        house.Host.RunSeconds(2.5f);
        Assert.Equal(["auction"], Playing(audio));
        Assert.Same(music.auctionMusic, music.Track);
    }

    [Fact]
    public void Two_stage_changes_within_the_fade_leave_one_track()
    {
        using var house = House();
        var (music, audio) = Music(house);
        var started = new List<string>();
        music.OnHandleChangeGameState(demolishFloor);
        // Half a second is inside the delay, so the second change arrives before the first track
        // has begun.
        house.Host.RunSeconds(0.5f);
        house.Hub.SetGameStateByIndex(1); // a decoration stage
        music.OnHandleChangeGameState(decorationFloor);
        // Sampled after each step, because a track that sounded only briefly would be missed by a
        // single look at the end.
        for (int i = 0; i < 90; i++)
        {
            house.Host.Step();
            started.AddRange(Playing(audio));
        }
        Assert.DoesNotContain("demolish", started);
        Assert.Equal(["decoration"], Playing(audio));
    }
}
