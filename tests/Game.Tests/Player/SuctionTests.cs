/*
 * Drives the vacuum cleaner over loose fragments and checks what its suction field counts, packs,
 * signals and sells. Caught units add to the tank load and to the pack counter; a complete pack
 * becomes a follower behind the cleaner, and driving into a dump zone turns the catch into hub
 * progress. TrashStage starts the world and DriveThrough does the catching. A pack takes 3 units
 * unless a test changes that before Start.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Game.Tests.Player;

public class SuctionTests
{
    /// <summary>
    /// The setup runs before Start, early enough to change capacity and pack size or to set Extra
    /// for the scene build.
    /// </summary>
    private static PlayerWorld TrashStage(Action<PlayerWorld>? setup = null)
    {
        var w = new PlayerWorld(PlayerWorld.Stage(IDStateGame.collectionTrash), PlayerWorld.Stage(IDStateGame.decorationFloor, phase: SubGameState.decoration));
        setup?.Invoke(w);
        return w.Start();
    }

    /// <summary>Fragments in a row ahead of the cleaner, 1 unit apart; drives until the field has caught them all.</summary>
    private static void DriveThrough(PlayerWorld w, int count, int capacity = 1)
    {
        // The row is laid from the cleaner's present position, so a second call in the same test
        // puts new fragments ahead of it again.
        var start = w.Cleaner.Transform.Position;
        for (int i = 0; i < count; i++) w.Trash(start + new Vector3(0, 0.3f, 3f + i), capacity);
        var field = w.Cleaner.MagneticField!;
        // The field's count carries on across calls, so the wait is for the increase and not for a
        // total.
        int before = field.countProgress;
        w.Hold(Key.Up);
        // A full tank catches nothing more, so the count may never reach its goal; being full has
        // to end the drive too.
        w.Host.RunUntil(() => field.countProgress >= before + count || w.Cleaner.IsFull, 600);
        w.Release(Key.Up);
    }

    [Fact]
    public void A_pack_joins_the_chain_every_pack_of_units_and_the_rest_waits_for_the_next()
    {
        using var w = TrashStage();
        DriveThrough(w, 7);
        var field = w.Cleaner.MagneticField!;
        var spawner = w.Cleaner.GetComponent<_GameData_.Scripts.Entities.Player.Vacuum.FollowerSpawner>()!;
        Assert.Equal(7, field.countProgress);
        Assert.Equal(7, w.Hub.data.subProgressValue);
        // Seven units in packs of 3 make two packs, 7 - 6 = 1 unit stays in the pack counter, and
        // the progress counts keep all seven.
        Assert.Equal(2, spawner.followers.Count);
        Assert.Equal(2, w.Manager.TrashPacksCount);
        Assert.Equal(1, field.TrashCountToPack);
        // The packs trail behind the cleaner, and show up a moment after they are made.
        w.Host.RunSeconds(0.5f);
        foreach (var pack in spawner.followers)
        {
            Assert.True(pack.Position.Z < w.Cleaner.Transform.Position.Z);
            Assert.True(pack.GetComponentInChildren<MeshRenderer>(true)!.Enabled);
        }
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Units_beyond_a_pack_are_kept_for_the_next_one()
    {
        using var w = TrashStage();
        DriveThrough(w, 2, capacity: 2);
        var field = w.Cleaner.MagneticField!;
        // Two fragments of 2 units load 4. The second one takes the counter past 3, and the
        // surplus unit is carried over instead of being lost with the pack.
        Assert.Equal(4, field.trashCount);
        Assert.Equal(1, field.TrashCountToPack);
        Assert.Single(w.Cleaner.GetComponent<_GameData_.Scripts.Entities.Player.Vacuum.FollowerSpawner>()!.followers);
    }

    [Fact]
    public void The_tank_is_checked_for_full_before_the_first_pack_and_a_full_tank_catches_nothing()
    {
        using var w = TrashStage(w =>
        {
            // With room for 2 units and packs of 50, the tank fills long before a pack could form;
            // of the four fragments laid out only two are caught.
            w.Capacity.power[0] = 2f;
            w.Settings.TrashCountForOnePack = 50;
        });
        var full = new List<bool>();
        w.Cleaner.FullCapacityAction += full.Add;
        DriveThrough(w, 4);
        var field = w.Cleaner.MagneticField!;
        Assert.True(w.Cleaner.IsFull);
        Assert.Equal(new[] { true }, full);
        Assert.Equal(2, field.countProgress);
        // The full-tank factor applies to the plain speed of 4, giving 4.8, without the 1.15 bonus
        // of an unhindered cleaner.
        Assert.Equal(1.2f * 4f, w.Cleaner.CurrentMoveSpeed, 3);

        // An upgrade above the load clears the full state.
        w.Hub.CallUpgradeInstrumentAction(w.Vacuum, new Vector2Int(0, 1));
        // Upgrading Vacuum reaches capacity and field size through their shared id. The load of 2
        // is far below 130, so the full state ends.
        Assert.Equal(130, w.Cleaner.CurrentCapacity);
        Assert.False(w.Cleaner.IsFull);
        Assert.Equal(2f, w.Cleaner.CurrentFieldSize);
    }

    [Fact]
    public void The_last_fragments_of_the_house_make_a_short_pack_and_point_to_the_dump()
    {
        using var w = TrashStage(w => w.Settings.TrashCountForOnePack = 50);
        int arrows = 0;
        w.Hub.NavigationToDumpAction += () => arrows++;
        DriveThrough(w, 1);
        var spawner = w.Cleaner.GetComponent<_GameData_.Scripts.Entities.Player.Vacuum.FollowerSpawner>()!;
        Assert.Empty(spawner.followers); // plenty of trash left: nothing yet
        // Lowering the reported count from 10 to 2 makes the house look almost cleared, so the
        // load of two units becomes a pack although 50 are asked for.
        w.Queries.OverlapByMask[1 << GameLayers.WallFractureBroken] = 2;
        DriveThrough(w, 1);
        Assert.Single(spawner.followers);
        Assert.Equal(1, arrows);
        // With a pack in the chain and nothing left, a partial pack only points to the dump.
        w.Queries.OverlapByMask[1 << GameLayers.WallFractureBroken] = 0;
        DriveThrough(w, 1);
        Assert.Single(spawner.followers);
        Assert.Equal(2, arrows);
    }

    // Offset of the trash kind (middle index 1) -> blink, need-more-power hint, warning; and the trash haptic.
    [Theory]
    [InlineData(0, false, false, false, HapticType.Light)]
    [InlineData(1, true, false, false, HapticType.Light)]
    [InlineData(2, true, true, false, HapticType.Medium)]
    [InlineData(3, true, true, true, HapticType.Warning)]
    public void The_suction_field_checks_its_power_against_the_trash(int offset, bool flash, bool needPower, bool warning, HapticType haptic)
    {
        using var w = TrashStage();
        w.SetOffset(Obstacle.Trash, offset);
        w.Vacuum.speed.Clear();
        // Rising entries make the level visible in the slow-down: offset 1 gives level 2 and reads
        // 3. The first entry is never reached, because the lowest level here is 1.
        w.Vacuum.speed.AddRange(new[] { 1f, 2f, 3f, 4f });
        DriveThrough(w, 1);
        var field = w.Cleaner.MagneticField!;
        Assert.Equal((flash, needPower, warning), (field.IsFlash, field.IsNeedPower, field.IsWarning));
        Assert.Equal(needPower ? new[] { "on" } : Array.Empty<string>(), w.NeedMorePower);
        // The slow-down is the speed entry at the level, clamped to the list (level 4 reads the last entry).
        Assert.True(w.Cleaner.Controller!.speedModificator <= new[] { 2f, 3f, 4f, 4f }[offset]);

        // Drops haptics recorded during the drive, so that only the one from the direct call
        // remains.
        w.Haptics.Played.Clear();
        w.Cleaner.HapticTrash();
        Assert.Equal(new[] { haptic }, w.Haptics.Played);

        // Both end 1.5 s of real time after the last catch.
        w.Host.RunSeconds(1.7f);
        Assert.False(field.IsFlash);
        Assert.False(field.IsNeedPower);
        // The hint is withdrawn only where it was shown; offsets 0 and 1 leave the list empty.
        Assert.Equal(needPower ? new[] { "on", "off" } : Array.Empty<string>(), w.NeedMorePower);
    }

    [Fact]
    public void Driving_into_the_dump_sells_the_chain_reports_the_fragments_and_empties_the_tank()
    {
        DumpTriggerZone? dump = null;
        using var w = TrashStage(w => w.Extra = () =>
        {
            var zone = new GameObject("Dump") { Tag = Tags.Sell };
            // Straight ahead of the cleaner, which starts at X 6, Z -5. The fragments lie from Z
            // -2 to 1 and the zone begins at 8.5, so catching is over before the sale.
            zone.Transform.Position = new Vector3(6f, 0.5f, 9f);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 1, 1);
            dump = zone.AddComponent<DumpTriggerZone>();
        });
        var full = new List<bool>();
        w.Cleaner.FullCapacityAction += full.Add;
        int sold = 0;
        w.Cleaner.OnSellTrash += () => sold++;
        DriveThrough(w, 4);
        var field = w.Cleaner.MagneticField!;
        Assert.Equal(4, field.countProgress);
        // Catching alone leaves the hub's main progress at zero; the four fragments are reported
        // there only by the sale.
        Assert.Equal(0, w.Hub.data.progressValue);
        w.Hold(Key.Up);
        w.Host.RunUntil(() => sold > 0, 300);
        // Thirty more steps inside or past the zone give a repeated sale the chance to show up in
        // the count.
        w.Host.Step(30);
        Assert.Equal("sold 1", $"sold {sold}");
        Assert.Equal(4, w.Hub.data.progressValue);
        Assert.Equal(0, field.countProgress);
        Assert.Equal(0, field.trashCount);
        // The fourth unit never became part of a pack, yet the sale clears it along with the
        // chain.
        Assert.Equal(0, field.TrashCountToPack);
        Assert.Empty(w.Cleaner.GetComponent<_GameData_.Scripts.Entities.Player.Vacuum.FollowerSpawner>()!.followers);
        // The sale reports "not full" once, even though four units never filled the tank of 100;
        // listeners must accept a false without a true before it.
        Assert.Equal(new[] { false }, full);
        Assert.NotNull(dump);
    }
}
