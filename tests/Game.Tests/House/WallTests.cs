/*
 * Checks how a demolishable wall turns damage into released fragments and stage progress, and how
 * it behaves around that: knocking down neighbours, turning solid, sinking and rising. The tests
 * build a small house through HouseRig, whose Content callback hands the wall back through a
 * captured local, so the wall can be used only after Start. They then hit, destroy or move the
 * wall directly and read both the wall and the shared hub data. The stages given to the rig
 * matter, because the current one decides whether released fragments count as progress.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;

namespace Game.Tests.House;

public class WallTests
{
    private static readonly Vector3 Striker = new(0f, 1f, -3f);

    /// <summary>
    /// The last column holds increments, not running totals. With 10 fragments and 4 hit points, a
    /// damage of 1 each time brings the running total to 2, 5, 8 and 10, which gives 2, 3, 3, 2.
    /// Halves go to the even neighbour, so 2.5 becomes 2 and 7.5 becomes 8. In the healing row 3
    /// damage releases 2 of 5 (1.5 rounds to 2). Healing 2 and then taking 4 leaves 5 of 10 points
    /// lost, which is 2.5 and rounds to 2, so nothing new comes loose.
    /// </summary>
    public static TheoryData<int, float, int[], int[]> Releases => new()
    {
        // fragments, hit points, hits, fragments released by each hit
        { 10, 4f, new[] { 1, 1, 1, 1 }, new[] { 2, 3, 3, 2 } },   // 2.5 -> 2, 7.5 -> 8
        { 7, 2f, new[] { 1, 1 }, new[] { 4, 3 } },                // 3.5 -> 4
        { 6, 4f, new[] { 2, 1, 5 }, new[] { 3, 1, 2 } },          // 4.5 -> 4; the last hit overshoots: all that is left
        { 5, 10f, new[] { 3, -2, 4, 100 }, new[] { 2, 0, 0, 3 } }, // healing never takes fragments back nor releases more
        { 4, 100f, new[] { 100 }, new[] { 4 } },                  // a bulldozer-sized hit takes all at once
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void Hits_release_fragments_in_proportion_to_lost_hit_points(int fragments, float hp, int[] hits, int[] expected)
    {
        WallComponent wall = null!;
        using var rig = new HouseRig(IDStateGame.demolishWall, IDStateGame.collectionTrash)
        {
            Content = (r, house) => wall = r.Wall(HouseRig.Walls(house).Sub, "Wall", 0f, fragments, grounded: true, hp),
        };
        rig.Start();
        // The stage's amount of work is counted in fragments, not in walls.
        Assert.Equal(fragments, rig.Hub.data.AmountsInteractableByState[IDStateGame.demolishWall]);

        var released = new List<int>();
        foreach (int damage in hits)
        {
            // IndexBrokenFragment is a running total, so the difference around the hit isolates
            // what this hit released.
            int before = wall.IndexBrokenFragment;
            wall.Hit(damage, Striker, ignoreForce: false);
            released.Add(wall.IndexBrokenFragment - before);
        }

        Assert.Equal(expected, released);
        // The expected values of every row add up to its fragment count, so by now the wall has
        // been released completely.
        int total = expected.Sum();
        Assert.Equal(total, wall.trashComponents.Count(p => p.Enabled && p.IsDestroy));
        Assert.Equal(total, rig.Hub.data.progressValue);
        Assert.True(wall.IsCrack);
        Assert.False(wall.MainMeshRenderer!.Enabled);
    }

    [Fact]
    public void A_destroyed_wall_ignores_hits_and_a_partly_broken_one_knocked_down_counts_only_what_it_still_holds()
    {
        WallComponent wall = null!;
        using var rig = new HouseRig(IDStateGame.demolishWall, IDStateGame.collectionTrash)
        {
            Content = (r, house) => wall = r.Wall(HouseRig.Walls(house).Sub, "Wall", 0f, 10, grounded: true),
        };
        rig.Start();
        wall.Hit(1, Striker, false);
        // One hit releases 2 of the 10 fragments; the knock-down below must add only the other 8.
        Assert.Equal(2, rig.Hub.data.progressValue);
        // The cleaner took one released fragment: it is put back, hidden, and must stay so.
        var collected = wall.trashComponents[0];
        collected.DisableObject();

        wall.FullDestroy(ignoreSFX: true);

        // 2 from the hit plus the 8 still held. Counting the whole wall again would give 12.
        Assert.Equal(10, rig.Hub.data.progressValue);
        Assert.False(collected.GameObject.ActiveSelf);
        Assert.False(collected.Enabled);
        Assert.True(wall.IsDestroy);
        Assert.False(wall.Collider!.Enabled);
        // The wall has nothing left to release, so the progress must stay at 10.
        wall.Hit(3, Striker, false);
        Assert.Equal(10, rig.Hub.data.progressValue);
    }

    [Fact]
    public void Progress_counts_only_during_the_wall_stage()
    {
        WallComponent wall = null!;
        // The house opens on the floor stage, with the wall stage only next in line.
        using var rig = new HouseRig(IDStateGame.demolishFloor, IDStateGame.demolishWall)
        {
            Content = (r, house) =>
            {
                wall = r.Wall(HouseRig.Walls(house).Sub, "Wall", 0f, 4, grounded: true);
                HouseRig.Floor(house, 4);
            },
        };
        rig.Start();
        wall.Hit(2, Striker, true);
        // The fragments do come loose outside the wall stage; only the progress stays untouched.
        Assert.Equal(2, wall.IndexBrokenFragment);
        Assert.Equal(0, rig.Hub.data.progressValue);
    }

    [Fact]
    public void A_grounded_wall_knocks_down_its_ungrounded_neighbours_one_step_only()
    {
        WallComponent grounded = null!, lintel = null!, beyond = null!, pillar = null!;
        using var rig = new HouseRig(IDStateGame.demolishWall, IDStateGame.collectionTrash)
        {
            Content = (r, house) =>
            {
                var sub = HouseRig.Walls(house).Sub;
                grounded = r.Wall(sub, "Grounded", 0f, 6, grounded: true);
                // As far from the struck wall as the lintel, but on the other side and grounded.
                // Distance is therefore equal, and only the grounded flag can explain why one
                // falls and the other stands.
                pillar = r.Wall(sub, "Pillar", -2.5f, 6, grounded: true);
                lintel = r.Wall(sub, "Lintel", 2.5f, 4, grounded: false);
                // Within the lintel's reach, out of the grounded wall's.
                beyond = r.Wall(sub, "Beyond", 5f, 4, grounded: false);
            },
        };
        rig.Start();

        // A single hit is enough to bring the lintel down; the struck wall itself need not fall.
        grounded.Hit(1, Striker, false);

        Assert.False(grounded.IsDestroy);
        Assert.True(lintel.IsDestroy);
        Assert.All(lintel.trashComponents, p => Assert.True(p.Enabled));
        // This wall is ungrounded and 2.5 from the lintel, so it would fall too if a knocked-down
        // neighbour passed the collapse on.
        Assert.False(beyond.IsDestroy);
        Assert.False(pillar.IsDestroy);
        // Released: the hit's own share plus the whole lintel.
        Assert.Equal(grounded.IndexBrokenFragment + 4, rig.Hub.data.progressValue);
    }

    [Fact]
    public void Walls_turn_solid_on_the_wall_stage_and_pass_through_on_the_floor_stage()
    {
        WallComponent wall = null!;
        using var rig = new HouseRig(IDStateGame.demolishFloor, IDStateGame.demolishWall, IDStateGame.buildWalls)
        {
            Content = (r, house) =>
            {
                wall = r.Wall(HouseRig.Walls(house).Sub, "Wall", 0f, 4, grounded: true);
                HouseRig.Floor(house, 2);
            },
        };
        rig.Start();
        // As a trigger the collider still detects bodies but does not block them.
        Assert.True(wall.Collider!.IsTrigger);
        var container = rig.Hub.BuildingData.WallContainer.Single();
        // For the bulldozer stage the answer depends on a flag of the level, so it is asked with
        // the flag on and off. The flag is switched back on before the stage changes.
        Assert.True(container.IsNeedToBeSolid(IDStateGame.bulldozer));
        rig.Hub.data.IsCanDemolishWallsOnCurrentLevel = false;
        Assert.False(container.IsNeedToBeSolid(IDStateGame.bulldozer));
        rig.Hub.data.IsCanDemolishWallsOnCurrentLevel = true;
        rig.Hub.NextGameState();
        Assert.Equal(IDStateGame.demolishWall, rig.Hub.GetCurrentState());
        Assert.False(wall.Collider.IsTrigger);

        // The stage's threshold knocks everything left down; building counts every fragment again.
        rig.Hub.CallUpdateProgressValue(4);
        Assert.True(wall.IsDestroy);
        // The amounts are recounted only on request, so both stages are counted again after the
        // collapse. Demolition finds 0 because no fragment is left to break, while building finds
        // all 4.
        rig.Hub.CheckAvailableObjectForState(IDStateGame.demolishWall);
        rig.Hub.CheckAvailableObjectForState(IDStateGame.buildWalls);
        Assert.Equal(0, rig.Hub.data.AmountsInteractableByState[IDStateGame.demolishWall]);
        Assert.Equal(4, rig.Hub.data.AmountsInteractableByState[IDStateGame.buildWalls]);
    }

    /// <summary>
    /// NaN needs its own case: comparisons such as NaN &lt;= 0 are false, so a plain check for
    /// non-positive values would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Wall_settings_without_positive_hit_points_are_refused(float hp)
    {
        var e = Assert.Throws<InvalidDataException>(() => WallComponent.Validate(new WallSettings { Name = "Bad", DefaultHP = hp }));
        // The message must name both the faulty settings and the field, so that the bad entry can
        // be found.
        Assert.Contains("Bad", e.Message);
        Assert.Contains("DefaultHP", e.Message);
    }

    [Fact]
    public void A_wall_sinks_and_a_rise_waits_half_a_second_unless_sunk_again()
    {
        WallComponent wall = null!;
        using var rig = new HouseRig(IDStateGame.demolishWall, IDStateGame.collectionTrash)
        {
            Content = (r, house) => wall = r.Wall(HouseRig.Walls(house).Sub, "Wall", 0f, 4, grounded: true),
        };
        rig.Start();
        wall.Deactivate();
        rig.Host.RunSeconds(1f);
        Assert.Equal(-3f, wall.Transform.LocalPosition.Y, 3);
        Assert.False(wall.Active);
        wall.Activate();
        // 0.3 seconds is inside the half-second wait, so the rise is still pending when the wall
        // is sunk again.
        rig.Host.RunSeconds(0.3f);
        wall.Deactivate();
        // Long enough for the pending rise to have run its course. Finding the wall still at -3
        // shows that the second sinking cancelled it.
        rig.Host.RunSeconds(1.5f);
        Assert.Equal(-3f, wall.Transform.LocalPosition.Y, 3);
        wall.Activate();
        // Covers the half-second wait as well as the movement back to height 0.
        rig.Host.RunSeconds(1.5f);
        Assert.Equal(0f, wall.Transform.LocalPosition.Y, 3);
        Assert.True(wall.Active);
    }
}
