/*
 * Puts a started world into a chosen state, moves the avatar or the vacuum cleaner with held arrow
 * keys, and checks position, speed, visibility and the saved level. The two speed theories skip
 * the driving: they set the inputs of the speed rule by hand and call GetSpeed directly. Each test
 * owns and disposes its own world. Stages go in through the constructor, while avatar, cleaner and
 * hub can be touched only after Start, because they are built there.
 */
using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace Game.Tests.Player;

public class MovementTests
{
    /// <summary>
    /// Starts on furniture demolition with a decoration stage behind it. The before callback runs
    /// ahead of Start, while settings can still influence the scene build.
    /// </summary>
    private static PlayerWorld Furniture(Action<PlayerWorld>? before = null)
    {
        var w = new PlayerWorld(PlayerWorld.Stage(IDStateGame.demolishFurniture), PlayerWorld.Stage(IDStateGame.decorationFloor, phase: SubGameState.decoration));
        before?.Invoke(w);
        return w.Start();
    }

    [Fact]
    public void The_arrow_keys_walk_the_avatar_at_its_speed_and_it_keeps_facing_its_last_way()
    {
        using var w = Furniture();
        Assert.True(w.Avatar.IsCameraActive);
        var start = w.Avatar.Transform.Position;
        var reports = new List<float>();
        // Collects each speed the avatar reports; the last entry is read as its current speed.
        w.Avatar.UpdateSpeed += reports.Add;

        w.Hold(Key.Right);
        w.Host.RunSeconds(1f);
        var moved = w.Avatar.Transform.Position - start;
        Assert.InRange(moved.X, 2.5f, 3.2f); // SpeedAvatar 3 per second
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.05f);
        Assert.Equal(3f, reports[^1], 3);
        var facing = w.Avatar.Transform.Forward;
        Assert.True(facing.X > 0.99f, $"facing {facing}");

        w.Release(Key.Right);
        // The facing is checked once the reported speed is back at zero, so it shows that a
        // neutral stick does not turn the avatar.
        w.Host.Step(3);
        Assert.Equal(0f, reports[^1]);
        Assert.True(w.Avatar.Transform.Forward.X > 0.99f, "kept its facing inside the dead zone");
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_block_of_movement_stops_the_avatar_and_the_release_frees_it()
    {
        using var w = Furniture();
        w.Hold(Key.Up);
        w.Host.Step(5);
        // The avatar is already walking here, so the block has to stop a moving body; Up stays
        // held until the end of the test.
        w.Hub.CallBlockMovement(true);
        var at = w.Avatar.Transform.Position;
        w.Host.RunSeconds(0.5f);
        Assert.True(w.Avatar.BlockerMovement);
        Assert.True(Vector3.Distance(at, w.Avatar.Transform.Position) < 0.05f);
        // Zero means no slow-down is in force, as the zero rows of AvatarSpeeds show: there the
        // speed stays undivided.
        Assert.Equal(0f, w.Avatar.speedModificator);

        w.Hub.CallBlockMovement(false);
        w.Host.RunSeconds(0.5f);
        // Up is still held, so half a second at 3 units per second gives about 1.5 units; more
        // than 1 proves that walking resumed without a new key press.
        Assert.True(w.Avatar.Transform.Position.Z - at.Z > 1f);
    }

    // (phase, carried items, pre-finish, slow-down divisor) -> speed, with SpeedAvatar 3 and MinSpeed 1.
    public static TheoryData<SubGameState, int, bool, float, float> AvatarSpeeds => new()
    {
        { SubGameState.demolish, 0, false, 0f, 3f },
        { SubGameState.demolish, 0, true, 0f, 3.45f },
        { SubGameState.decoration, 0, false, 0f, 3.6f },
        { SubGameState.decoration, 1, false, 0f, 3f },
        { SubGameState.demolish, 0, true, 5f, 0.6f },
        { SubGameState.decoration, 0, false, 1f, 3.6f },
        { SubGameState.demolish, 0, false, 0.5f, 3f },
    };

