/*
 * Follows one ride of the avatar on the vacuum cleaner, from hopping on, through a drive to the
 * left, to hopping off at the next stage. The checks share one world and build on each other, so
 * their order matters, and NewVC has to be set before Start.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;

namespace Game.Tests.Player;

public class RidingTests
{
    [Fact]
    public void With_the_riding_setting_the_avatar_hops_onto_the_cleaner_rides_along_and_hops_off_for_the_next_phase()
    {
        using var w = new PlayerWorld(PlayerWorld.Stage(IDStateGame.collectionTrash), PlayerWorld.Stage(IDStateGame.decorationFloor, phase: SubGameState.decoration));
        w.Settings.NewVC = true;
        w.Start();
        var animation = w.Avatar.AnimationComponent!;
        Assert.True(w.Avatar.Animator!.GetBool(AvatarAnimationComponent.Rider));
        w.Host.RunUntil(() => w.Avatar.IsOnVC, 120);
        Assert.False(w.Cleaner.Controller!.BlockerMovement);
        var stand = w.Cleaner.PlayerStandPoint!;
        float groundY = w.Cleaner.Transform.Position.Y;
        Assert.True(Vector3.Distance(w.Avatar.Transform.Position, stand.Position) < 0.05f);

        w.Hold(Key.Left);
        w.Host.RunSeconds(1f);
        // The cleaner starts at X 6, so a value below 5 shows that it really drove with the rider
        // aboard.
        Assert.True(w.Cleaner.Transform.Position.X < 5f);
        Assert.True(Vector3.Distance(w.Avatar.Transform.Position, stand.Position) < 0.05f, "rides along");
        // The rider is carried: it must not press the cleaner into the ground.
        Assert.InRange(w.Cleaner.Transform.Position.Y, groundY - 0.02f, groundY + 0.02f);
        Assert.Equal(0f, w.Avatar.Transform.LocalEulerAngles.Y);
        w.Host.RunSeconds(1.5f);
        Assert.Equal(1f, animation.RiderValue01, 3);

        w.Release(Key.Left);
        w.Hub.NextGameState();
        Assert.False(w.Avatar.IsOnVC);
        Assert.False(w.Avatar.Animator.GetBool(AvatarAnimationComponent.Rider));
        // The riding flags drop at once with the stage change, but the hop down takes time;
        // movement, parent and collider are checked only after this second.
        w.Host.RunSeconds(1f);
        Assert.False(w.Avatar.BlockerMovement);
        Assert.Null(w.Avatar.Transform.Parent);
        Assert.True(w.Avatar.GetComponent<CapsuleCollider>()!.Enabled, "solid again on the ground");
        Assert.Empty(w.Errors);
    }
}
