/*
 * Plays the furniture stage of house index 0 through the real carrying chain and checks what the
 * spots show. The main test fills the arms at the supply box, stands the player by a spot until a
 * box is handed over, waits for it to land and repeats until the hub reports the auction. The
 * other tests open the house at a later or earlier stage, or hand an item straight to a spot. The
 * hub's decorIndex links the steps: it is the style a spot takes at handover.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Quellon.ObjectPool.Component;
using Game.Tests.Player;

namespace Game.Tests.House;

/// <summary>The real first house at its furniture decoration: boxes from the supply box to the spots, new furniture popping in.</summary>
public class DecorationFurnitureTests
{
    /// <summary>
    /// Goes through the containers rather than searching for the spots themselves, because the
    /// spots are inactive until the first box is taken and must still be listed.
    /// </summary>
    private static List<DecorationFurnitureComponent> Spots() =>
        EngineObject.FindObjectsOfType<DecorationFurnitureContainer>(true).SelectMany(c => c.ChildsDecorationFurnitureComponents).ToList();

    /// <summary>
    /// The offset is in the spot's own space, so a turned spot gets the player in front of it along
    /// its own Z axis.
    /// </summary>
    private static void StandAt(BackpackRoadTests.Road road, DecorationFurnitureComponent spot, int frames) =>
        road.StandAt(spot.Transform.TransformPoint(new Vector3(0f, 0f, 0.3f)), frames);

    [Fact]
    public void Each_box_carried_to_a_spot_pops_in_the_furniture_of_the_style_given_with_it_up_to_the_auction()
    {
        // House1's third stage places the furniture.
        using var host = TrashRoadTests.StartStyledHouse(0, 2);
        var road = new BackpackRoadTests.Road(host);
        var hub = road.Hub;
        var spots = Spots();
        Assert.Equal(IDStateGame.decorationFurniture, hub.GetCurrentState());
        Assert.NotEmpty(spots);
        Assert.Equal(spots.Count, hub.data.AmountsInteractableByState[IDStateGame.decorationFurniture]);
        Assert.Equal(spots.Count, road.Box.Capacity);
        Assert.All(spots, s => Assert.False(s.GameObject.ActiveSelf));

        // The first box taken shows every spot, empty and marked.
        road.Fill();
        Assert.All(spots, s =>
        {
            Assert.True(s.GameObject.ActiveInHierarchy);
            Assert.True(s.vfxZone!.ActiveSelf);
            Assert.All(s.styleObjects, o => Assert.False(o!.ActiveSelf));
        });

        // The style is the one chosen when the box was handed over, not when it lands.
        hub.data.decorIndex = 1;
        var first = spots[0];
        StandAt(road, first, 2);
        Assert.True(first.IsActivate);
        Assert.Equal(1, hub.data.progressValue);
        // Changed while the first box is still on its way: that spot has to keep style 1, and the
        // later spots take style 2.
        hub.data.decorIndex = 2;
        host.RunUntil(() => first.styleObjects[1]!.ActiveSelf, 120);
        Assert.False(first.styleObjects[2]!.ActiveSelf);
        Assert.False(first.vfxZone!.ActiveSelf);
        Assert.False(first.Collider!.Enabled);

        // The base grows over half a second; the details follow one by one, 0.15 s apart.
        var style = first.styleObjects[1]!.Transform;
        var baseShape = style.Find("Base")!;
        var details = style.Find("Details")!;
        Assert.True(baseShape.LocalScale.X < 0.5f);
        Assert.False(details.GetChild(details.ChildCount - 1).GameObject.ActiveSelf);
        host.RunSeconds(PopTime(details.ChildCount));
        Assert.Equal(Vector3.One, baseShape.LocalScale);
        for (int i = 0; i < details.ChildCount; i++)
        {
            Assert.True(details.GetChild(i).GameObject.ActiveSelf);
            Assert.Equal(1f, details.GetChild(i).LocalScale.X, 3);
        }

        // The rest of the spots, box by box, then the auction.
        int trips = 0;
        // The trip limit ends the loop if the stage does not advance, so a stuck house fails the
        // checks below instead of hanging the run.
        while (hub.GetCurrentState() == IDStateGame.decorationFurniture && trips++ < 100)
        {
            if (road.Arms.CurrentCapacity == 0) road.Fill();
            var next = spots.FirstOrDefault(s => s.CanReceive);
            if (next == null) break;
            StandAt(road, next, 2);
        }
        host.RunUntil(() => hub.GetCurrentState() == IDStateGame.auction, 150);
        host.RunSeconds(PopTime(8));
        // The first spot is skipped since it was given style 1.
        Assert.All(spots.Skip(1), s => Assert.True(s.styleObjects[2]!.ActiveSelf));
        // One box per spot: none left in the arms or the box.
        Assert.Equal(0, road.Arms.CurrentCapacity);
        Assert.Equal(0, road.Box.Capacity);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Seconds a piece needs to finish popping in: one delay per detail plus the half second of
    /// growth. With a delay of 0.15 s, 8 parts give 0.15 * 8 + 0.5 = 1.7 s.
    /// </summary>
    private static float PopTime(int parts) => DecorationFurnitureComponent.SubPartDelay * parts + 0.5f;

    [Fact]
    public void A_house_opened_after_its_furniture_stage_shows_the_new_furniture_in_the_chosen_style()
    {
        using var host = TrashRoadTests.StartStyledHouse(0, 3);
        var hub = EngineObject.FindObjectOfType<Game.Scripts.Core.GameplayComponent>()!;
        Assert.Equal(IDStateGame.auction, hub.GetCurrentState());
        var spots = Spots();
        Assert.NotEmpty(spots);
        Assert.All(spots, s =>
        {
            Assert.True(s.GameObject.ActiveInHierarchy);
            Assert.True(s.IsActivate);
            Assert.True(s.styleObjects[hub.data.decorIndex]!.ActiveSelf);
            Assert.False(s.vfxZone!.ActiveSelf);
        });
    }

    [Fact]
    public void A_style_the_spot_has_no_furniture_for_shows_the_first_style_with_a_warning()
    {
        using var host = TrashRoadTests.StartStyledHouse(0, 2);
        var spot = Spots()[0];
        spot.IndexDecor = 7;
        // ItemStacked is called directly, without a carried box, after IndexDecor is set; an index
        // beyond the styles falls back to entry 0.
        spot.ItemStacked(_GameData_.Scripts.Stack.Pool.ItemPool.Instance!.ObjectPool.Get(spot.Position, Quaternion.Identity));
        Assert.True(spot.styleObjects[0]!.ActiveSelf);
        Assert.Contains(host.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("no style 7"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Earlier_stages_keep_the_spots_hidden()
    {
        using var host = TrashRoadTests.StartHouse(0, 0);
        Assert.All(Spots(), s => Assert.False(s.GameObject.ActiveSelf));
    }
}
