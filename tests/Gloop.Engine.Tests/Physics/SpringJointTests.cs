/*
 * Runs a spring joint inside a small stepped physics scene and checks its anchoring, its stability
 * at high stiffness, how mass scale shares out the pull, and what happens without a connected
 * body. Three of the tests take their scene from Pendulum, displace the bob by writing its
 * transform, advance the simulation, then read positions and velocities back from the bodies. The
 * fourth builds its own scene because it needs gravity and a single body.
 */
using System.Numerics;
using Gloop.Engine.Physics;

namespace Gloop.Engine.Tests.Physics;

public class SpringJointTests
{
    /// <summary>
    /// Gravity is off for both bodies, so the spring accounts for their motion until a test adds a
    /// force. The bob stands at (1, 0, 0) before the joint is added, and that offset becomes the
    /// rest position.
    /// </summary>
    private static (PhysicsScene Scene, Rigidbody Anchor, Rigidbody Bob, SpringJoint Joint) Pendulum(float spring, float damper)
    {
        var s = new PhysicsScene();
        var anchor = s.Ball("anchor", Vector3.Zero, 0.1f, mass: 10f, gravity: false);
        var bob = s.Ball("bob", new Vector3(1, 0, 0), 0.1f, gravity: false);
        var joint = bob.GameObject.AddComponent<SpringJoint>();
        joint.ConnectedBody = anchor;
        joint.Spring = spring;
        joint.Damper = damper;
        return (s, anchor, bob, joint);
    }

    [Fact]
    public void The_connected_anchor_is_fixed_where_the_body_was_when_the_joint_was_made()
    {
        var (s, anchor, bob, joint) = Pendulum(100f, 2f);
        Assert.Equal(new Vector3(1, 0, 0), joint.ConnectedAnchor);

        // Pulled away, the bob swings back to its offset from the anchor body.
        bob.Transform.Position = new Vector3(1, 0.6f, 0);
        s.Seconds(3);
        Assert.True(Vector3.Distance(bob.Position, anchor.Position + new Vector3(1, 0, 0)) < 0.02f);

        // The anchor body moves and the bob follows it.
        anchor.AddForce(new Vector3(0, 20, 0), ForceMode.Impulse);
        s.Seconds(0.5f);
        Assert.True(bob.Position.Y > 0.3f);
        // An impulse of 20 on a mass of 10 gives 2 units per second; less than that means the
        // spring passed momentum on to the bob.
        Assert.True(anchor.Velocity.Y < 2f, "the bob holds the anchor back");
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(1000f)]
    [InlineData(100000f)]
    public void Stiff_springs_stay_stable(float spring)
    {
        var (s, anchor, bob, _) = Pendulum(spring, 0.2f);
        bob.Transform.Position = new Vector3(3, 2, 0);
        s.Seconds(2);
        var offset = Vector3.Distance(bob.Position, anchor.Position);
        // The bob is released about 3.61 from the anchor (√13), so a limit of 4 catches a spring
        // that gains energy.
        Assert.InRange(offset, 0f, 4f);
        Assert.True(bob.Velocity.Length() < 100f);
        Assert.False(float.IsNaN(bob.Position.X));
    }

    [Fact]
    public void Mass_scale_makes_a_side_heavier_in_the_springs_reckoning()
    {
        static float AnchorSpeed(float connectedMassScale)
        {
            // Zero damping and the same one-unit stretch leave the mass scale as the sole
            // difference between two calls.
            var (s, anchor, bob, joint) = Pendulum(100f, 0f);
            joint.ConnectedMassScale = connectedMassScale;
            bob.Transform.Position = new Vector3(2, 0, 0);
            s.Steps(5);
            return anchor.Velocity.Length();
        }

        Assert.True(AnchorSpeed(10f) < AnchorSpeed(1f) * 0.2f);
    }

    [Fact]
    public void A_spring_without_a_connected_body_pulls_to_a_world_point_and_a_disabled_one_lets_go()
    {
        var s = new PhysicsScene();
        var bob = s.Ball("bob", new Vector3(0, 2, 0), 0.1f);
        var joint = bob.GameObject.AddComponent<SpringJoint>();
        joint.ConnectedBody = null;
        joint.Spring = 500f;
        joint.Damper = 5f;
        s.Seconds(2);
        // Gravity stretches it by m g / k.
        Assert.Equal(2f - 9.81f / 500f, bob.Position.Y, 2);

        joint.Enabled = false;
        s.Seconds(0.5f);
        // Free fall for 0.5 s covers about 1.23, which takes the bob from 1.98 to roughly 0.75.
        Assert.True(bob.Position.Y < 1f);
    }
}