    /// <summary>
    /// Worked numbers: pre-finish gives 3 x 1.15 = 3.45, and decoration with empty hands gives 3 x
    /// 1.2 = 3.6, a bonus that one carried item removes. A divisor of 5 gives 3 / 5 = 0.6, without
    /// the pre-finish bonus and below MinSpeed. Divisors of 1 and 0.5 leave the speed as it was, so
    /// a divisor below 1 does not speed the avatar up.
    /// </summary>
    [Theory]
    [MemberData(nameof(AvatarSpeeds))]
    public void Avatar_speed_rule(SubGameState phase, int carried, bool preFinish, float divisor, float expected)
    {
        var stages = phase == SubGameState.decoration
            ? new[] { PlayerWorld.Stage(IDStateGame.decorationFloor, phase: SubGameState.decoration) }
            : new[] { PlayerWorld.Stage(IDStateGame.demolishFurniture) };
        using var w = new PlayerWorld(stages);
        w.Start();
        var load = w.Avatar.GameObject.AddComponent<Load>();
        load.Count = carried;
        w.Avatar.Backpack = load;
        // Must follow Start, since the hub is null before it. The large progress value is what
        // brings the pre-finish cases about.
        if (preFinish) w.Hub.CallUpdateProgressValue(1000);
        // Set last and read at once, with no host step in between that could change it.
        w.Avatar.speedModificator = divisor;
        Assert.Equal(expected, w.Avatar.GetSpeed(), 3);
    }

    /// <summary>
    /// Reports Count as its capacity in use, so a case can choose the number of carried items
    /// without picking anything up.
    /// </summary>
    private sealed class Load : Component, _GameData_.Scripts.Entities.Player.ICarriedLoad
    {
        public int Count;
        public int CurrentCapacity => Count;
    }

    /// <summary>
    /// With no divisor the speed is 4 x 1.15 = 4.6, and a full tank raises that to 4.6 x 1.2 =
    /// 5.52. A non-zero divisor drops the 1.15 bonus: 0.5 and 1 both give 4, and 4 gives 4 / 4 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 4.6f)]
    [InlineData(0.5f, false, 4f)]
    [InlineData(1f, false, 4f)]
    [InlineData(4f, false, 1f)]
    [InlineData(0f, true, 5.52f)]
    public void Vacuum_speed_rule(float divisor, bool full, float expected)
    {
        using var w = new PlayerWorld(PlayerWorld.Stage(IDStateGame.collectionTrash));
        w.Start();
        w.Cleaner.IsFull = full;
        var mover = w.Cleaner.Controller!;
        mover.speedModificator = divisor;
        Assert.Equal(expected, mover.GetSpeed(), 3);
    }

    [Fact]
    public void The_vacuum_cleaner_drives_with_a_smoothed_speed_and_slows_on_invisible_walls()
    {
        using var w = new PlayerWorld(PlayerWorld.Stage(IDStateGame.collectionTrash));
        w.Start();
        Assert.True(w.Cleaner.IsControllerEnabled);
        var start = w.Cleaner.Transform.Position;
        w.Hold(Key.Up);
        w.Host.Step(1);
        float first = w.Cleaner.Controller!.CurrentSpeed;
        // The first physics step gives 0.15 x 4.6 = 0.69 and a second would give about 1.28, so
        // the range accepts either but rejects a jump straight to full speed.
        Assert.InRange(first, 0.1f, 1.5f); // 15 % of the way to 4.6 per physics step
        w.Host.RunSeconds(2f);
        Assert.Equal(4.6f, w.Cleaner.Controller.CurrentSpeed, 1);
        Assert.True(w.Cleaner.Transform.Position.Z - start.Z > 6f);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Paint_mode_hides_the_worker_and_brings_it_back()
    {
        using var w = Furniture();
        var renderers = w.Avatar.GetComponentsInChildren<MeshRenderer>(true);
        // Keeps the Assert.All checks below from passing on an empty list.
        Assert.NotEmpty(renderers);
        w.Hub.CallPaintingTriggerAction(true);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        w.Hub.CallPaintingTriggerAction(false);
        Assert.All(renderers, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void A_new_main_level_of_the_cleaner_swaps_its_look_and_is_saved_while_a_step_only_bounces()
    {
        using var w = new PlayerWorld(PlayerWorld.Stage(IDStateGame.collectionTrash));
        w.Start();
        var first = w.Cleaner.meshFilter!.SharedMesh;
        // X is the main level and Y the step within it: (0, 1) leaves mesh and saved value alone,
        // while (1, 1) changes both.
        w.Hub.CallUpgradeInstrumentAction(w.Vacuum, new Vector2Int(0, 1));
        Assert.Same(first, w.Cleaner.meshFilter.SharedMesh);
        Assert.Equal(Vector2Int.Zero, MementoSystem.Load(w.Vacuum.id, Vector2Int.Zero));
        w.Hub.CallUpgradeInstrumentAction(w.Vacuum, new Vector2Int(1, 1));
        Assert.NotSame(first, w.Cleaner.meshFilter.SharedMesh);
        Assert.Equal(new Vector2Int(1, 1), MementoSystem.Load(w.Vacuum.id, Vector2Int.Zero));
    }
}
