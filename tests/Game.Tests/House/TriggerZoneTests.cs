/*
 * Moves bodies in and out of trigger zones by setting their positions and checks what the zones
 * report, fill and animate. ZoneObject builds the trigger box with its ring, the tests add the
 * zone component under test, and Player supplies a tagged body with a mover. A position change is
 * noticed only when the host steps, so each move is followed by steps or run time before anything
 * is asserted. Frame ranges rest on 30 frames a second.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.Entities.TriggerZones.Effects;
using _GameData_.Scripts.Entities.TriggerZones.Interfaces;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Tests.Player;

namespace Game.Tests.House;

/// <summary>
/// Adds nothing to its base; it gives the player body a mover that a test can switch off.
/// </summary>
public sealed class WalkingMover : BaseMovementComponent
{
}

/// <summary>A circle zone that records its completions with the inside flag they found.</summary>
public sealed class RecordingZone : BaseCircleTriggerZone
{
    /// <summary>
    /// Each entry freezes the zone's state at the moment of the call, so the text also proves the
    /// order: a flag set only after Complete would show up as inside=False.
    /// </summary>
    public readonly List<string> Calls = new();

    public override void Complete(bool state) => Calls.Add($"Complete {state} inside={isTrigger} fill={fillAmount:0.##}");
}

public class TriggerZoneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly HapticRecorder haptics;

    /// <summary>
    /// The recorder is installed anew for each test, as xUnit builds a new instance per test, and
    /// the haptic counts are read from it.
    /// </summary>
    public TriggerZoneTests()
    {
        host.Scenes.Register("Empty", _ => { });
        host.Start("Empty");
        haptics = HapticRecorder.Install();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Five units from the centre, while the largest zone here reaches 1.5, so a body at this point
    /// touches none.
    /// </summary>
    private static Vector3 Outside => new(0f, 0.5f, -5f);

    /// <summary>
    /// Returns the ring unattached: the caller has to set zoneController on whatever zone component
    /// it adds. The ring's activation time of 0.3 s is why tests wait 0.5 s before reading its
    /// final look.
    /// </summary>
    private static (GameObject Zone, ZoneController Ring) ZoneObject(Vector3 size)
    {
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var ringObject = new GameObject("Ring");
        ringObject.Transform.SetParent(zone.Transform, false);
        var ring = ringObject.AddComponent<ZoneController>();
        ring.circleLine = Quad(ringObject, "Circle");
        ring.hashedLine = Quad(ringObject, "Outline");
        ring.activationDuration = 0.3f;
        return (zone, ring);
    }

    /// <summary>
    /// Every quad gets a material of its own, so a value read from the circle's material cannot
    /// come from the outline's.
    /// </summary>
    private static MeshRenderer Quad(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = Material.CreateLit(Color.White);
        return r;
    }

    /// <summary>
    /// Gravity is off so that the body stays exactly where a test puts it.
    /// </summary>
    private static (GameObject Body, WalkingMover Mover) Player()
    {
        var body = new GameObject("Player") { Tag = Tags.Player };
        body.Transform.Position = Outside;
        body.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        return (body, body.AddComponent<WalkingMover>());
    }

    /// <summary>
    /// Duration and ring are set straight after AddComponent, before the caller's first host step.
    /// </summary>
    private RecordingZone CircleZone(float duration)
    {
        var (go, ring) = ZoneObject(new Vector3(2f, 1f, 2f));
        var zone = go.AddComponent<RecordingZone>();
        zone.duration = duration;
        zone.zoneController = ring;
        return zone;
    }

    [Fact]
    public void The_ring_fills_for_its_duration_completes_once_with_a_light_haptic_and_resets_on_exit()
    {
        var zone = CircleZone(1f);
        var fills = new List<bool>();
        zone.FillCircleAction += fills.Add;
        var (player, _) = Player();
        host.Step();

        player.Transform.Position = new Vector3(0f, 0.5f, 0f);
        host.Step(2);
        Assert.True(zone.isTrigger);
        Assert.Equal(new[] { true }, fills);
        // One second is 30 frames, and the two steps above already count towards it, which leaves
        // about 28.
        int frames = host.RunUntil(() => zone.Calls.Count > 0, 90);
        Assert.InRange(frames, 27, 31);
        Assert.Equal("Complete True inside=True fill=1", zone.Calls.Single());
        Assert.Equal(1, haptics.Count(HapticType.Light));
        Assert.Equal(1f, zone.zoneController!.circleLine!.SharedMaterial!.GetFloat(ZoneController.CircleFillValue), 3);

        // Staying on for a second after completion must not complete again; the second entry in
        // Calls is the exit.
        host.RunSeconds(1f);
        player.Transform.Position = Outside;
        host.Step(2);
        Assert.Equal("Complete False inside=False fill=0", zone.Calls[^1]);
        Assert.Equal(2, zone.Calls.Count);
        Assert.Equal(1, haptics.Count(HapticType.Light));
        // The fill value clears when the line's radius has gone to nothing.
        host.RunSeconds(0.5f);
        Assert.Equal(0f, zone.zoneController.circleLine.SharedMaterial!.GetFloat(ZoneController.CircleFillValue), 3);
    }

    [Fact]
    public void Leaving_early_aborts_and_a_new_entry_starts_from_an_empty_ring()
    {
        var zone = CircleZone(1f);
        var (player, _) = Player();
        host.Step();
        player.Transform.Position = new Vector3(0f, 0.5f, 0f);
        host.RunSeconds(0.4f);
        player.Transform.Position = Outside;
        host.Step(2);
        // Leaving at about 0.4 reports False with the fill already cleared, not the part that was
        // reached.
        Assert.Equal(new[] { "Complete False inside=False fill=0" }, zone.Calls);
        player.Transform.Position = new Vector3(0f, 0.5f, 0f);
        int frames = host.RunUntil(() => zone.Calls.Count == 2, 90);
        // A full second is needed again. Carrying on from 0.4 would take only about 18 frames and
        // fall below the range.
        Assert.InRange(frames, 28, 33);
        // Exactly one haptic, from the finished fill; the aborted one gave none.
        Assert.Equal(0, haptics.Count(HapticType.Light) - 1);
    }

    [Fact]
    public void A_refill_from_part_way_lasts_the_rest_of_the_duration()
    {
        var zone = CircleZone(2f);
        host.Step();
        // Calls the fill directly, with no player involved. 24 frames are 0.8 s, and 0.8 / 2 = 0.4
        // of the ring.
        zone.FillCircle(1f, true);
        host.Step(24);
        Assert.Equal(0.4f, zone.FillAmount, 2);
        zone.FillCircle(1f, true);
        int frames = host.RunUntil(() => zone.Calls.Count > 0, 90);
        // A restart from zero would take 60 frames. The single completion also shows that the
        // first fill, once replaced, does not finish on its own.
        Assert.InRange(frames, 35, 38); // 0.6 x 2 s at 30 frames a second
        Assert.Single(zone.Calls);
    }

    [Fact]
    public void A_zero_length_fill_completes_with_the_player_already_counted_inside()
    {
        var zone = CircleZone(0f);
        var (player, _) = Player();
        host.Step();
        player.Transform.Position = new Vector3(0f, 0.5f, 0f);
        host.Step(3);
        // With no time between entry and completion, the inside flag has to be set before the fill
        // starts, or this entry would read inside=False.
        Assert.Equal("Complete True inside=True fill=1", zone.Calls.Single());
    }

    [Fact]
    public void A_body_whose_mover_is_off_neither_starts_nor_aborts_a_circle_zone()
    {
        var zone = CircleZone(1f);
        var (player, mover) = Player();
        host.Step();
        mover.Enabled = false;
        player.Transform.Position = new Vector3(0f, 0.5f, 0f);
        host.RunSeconds(0.5f);
        Assert.False(zone.isTrigger);
        // The body goes out and in again because the zone needs a new entry, now with the mover
        // on. That first exit must report nothing, since the zone never counted the body inside.
        mover.Enabled = true;
        player.Transform.Position = Outside;
        host.Step(2);
        player.Transform.Position = new Vector3(0f, 0.5f, 0f);
        host.RunSeconds(0.3f);
        // With the mover off again the exit goes unnoticed, so the fill begun 0.3 s earlier runs
        // to its end and still reads inside=True. One single entry in Calls proves both ignored
        // crossings.
        mover.Enabled = false;
        player.Transform.Position = Outside;
        host.RunSeconds(1f);
        Assert.Equal("Complete True inside=True fill=1", zone.Calls.Single());
    }

    [Fact]
    public void An_inner_zone_shows_the_outline_while_inside_and_hides_it_when_switched_off()
    {
        var (go, ring) = ZoneObject(new Vector3(2f, 1f, 2f));
        var inner = go.AddComponent<InnerTriggerZone>();
        inner.zoneController = ring;
        var events = new List<bool>();
        inner.TriggerAction += events.Add;
        var (player, _) = Player();
        host.Step();
        // Reads the shown state from the material: 1 with the outline out, 0 with it hidden.
        float Outline() => ring.hashedLine!.SharedMaterial!.GetFloat(ZoneController.HashLinesOffset);

        player.Transform.Position = new Vector3(0f, 0.5f, 0f);
        host.RunSeconds(0.5f);
        Assert.Equal(1f, Outline(), 3);
        Assert.Equal(new[] { true }, events);

        // Switching the zone off clears the inside flag and hides the outline but raises no
        // TriggerAction, so listeners do not hear a false here.
        inner.Enabled = false;
        host.RunSeconds(0.5f);
        Assert.False(inner.isTrigger);
        Assert.Equal(0f, Outline(), 3);
        Assert.Equal(new[] { true }, events);
    }

    [Fact]
    public void The_effects_spin_and_grow_the_circle_while_the_zone_reports_the_player_inside()
    {
        // Both effects work on the same circle transform, one on its rotation and the other on its
        // scale, and take the inside state from the zone on their own object.
        var (go, ring) = ZoneObject(new Vector3(2f, 1f, 2f));
        var inner = go.AddComponent<InnerTriggerZone>();
        inner.zoneController = ring;
        var circle = ring.circleLine!.Transform;
        var spin = go.AddComponent<RotateAnimZoneComponent>();
        spin.circle = circle;
        spin.angle = 90f;
        var grow = go.AddComponent<ScaleAnimZoneComponent>();
        grow.circle = circle;
        var (player, _) = Player();
        host.Step();

        player.Transform.Position = new Vector3(0f, 0.5f, 0f);
        host.RunSeconds(1f);
        Assert.True(spin.IsRotate);
        // The angle of 90 acts as degrees per second; the range allows for the frames it takes to
        // notice the entry.
        Assert.InRange(circle.LocalEulerAngles.Z, 80f, 95f);
        Assert.Equal(0.27f, circle.LocalScale.X, 3);

        player.Transform.Position = Outside;
        host.RunSeconds(1f);
        // The angle is sampled a second after the exit and compared half a second later, so it
        // proves the spin has stopped without fixing where. The scale is back from 0.27 to 0.22.
        float z = circle.LocalEulerAngles.Z;
        host.RunSeconds(0.5f);
        Assert.False(spin.IsRotate);
        Assert.Equal(z, circle.LocalEulerAngles.Z, 3);
        Assert.Equal(0.22f, circle.LocalScale.X, 3);
    }

    [Fact]
    public void The_dump_counts_only_bodies_carrying_a_vacuum_cleaner()
    {
        var (go, _) = ZoneObject(new Vector3(3f, 1f, 3f));
        go.Tag = Tags.Sell;
        var dump = go.AddComponent<DumpTriggerZone>();
        var events = new List<bool>();
        dump.TriggerAction += events.Add;
        var (walker, _) = Player();
        var cleaner = new GameObject("Cleaner");
        // Starts 3 units to the side of the walker so that the two bodies do not touch.
        cleaner.Transform.Position = Outside + new Vector3(3f, 0f, 0f);
        cleaner.AddComponent<SphereCollider>().Radius = 0.4f;
        cleaner.AddComponent<Rigidbody>().UseGravity = false;
        cleaner.AddComponent<_GameData_.Scripts.Entities.Player.Vacuum.VacuumCleaner>();
        host.Step();

        walker.Transform.Position = new Vector3(0f, 0.5f, 0f);
        host.Step(3);
        Assert.False(dump.Trigger);
        cleaner.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        host.Step(3);
        Assert.True(dump.Trigger);
        // The walker is still standing in the zone, so Trigger going false here shows that he was
        // never counted, and the events hold just the cleaner's entry and exit.
        cleaner.Transform.Position = Outside;
        host.Step(3);
        Assert.False(dump.Trigger);
        Assert.Equal(new[] { true, false }, events);
    }
}
