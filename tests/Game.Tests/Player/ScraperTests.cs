/*
 * Checks when the scraper is in the avatar's hand and what it does to stuck floor tiles.
 * WithScraper starts the world on the wall-paint stage, Zone and FloorTile add trigger volumes and
 * dormant tiles, and the tests then place the avatar, walk it or call Hit directly. Each test
 * disposes the world that WithScraper hands back.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Items;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;

namespace Game.Tests.Player;

public class ScraperTests
{
    /// <summary>
    /// The stages are added after construction because the first one needs the world's own Scraper
    /// item; they still have to be in place before Start.
    /// </summary>
    private static (PlayerWorld World, ScraperComponent Scraper) WithScraper()
    {
        var w = new PlayerWorld();
        w.Level.statesSettings.Add(PlayerWorld.Stage(IDStateGame.demolishPaintOnWall, w.Scraper));
        w.Level.statesSettings.Add(PlayerWorld.Stage(IDStateGame.decorationFloor, phase: SubGameState.decoration));
        w.Start();
        return (w, w.Avatar.InstrumentObject!.GetComponent<ScraperComponent>()!);
    }

    private static Collider Zone(Vector3 at)
    {
        var go = new GameObject("Zone") { Layer = GameLayers.InteractableZone };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        return box;
    }

    // Moves of the avatar between two overlapping zones and out, then where the scraper ends.
    [Theory]
    [InlineData("enter", true)]
    [InlineData("enter leave", false)]
    [InlineData("enter leave-quickly-enter", true)]
    [InlineData("enter second leave-first", true)]
    public void The_scraper_ends_in_the_hand_whenever_the_avatar_is_inside_a_zone(string story, bool inHand)
    {
        var (w, scraper) = WithScraper();
        using var _ = w;
        // This zone spans Z 3 to 5 and the next one 4.5 to 6.5, so they overlap between 4.5 and 5.
        var first = Zone(new Vector3(0, 1, 4));
        var second = Zone(new Vector3(0, 1, 5.5f));
        var body = w.Avatar.Transform;
        foreach (var step in story.Split(' '))
        {
            switch (step)
            {
                case "enter": body.Position = new Vector3(0, 0, 4); w.Host.RunSeconds(0.5f); break;
                case "leave": body.Position = new Vector3(0, 0, -3); w.Host.RunSeconds(0.5f); break;
                case "leave-quickly-enter":
                    // Only two steps outside before returning, so the re-entry comes long before
                    // the half second that the plain leave allows for putting the scraper away.
                    body.Position = new Vector3(0, 0, -3); w.Host.Step(2);
                    body.Position = new Vector3(0, 0, 4); w.Host.RunSeconds(0.5f);
                    break;
                case "second": body.Position = new Vector3(0, 0, 5f); w.Host.RunSeconds(0.5f); break;
                // Z 6.4 is well past the end of the first zone but still inside the second, so
                // leaving one of two zones must not take the scraper out of the hand.
                case "leave-first": body.Position = new Vector3(0, 0, 6.4f); w.Host.RunSeconds(0.5f); break;
            }
        }
        // Scraper, avatar and animator each keep this state, and all three must agree.
        Assert.Equal(inHand, scraper.InActiveZone);
        Assert.Equal(inHand, w.Avatar.InInteractableZone);
        Assert.Equal(inHand, w.Avatar.Animator!.GetBool(w.Scraper.id));
        Assert.NotNull(first);
        Assert.NotNull(second);
    }

    private static TrashComponent FloorTile(Vector3 at)
    {
        // A dormant floor tile, as the houses lay them: thin, on the floor, its component disabled.
        var go = new GameObject("Tile") { Layer = GameLayers.Fractured };
        // Inactive while it is assembled, so the fragment is already disabled and has its obstacle
        // kind when the object becomes active.
        go.SetActive(false);
        // Half of the 0.06 thickness, which rests the tile's underside on the floor.
        go.Transform.Position = at + new Vector3(0f, 0.03f, 0f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.06f, 0.7f);
        var fragment = go.AddComponent<TrashComponent>();
        fragment.ObstacleLayer = Obstacle.FloorTile;
        fragment.Enabled = false;
        go.SetActive(true);
        return fragment;
    }

    // The blade in the hand rides on the floor ahead of the feet; resting on the back it is clear of it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Walking_onto_a_stuck_floor_tile_knocks_it_loose_only_with_the_scraper_in_the_hand(bool inZone)
    {
        var (w, scraper) = WithScraper();
        using var _ = w;
        // Stretched to cover Z -2 to 6, so the avatar stands inside from the start and stays
        // inside for the whole walk to the tile.
        if (inZone) ((BoxCollider)Zone(new Vector3(0, 1, 2))).Size = new Vector3(4, 2, 8);
        var tile = FloorTile(new Vector3(0f, 0f, 2.5f));
        w.Host.RunSeconds(0.5f);
        Assert.Equal(inZone, scraper.InActiveZone);
        w.Hold(Key.Up);
        // The tile ends at Z 2.85. Passing 3.5 means the avatar has walked over it, which ends the
        // wait when nothing comes loose.
        w.Host.RunUntil(() => tile.Enabled || w.Avatar.Transform.Position.Z > 3.5f, 150);
        Assert.Equal(inZone, tile.Enabled);
        Assert.Equal(inZone ? 1 : 0, w.Hub.data.progressValue);
    }

    [Fact]
    public void A_stuck_fragment_touched_by_the_scraper_comes_loose_and_counts()
    {
        var (w, scraper) = WithScraper();
        using var _ = w;
        // Middle index 1 plus offset 2 gives level 3, and entry 3 of the scraper's speed list is
        // the 3 expected as slow-down below.
        w.SetOffset(Obstacle.FloorTile, 2);
        var go = new GameObject("Tile") { Layer = GameLayers.Fractured };
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var fragment = go.AddComponent<TrashComponent>();
        fragment.ObstacleLayer = Obstacle.FloorTile;
        fragment.Enabled = false;
        // Called directly, so the result does not depend on a physics contact.
        scraper.Hit(fragment);
        Assert.True(fragment.Enabled);
        Assert.Equal(1, w.Hub.data.progressValue);
        Assert.True(scraper.IsNeedPower);
        Assert.Equal(3f, w.Avatar.speedModificator); // speed entry at level 3
    }
}
