/*
 * Covers the demolition of furniture and floors, and the choice of a floor fragment when
 * decorating, on small houses built by HouseRig. Each test creates its objects in the Content
 * callback, starts the rig with the stages it needs, and then acts on an object itself or through
 * the hub's progress. Hub and objects affect each other: breaking a table raises progressValue,
 * and filling a stage's progress breaks what is left.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using GameData.Scripts.Entities.Trash;

namespace Game.Tests.House;

public class FloorAndFurnitureTests
{
    [Fact]
    public void Furniture_survives_nine_hits_and_crashes_at_the_tenth_into_collectable_trash()
    {
        FurnitureComponent table = null!;
        using var rig = new HouseRig(IDStateGame.demolishFurniture, IDStateGame.collectionTrash)
        {
            Content = (_, house) =>
            {
                table = HouseRig.Table(house, 4, new Vector3(0f, 0f, 2f));
                HouseRig.Table(house, 2, new Vector3(3f, 0f, 2f));
            },
        };
        rig.Start();
        Assert.Equal(2, rig.Hub.data.AmountsInteractableByState[IDStateGame.demolishFurniture]);
        // Both tables share one container, so its trash list holds 4 + 2 = 6 fragments.
        Assert.Equal(6, table.Container!.trashList.Count);

        for (int i = 0; i < 9; i++) table.Hit(1);
        Assert.False(table.IsDestroy);
        Assert.True(table.GameObject.ActiveSelf);
        Assert.Equal(0, rig.Hub.data.progressValue);

        table.Hit(1);
        Assert.True(table.IsDestroy);
        Assert.False(table.GameObject.ActiveSelf);
        Assert.Equal(1, rig.Hub.data.progressValue);
        var broken = table.brokenVersion!;
        // The broken version hangs under no parent, so switching the table off does not hide its
        // fragments.
        Assert.Null(broken.Transform.Parent);
        Assert.True(broken.ActiveInHierarchy);
        foreach (var body in table.fragments)
        {
            var fragment = body.GameObject.GetComponent<TrashComponent>()!;
            Assert.True(fragment.Enabled);
            Assert.True(fragment.IsDestroy);
            Assert.False(body.IsKinematic);
        }

        // Neither more hits nor a direct crash may count an already destroyed table a second time.
        table.Hit(5);
        table.Crash(false, false);
        Assert.Equal(1, rig.Hub.data.progressValue);
        rig.Host.RunSeconds(0.5f);
        Assert.Contains(table.fragments, b => b.Transform.Position.Y > 0.6f);
    }

    [Fact]
    public void The_furniture_stage_threshold_crashes_the_rest_without_progress()
    {
        FurnitureComponent a = null!, b = null!;
        using var rig = new HouseRig(IDStateGame.demolishFurniture, IDStateGame.collectionTrash)
        {
            Content = (_, house) =>
            {
                a = HouseRig.Table(house, 2, Vector3.Zero);
                b = HouseRig.Table(house, 2, new Vector3(3f, 0f, 0f));
            },
        };
        rig.Start();
        // Hit strength adds up: one hit of 10 does the work of ten hits of 1.
        a.Hit(10);
        Assert.Equal(1, rig.Hub.data.progressValue);
        // Raises progress from 1 to 2 of 2, which completes the stage and crashes the other table.
        // That crash reports nothing, or the value would end at 3.
        rig.Hub.CallUpdateProgressValue(1);
        Assert.True(b.IsDestroy);
        Assert.Equal(2, rig.Hub.data.progressValue);
    }

    [Fact]
    public void The_floor_break_up_throws_only_fixed_fragments_and_the_first_straight_up()
    {
        FloorContainer floor = null!;
        using var rig = new HouseRig(IDStateGame.demolishFloor, IDStateGame.collectionTrash)
        {
            // One fragment per cell, two units apart: thrown fragments do not meet in the frame looked at.
            Content = (_, house) => floor = HouseRig.Floor(house, 1, 1, 1, 1, 1),
        };
        rig.Start();
        Assert.Equal(5, rig.Hub.data.AmountsInteractableByState[IDStateGame.demolishFloor]);
        Assert.Equal(5, floor.FragmentedChildComponents.Count);
        Assert.Equal(TypeEnvMaterial(), floor.TypeEnvMaterial);
        var fragments = floor.trashList;
        // Prepares two exceptions for the throw: fragment 1 is already loose, and fragment 2 is
        // marked as taken by the magnet and has to stay disabled.
        fragments[1].Hit();
        fragments[2].IsWasMagnet = true;
        var loose = fragments[1].Transform.Position;

        rig.Hub.CallUpdateProgressValue(5);

        Assert.False(fragments[2].Enabled);
        Assert.All(fragments.Where((_, i) => i != 2), p => Assert.True(p.Enabled));
        // One step is enough to apply the throw and short enough for the velocities to show its
        // direction: up for fragment 0, towards positive X for fragment 4 and negative X for
        // fragment 3.
        rig.Host.Step();
        var first = fragments[0].Rigidbody!.Velocity;
        Assert.True(first.Y > 0f);
        Assert.Equal(0f, first.X, 2);
        Assert.True(fragments[4].Rigidbody!.Velocity.X > 0f);
        Assert.True(fragments[3].Rigidbody!.Velocity.X < 0f);
        // The fragment already loose only falls.
        Assert.True(fragments[1].Transform.Position.Y <= loose.Y);
    }

    /// <summary>
    /// Inside this class the bare name means this method, so the enum is written with its
    /// namespace.
    /// </summary>
    private static _GameData_.Scripts.ScriptableObjects.Settings.TypeEnvMaterial TypeEnvMaterial() =>
        _GameData_.Scripts.ScriptableObjects.Settings.TypeEnvMaterial.Parquet;

    [Fact]
    public void Empty_containers_count_no_work()
    {
        using var rig = new HouseRig(IDStateGame.demolishFloor, IDStateGame.demolishWall, IDStateGame.demolishFurniture, IDStateGame.buildWalls, IDStateGame.decorationFloor)
        {
            Content = (_, house) =>
            {
                HouseRig.Child<FloorContainer>(house, "Floor");
                HouseRig.Walls(house);
                HouseRig.Child<FurnitureContainer>(house, "Furniture");
                // A floor whose only cell lies inactive registers nothing.
                var hidden = HouseRig.Floor(house, 3);
                hidden.Transform.GetChild(0).GameObject.SetActive(false);
            },
        };
        rig.Start();
        foreach (var kind in new[] { IDStateGame.demolishFloor, IDStateGame.demolishWall, IDStateGame.demolishFurniture, IDStateGame.buildWalls, IDStateGame.decorationFloor })
        {
            rig.Hub.CheckAvailableObjectForState(kind);
            Assert.Equal(0, rig.Hub.data.AmountsInteractableByState[kind]);
        }
        // No assertion follows: these calls pass if they run through on floors without registered
        // cells.
        foreach (var floor in rig.Hub.data.LevelBuildingData!.FloorContainer)
        {
            floor.SetupMaterials();
            floor.DestroyEveryChild();
        }
    }

    [Fact]
    public void A_floor_cell_takes_an_item_only_for_a_free_fragment_within_reach()
    {
        FloorContainer floor = null!;
        using var rig = new HouseRig(IDStateGame.decorationFloor)
        {
            Content = (_, house) => floor = HouseRig.Floor(house, 4),
        };
        rig.Start();
        floor.ActivationCellsForDecoration();
        var cell = floor.FragmentedChildComponents[0];
        var player = new GameObject("Player").Transform;
        var nearest = cell.elements[3];
        // 0.7 is a squared distance: about 0.84 units.
        player.Position = nearest.Transform.Position + new Vector3(0.8f, 0f, 0f);
        // At 0.8 units the squared distance is 0.64, within 0.7; at 0.9 it is 0.81, and the
        // refusal also clears the target kept from the first try.
        Assert.True(cell.TryToPut(player, 0.7f));
        Assert.Same(nearest, cell.TargetTrashComponent);
        player.Position = nearest.Transform.Position + new Vector3(0.9f, 0f, 0f);
        Assert.False(cell.TryToPut(player, 0.7f));
        Assert.Null(cell.TargetTrashComponent);

        // The tag marks the fragment as already claimed, so the search passes over it although the
        // player stands right on it.
        nearest.Tag = FloorFragmentedChildComponent.DecoringTargetTag;
        player.Position = nearest.Transform.Position;
        Assert.True(cell.TryToPut(player, 10f));
        Assert.NotSame(nearest, cell.TargetTrashComponent);
    }
}
