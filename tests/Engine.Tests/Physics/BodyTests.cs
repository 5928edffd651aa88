using System.Numerics;

namespace Engine.Tests.Physics;

public class BodyTests : PhysicsFixture
{
    [Fact]
    public void A_body_falls_and_rests_on_a_static_box()
    {
        Floor();
        var crate = Box("crate", new Vector3(0, 3, 0), Vector3.One, dynamic: true);
        Host.RunUntil(() => crate.GetComponent<Rigidbody>()!.IsSleeping(), 600, "the crate sleeps");
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(0f, crate.Transform.Position.X, 2);
        Assert.True(Quaternion.Dot(crate.Transform.Rotation, Quaternion.Identity) > 0.999f);
    }
}
