/*
 * Checks MovementController, Movement and RotationController in an empty scene, BodyScene, which
 * advances time by fixed frames of 0.1 s. The Mover and Rotator helpers build a scene with one
 * component under test and hand both back; the test then owns the scene and must dispose it. Most
 * tests add targets, step some frames and compare positions, angles and callback counts with
 * values worked out from speed, duration and frame length. Changing the frame length therefore
 * changes nearly all expected numbers.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Gloop.Game.Body.Controllers;
using R3;
using static Gloop.Game.Body.Controllers.MovementController;

namespace Gloop.Game.Tests.Body;

/// <summary>A bare scene stepped in frames of 0.1 s (five physics steps each).</summary>
internal sealed class BodyScene : IDisposable
{
    public const float Frame = 0.1f;

    public BodyScene()
    {
        Host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        // Scene 0 is registered with a builder that does nothing, so loading it gives an empty
        // scene without any shipped objects.
        Host.Scenes.Register(0, _ => { });
        Scene = Host.Scenes.LoadScene(0);
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public Transform Point(string name, Vector3 at)
    {
        var point = Scene.CreateObject(name);
        point.Transform.Position = at;
        return point.Transform;
    }

    public void Frames(int count = 1)
    {
        // Each tick adds 0.1 s, so a speed of 1 means 0.1 units per frame.
        for (var i = 0; i < count; i++) Host.Tick(Frame);
    }

    public void Dispose() => Host.Dispose();
}

public class MovementControllerTests
{
    /// <summary>
    /// One frame is run before the mover is returned, so start-up is over and the first frame a
    /// test steps is a full frame of movement.
    /// </summary>
    private static (BodyScene Scene, MovementController Mover) Mover(MovementType type, float speed = 1f, float duration = 1f)
    {
        var s = new BodyScene();
        var mover = s.Scene.CreateObject("mover").AddComponent<MovementController>().Author(type, speed, duration);
        s.Frames(1); // first frame: nothing to do yet
        return (s, mover);
    }

    [Fact]
    public void A_second_target_for_a_mode_replaces_the_first_and_removing_a_shared_target_removes_one_entry()
    {
        // A duration of zero makes the lerp reach its target in a single frame, so one step shows
        // which target is in force.
        var (s, mover) = Mover(MovementType.Lerp | MovementType.MoveTowards, speed: 1f, duration: 0f);
        using var _ = s;
        var first = s.Point("first", new Vector3(10, 0, 0));
        var second = s.Point("second", new Vector3(-10, 0, 0));
        mover.AddTarget(first, MovementType.Lerp);
        mover.AddTarget(second, MovementType.Lerp);
        s.Frames(1);
        Assert.Equal(new Vector3(-10, 0, 0), mover.Transform.Position);

        // One transform for both modes: removing it drops the lerp entry (added first), the other still pulls.
        var shared = s.Point("shared", new Vector3(-10, 5, 0));
        mover.RemoveAllTargets();
        mover.AddTarget(shared, MovementType.Lerp);
        mover.AddTarget(shared, MovementType.MoveTowards);
        mover.RemoveTarget(shared);
        s.Frames(1);
        // From (-10, 0, 0) the remaining entry moves 1 * 0.1 = 0.1 toward the shared point. Had
        // the lerp entry survived, the mover would have jumped to y = 5.
        Assert.Equal(new Vector3(-10, 0.1f, 0), mover.Transform.Position);
    }

    /// <summary>
    /// A speed of 2 gives 0.2 units per frame. Alone, MoveTowards goes along the diagonal to (10,
    /// 10), which is 0.2 / √2 = 0.1414 on each axis. With both modes the lerp runs first and jumps
    /// to (10, 0), and the 0.2 then goes straight up, giving (10, 0.2). The last row thus also
    /// fixes the order of the modes.
    /// </summary>
    [Theory]
    [InlineData(MovementType.None, 0f, 0f)]
    [InlineData(MovementType.Lerp, 10f, 0f)]
    [InlineData(MovementType.MoveTowards, 0.1414f, 0.1414f)]
    [InlineData(MovementType.Lerp | MovementType.MoveTowards, 10f, 0.2f)]
    public void Only_the_modes_of_the_type_run(MovementType type, float x, float y)
    {
        var (s, mover) = Mover(type, speed: 2f, duration: 0f);
        using var _ = s;
        mover.AddTarget(s.Point("lerp", new Vector3(10, 0, 0)), MovementType.Lerp);
        mover.AddTarget(s.Point("towards", new Vector3(10, 10, 0)), MovementType.MoveTowards);
        s.Frames(1);
        Assert.Equal(x, mover.Transform.Position.X, 4);
        Assert.Equal(y, mover.Transform.Position.Y, 4);
    }

    /// <summary>
    /// With a duration of 0.5 s, t grows by 0.2 per frame, and each frame covers the share t of
    /// what is left, not of the whole way. The positions are 2, 5.2, 8.08, 9.616 and 10, where a
    /// linear move would give 2, 4, 6, 8 and 10.
    /// </summary>
    [Fact]
    public void An_interpolated_move_closes_in_faster_than_linearly_and_calls_back_once_arrived_in_every_frame()
    {
        var (s, mover) = Mover(MovementType.Lerp, duration: 0.5f);
        using var _ = s;
        var calls = 0;
        mover.SetCallback(() => calls++);
        var child = s.Point("child", Vector3.Zero);
        // Author is called again only to add the child. The callback set before it stays in force,
        // as the counts below show.
        mover.Author(MovementType.Lerp, 1f, 0.5f, childTransform: child);
        mover.AddTarget(s.Point("target", new Vector3(10, 0, 0)), MovementType.Lerp);

        s.Frames(1); // t = 0.2: a fifth of the way
        Assert.Equal(2f, mover.Transform.Position.X, 3);
        Assert.Equal(mover.Transform.Position, child.Position);
        s.Frames(1); // t = 0.4: 0.4 of the remaining 8
        Assert.Equal(5.2f, mover.Transform.Position.X, 3);
        s.Frames(3); // t reaches 1 (on the target), then calls back
        Assert.Equal(10f, mover.Transform.Position.X, 3);
        // The frame that reaches the target does not call back yet; the calls begin with the next
        // frame and repeat in each one while t stays at its end.
        Assert.Equal(0, calls);
        s.Frames(3);
        Assert.Equal(3, calls);

        // Play restarts the interpolation from t = 0.
        mover.Play();
        s.Frames(1);
        // After Play, t is 0.2 again, so the mover is under way once more and must not call back,
        // although it already stands on the target.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_zero_duration_jumps_in_the_first_frame_and_calls_back_from_the_second()
    {
        var (s, mover) = Mover(MovementType.Lerp, duration: 0f);
        using var _ = s;
        var calls = 0;
        mover.SetCallback(() => calls++);
        mover.AddTarget(s.Point("target", new Vector3(3, 4, 0)), MovementType.Lerp);
        s.Frames(1);
        Assert.Equal(new Vector3(3, 4, 0), mover.Transform.Position);
        Assert.Equal(0, calls);
        // The jump used up the first frame without a call, so these two frames give exactly two
        // calls.
        s.Frames(2);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_move_towards_target_within_one_unit_calls_back_in_the_frame_it_arrives_and_after()
    {
        var (s, mover) = Mover(MovementType.MoveTowards, speed: 10f);
        using var _ = s;
        var calls = 0;
        mover.SetCallback(() => calls++);
        // At speed 10 a frame covers one unit, and 2.5 is no multiple of that, so the mover first
        // comes within reach at 2 and would overshoot to 3 if the last step were not cut short.
        mover.AddTarget(s.Point("target", new Vector3(2.5f, 0, 0)), MovementType.MoveTowards);

        s.Frames(1); // one unit: 1.5 left
        Assert.Equal(1f, mover.Transform.Position.X, 4);
        Assert.Equal(0, calls);
        s.Frames(1); // two units: 0.5 left, within reach
        // Unlike the lerp, this mode calls back in the same frame in which the distance falls
        // within one unit, before the target itself is reached.
        Assert.Equal(1, calls);
        s.Frames(1); // on the target, never past it
        Assert.Equal(2.5f, mover.Transform.Position.X, 4);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Stop_halts_and_zeroes_the_body_MoveOn_pushes_it_and_targets_survive()
    {
        var (s, mover) = Mover(MovementType.MoveTowards, speed: 4f);
        using var _ = s;
        var rb = mover.GameObject.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // The mover drives the body only once it is handed over through Author. Gravity is off so
        // that the body's velocity is exactly what the mover wrote.
        mover.Author(MovementType.MoveTowards, 4f, 1f, rigidbody: rb);
        var velocities = new List<Vector3>();
        // Subscribing delivers the current value at once, which is why the expected list begins
        // with zero.
        using var sub = mover.Velocity.Subscribe(v => velocities.Add(v));

        mover.MoveOn(new Vector3(1, 0, 0));
        // The direction is multiplied by the speed of 4.
        Assert.Equal(new Vector3(4, 0, 0), rb.Velocity);
        mover.MoveOn(new Vector3(1, 0, 0)); // the same velocity does not notify again
        Assert.Equal(new[] { Vector3.Zero, new Vector3(4, 0, 0) }, velocities);
        Assert.Equal(mover.Transform.Position, mover.Position.Value);

        // The target is added before Stop and never again, so the movement after Play shows that
        // stopping keeps the targets.
        mover.AddTarget(s.Point("target", new Vector3(0, 10, 0)), MovementType.MoveTowards);
        mover.Stop();
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, mover.Velocity.Value);
        // While stopped, a push is ignored, not stored for later.
        mover.MoveOn(new Vector3(0, 1, 0));
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var held = mover.Transform.Position;
        s.Frames(2);
        Assert.Equal(held, mover.Transform.Position);

        mover.Play();
        s.Frames(1);
        Assert.True(mover.Transform.Position.Y > held.Y);
    }

    [Fact]
    public void Movement_moves_at_a_constant_world_velocity()
    {
        using var s = new BodyScene();
        var m = s.Scene.CreateObject("m").AddComponent<Movement>();
        m.movementVector = new Vector3(1, -2, 0);
        // Ten frames make one second, so the distance covered equals the velocity vector.
        s.Frames(10);
        Assert.Equal(1f, m.Transform.Position.X, 3);
        Assert.Equal(-2f, m.Transform.Position.Y, 3);
    }
}

public class RotationControllerTests
{
    /// <summary>
    /// Unlike Mover, this steps no frame. The default orientation is taken in the first frame, so a
    /// test can still set the starting yaw before it.
    /// </summary>
    private static (BodyScene Scene, RotationController Rotator) Rotator(float angularSpeed = 0.5f)
    {
        var s = new BodyScene();
        var rotator = s.Scene.CreateObject("rotator").AddComponent<RotationController>().Author(true, angularSpeed);
        return (s, rotator);
    }

    [Fact]
    public void LookTowards_turns_part_of_the_way_and_publishes_the_signed_remaining_turn()
    {
        var (s, rotator) = Rotator(0.5f);
        using var _ = s;
        // Until the first turn is published the value is the all-zero quaternion, which is not a
        // valid rotation and differs from identity.
        Assert.Equal(new Quaternion(0, 0, 0, 0), rotator.Rotation.Value);

        // Facing +z; a turn to +x is a 90 degree yaw to the right.
        rotator.LookTowards(Vector3.UnitX);
        Assert.Equal(0.5f, rotator.Angle.Value, 3);
        // A single call at an angular speed of 0.5 covers half of the 90 degree turn; no frame is
        // stepped, so the share does not depend on time.
        Assert.Equal(45f, rotator.Transform.EulerAngles.Y, 1);
        Assert.Equal(rotator.Transform.Rotation, rotator.Rotation.Value);

        // The sign compares yaws in [0, 360): from a yaw of 90 back to 0 is negative, from 0 to 270 positive.
        rotator.Transform.EulerAngles = new Vector3(0, 90, 0);
        rotator.LookTowards(Vector3.UnitZ);
        Assert.Equal(-0.5f, rotator.Angle.Value, 3);
        rotator.Transform.Rotation = Quaternion.Identity;
        rotator.LookTowards(-Vector3.UnitX);
        // Facing -x is a yaw of 270, which is greater than 0, so the sign is positive even though
        // the shorter way round is 90 degrees to the left.
        Assert.Equal(0.5f, rotator.Angle.Value, 3);
    }

    [Fact]
    public void LookTowards_when_already_facing_or_stopped_or_without_direction_publishes_zero_and_does_not_turn()
    {
        var (s, rotator) = Rotator();
        using var _ = s;
        rotator.LookTowards(Vector3.UnitX);
        // The angle must differ from zero first; otherwise the zero below could be a value left
        // over from the start.
        Assert.NotEqual(0f, rotator.Angle.Value);

        rotator.Transform.Rotation = Quaternion.Identity;
        rotator.LookTowards(Vector3.UnitZ);
        Assert.Equal(0f, rotator.Angle.Value);
        Assert.Equal(Quaternion.Identity, rotator.Transform.Rotation);

        rotator.LookTowards(Vector3.UnitX);
        rotator.Stop();
        var held = rotator.Transform.Rotation;
        rotator.LookTowards(-Vector3.UnitX);
        // A stopped rotator still publishes: the angle left by the last turn is replaced by zero
        // while the orientation is held.
        Assert.Equal(0f, rotator.Angle.Value);
        Assert.Equal(held, rotator.Transform.Rotation);

        rotator.Play();
        // A zero vector has no yaw to turn to, so the call must leave the orientation alone even
        // though the rotator is playing.
        rotator.LookTowards(Vector3.Zero);
        Assert.Equal(0f, rotator.Angle.Value);
        Assert.Equal(held, rotator.Transform.Rotation);
    }

    [Fact]
    public void Each_physics_step_turns_toward_the_target_or_back_to_the_first_frames_orientation()
    {
        var (s, rotator) = Rotator(0.2f);
        using var _ = s;
        rotator.Transform.EulerAngles = new Vector3(0, 30, 0);
        s.Frames(1); // first frame: the default is 30 degrees of yaw
        var target = s.Point("target", new Vector3(-10, 0, 0));
        rotator.SetActiveTarget(target);
        // Ten frames are 50 physics steps. With a fifth of the remaining turn taken in each, next
        // to nothing is left, so the yaw rounds to 270.
        s.Frames(10);
        Assert.Equal(270f, rotator.Transform.EulerAngles.Y, 0);

        // Removing a transform that is not the active target must change nothing.
        rotator.RemoveTarget(s.Point("other", Vector3.One));
        Assert.Same(target, rotator.ActiveTarget);
        rotator.RemoveTarget(target);
        // With no target the same steps lead back to the 30 degrees of the first frame, not to a
        // yaw of zero.
        s.Frames(10);
        Assert.Equal(30f, rotator.Transform.EulerAngles.Y, 0);

        rotator.Stop();
        rotator.SetActiveTarget(target);
        s.Frames(5);
        // Giving a target to a stopped rotator does not start it, so the yaw stays at the default.
        Assert.Equal(30f, rotator.Transform.EulerAngles.Y, 0);
    }
}
