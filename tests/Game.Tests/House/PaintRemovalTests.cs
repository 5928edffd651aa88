/*
 * Checks how old paint comes off walls, at four depths. One test lets an autopilot play the whole
 * removal stage of the fourth house; others build a small front of tiles with Rig and either hit
 * tiles directly or drag the scraper over them in screen space. The last covers the painting
 * stage, where a wall becomes a picture that is wiped away. Each test starts its own host and
 * watches hub events, above all PaintingTriggerAction, which reports true when the painting view
 * opens and false when it closes.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Scripts.UI;
using Game.Tests.Player;
using Renovate.Autopilot;

namespace Game.Tests.House;

/// <summary>The fourth house's old paint: walked into, scraped off with the finger, tile by tile, until the stage is done.</summary>
public class PaintRemovalTests
{
    [Fact]
    public void The_finger_knocks_every_wall_fronts_tiles_off_and_the_paint_removal_stage_reaches_its_threshold()
    {
        // Both indexes count from zero: the fourth house at its first stage.
        using var host = TrashRoadTests.StartHouse(3, 0);
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        var ui = EngineObject.FindObjectOfType<UIManager>(true)!;
        Assert.Equal(IDStateGame.demolishPaintOnWall, hub.GetCurrentState());
        var zones = EngineObject.FindObjectsOfType<PaintRemovalZone>();
        Assert.NotEmpty(zones);
        // The stage's goal is one interactable per zone, so scraping every zone is what fills the
        // bar.
        Assert.Equal(zones.Count, hub.data.AmountsInteractableByState[IDStateGame.demolishPaintOnWall]);
        Assert.All(zones, z => Assert.True(z.front!.parent!.ActiveInHierarchy, "the old paint is on the wall"));

        var painting = new List<bool>();
        // Subscribed before the first frame of scraping, so the recorded list holds each opening
        // and closing from the start.
        hub.PaintingTriggerAction += painting.Add;
        var captions = new List<string>();
        // The caption is read while the event is being raised, so the text must already be set by
        // then; a missing label is recorded as an empty string and fails the comparison later.
        hub.PaintingTriggerAction += on => { if (on) captions.Add(ui.textComponent?.Text ?? ""); };
        bool joystickDuring = false, movedDuring = false;
        // Where the worker stood when the current scrape began. It is cleared whenever no zone is
        // scraping, so walking between walls does not count as movement.
        Vector3? heldAt = null;
        float bar = 0f;
        // A total of zero gives 0 rather than a division by zero.
        hub.UpdateProgressGameState += (value, total) => bar = total > 0 ? value / total : 0f;
        bool threshold = false;
        // The |= latches the flag, so a later finish of another stage cannot clear it before the
        // loop looks.
        hub.PreFinishGameState += k => threshold |= k == IDStateGame.demolishPaintOnWall;

        var pilot = new PaintScrapePilot(host);
        // The predicate does the work as well as the check: it moves the pilot, samples the
        // joystick and position, then reports whether the threshold was seen. The limit comes to
        // 7200.
        host.RunUntil(() =>
        {
            pilot.Tick();
            var scraping = zones.FirstOrDefault(z => z.IsScraping);
            if (scraping != null)
            {
                joystickDuring |= ui.variableJoystick?.GameObject.ActiveSelf == true;
                var at = hub.avatarComponent!.Transform.Position;
                heldAt ??= at;
                // Up to 0.3 from the held position is tolerated; anything beyond marks the worker
                // as moved for good.
                movedDuring |= Vector3.Distance(at, heldAt.Value) > 0.3f;
            }
            else heldAt = null;
            return threshold;
        }, 30 * 60 * 4, "every wall front was scraped");
        pilot.Release();

        // The pilot's own count must agree with the zones, so no wall was finished without being
        // scraped.
        Assert.Equal(zones.Count, pilot.Scraped);
        Assert.All(zones, z =>
        {
            Assert.True(z.zone!.IsWasDemolish);
            Assert.True(z.front!.IsDestroy);
            Assert.False(z.front.parent!.ActiveSelf, "the rest of the front went with it");
            Assert.False(z.camera!.Enabled);
        });
        // On and off once per wall; the stick stays away and the worker stays put while a wall is scraped.
        Assert.Equal(Enumerable.Range(0, zones.Count).SelectMany(_ => new[] { true, false }), painting);
        // Captions holds only the texts seen on opening, one per wall.
        Assert.All(captions, c => Assert.Equal(UIManager.textDemolishOnWall, c));
        Assert.False(joystickDuring);
        Assert.False(movedDuring);
        Assert.Equal(1f, bar);
        Assert.True(ui.variableJoystick!.GameObject.ActiveSelf);
        // The knocked tiles are loose trash for the cleaner.
        Assert.True(hub.FindAllAvailableObjectOnLevelByLayerMask(hub.data.TrashLayer) >= zones.Sum(z => z.front!.DefaultHp) * 0.5f);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>A front of <paramref name="tiles"/> kinematic tiles under a hub, as the scene builds them.</summary>
    private static (WallScratcherContainer Front, GameplayComponent Hub) Rig(HeadlessHost host, int tiles, float percent)
    {
        // Requires a started house, since the front reports to that house's hub.
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        var go = new GameObject("Front");
        var front = go.AddComponent<WallScratcherContainer>();
        front.gameplayComponent = hub;
        var template = GameObject.CreateTemplate("Tiles");
        for (int i = 0; i < tiles; i++)
        {
            var tile = PrimitiveObjects.Create(PrimitiveType.Cube, new Color32(200, 200, 200, 255), "Tile " + i, template.Transform);
            // Tiles 0.25 wide at steps of 0.3 leave gaps of 0.05. Twenty of them run from 0 to
            // 5.7, with the middle at 2.85.
            tile.Transform.LocalPosition = new Vector3(i * 0.3f, 1f, 0f);
            tile.Transform.LocalScale = new Vector3(0.25f, 0.25f, 0.05f);
            tile.Layer = GameLayers.Fractured;
            // Adds a box only when the primitive came without a collider, so a tile does not end
            // up with two.
            if (tile.GetComponent<Collider>() == null) tile.AddComponent<BoxCollider>();
            // Kinematic marks a tile as still on the wall; tests recognise a knocked one by the
            // flag being false.
            tile.AddComponent<Rigidbody>().IsKinematic = true;
        }
        var look = Material.CreateLit(new Color(0.5f, 0.5f, 0.5f, 1f));
        // The only variant, hence index 0 in the activation below. Tests then reach the tiles
        // through front.parent.
        front.wallFrontComponents.Add(new WallScratcherContainer.WallFrontComponent { parent = template, percentToDestroy = percent, materialsDemolish = [look, look] });
        front.ActivateWallFrontComponent(0);
        host.Step();
        return (front, hub);
    }

    [Fact]
    public void Twenty_tiles_at_half_end_at_the_tenth()
    {
        using var host = TrashRoadTests.StartHouse(3, 0);
        var (front, hub) = Rig(host, 20, 0.5f);
        var off = new List<bool>();
        hub.PaintingTriggerAction += off.Add;
        // Collected before the first hit, so the indexes keep meaning the original row whatever
        // happens to the hierarchy.
        var tiles = Enumerable.Range(0, 20).Select(i => front.parent!.Transform.GetChild(i).GetComponent<Rigidbody>()!).ToList();
        // Half of 20 is 10, so nine hits stop one short and nothing may have ended yet.
        for (int i = 0; i < 9; i++) front.Hit(tiles[i]);
        Assert.False(front.IsDestroy);
        Assert.Empty(off);
        front.Hit(tiles[9]);
        Assert.True(front.IsDestroy);
        Assert.Equal(new[] { false }, off);
        Assert.False(front.parent!.ActiveSelf);
        // A hit after the end must change nothing: Hp stays at 10 and no second false is raised.
        front.Hit(tiles[10]);
        Assert.Equal(10, front.Hp);
        Assert.Equal(new[] { false }, off);
    }

    [Fact]
    public void The_scraper_takes_only_kinematic_tiles_of_its_front_once_and_ends_at_the_share()
    {
        using var host = TrashRoadTests.StartHouse(3, 0);
        var (front, hub) = Rig(host, 20, 0.5f);
        var scratcher = EngineObject.FindObjectOfType<ScratcherComponent>()!;
        var off = new List<bool>();
        hub.PaintingTriggerAction += off.Add;
        int puffs = 0, pulses = 0;
        scratcher.TileTaken += _ => puffs++;
        scratcher.Pulse += () => pulses++;
        // A camera square on to the rig's row of tiles.
        var camera = new GameObject("Rig camera").AddComponent<Camera>();
        // Centred on the row at x 2.85 and level with the tiles at height 1, so the row can be
        // aimed at through screen points.
        camera.Transform.Position = new Vector3(2.85f, 1f, -9f);
        scratcher.camera = camera;
        var tiles = Enumerable.Range(0, 20).Select(i => front.parent!.Transform.GetChild(i)).ToList();
        // One tile a frame at 30 frames a second: six haptics a second would be too many.
        for (int i = 0; i < 10; i++)
        {
            var screen = camera.WorldToScreenPoint(tiles[i].Position);
            // A point behind the camera has no usable screen position.
            if (screen.Z <= 0f) continue;
            // The same point is dragged twice within one frame; comparing puffs with loose tiles
            // below would expose a tile taken a second time.
            scratcher.OnHandleDragPosition(new Vector2(screen.X, screen.Y));
            scratcher.OnHandleDragPosition(new Vector2(screen.X, screen.Y));
            host.Step();
        }
        // Counts bodies that are no longer kinematic; a tile without a Rigidbody would not match
        // the pattern.
        int taken = tiles.Count(t => t.GetComponent<Rigidbody>() is { IsKinematic: false });
        // At least ten rather than exactly ten, since one drag may take more than the tile aimed
        // at.
        Assert.True(taken >= 10, $"{taken} tiles knocked off");
        Assert.Equal(new[] { false }, off);
        Assert.True(front.IsDestroy);
        Assert.Equal(taken, puffs);
        float seconds = 10f / 30f;
        // Ten frames last a third of a second; times 5 is 1.67, cut to 1, plus 1 allows two pulses
        // at most. At least one must come.
        Assert.InRange(pulses, 1, (int)(seconds * 5f) + 1);
    }

    [Fact]
    public void A_front_with_no_variant_of_that_number_is_refused_when_built_and_no_front_scrapes_nothing()
    {
        using var host = TrashRoadTests.StartHouse(3, 0);
        var front = new GameObject("Front").AddComponent<WallScratcherContainer>();
        // The front has no variants added, so asking for number 2 must throw, and the message has
        // to name the number.
        var error = Assert.Throws<InvalidDataException>(() => WallScratcherContainer.Validate(front, 2));
        Assert.Contains("variant 2", error.Message);

        var scratcher = new GameObject("Idle scraper").AddComponent<ScratcherComponent>();
        // With no front picked up, a drag has to pass without an exception and leave the current
        // front null.
        scratcher.OnHandleDragPosition(new Vector2(100f, 100f));
        Assert.Null(scratcher.CurrentWallScratcherContainer);
    }

    [Fact]
    public void A_bucket_on_a_face_freezes_the_wall_into_a_picture_that_the_finger_wipes_off_in_round_stamps()
    {
        using var host = TrashRoadTests.StartStyledHouse(3, 4);
        var road = new BackpackRoadTests.Road(host);
        var hub = road.Hub;
        var ui = EngineObject.FindObjectOfType<UIManager>(true)!;
        var wallpaper = EngineObject.FindObjectOfType<WallpaperScratcherComponent>()!;
        Assert.Equal(IDStateGame.decorationPaintOnWall, hub.GetCurrentState());
        Assert.False(wallpaper.IsShown);
        var painting = new List<bool>();
        hub.PaintingTriggerAction += painting.Add;
        int puffs = 0;
        wallpaper.Puff += _ => puffs++;

        // The arms must be loaded before standing at the face, as a bucket put there is what
        // brings up the picture.
        road.Fill();
        var zone = hub.BuildingData.PaintZoneContainer!.childs[0];
        road.StandAt(zone.Transform.TransformPoint(new Vector3(0f, 0f, 0.7f)), 2);
        host.RunUntil(() => wallpaper.IsShown, 120, "the picture of the wall came up");
        Assert.Equal(new[] { true }, painting);
        Assert.Equal(UIManager.textPaintOnWall, ui.textComponent!.Text);
        Assert.False(ui.variableJoystick!.GameObject.ActiveSelf);
        var image = wallpaper.wallpaperImage!;
        Assert.NotNull(image.Texture);
        Assert.Equal(512, image.Texture!.Width);
        // The amount is the share still covering the wall: 1 is untouched, and wiping lowers it.
        Assert.Equal(1f, image.CurrentScratchAmount);

        var wipe = new Renovate.Autopilot.WallpaperWipePilot(host);
        // Starting at 1 doubles as "nothing wiped yet", so only the first reading below 1 is kept.
        float first = 1f;
        host.RunUntil(() =>
        {
            bool on = wipe.Tick();
            if (first == 1f && image.CurrentScratchAmount < 1f) first = image.CurrentScratchAmount;
            // Tick returning false ends the run, the pilot having nothing left to wipe.
            return !on;
        }, 30 * 60, "the picture was wiped off");
        wipe.Lift();
        // The first stamp has to remove something, but no more than half the picture.
        Assert.InRange(first, 0.5f, 0.999f);
        Assert.Equal(new[] { true, false }, painting);
        Assert.False(wallpaper.IsShown);
        Assert.True(ui.variableJoystick.GameObject.ActiveSelf);
        Assert.True(zone.paintObjects[hub.data.decorIndex]!.ActiveSelf, "the new paint is on beneath");
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
