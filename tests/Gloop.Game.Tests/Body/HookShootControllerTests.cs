/*
 * Takes the hook of AimFixture through its states: idle at an offset from the origin, flying to a
 * target, stuck after a stop in flight, returning, and disabled. Each test calls the controller,
 * steps frames of 1/60 s and compares the hook's position with one worked out by hand. With the
 * fixture's duration of 1 s a flight takes about 60 frames, and the frame counts below are chosen
 * around that. A step is needed after each call before the hook's position shows its effect.
 */
using System.Numerics;

namespace Gloop.Game.Tests.Body;

public class HookShootControllerTests
{
    [Fact]
    public void Idle_hook_sits_at_its_offset_from_the_origin()
    {
        using var f = new AimFixture();
        f.Centre.Position = new Vector3(1, 2, 0);
        f.Step();
        Assert.Equal(new Vector3(1, 2, 0.3f), f.HookObject.Position);
    }

    [Fact]
    public void A_flight_follows_the_curve_from_one_unit_out_and_calls_back_in_the_first_frame_past_the_end()
    {
        using var f = new AimFixture();
        f.Step();
        // The body is given a speed only to show that StartHook sets it to zero.
        f.Body.Velocity = new Vector3(3, 1, 0);
        var calls = 0;
        var atCall = Vector3.Zero;
        f.Shooter.StartHook(new Vector3(5, 0, 0), () => { calls++; atCall = f.HookObject.Position; });
        Assert.True(f.Shooter.Hook);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal(new Vector3(5, 0, 0), f.Shooter.TargetPosition);

        f.Step();
        // The first frame places the hook at the start point, one unit toward the target.
        Assert.Equal(new Vector3(1, 0, 0), f.HookObject.Position);

        var frames = 1;
        var before = 0f;
        // The limit of 200 frames, over three times a full flight, ends the loop if the callback
        // never comes.
        while (calls == 0 && frames < 200)
        {
            // Progress is read before each step because the callback frame overwrites it, and the
            // last position depends on the value before.
            before = f.Shooter.Progress;
            f.Step();
            frames++;
        }

        Assert.Equal(1, calls);
        // The callback belongs to the frame whose step of 1/60 takes progress past 1, not to one
        // that merely reaches 1.
        Assert.True(before <= 1f && before + AimFixture.Frame / f.Shooter.Duration > 1f);
        // The position written in the callback frame used the progress before it.
        var expected = 1f + 4f * Math.Clamp(f.Config.Curve.Evaluate(before), 0f, 1f);
        // The flight starts at x = 1 and ends at x = 5, so 4 is its length; a curve value of 0.5
        // would put the hook at x = 3.
        Assert.Equal(expected, atCall.X, 4);
        Assert.False(f.Shooter.Hook);
        Assert.Equal(2f, f.Shooter.Progress);
        Assert.Equal(Vector3.Zero, f.Shooter.TargetPosition);

        f.Step();
        Assert.Equal(new Vector3(0, 0, 0.3f), f.HookObject.Position);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_flight_starts_from_the_moving_origin_toward_a_fixed_target()
    {
        using var f = new AimFixture();
        f.Step();
        f.Shooter.StartHook(new Vector3(0, 10, 0), null);
        f.Centre.Position = new Vector3(0, 4, 0);
        f.Step();
        // The start is taken anew from the origin, now at y = 4, and lies one unit toward the
        // target: y = 5.
        Assert.Equal(new Vector3(0, 5, 0), f.HookObject.Position);
    }

    [Fact]
    public void A_stopped_hook_stays_where_it_is_until_reset()
    {
        using var f = new AimFixture();
        f.Step();
        var called = false;
        f.Shooter.StartHook(new Vector3(8, 0, 0), () => called = true);
        f.Step(20);
        f.Shooter.StopHook();
        var stuck = f.HookObject.Position;
        f.Centre.Position = new Vector3(0, -3, 0);
        // Ninety frames are more than a whole flight, so a flight still running in secret would
        // have called back by now.
        f.Step(90);
        Assert.Equal(stuck, f.HookObject.Position);
        Assert.False(called);
        Assert.False(f.Shooter.Hook);

        f.Shooter.ResetHook();
        f.Step();
        Assert.Equal(new Vector3(0, -3, 0.3f), f.HookObject.Position);
    }

    [Fact]
    public void Return_tween_brings_a_stuck_hook_back_in_half_the_flight_time_and_then_it_idles()
    {
        using var f = new AimFixture();
        f.Step();
        f.Shooter.StartHook(new Vector3(6, 0, 0), null);
        f.Step(30);
        f.Shooter.StopHook();
        var from = f.HookObject.Position;

        f.Shooter.ReturnHook();
        // The return takes 0.5 s, or 30 frames, so this is half of it. Only bounds are checked, as
        // the exact place depends on the easing.
        f.Step(15);
        var midway = f.HookObject.Position.X;
        Assert.InRange(midway, 0.01f, from.X - 0.01f);
        Assert.NotEqual(Vector3.Zero, f.Shooter.TargetPosition);

        // This makes 35 frames in all, past the end of the return. The target is cleared by then,
        // and one more frame puts the hook at its idle offset.
        f.Step(20);
        Assert.Equal(Vector3.Zero, f.Shooter.TargetPosition);
        f.Step();
        Assert.Equal(new Vector3(0, 0, 0.3f), f.HookObject.Position);
    }

    [Fact]
    public void While_shooting_is_disabled_shots_are_ignored_and_nothing_moves_the_hook()
    {
        using var f = new AimFixture();
        f.Step();
        f.Shooter.StopHook();
        f.Shooter.DisableShoot();
        f.Shooter.StartHook(new Vector3(5, 0, 0), null);
        Assert.False(f.Shooter.Hook);
        Assert.Equal(Vector3.Zero, f.Shooter.TargetPosition);

        f.Centre.Position = new Vector3(2, 0, 0);
        f.Step();
        // The origin has moved to x = 2, but the disabled hook keeps its old place and catches up
        // only in the first frame after EnableShoot.
        Assert.Equal(new Vector3(0, 0, 0.3f), f.HookObject.Position);

        f.Shooter.EnableShoot();
        f.Step();
        Assert.Equal(new Vector3(2, 0, 0.3f), f.HookObject.Position);
    }
}
