using System.Numerics;
using _GameData_.Scripts.Entities.Navigation;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using _GameData_.Scripts.Entities.TriggerZones;
using Game.Scripts.Core;
using Game.Tests.Player;
using GameData.Scripts.Entities.Trash;

namespace Game.Tests.UI;

/// <summary>The guide arrow on the real first house: nearest work, the dump when full, the craft table when done.</summary>
public class GuideArrowTests
{
    private sealed record Rig(HeadlessHost Host, GameplayComponent Hub, NavigationComponent Navigation, ArrowHint3D Arrow, Transform Dump, Transform CraftTable) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    private static Rig Trash()
    {
        var host = TrashRoadTests.StartTrashStage();
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        var navigation = EngineObject.FindObjectOfType<NavigationComponent>()!;
        Assert.Equal(IDStateGame.collectionTrash, hub.GetCurrentState());
        return new Rig(host, hub, navigation, navigation.arrowHint3D!,
            EngineObject.FindObjectOfType<DumpTriggerZone>(true)!.Transform, EngineObject.FindObjectOfType<CraftTableZone>(true)!.Transform);
    }

    private static List<Transform> LooseTrash(GameplayComponent hub) =>
        EngineObject.FindObjectsOfType<TrashComponent>()
            .Where(t => t.GameObject.ActiveInHierarchy && hub.data.TrashLayer.Contains(t.GameObject.Layer))
            .Select(t => t.Transform).ToList();

    /// <summary>Puts the controlled character (the cleaner here) at a place on the ground.</summary>
    private static void MoveCharacter(Rig rig, Vector3 at)
    {
        var character = rig.Hub.data.CurrentCharacter!;
        character.Position = new Vector3(at.X, character.Position.Y, at.Z);
    }

