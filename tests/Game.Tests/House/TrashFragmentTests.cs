/*
 * Follows a single TrashComponent from dormant piece to loose body to collected trash, in an empty
 * scene with no house around it. Fragment puts a piece under a parent cell, Hit knocks it loose,
 * and Collect sends it to a target, after which it is hidden and put back at its origin. Other
 * tests cover falling out of the world, coming to rest, and the delay before the bulldozer may
 * take it. A host step comes before the first Hit in each test, so that the new components are
 * running by then.
 */
using System.Numerics;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;

namespace Game.Tests.House;

/// <summary>
/// xUnit makes a new instance for each test, so each one gets its own host and scene and disposes
/// of them afterwards.
/// </summary>
public class TrashFragmentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public TrashFragmentTests()
    {
        GameLayers.Name(host.Layers);
        host.Scenes.Register("Empty", _ => { });
        host.Start("Empty");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Hangs the piece under a moved parent so that local and world positions can differ: parent
    /// (2, 0, 0) with local (0, 3, 0) stands at world (2, 3, 0). The local position is set before
    /// HouseParts.Fragment makes it trash, and it is the home the tests expect it to return to.
    /// </summary>
    private static TrashComponent Fragment(Vector3 parentPosition, Vector3 local)
    {
        var parent = new GameObject("Cell");
        parent.Transform.Position = parentPosition;
        var go = new GameObject("Fragment");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return HouseParts.Fragment(go, new Vector3(0.3f, 0.1f, 0.3f), Obstacle.FloorTile);
    }

    /// <summary>
    /// The box is 1 high and centred half a unit below top, so its upper face lies exactly at top.
    /// </summary>
    private static void Ground(float top = 0f)
    {
        var g = new GameObject("Ground");
        g.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
    }

    [Fact]
    public void An_activated_fragment_is_loose_trash_and_a_taken_one_flies_at_full_size_until_near_then_goes_home_hidden()
    {
        var fragment = Fragment(Vector3.Zero, new Vector3(0f, 1f, 0f));
        host.Step();
        Assert.False(fragment.Enabled);
        Assert.Equal(1, fragment.Capacity);

        fragment.Hit();
        Assert.True(fragment.IsDestroy);
        Assert.False(fragment.Rigidbody!.IsKinematic);
        Assert.Equal(GameLayers.WallFractureBroken, fragment.GameObject.Layer);

        var field = new GameObject("Field").Transform;
        field.Position = new Vector3(0f, 1f, 4f);
        fragment.Collect(field);
        Assert.True(fragment.IsMoving);
        Assert.False(fragment.Collider!.Enabled);
        // A second Collect during the flight is ignored: the first target stays.
        var other = new GameObject("Other").Transform;
        fragment.Collect(other);
        Assert.Same(field, fragment.Target);

        var seen = new List<(float Distance, float Scale)>();
        // Samples are taken only while the piece is moving, since on arrival it is already back
        // home at full scale and would spoil the distance pairs.
        host.RunUntil(() =>
        {
            if (fragment.IsMoving) seen.Add((Vector3.Distance(fragment.Transform.Position, field.Position), fragment.Transform.LocalScale.X));
            return !fragment.GameObject.ActiveSelf;
        }, 120);

        // The flight starts 4 units away; the scale must be exactly 1 down to a distance of 1 and
        // shrink only inside it.
        Assert.All(seen.Where(s => s.Distance >= 1f), s => Assert.Equal(1f, s.Scale));
        Assert.Contains(seen, s => s.Distance < 1f && s.Scale < 1f);
        // Arrival undoes the hit and the flight: switched off, kinematic, collider on again, local
        // position and scale restored, ready for another use.
        Assert.False(fragment.Enabled);
        Assert.True(fragment.Rigidbody.IsKinematic);
        Assert.True(fragment.Collider.Enabled);
        Assert.Equal(new Vector3(0f, 1f, 0f), fragment.Transform.LocalPosition);
        Assert.Equal(Vector3.One, fragment.Transform.LocalScale);
        Assert.Equal(1, TrashComponent.iteratorEffects);
    }

    [Fact]
    public void A_fragment_within_reach_arrives_at_once_and_arrivals_are_counted_for_the_whole_run()
    {
        var a = Fragment(Vector3.Zero, Vector3.Zero);
        var b = Fragment(new Vector3(3f, 0f, 0f), Vector3.Zero);
        host.Step();
        var field = new GameObject("Field").Transform;
        foreach (var p in new[] { a, b })
        {
            p.Hit();
            // At 0.15 units the target is close enough for the very first step to finish the
            // collection.
            field.Position = p.Transform.Position + new Vector3(0.15f, 0f, 0f);
            p.Collect(field);
            host.Step();
            Assert.False(p.GameObject.ActiveSelf);
        }
        // The counter is static and shared by both pieces, so the exact value 2 holds only if it
        // stood at 0 when the test began.
        Assert.Equal(2, TrashComponent.iteratorEffects);
    }

    [Fact]
    public void A_fragment_fallen_out_of_the_house_comes_back_to_its_origin_without_its_fall()
    {
        var fragment = Fragment(new Vector3(2f, 0f, 0f), new Vector3(0f, 3f, 0f));
        host.Step();
        fragment.Hit();
        // The parent is at height 0, so local 3 is also world 3. The fall speed of 30 must be
        // dropped on return, while the loose tolerances leave room for one step of gravity. The
        // piece stays enabled and physical.
        fragment.Transform.Position = new Vector3(2f, -10.5f, 0f);
        fragment.Rigidbody!.Velocity = new Vector3(0f, -30f, 0f);
        host.Step();
        Assert.Equal(3f, fragment.Transform.LocalPosition.Y, 1);
        Assert.True(fragment.Rigidbody.Velocity.Length() < 1f);
        Assert.True(fragment.Enabled);
        Assert.False(fragment.Rigidbody.IsKinematic);
    }

    [Fact]
    public void A_fragment_at_rest_far_from_home_becomes_kinematic_and_one_resting_at_home_stays_physical()
    {
        Ground();
        // Parents away from the world origin: the rest test must compare world positions.
        var home = Fragment(new Vector3(10f, 0f, 0f), new Vector3(0f, 0.05f, 0f));
        var away = Fragment(new Vector3(-10f, 0f, 0f), new Vector3(0f, 0.05f, 0f));
        host.Step();
        home.Hit();
        away.Hit();
        // This puts the piece 4 units from its origin, while the other one settles right beside
        // its own.
        away.Transform.Position = new Vector3(-6f, 0.3f, 0f);
        host.RunSeconds(3f);
        Assert.True(away.Rigidbody!.IsKinematic);
        Assert.True(away.Enabled);
        Assert.False(home.Rigidbody!.IsKinematic);
    }

    [Fact]
    public void The_bulldozer_takes_a_fragment_it_knocked_loose_only_after_a_second()
    {
        var fragment = Fragment(Vector3.Zero, Vector3.Zero);
        host.Step();
        Assert.False(fragment.AvailableForCollect());
        fragment.Hit();
        Assert.True(fragment.AvailableForCollect());
        // Without this stamp a struck piece can be taken at once. With it, 0.9 s is still too
        // early and 0.9 + 0.2 = 1.1 s is past the one-second wait.
        fragment.TimeActivate = Time.UnscaledTime;
        host.RunSeconds(0.9f);
        Assert.False(fragment.AvailableForCollect());
        host.RunSeconds(0.2f);
        Assert.True(fragment.AvailableForCollect());
    }
}
