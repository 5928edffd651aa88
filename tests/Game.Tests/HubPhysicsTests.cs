/*
 * Checks the numbers the hub counts when its queries run against real colliders instead of the
 * test house's prepared counts. Each test starts the house, switches the hub to
 * PhysicsLevelQueries, lays rows of boxes on chosen layers and steps the host once before asking
 * for a count.
 */
using System.Numerics;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Tests.Support;
using static _GameData_.Scripts.ScriptableObjects.Items.IDStateGame;
using static Game.Tests.Support.TestHouse;

namespace Game.Tests;

/// <summary>The hub's counts on a real physics world.</summary>
public class HubPhysicsTests
{
    /// <summary>
    /// Lays a row along X with 1.5 between centres: six boxes from -3 stand at -3, -1.5 and so on
    /// up to 4.5.
    /// </summary>
    private static void Boxes(int count, int layer, Vector3 start)
    {
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Box" + i) { Layer = layer };
            go.Transform.Position = start + new Vector3(i * 1.5f, 0.5f, 0f);
            go.AddComponent<BoxCollider>();
        }
    }

    [Fact]
    public void Trash_stage_counts_the_colliders_on_the_trash_layer_ahead_and_around()
    {
        using var house = new TestHouse(Stage(demolishFloor), Stage(collectionTrash), Stage(auction));
        GameLayers.Name(house.Host.Layers);
        house.Work[demolishFloor] = 1;
        house.Start();
        house.Hub.Queries = PhysicsLevelQueries.Instance;
        Boxes(6, 9, new Vector3(-3f, 0f, 20f)); // the trash layer of the test house
        Boxes(3, 9, new Vector3(0f, 0f, -2f)); // behind, but already inside the swept sphere
        Boxes(4, GameLayers.Wall, new Vector3(0f, 0f, 5f));
        // The step comes after the boxes are placed and before the stage changes, because the
        // count is taken on entering the stage.
        house.Host.Step();

        house.Hub.NextGameState();

        Assert.Equal(collectionTrash, house.Hub.GetCurrentState());
        // 6 ahead and 3 around make 9; the 4 on the wall layer stay out.
        Assert.Equal(9, house.Hub.data.AmountsInteractableByState[collectionTrash]);
    }

    [Fact]
    public void Loose_bits_on_the_named_layer_are_counted_up_to_the_buffer()
    {
        using var house = new TestHouse(Stage(demolishFloor), Stage(auction));
        GameLayers.Name(house.Host.Layers);
        house.Start();
        house.Hub.Queries = PhysicsLevelQueries.Instance;
        Boxes(60, GameLayers.WallFractureBroken, new Vector3(-40f, 0f, 3f));
        Boxes(5, GameLayers.Fractured, new Vector3(0f, 0f, -3f));
        house.Host.Step();

        // 60 bits lie in the row, but the count stops at 50. The 5 on the Fractured layer belong
        // to the other count and don't add to this one.
        Assert.Equal(50, house.Hub.AmountTrashOnScene());
        Assert.Equal(5, house.Hub.TargetsForBulldozer());
    }
}
