/*
 * Tests the black circle that opens and closes over a scene change, and the loading screen that
 * leads into the map. The circle is judged by the size set on its material, and the transition
 * flag of the level manager decides whether a scene starts with it open or nearly closed. The flag
 * is used up by the scene that reads it. Components belong to their scene, so they are looked up
 * again after each load.
 */
using Engine;
using Game.Scenes;
using Game.Scripts.UI;
using Game.Scripts.Core;
using _GameData_.Scripts.Map;

namespace Game.Tests.UI;

public class IrisAndLoadingTests
{
    private static float Shown(BlackCircle iris) => iris.image!.Material!.GetFloat(BlackCircle.CircleSize);

    [Fact]
    public void A_house_opened_directly_keeps_the_iris_open_and_raises_nothing()
    {
        using var house = new UiHouse();
        int opened = 0;
        // Counts the end of the opening animation; a house that starts open has none to finish.
        house.Iris.finishDisableAnimation += () => opened++;
        house.Host.RunSeconds(2f);
        Assert.Equal(BlackCircle.OpenSize, Shown(house.Iris));
        Assert.Equal(0, opened);
        house.NoErrors();
    }

    [Fact]
    public void A_house_entered_through_a_transition_opens_the_iris_and_clears_the_flag()
    {
        using var house = new UiHouse();
        house.ReloadThroughTransition();
        // Fetched after the reload, since the handler has to sit on the new scene's iris.
        var iris = house.Iris;
        int opened = 0;
        iris.finishDisableAnimation += () => opened++;
        Assert.False(house.Levels.IsTransition);
        Assert.InRange(Shown(iris), 0f, 0.2f);
        house.Host.RunSeconds(iris.duration / 2f);
        Assert.InRange(Shown(iris), 0.8f, 1.2f);
        // One and a half durations in total, so the opening is surely over: its event has come
        // exactly once and the component has switched itself off.
        house.Host.RunSeconds(iris.duration);
        Assert.Equal(BlackCircle.OpenSize, Shown(iris));
        Assert.Equal(1, opened);
        Assert.False(iris.Enabled);

        // The flag was used up: the next plain load starts open.
        SceneManager.LoadScene(house.FirstHouse);
        house.Host.Step();
        Assert.Equal(BlackCircle.OpenSize, Shown(house.Iris));
        house.NoErrors();
    }

    [Fact]
    public void The_level_end_waits_closes_and_then_loads_the_next_scene_through_a_transition()
    {
        using var house = new UiHouse();
        var iris = house.Iris;
        var levels = house.Levels;
        var scene = SceneManager.ActiveScene;
        iris.ActivateBlackCircle();
        // Stops 0.1 s short of the delay, when nothing may have moved yet. The next wait uses up
        // that rest and half the closing.
        house.Host.RunSeconds(BlackCircle.LevelEndDelay - 0.1f);
        Assert.Equal(BlackCircle.OpenSize, Shown(iris));
        house.Host.RunSeconds(0.1f + iris.duration / 2f);
        Assert.InRange(Shown(iris), 0.5f, 1.5f);
        Assert.Same(scene, SceneManager.ActiveScene);
        house.Host.RunUntil(() => SceneManager.ActiveScene != scene, 60);
        // The map, whose iris opens.
        Assert.Equal(LevelManager.BuyHomeScene, SceneManager.ActiveScene.Name);
        // The map gets one step to take the flag and start its own opening, so its circle is still
        // almost shut when it is read.
        house.Host.Step();
        Assert.False(levels.IsTransition);
        Assert.InRange(Shown(EngineObject.FindObjectOfType<MapGameplayComponent>()!.blackCircle!), 0f, 0.3f);
        house.NoErrors();
    }

    /// <summary>
    /// Values outside 0 to 1 are pulled to the nearer end: 1.7 shows 1 and -0.5 shows 0. NaN needs
    /// care of its own, because comparisons with it are false and an ordinary clamp lets it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_loading_screen_shows_the_load_progress_kept_in_range(float progress, float shown)
    {
        using var house = new UiHouse(start: false);
        house.Host.Start(LoadingScene.Name);
        var screen = EngineObject.FindObjectOfType<LoadingScreen>()!;
        screen.Show(progress);
        Assert.Equal(shown, screen.progressBar!.ShownProgress);
        Assert.Equal(shown, screen.progressBar.ShownSubProgress);
    }

    [Fact]
    public void The_build_opens_on_the_loading_scene_which_leads_into_the_map()
    {
        using var house = new UiHouse(start: false);
        Assert.Equal(LoadingScene.Name, SceneManager.GetSceneName(0));
        house.Host.Start();
        Assert.Equal(LoadingScene.Name, SceneManager.ActiveScene.Name);
        var bar = EngineObject.FindObjectOfType<LoadingScreen>()!.progressBar!;
        float seen = 0f;
        house.Host.RunUntil(() =>
        {
            // The bar goes away with the loading scene while this callback still holds it, so it
            // is read only while alive. The highest value is kept because the last one can no
            // longer be read afterwards.
            if (bar.IsAlive()) seen = Math.Max(seen, bar.ShownProgress);
            return SceneManager.ActiveScene.Name == LevelManager.BuyHomeScene;
        }, 30);
        Assert.InRange(seen, 0.5f, 1f);
        house.Host.Step();
        Assert.NotNull(EngineObject.FindObjectOfType<MapGameplayComponent>());
        house.NoErrors();
    }
}