    [Fact]
    public void Away_from_the_trash_the_arrow_pops_in_toward_the_nearest_fragment_and_pops_out_at_work()
    {
        using var rig = Trash();
        var cleaner = EngineObject.FindObjectOfType<VacuumCleaner>()!;
        Assert.Same(cleaner.Transform, rig.Hub.data.CurrentCharacter);
        var model = rig.Arrow.arrowModel!.Transform;

        // A long clip, so that its voice is still there to be seen.
        var pop = Synth.Tone("arrow pop", 600f, 600f, 2f);
        rig.Arrow.sfxObject = new SoundEffect("pop", new SoundLayer(pop));
        bool Sounding() => rig.Host.GetSystem<AudioSystem>().Voices.Any(v => v.Clip == pop);

        MoveCharacter(rig, new Vector3(0f, 0f, -30f));
        rig.Host.Step(2);
        // The sound comes only after half of the pop-in's first step.
        Assert.False(Sounding());
        rig.Host.RunSeconds(rig.Arrow.up.duration);
        Assert.True(Sounding());
        var from = cleaner.Transform.Position;
        var nearest = LooseTrash(rig.Hub).OrderBy(t => Vector3.Distance(from, t.Position)).First();
        Assert.Same(nearest, rig.Arrow.target);
        Assert.False(rig.Arrow.StaticTarget);
        Assert.Equal(ArrowHint3D.State.Activate, rig.Arrow.CurrentState);
        rig.Host.RunSeconds(1.5f);
        // Rides on the cleaner and has turned to face the fragment across the ground.
        Assert.Equal(cleaner.Transform.Position, rig.Arrow.Transform.Position);
        var toTarget = Vector3.Normalize(Vec.Flat(rig.Arrow.target!.Position - rig.Arrow.Transform.Position));
        Assert.True(Vector3.Dot(Vec.Flat(rig.Arrow.Transform.Forward), toTarget) > 0.95f, "the arrow faces the trash");
        Assert.Equal(Vector3.One, model.LocalScale);
        Assert.True(rig.Arrow.animator!.Enabled, "idle motion once fully shown");

        // Next to a fragment (not sucking it in): the player is at work, the arrow goes away.
        cleaner.MagneticField!.Enabled = false;
        MoveCharacter(rig, nearest.Position);
        rig.Host.Step(2);
        Assert.Null(rig.Arrow.target);
        Assert.True(rig.Navigation.inZone);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(ArrowHint3D.State.Deactivate, rig.Arrow.CurrentState);
        Assert.Equal(rig.Arrow.down.scale, model.LocalScale);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_full_tank_or_the_dump_call_sends_the_arrow_to_the_dump_until_the_player_arrives()
    {
        using var rig = Trash();
        var cleaner = EngineObject.FindObjectOfType<VacuumCleaner>()!;
        var dump = rig.Dump;
        MoveCharacter(rig, new Vector3(0f, 0f, -30f));
        rig.Host.Step(2);

        cleaner.IsFull = true;
        rig.Host.Step(2);
        Assert.Same(dump, rig.Arrow.target);
        Assert.True(rig.Arrow.StaticTarget);
        // Emptied before the stage is done: back to the nearest trash.
        cleaner.IsFull = false;
        rig.Host.Step();
        Assert.NotSame(dump, rig.Arrow.target);
        Assert.NotNull(rig.Arrow.target!.GetComponent<TrashComponent>());

        rig.Hub.CallNavigationToDumpAction();
        rig.Host.Step();
        Assert.Same(dump, rig.Arrow.target);
        // At the dump the tank is emptied, and the arrow goes back to the trash.
        MoveCharacter(rig, dump.Position);
        rig.Host.Step(3);
        Assert.NotNull(rig.Arrow.target?.GetComponent<TrashComponent>());
    }

    [Fact]
    public void A_static_target_pops_the_arrow_out_on_arrival_and_is_never_searched_again()
    {
        using var rig = Trash();
        var marker = new GameObject("Tutorial spot").Transform;
        marker.Position = new Vector3(0f, 0f, -30f);
        rig.Navigation.SetTargetForArrow(marker, true);
        rig.Host.Step(2);
        Assert.Equal(ArrowHint3D.State.Activate, rig.Arrow.CurrentState);
        Assert.Equal(rig.Hub.GetCurrentGameStateItem().disableDistanceForStaticObject, rig.Arrow.disableDistance);

        MoveCharacter(rig, marker.Position + new Vector3(0.3f, 0f, 0f));
        rig.Host.Step();
        Assert.Equal(ArrowHint3D.State.Deactivate, rig.Arrow.CurrentState);
        // Standing at work changes nothing: the target stays until it is replaced.
        EngineObject.FindObjectOfType<VacuumCleaner>()!.MagneticField!.Enabled = false;
        MoveCharacter(rig, LooseTrash(rig.Hub)[0].Position);
        rig.Host.Step(3);
        Assert.Same(marker, rig.Arrow.target);
        Assert.Equal(ArrowHint3D.State.Activate, rig.Arrow.CurrentState);
    }

    [Fact]
    public void A_done_stage_points_at_the_craft_table_and_the_shop_menu_hides_the_arrow()
    {
        using var rig = Trash();
        int total = rig.Hub.data.AmountsInteractableByState[IDStateGame.collectionTrash];
        rig.Hub.CallUpdateProgressValue(total);
        rig.Host.Step();
        Assert.Same(rig.CraftTable, rig.Arrow.target);
        Assert.True(rig.Arrow.StaticTarget);
        Assert.Equal(rig.Navigation.changeToolPhrase, rig.Navigation.TextExplanation);
        // The tank emptied after the threshold: still the craft table.
        EngineObject.FindObjectOfType<VacuumCleaner>()!.IsFull = false;
        Assert.Same(rig.CraftTable, rig.Arrow.target);

        rig.Hub.CallShopInteractAction(true);
        Assert.False(rig.Arrow.GameObject.ActiveSelf);
        rig.Hub.CallShopInteractAction(false);
        Assert.True(rig.Arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void Near_the_end_of_the_stage_the_arrow_keeps_its_fragment_even_when_another_is_nearer()
    {
        using var rig = Trash();
        EngineObject.FindObjectOfType<VacuumCleaner>()!.MagneticField!.Enabled = false;
        var far = new Vector3(0f, 0f, -30f);
        MoveCharacter(rig, far);
        rig.Host.Step(2);
        var first = rig.Arrow.target!;
        // Somewhere nearer another fragment than the first, yet out of reach of both.
        var other = LooseTrash(rig.Hub).Where(t => t != first).OrderByDescending(t => Vector3.Distance(t.Position, first.Position)).First();
        var beside = other.Position + Vector3.Normalize(Vec.Flat(other.Position - first.Position)) * 6f;
        Assert.True(Vector3.Distance(beside, other.Position) < Vector3.Distance(beside, first.Position));

        rig.Hub.data.progressValue = rig.Hub.data.AmountsInteractableByState[IDStateGame.collectionTrash];
        Assert.True(rig.Navigation.CheckIfAlmostMaximumValue());
        MoveCharacter(rig, beside);
        rig.Host.Step(2);
        Assert.Same(first, rig.Arrow.target);

        // Earlier in the stage the nearest fragment always wins.
        rig.Hub.data.progressValue = 0;
        rig.Host.Step(2);
        Assert.NotSame(first, rig.Arrow.target);
    }

    [Theory]
    [InlineData(true, true, false)]   // tagged, unbroken trash still in its place
    [InlineData(true, false, true)]   // tagged, knocked loose
    [InlineData(false, true, true)]   // loose trash
    public void The_demolition_test_drops_trash_that_is_still_in_place(bool tagged, bool trashEnabled, bool valid)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Bit");
        if (tagged) go.Tag = Game.Scripts.Structs.Tags.Target;
        go.AddComponent<TrashComponent>().Enabled = trashEnabled;
        Assert.Equal(valid, ArrowHint3D.IsValidForDemolition(go.Transform));
        go.SetActive(false);
        Assert.False(ArrowHint3D.IsValidForDemolition(go.Transform));
    }
}

/// <summary>The screen-edge arrow: hidden while its target is on screen, held inside the margin and turned toward it otherwise.</summary>
public class ScreenEdgeArrowTests
{
    [Fact]
    public void The_edge_arrow_shows_only_for_an_off_screen_target_and_stays_inside_the_margin()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var canvas = Ui.Canvas("Canvas");
        var root = Ui.Element("Edge", canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var pivot = Ui.Element("Pivot", root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var image = Ui.Image("Arrow", pivot, Color.White);
        var edge = root.GameObject.AddComponent<_GameData_.Scripts.UI.Hint.ArrowHint2D>();
        edge.pivot = pivot;
        edge.camera = camera;
        var target = new GameObject("Target").Transform;
        host.Step();
        Assert.False(image.Enabled);

        edge.SetTarget(target);
        host.Step();
        Assert.False(image.Enabled);
        // Far to the right: shown, pinned to the right margin, pointing right.
        target.Position = new Vector3(500f, 0f, 0f);
        host.Step();
        Assert.True(image.Enabled);
        Assert.Equal(camera.PixelWidth - _GameData_.Scripts.UI.Hint.ArrowHint2D.Margin, root.Transform.Position.X, 2);
        Assert.InRange(pivot.LocalRotationZ, -5f, 5f);
        // Behind the camera counts as off screen too.
        target.Position = new Vector3(0f, 0f, -20f);
        host.Step();
        Assert.True(image.Enabled);
    }
}
