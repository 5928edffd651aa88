/*
 * Checks how the saved level counter becomes a house scene. The counter keeps growing as houses
 * are finished, and LevelManager wraps it over the scene list to get the index. Each test writes
 * the counter first where it needs one, then builds the manager on a small made-up list from
 * Scenes.
 */
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Game.Tests;

public class LevelManagerTests
{
    /// <summary>
    /// Gives House1 to HouseN; 0 gives an empty list, which the refusal test needs.
    /// </summary>
    private static LevelSettings Scenes(int n) =>
        new() { Name = LevelSettings.ResourceName, levelsName = Enumerable.Range(1, n).Select(i => "House" + i).ToArray() };

    /// <summary>
    /// The index is the remainder: 7 over 5 scenes is 2, and 12 is 2 again. Negative counters go to
    /// 0 instead of wrapping, and a single scene is always index 0.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(-3, 5, 0)]
    [InlineData(1, 5, 1)]
    [InlineData(4, 5, 4)]
    [InlineData(5, 5, 0)]
    [InlineData(7, 5, 2)]
    [InlineData(12, 5, 2)]
    [InlineData(3, 1, 0)]
    public void Index_is_the_counter_wrapped_over_the_scene_list(int counter, int scenes, int index)
    {
        Assert.Equal(index, LevelManager.IndexFor(counter, scenes));
        using var host = new HeadlessHost();
        MementoSystem.Save(SaveKeys.lvlKey, counter);
        var manager = new LevelManager(Scenes(scenes));
        Assert.Equal(index, manager.GetCurrentIndexLevel());
        // A negative saved count is mended to 0: the player sees level 1, not level -2.
        Assert.Equal(Math.Max(0, counter) + 1, manager.GetCurrentLevelForUI());
    }

    [Fact]
    public void Finishing_a_level_moves_the_counter_and_resets_the_stage_in_one_write()
    {
        using var host = new HeadlessHost();
        MementoSystem.Save(SaveKeys.lvlKey, 7);
        MementoSystem.Save(SaveKeys.GameStateKey, 6);
        var manager = new LevelManager(Scenes(5));

        manager.FinishLevel();

        // The counter goes from 7 to 8, and 8 over 5 scenes is index 3.
        Assert.Equal(3, manager.GetCurrentIndexLevel());
        // The default of -1 can't be mistaken for a real value, so the 0 read for the stage below
        // was truly written.
        Assert.Equal(8, MementoSystem.Load(SaveKeys.lvlKey, -1));
        Assert.Equal(0, MementoSystem.Load(SaveKeys.GameStateKey, -1));

        manager.SetLevel(0);
        Assert.Equal(0, manager.GetCurrentIndexLevel());
        Assert.Equal(0, MementoSystem.Load(SaveKeys.lvlKey, -1));
    }

    [Fact]
    public void A_fresh_install_starts_at_the_first_house()
    {
        using var host = new HeadlessHost();
        var manager = new LevelManager(Scenes(5));
        Assert.Equal(0, manager.GetCurrentIndexLevel());
        Assert.Equal(1, manager.GetCurrentLevelForUI());
        Assert.False(manager.IsTransition);
    }

    [Fact]
    public void Bad_scene_lists_are_refused_with_a_clear_message()
    {
        using var host = new HeadlessHost();
        var empty = Assert.Throws<InvalidDataException>(() => new LevelManager(Scenes(0)));
        Assert.Contains("no house scenes", empty.Message);
        // A name of blanks counts as empty, and the message names its place counted from 0.
        var blank = Assert.Throws<InvalidDataException>(() => new LevelManager(new LevelSettings { levelsName = new[] { "A", " " } }));
        Assert.Contains("name 1 is empty", blank.Message);
        // Without an argument the manager looks for the settings itself, and the message names
        // what it failed to find.
        var missing = Assert.Throws<InvalidDataException>(() => new LevelManager());
        Assert.Contains("\"LevelSettings\"", missing.Message);
        // There is nothing to wrap over with no scenes, so this throws instead of returning an
        // index.
        Assert.Throws<InvalidOperationException>(() => LevelManager.IndexFor(3, 0));
    }

    [Fact]
    public void Loads_the_current_house_scene_by_name()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("House1", _ => { });
        host.Scenes.Register("House2", _ => { });
        host.Start();
        // Counter 1 over two scenes is the second one, House2.
        MementoSystem.Save(SaveKeys.lvlKey, 1);
        var manager = new LevelManager(Scenes(2));

        manager.LoadCurrentLevel();
        // The new scene is checked only after a step of the host.
        host.Step();
        Assert.Equal("House2", host.Scenes.ActiveScene.Name);

        var op = manager.LoadCurrentLevelAsync();
        // The scene name is the same as before, so it is IsDone that shows the second load ran to
        // its end.
        host.RunUntil(() => op.IsDone, 5);
        Assert.Equal("House2", host.Scenes.ActiveScene.Name);
    }
}
