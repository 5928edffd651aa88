/*
 * Tests the striking instruments inside a PlayerWorld, from the blow on a piece of furniture to
 * the hint, the haptic and the upgrade that follow. WithHammer builds and starts a world whose
 * first stage is furniture demolition, and Furniture puts a target within reach. The tests then
 * run the host until a blow lands or time passes, and read the results from the hammer component
 * and from the world's records of haptics, hint events and errors.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Items;
using _GameData_.Scripts.Entities.Items.Interfaces;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Game.Tests.Player;

public class InstrumentTests
{
    /// <summary>
    /// The setup callback runs before Start, so changes it makes to the hammer item are in place
    /// when the world starts and the instrument is made.
    /// </summary>
    private static PlayerWorld WithHammer(Action<PlayerWorld>? setup = null)
    {
        var w = new PlayerWorld();
        w.Level.statesSettings.Add(PlayerWorld.Stage(IDStateGame.demolishFurniture, w.Hammer));
        w.Level.statesSettings.Add(PlayerWorld.Stage(IDStateGame.decorationFloor, phase: SubGameState.decoration));
        setup?.Invoke(w);
        return w.Start();
    }

    private static FurnitureComponent Furniture(Vector3 at, float hp)
    {
        var go = new GameObject("Chair") { Layer = GameLayers.Furniture };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        go.IsStatic = true;
        var f = go.AddComponent<FurnitureComponent>();
        f.Hp = hp;
        return f;
    }

    [Fact]
    public void The_hammer_in_hand_strikes_the_furniture_in_reach_until_it_is_crashed()
    {
        using var w = WithHammer();
        var hammer = w.Avatar.InstrumentObject!.GetComponent<HammerComponent>()!;
        Assert.Equal(new[] { w.Hammer }, w.Hub.data.activateInstrumentItems);
        Assert.True(w.Avatar.Animator!.GetBool(PlayerModels_HammerId));
        // Half of the 0.5 box height is 0.25, so the chair's underside is at height zero.
        var chair = Furniture(new Vector3(0.6f, 0.25f, 0f), hp: 6f);
        // Damage at the middle level: 1 + power[1] = 2, so three blows crash it.
        Assert.Equal(2, hammer.GetDamage());
        w.Host.RunUntil(() => chair.IsDestroy, 300);
        Assert.Null(hammer.Target);
        // One haptic for each of the three blows; the sum accepts either kind.
        Assert.Equal(3, w.Haptics.Count(HapticType.Light) + w.Haptics.Count(HapticType.Medium));
        Assert.Empty(w.Errors);
    }

    private const string PlayerModels_HammerId = Game.Scenes.PlayerModels.HammerId;

    // Offset of the furniture kind with middle index 1 -> blink, need-more-power hint, warning, and the haptic of the blow.
    [Theory]
    [InlineData(0, false, false, false, HapticType.Light)]
    [InlineData(1, true, false, false, HapticType.Light)]
    [InlineData(2, true, true, false, HapticType.Medium)]
    [InlineData(3, true, true, true, HapticType.Warning)]
    public void Three_power_thresholds_of_a_striking_instrument(int offset, bool flash, bool needPower, bool warning, HapticType haptic)
    {
        // Lengthens the power list before the world starts, because a level lookup past the end
        // gives the last entry.
        using var w = WithHammer(w => w.Hammer.power.AddRange(new[] { 5f, 6f }));
        w.SetOffset(Obstacle.Furniture, offset);
        var hammer = w.Avatar.InstrumentObject!.GetComponent<HammerComponent>()!;
        w.Host.RunSeconds(0.5f); // past the haptics' first interval
        // The large hp keeps the chair standing, and the run stops at the first loss of hp, so the
        // flags and the first haptic belong to a single blow.
        var chair = Furniture(new Vector3(0.6f, 0.25f, 0f), hp: 1000f);
        w.Host.RunUntil(() => chair.Hp < 1000f, 300);
        Assert.Equal((flash, needPower, warning), (hammer.Power.Flash, hammer.IsNeedPower, hammer.IsWarning));
        Assert.Equal(haptic, w.Haptics.Played[0]);
        // Only "on" is expected, because the check comes right after the blow, before the hint has
        // had time to end.
        Assert.Equal(needPower ? new[] { "on" } : Array.Empty<string>(), w.NeedMorePower);
    }

    [Fact]
    public void The_need_more_power_hint_ends_a_moment_of_real_time_after_the_last_weak_blow()
    {
        using var w = WithHammer();
        w.SetOffset(Obstacle.Furniture, 2);
        var hammer = w.Avatar.InstrumentObject!.GetComponent<HammerComponent>()!;
        hammer.NeedPower();
        w.Host.RunSeconds(1f);
        hammer.NeedPower(); // pushes the end back
        w.Host.RunSeconds(1f);
        // Two seconds after the first call the hint is still on, and 1.8 s after the second it is
        // off, so the time counts from the last call. The repeated call raises no second "on".
        Assert.True(hammer.IsNeedPower);
        w.Host.RunSeconds(0.8f);
        Assert.False(hammer.IsNeedPower);
        Assert.Equal(new[] { "on", "off" }, w.NeedMorePower);

        // Put away while the hint is on: it goes off with the instrument.
        hammer.NeedPower();
        w.Avatar.Disable();
        Assert.Equal(new[] { "on", "off", "on", "off" }, w.NeedMorePower);
    }

    /// <summary>
    /// Below zero gives the first entry and past the end the last: -4 reads index 0, 9 reads index
    /// 4. An empty list gives 0 at every level tried here.
    /// </summary>
    [Theory]
    [InlineData(-4, 0f)]
    [InlineData(1, 1f)]
    [InlineData(9, 4f)]
    public void Level_lookups_are_clamped_to_the_list(int level, float expected)
    {
        var list = new List<float> { 0f, 1f, 2f, 3f, 4f };
        Assert.Equal(expected, InstrumentPower.At(list, level));
        Assert.Equal(0f, InstrumentPower.At(new List<float>(), level));
    }

    [Fact]
    public void A_wrong_or_empty_instrument_item_is_reported_when_the_instrument_is_made_and_plays_without_crashing()
    {
        using var w = WithHammer();
        var plain = new InstrumentItem { Name = "Plain", id = "plain" };
        var go = new GameObject("Broken hammer");
        // The object stays inactive until its item is assigned, so the check made on waking sees
        // that item and not an unset field.
        go.SetActive(false);
        var broken = go.AddComponent<HammerComponent>();
        broken.instrumentItem = plain;
        go.SetActive(true);
        Assert.Contains(w.Errors, e => e.StartsWith("Wrong instrumentItem"));
        // An item of the plain base type carries no weapon values, so damage and speed both come
        // out as 0.
        Assert.Equal(0, broken.GetDamage());
        Assert.Equal(0f, broken.GetSpeed());

        var empty = new WeaponInstrumentItem { Name = "Empty", id = "empty", obstaclesLayers = { Obstacle.Wall } };
        var go2 = new GameObject("Empty hammer");
        go2.SetActive(false);
        var hollow = go2.AddComponent<BigHammerComponent>();
        hollow.instrumentItem = empty;
        go2.SetActive(true);
        Assert.Contains(w.Errors, e => e.Contains("\"empty\"") && e.Contains("power, speed"));
        // With no power entries the damage is 0, not the 1 that is otherwise added to the power.
        Assert.Equal(0, hollow.GetDamage());
    }

    [Fact]
    public void An_upgrade_step_bounces_the_model_and_a_new_main_level_swaps_it()
    {
        // Each upgrade step adds 0.1 to the scale, so level (0, 2) ends at 1 + 2 * 0.1 = 1.2. The
        // second of running lets the bounce settle before the scale is read.
        using var w = WithHammer(w => w.Hammer.localScaleModificator = new Vector3(0.1f));
        var first = w.Avatar.InstrumentObject!;
        var hammer = first.GetComponent<HammerComponent>()!;
        w.Hub.CallUpgradeInstrumentAction(w.Hammer, new Vector2Int(0, 2));
        w.Host.RunSeconds(1f);
        Assert.Same(first, w.Avatar.InstrumentObject);
        Assert.Equal(new Vector2Int(0, 2), hammer.Level);
        Assert.Equal(1.2f, hammer.objectToScale!.Transform.LocalScale.X, 3);

        // X is the main level and Y the step within it. A new X replaces the model object, so the
        // component must be fetched again; the level is also saved under the item's id.
        w.Hub.CallUpgradeInstrumentAction(w.Hammer, new Vector2Int(1, 0));
        w.Host.Step();
        Assert.NotSame(first, w.Avatar.InstrumentObject);
        Assert.Equal(new Vector2Int(1, 0), MementoSystem.Load(w.Hammer.id, Vector2Int.Zero));
        Assert.Equal(new Vector2Int(1, 0), w.Avatar.InstrumentObject!.GetComponent<HammerComponent>()!.Level);
    }
}
