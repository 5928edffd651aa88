/*
 * Exercises the camera view used for painting a wall face, and the collider of newly placed
 * furniture, in shipped houses. The first test opens the view, paints, and closes it, checking
 * that camera blend and visible layers return to what they were. The second rebuilds the
 * container's zone list and checks that a view facing away paints nothing. The third fires a ray
 * at a furniture piece to prove it blocks.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Tests.Player;

namespace Game.Tests.House;

/// <summary>The painting view of a shipped house's paint zones, and the new furniture's solid body.</summary>
public class PaintZoneViewTests
{
    // House4 paints its walls at its fifth stage; House1's auction follows its new furniture.
    private const int House4 = 3, Painting = 4, House1 = 0, House1Auction = 3;

    /// <summary>
    /// Order matters here: the view must be open and its blend over before the ray is cast, and
    /// closed before the restored values are compared.
    /// </summary>
    [Fact]
    public void The_painting_view_closes_on_the_face_hides_the_buckets_paints_in_the_style_and_gives_the_view_back()
    {
        using var host = TrashRoadTests.StartStyledHouse(House4, Painting, style: 2);
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        var container = hub.BuildingData.PaintZoneContainer!;
        var zone = container.childs.First(z => z.GameObject.ActiveInHierarchy);
        var main = Camera.Main!;
        var brain = main.GetComponent<CameraDirector>()!;
        // Saved before the view opens, because the zone replaces the director's default blend with
        // its own.
        float blend = brain.DefaultBlend;
        Assert.Same(brain, zone.cameraBrain);
        Assert.True(main.SeesLayer(GameLayers.TransperentVF));

        zone.SetPaintingView(true);
        // The extra 0.2 seconds carries the run past the end of the blend.
        host.RunSeconds(zone.paintBlend + 0.2f);
        Assert.True(zone.camera!.IsLive);
        Assert.False(main.SeesLayer(GameLayers.TransperentVF));   // the buckets on their layer are not drawn
        Assert.Equal(zone.paintBlend, brain.DefaultBlend);

        // Index 2 is the style the house was started with, so only that paint object may show.
        Assert.True(zone.CastRayToChangeColor(isUnlitMode: true, unlitState: true));
        Assert.True(zone.paintObjects[2]!.ActiveSelf);
        Assert.All(zone.paintObjects.Where((_, i) => i != 2), p => Assert.False(p!.ActiveSelf));
        var face = zone.paintObjects[2]!.GetComponent<MeshRenderer>()!;
        Assert.Equal(Shader.UnlitName, face.SharedMaterial!.Shader.Name);
        // A second cast on the already painted face switches its material from unlit back to lit.
        zone.CastRayToChangeColor(isUnlitMode: true, unlitState: false);
        Assert.Equal(Shader.Lit, face.SharedMaterial!.Shader);

        zone.SetPaintingView(false);
        host.RunSeconds(zone.paintBlend + 0.2f);
        Assert.False(zone.camera.IsLive);
        Assert.True(main.SeesLayer(GameLayers.TransperentVF));
        Assert.Equal(blend, brain.DefaultBlend);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_face_out_of_the_painting_view_is_not_painted_and_prepare_finds_the_zones()
    {
        using var host = TrashRoadTests.StartStyledHouse(House4, Painting);
        var container = EngineObject.FindObjectOfType<GameplayComponent>()!.BuildingData.PaintZoneContainer!;
        var zones = container.childs.Where(z => z.GameObject.ActiveInHierarchy).ToArray();
        // Emptied so that PreStart has to find the zones itself, in the same order.
        container.childs = [];
        container.PreStart();
        Assert.Equal(zones, container.childs);
        Assert.All(container.childs, z => Assert.Same(Camera.Main, z.mainCamera));

        // The painting view turned away from its face sees nothing to paint.
        var zone = zones[0];
        zone.camera!.Enabled = true;
        // The Euler angles are all zero, so the camera simply takes the zone's rotation. It then
        // looks along the zone's forward, out into the room where the player stands, and its ray
        // misses the face.
        zone.camera.Transform.Rotation = Quat.Euler(0f, 0f, 0f) * zone.Transform.Rotation;
        Assert.False(zone.CastRayToChangeColor(false, false));
        Assert.All(zone.paintObjects, p => Assert.False(p!.ActiveSelf));
    }

    [Fact]
    public void The_new_furniture_is_solid()
    {
        using var host = TrashRoadTests.StartStyledHouse(House1, House1Auction, style: 1);
        // Only an activated spot has furniture standing, and style 1 picks its second object.
        var spot = EngineObject.FindObjectsOfType<DecorationFurnitureComponent>().First(s => s.IsActivate);
        var shown = spot.styleObjects[1]!;
        var body = shown.GetComponent<BoxCollider>()!;
        Assert.False(body.IsTrigger);
        var centre = shown.Transform.TransformPoint(body.Center);
        // Starts a full body width plus 2 to the side, well outside the box, and aims back at its
        // centre. Triggers are ignored, so only a solid collider can answer.
        var from = centre + spot.Transform.Right * (body.Size.X + 2f);
        Assert.True(Physics.Raycast(from, centre - from, out var hit, 10f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(body, hit.Collider);
    }
}
