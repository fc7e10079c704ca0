/*
 * Tests how a Rigidbody moves and how it stays in agreement with its transform: gravity, forces,
 * drag, locks, kinematic mode, parenting, deactivation and the hand-over of colliders. Each test
 * builds a PhysicsScene, sets up bodies, steps a known number of times and compares with values
 * computed from the 0.02 s step. Changes made through a transform are in general checked after a
 * following step, while forces and velocity are also read before one. The last two tests guard
 * properties of the whole step: equal runs give equal results, and a warmed-up world allocates
 * nothing.
 */
using System.Numerics;
using Gloop.Engine.Physics;

namespace Gloop.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_ball_falls_under_gravity_and_comes_to_rest_on_a_floor()
    {
        var s = new PhysicsScene();
        s.Floor(top: 0f);
        var ball = s.Ball("ball", new Vector3(0, 3, 0), radius: 0.5f);

        // After 0.2 s of free fall the speed is about 9.81 * 0.2 = 1.96, comfortably past the -1
        // asked for below.
        s.Steps(10);
        Assert.True(ball.Transform.Position.Y < 3f, "the transform follows the falling body");
        Assert.True(ball.Velocity.Y < -1f);

        s.Seconds(3);
        // The rest height is the radius, 0.5, with some room for the solver's small penetration.
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(ball.Velocity.Length() < 0.05f);
        Assert.Equal(new Vector3(0, -9.81f, 0), s.Physics.Gravity);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_turning_parent_carries_a_body_round_but_turns_it_only_when_its_rotation_is_free(bool frozen, bool kinematic)
    {
        var s = new PhysicsScene();
        var parent = s.Scene.CreateObject("spinner");
        var rb = s.Ball("rider", new Vector3(2, 0, 0), gravity: false);
        // The parent stands at the origin, so the rider is 2 units out along x and swings on that
        // radius.
        rb.Transform.SetParent(parent.Transform);
        rb.IsKinematic = kinematic;
        if (frozen) rb.Constraints = RigidbodyConstraints.FreezeRotation;
        s.Steps(1);

        for (var i = 1; i <= 30; i++)
        {
            // Each pass adds 3 degrees, so 30 passes reach 90 and carry the rider from (2, 0) to
            // (0, 2). Small turns, each followed by a step, let the body follow as it would in a
            // running game.
            parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 60f);
            s.Steps(1);
        }

        // Half a turn: carried round to the other side either way ...
        Assert.Equal(0f, rb.Transform.Position.X, 0.05f);
        Assert.Equal(2f, rb.Transform.Position.Y, 0.05f);
        // The angle of a unit quaternion is twice the arc cosine of W; for 90 degrees W is 0.707.
        // Abs treats q and -q as the same rotation, and Clamp keeps a W rounded to just over 1
        // from giving NaN.
        var turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(rb.Transform.Rotation.W), 0f, 1f)) * 180f / MathF.PI;
        if (frozen) Assert.True(turned < 0.01f, $"a body with frozen rotation turned {turned}°");
        else Assert.Equal(90f, turned, 0.5f);

        // ... and turning the body's own transform still turns it.
        rb.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        s.Steps(1);
        var own = 2f * MathF.Acos(Math.Clamp(MathF.Abs(rb.Transform.Rotation.W), 0f, 1f)) * 180f / MathF.PI;
        // The local 45 degrees add to the parent's 90. This holds for the frozen body too: the
        // lock stops turning that comes from the parent, not a rotation set on the body itself.
        Assert.Equal(135f, own, 0.5f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 0f)]
    [InlineData(ForceMode.VelocityChange, 4f, 0f)]
    [InlineData(ForceMode.Force, 0f, 2f * PhysicsScene.Step)]
    [InlineData(ForceMode.Acceleration, 0f, 4f * PhysicsScene.Step)]
    public void Force_modes_change_the_velocity_at_once_or_over_the_next_step(ForceMode mode, float atOnce, float afterStep)
    {
        var s = new PhysicsScene();
        // Mass 2 and a force of 4 tell the modes apart: Impulse gives 4 / 2 = 2 at once,
        // VelocityChange 4 at once, Force 4 / 2 * 0.02 = 0.04 after a step, and Acceleration 4 *
        // 0.02 = 0.08 after a step.
        var rb = s.Ball("ball", Vector3.Zero, mass: 2f, gravity: false);

        rb.AddForce(new Vector3(4, 0, 0), mode);
        Assert.Equal(atOnce, rb.Velocity.X, 4);

        s.Steps(1);
        Assert.Equal(atOnce + afterStep, rb.Velocity.X, 4);
        // A second step adds nothing more, so an applied force lasts for one step and is then
        // cleared.
        s.Steps(1);
        Assert.Equal(atOnce + afterStep, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_follows_its_transform()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("ball", new Vector3(0, 2, 0));
        rb.IsKinematic = true;

        rb.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        // The assigned velocity must be dropped, since a kinematic body moves only through its
        // transform.
        rb.Velocity = new Vector3(5, 0, 0);
        s.Steps(20);
        Assert.Equal(new Vector3(0, 2, 0), rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // The transform leads for a kinematic body; Position agrees with it after the next step.
        rb.Transform.Position = new Vector3(3, 2, 0);
        s.Steps(1);
        Assert.Equal(new Vector3(3, 2, 0), rb.Position);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_code_teleports_it_and_keeps_its_velocity()
    {
        var s = new PhysicsScene();
        var parent = s.Scene.CreateObject("armature");
        var rb = s.Ball("ball", Vector3.Zero, gravity: false);
        rb.Transform.SetParent(parent.Transform);
        rb.Velocity = new Vector3(1, 0, 0);
        s.Steps(1);

        // Moving a parent moves the body with it.
        parent.Transform.Position = new Vector3(0, 10, 0);
        s.Steps(1);
        Assert.Equal(10f, rb.Position.Y, 4);
        // Two steps at speed 1 give x = 0.04, so the jump neither skips nor resets the body's own
        // motion.
        Assert.Equal(2 * PhysicsScene.Step, rb.Position.X, 4);
        // The jump of 10 units in one step must not be turned into a speed.
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Drag_divides_the_velocity_by_one_plus_drag_times_step_each_step()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("ball", Vector3.Zero, gravity: false);
        rb.Drag = 5f;
        rb.Velocity = new Vector3(1, 0, 0);

        s.Steps(1);
        // With drag 5 the divisor is 1 + 5 * 0.02 = 1.1, so a speed of 1 becomes about 0.909.
        Assert.Equal(1f / (1f + 5f * PhysicsScene.Step), rb.Velocity.X, 4);
    }

    [Fact]
    public void Position_locks_hold_an_axis_and_rotation_locks_keep_the_orientation()
    {
        // Fixes the numeric value of the flag, 16 + 32 + 64, so that renumbering the enum is
        // noticed.
        Assert.Equal(112, (int)RigidbodyConstraints.FreezeRotation);
        var s = new PhysicsScene();
        s.Floor(top: 0f);
        // A ball falling onto a slope would roll and slide sideways; the locks stop both.
        var slope = s.StaticBox("slope", new Vector3(0, 0.2f, 0), new Vector3(4, 0.2f, 4));
        // Tilted about z, the slope pushes a falling ball along x, which is the locked axis.
        slope.Transform.EulerAngles = new Vector3(0, 0, 30);
        var rb = s.Ball("ball", new Vector3(0, 2, 0));
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;

        s.Seconds(2);
        Assert.Equal(0f, rb.Position.X, 4);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        rb.AddForce(new Vector3(10, 0, 0), ForceMode.VelocityChange);
        // Read before any step and compared exactly: the locked part is removed when the force is
        // applied, not later by the solver.
        Assert.Equal(0f, rb.Velocity.X);
    }

    [Fact]
    public void An_inactive_body_leaves_physics_and_rejoins_at_rest_where_its_transform_is()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("ball", new Vector3(0, 5, 0));
        // Lets the ball gain speed, so that the zero velocity after it rejoins means something.
        s.Steps(10);
        rb.GameObject.SetActive(false);
        Assert.False(rb.IsInPhysics);
        var held = rb.Transform.Position;
        s.Steps(10);
        Assert.Equal(held, rb.Transform.Position);
        // The ray runs straight down through the held position, so a miss shows that the collider
        // has left the world along with the body.
        Assert.False(s.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY));

        rb.Transform.Position = new Vector3(1, 5, 0);
        rb.GameObject.SetActive(true);
        Assert.True(rb.IsInPhysics);
        // The speed from before the deactivation is not restored.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        s.Steps(1);
        Assert.Equal(1f, rb.Position.X, 4);
        Assert.True(s.Physics.Raycast(new Vector3(1, 20, 0), -Vector3.UnitY));
    }

    [Fact]
    public void Colliders_added_before_their_body_move_onto_it()
    {
        var s = new PhysicsScene();
        var obj = s.Scene.CreateObject("bone");
        obj.Transform.Position = new Vector3(0, 2, 0);
        var collider = obj.AddComponent<SphereCollider>();
        // Until a body exists the collider stands alone as a static one; adding the Rigidbody has
        // to take it over.
        Assert.Null(collider.AttachedRigidbody);
        var rb = obj.AddComponent<Rigidbody>();
        Assert.Same(rb, collider.AttachedRigidbody);

        s.Steps(10);
        // Aimed at the body's present height, so a hit proves that the collider fell with it and
        // was not left at y = 2.
        Assert.True(s.Physics.Raycast(new Vector3(5, rb.Position.Y, 0), -Vector3.UnitX, out var hit));
        Assert.Same(collider, hit.Collider);

        // Without its body the collider stays behind as a static one.
        s.Scene.DestroyImmediate(rb);
        Assert.Null(collider.AttachedRigidbody);
        var y = obj.Transform.Position.Y;
        s.Steps(10);
        // Without a body no gravity applies, so the height stays exactly the same over ten steps.
        Assert.Equal(y, obj.Transform.Position.Y);
        Assert.True(s.Physics.Raycast(new Vector3(5, y, 0), -Vector3.UnitX));
    }

    [Fact]
    public void Stepping_is_deterministic()
    {
        static Vector3[] Run()
        {
            var s = new PhysicsScene();
            s.Floor();
            var balls = new List<Rigidbody>();
            // Each ball is shifted a little from the one below, so the pile collides and tumbles,
            // and a difference in the order of solving would show in the final places.
            for (var i = 0; i < 6; i++) balls.Add(s.Ball($"b{i}", new Vector3(i * 0.3f, 1 + i * 0.7f, (i % 2) * 0.2f), 0.3f));
            balls[0].AddForce(new Vector3(3, 1, 0), ForceMode.Impulse);
            s.Seconds(2);
            return balls.Select(b => b.Position).ToArray();
        }

        // Two separate worlds are compared by exact float equality, with no tolerance, so even a
        // difference in the last bit fails.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_step_allocates_nothing_once_running()
    {
        var s = new PhysicsScene();
        s.Floor();
        for (var i = 0; i < 4; i++) s.Ball($"b{i}", new Vector3(i, 0.5f, 0));
        s.StaticBox("zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 1), trigger: true);
        var anchor = s.Ball("anchor", new Vector3(0, 3, 0));
        var joint = s.Ball("hanging", new Vector3(1, 3, 0)).GameObject.AddComponent<SpringJoint>();
        joint.ConnectedBody = anchor;
        // A second of warm-up lets contacts form and buffers grow before anything is measured. The
        // scene mixes resting balls, a trigger and a spring joint so that each of these is part of
        // the measured step.
        s.Seconds(1);

        var allocated = Allocations.QuietestOf(3, () =>
        {
            for (var i = 0; i < 50; i++)
            {
                // Steps the physics directly and not through the host, which keeps the rest of a
                // frame out of the measurement.
                s.Physics.Step(PhysicsScene.Step);
                s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _);
            }
        });

        Assert.Equal(0, allocated);
    }
}
