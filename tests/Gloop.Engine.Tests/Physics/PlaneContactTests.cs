using System.Numerics;
using Gloop.Engine.Physics;

namespace Gloop.Engine.Tests.Physics;

public class PlaneContactTests
{
    [Fact]
    public void A_ball_held_in_the_plane_deep_in_a_thin_wall_is_not_flung_along_it()
    {
        var s = new PhysicsScene();
        // 4 wide and high, 0.4 deep: from the middle the ball is 0.5 from leaving by the depth, which
        // it cannot move along, and 2 from leaving by the side.
        s.StaticBox("wall", Vector3.Zero, new Vector3(4f, 4f, 0.4f));
        var ball = s.Ball("ball", new Vector3(0.3f, 0.1f, 0), radius: 0.3f, gravity: false);
        ball.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;

        var fastest = 0f;
        for (var i = 0; i < 60; i++)
        {
            s.Steps(1);
            Assert.True(float.IsFinite(ball.Transform.Position.X) && float.IsFinite(ball.Transform.Position.Y), $"step {i}: the ball's place is {ball.Transform.Position}");
            fastest = MathF.Max(fastest, ball.Velocity.Length());
        }

        Assert.True(fastest < 30f, $"the ball reached {fastest} units a second");
        Assert.Equal(0f, ball.Transform.Position.Z);
    }
}
