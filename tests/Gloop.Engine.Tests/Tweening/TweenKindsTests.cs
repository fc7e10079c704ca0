/*
 * Checks what each kind of tween does to its value: moves, scales, rotations, punches, shakes,
 * paths and plain values reached through a getter and setter. A table-driven test holds all kinds
 * to the same rule about their end, and the tests after it look at the shape of the motion in
 * between. Tweens are started on objects in a `TweenWorld`, which steps a quarter second per frame
 * unless a test passes a finer step. Comparisons are exact at the end of a tween and mostly use a
 * tolerance or a range along the way.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.Tweening;

namespace Gloop.Engine.Tests.Tweening;

public class TweenKindsTests
{
    /// <summary>
    /// Each name must have an arm in the switch of the test below, which throws for an unknown one.
    /// An arm whose name is missing here is simply never run.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        "move", "local move", "scale", "rotate", "rotate beyond 360", "punch position", "punch scale", "shake position",
        "shake rotation", "path", "float", "vector2", "colour", "alpha",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_holds_its_exact_end_value_at_its_duration_and_not_a_frame_before(string kind)
    {
        var world = new TweenWorld();
        var parent = world.Make("parent", new Vector3(3, 0, 0));
        // The turned and shifted parent makes local and world positions differ, so the local move
        // cannot pass by writing the world position.
        parent.EulerAngles = new Vector3(0, 30, 0);
        var t = world.Make("obj", new Vector3(1, 2, 3));
        t.EulerAngles = new Vector3(10, 20, 30);
        t.LocalScale = new Vector3(1, 2, 1);
        var holder = new Holder();
        // Read before any tween exists, because the rotation shake must come back to this value.
        var startRotation = t.Rotation;

        (Tween Tween, Func<object> Read, object End) scenario = kind switch
        {
            "move" => (t.TweenMove(new Vector3(4, -1, 2), 1f), () => t.Position, new Vector3(4, -1, 2)),
            "local move" => Child(world, parent, c => (c.TweenLocalMove(new Vector3(0, 5, 0), 1f), () => c.LocalPosition, new Vector3(0, 5, 0))),
            "scale" => (t.TweenScale(new Vector3(0.5f, 3, 2), 1f), () => t.LocalScale, new Vector3(0.5f, 3, 2)),
            "rotate" => (t.TweenRotate(new Vector3(0, 90, 0), 1f), () => t.Rotation,
                Quaternion.Normalize(QuaternionExtensions.FromEulerDegrees(new Vector3(0, 90, 0)))),
            "rotate beyond 360" => (t.TweenRotate(new Vector3(0, 400, 0), 1f, RotateMode.FastBeyond360), () => t.Rotation,
                Quaternion.Normalize(QuaternionExtensions.FromEulerDegrees(new Vector3(0, 400, 0)))),
            "punch position" => (t.TweenPunchPosition(new Vector3(0, 1, 0), 1f), () => t.LocalPosition, new Vector3(1, 2, 3)),
            "punch scale" => (t.TweenPunchScale(new Vector3(0.5f, 0.5f, 0.5f), 1f, 0f, 0f), () => t.LocalScale, new Vector3(1, 2, 1)),
            "shake position" => (t.TweenShakePosition(1f, new Vector3(0, 0.1f, 0.1f), 10, 10, fadeOut: false), () => t.LocalPosition,
                new Vector3(1, 2, 3)),
            "shake rotation" => (t.TweenShakeRotation(1f, new Vector3(0, 0, 20)), () => t.Rotation, Quaternion.Normalize(startRotation)),
            "path" => (t.TweenPath([new Vector3(1, 5, 3), new Vector3(-2, 5, 3), new Vector3(-2, 0, 0)], 1f), () => t.Position,
                new Vector3(-2, 0, 0)),
            "float" => (world.Scene.Tweens.To(() => holder.F, v => holder.F = v, 0.3f, 1f), () => holder.F, 0.3f),
            "vector2" => (world.Scene.Tweens.To(() => holder.V, v => holder.V = v, new Vector2(-1, 7), 1f), () => holder.V, new Vector2(-1, 7)),
            "colour" => (world.Scene.Tweens.To(() => holder.C, v => holder.C = v, Color.Clear, 1f), () => holder.C, Color.Clear),
            "alpha" => (world.Scene.Tweens.ToAlpha(() => holder.C, v => holder.C = v, 0.25f, 1f), () => holder.C,
                new Color(1, 1, 1, 0.25f)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // `read` is a function, so each later call fetches the current value rather than one
        // captured here.
        var (tween, read, end) = scenario;
        tween.SetEase(Ease.Linear);

        world.Frames(3);
        // For punches and shakes the end value equals the start, so at 0.75 s this shows that the
        // object is really displaced.
        Assert.NotEqual(end, read());
        Assert.True(tween.IsPlaying);

        world.Frames(1);
        // Compares without tolerance: the last frame has to land on the end value itself, not on
        // an interpolated result close to it.
        Assert.Equal(end, read());
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsKilled);

        // Extra frames show that nothing writes to the value after the tween has ended.
        world.Frames(2);
        Assert.Equal(end, read());
    }

    /// <summary>
    /// The turn runs at 360 degrees per second, so 1.25 s gives 450, the same orientation as 90.
    /// The two axis-add modes agree with the Euler mode here because the object starts unrotated
    /// and turns about z alone.
    /// </summary>
    [Theory]
    // Rotation to (0, 0, 720) over 2 s, linear: the Euler mode spins twice, the fast mode sees no turn at all.
    [InlineData(RotateMode.FastBeyond360, 0.25f, 90f)]
    [InlineData(RotateMode.FastBeyond360, 0.75f, 270f)]
    [InlineData(RotateMode.FastBeyond360, 1.25f, 450f)]
    [InlineData(RotateMode.FastBeyond360, 1.75f, 630f)]
    [InlineData(RotateMode.LocalAxisAdd, 0.75f, 270f)]
    [InlineData(RotateMode.WorldAxisAdd, 1.25f, 450f)]
    [InlineData(RotateMode.Fast, 0.75f, 0f)]
    public void Rotation_by_euler_angles_passes_360_in_the_euler_modes(RotateMode mode, float seconds, float expectedZ)
    {
        var world = new TweenWorld();
        var t = world.Make();
        t.TweenRotate(new Vector3(0, 0, 720), 2f, mode).SetEase(Ease.Linear);

        world.Seconds(seconds);

        TweenWorld.AssertSameRotation(QuaternionExtensions.FromEulerDegrees(new Vector3(0, 0, expectedZ)), t.Rotation);
    }

    [Fact]
    public void A_full_turn_about_the_vertical_faces_backward_halfway_and_forward_again_at_the_end()
    {
        var world = new TweenWorld();
        var t = world.Make();
        t.TweenRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);

        world.Seconds(0.5f);
        // Half of the turn is 180 degrees. A shortest-path rotation would see equal start and end
        // and never leave +Z.
        TweenWorld.AssertClose(-Vector3.UnitZ, t.Forward);
        world.Seconds(0.5f);
        TweenWorld.AssertClose(Vector3.UnitZ, t.Forward);
    }

    [Theory]
    // Speed-based: duration = distance / speed. 10 units at 5 per second take 2 s, at 60 frames a second frame 120.
    [InlineData("move", 120)]
    // Scale (1, 1, 1) to zero at 1 per second: |(1, 1, 1)| = 1.732 s, the 104th frame (1.7333 s).
    [InlineData("scale", 104)]
    // 90 degrees at 45 degrees per second: 2 s.
    [InlineData("rotate", 120)]
    // A path of 3 + 4 units at 5 per second: 1.4 s, frame 84.
    [InlineData("path", 84)]
    public void Speed_based_tweens_take_distance_over_speed(string kind, int completionFrame)
    {
        var world = new TweenWorld(1f / 60f);
        var t = world.Make();
        var tween = kind switch
        {
            "move" => t.TweenMove(new Vector3(0, 6, 8), 5f),
            "scale" => t.TweenScale(0f, 1f),
            "rotate" => t.TweenRotate(new Vector3(0, 90, 0), 45f),
            "path" => t.TweenPath([new Vector3(3, 0, 0), new Vector3(3, 4, 0)], 5f),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // Changes the meaning of the number already passed above from seconds to units, or
        // degrees, per second. No ease is set, since easing shapes the progress but not the
        // length.
        tween.SetSpeedBased();

        // Stopping one frame short and then adding one pins the completion to a single frame, so a
        // duration that is too short fails as well as one that is too long.
        world.Frames(completionFrame - 1);
        Assert.False(tween.IsComplete);
        world.Frames(1);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_path_walks_its_segments_at_an_even_pace_through_every_point()
    {
        var world = new TweenWorld();
        var t = world.Make();
        // Segments of 1, 3 and 4 units: 8 units over 2 s, 1 unit per quarter second.
        t.TweenPath([new Vector3(1, 0, 0), new Vector3(1, 3, 0), new Vector3(-3, 3, 0)], 2f).SetEase(Ease.Linear);

        var expected = new[]
        {
            new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(1, 2, 0), new Vector3(1, 3, 0),
            new Vector3(0, 3, 0), new Vector3(-1, 3, 0), new Vector3(-2, 3, 0), new Vector3(-3, 3, 0),
        };
        // Corners fall exactly on frames 1, 4 and 8, and the frames between them show that a long
        // segment gets more time than a short one.
        foreach (var point in expected)
        {
            world.Frames(1);
            TweenWorld.AssertClose(point, t.Position);
        }
    }

    [Theory]
    // Vibrato 0, elasticity 0: out to the punch and straight back, never below the start.
    [InlineData(0f, 0f, 0f)]
    // Vibrato 0, elasticity 1: no swings after the kick, so still never below the start.
    [InlineData(0f, 1f, 0f)]
    // Swings with full elasticity pass the start, by less than the kick.
    [InlineData(10f, 1f, -0.99f)]
    public void A_punch_reaches_the_punch_then_swings_back_within_its_elasticity(float vibrato, float elasticity, float lowestAllowed)
    {
        var world = new TweenWorld(1f / 100f);
        var t = world.Make("obj", new Vector3(0, 2, 0));
        t.TweenPunchPosition(new Vector3(0, 1, 0), 1f, vibrato, elasticity).SetEase(Ease.Linear);

        // Set to the opposite extremes so that the first sample replaces both.
        float highest = float.MinValue, lowest = float.MaxValue;
        for (var i = 0; i < 100; i++)
        {
            world.Frames(1);
            Assert.Equal(0f, t.Position.X);
            // Offsets are taken from the base height of 2, so 0 means the start and 1 the full
            // punch.
            highest = MathF.Max(highest, t.Position.Y - 2f);
            lowest = MathF.Min(lowest, t.Position.Y - 2f);
        }

        // The peak may fall between two samples, so slightly less than 1 is accepted.
        Assert.InRange(highest, 0.99f, 1.0001f);
        // The upper limit of 0 is met by the last sample at least, which is back at the start.
        Assert.InRange(lowest, lowestAllowed, 0f);
        if (elasticity > 0 && vibrato > 0) Assert.True(lowest < -0.1f, $"the swings never passed the start ({lowest})");
        Assert.Equal(new Vector3(0, 2, 0), t.Position);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_on_each_axis_and_repeats_exactly_in_a_replayed_run()
    {
        // Each run builds its own world and the static function captures no locals, so equal
        // results have to come from the shake itself repeating.
        static List<Vector3> Run()
        {
            var world = new TweenWorld(1f / 60f);
            var t = world.Make("wall", new Vector3(5, 5, 5));
            t.TweenShakePosition(2f, new Vector3(0, 0.1f, 0.1f), vibrato: 10, randomness: 10, fadeOut: false);
            var samples = new List<Vector3>();
            // 120 frames are the full 2 s, so the last sample is the resting position.
            for (var i = 0; i < 120; i++)
            {
                world.Frames(1);
                samples.Add(t.Position - new Vector3(5, 5, 5));
            }

            return samples;
        }

        var first = Run();
        var second = Run();

        Assert.Equal(first, second);
        Assert.All(first, o =>
        {
            Assert.Equal(0f, o.X);
            // The small allowance covers rounding: floats near 5 are about 5e-7 apart, and that
            // error remains after subtracting 5.
            Assert.InRange(MathF.Abs(o.Y), 0f, 0.1f + 1e-6f);
            Assert.InRange(MathF.Abs(o.Z), 0f, 0.1f + 1e-6f);
        });
        // Without a lower bound, a shake that never moved would pass the range checks.
        Assert.True(first.Max(o => o.Length()) > 0.05f, "the shake barely moved");
        Assert.Equal(Vector3.Zero, first[^1]);
    }

    [Fact]
    public void A_shake_without_randomness_goes_straight_back_and_forth_and_fades_out()
    {
        var world = new TweenWorld(1f / 8f);
        var t = world.Make();
        // 7 shake points and the return in 1 s, one per frame: each is the last one reversed, smaller with the fade.
        t.TweenShakePosition(1f, new Vector3(1, 0, 0), vibrato: 7, randomness: 0).SetEase(Ease.Linear);

        var samples = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            world.Frames(1);
            samples.Add(t.Position.X);
        }

        // Compares the seven shake points in pairs and leaves out the eighth sample, which is the
        // return to 0 and has no sign to reverse.
        for (var i = 1; i < 7; i++)
        {
            Assert.True(MathF.Sign(samples[i]) == -MathF.Sign(samples[i - 1]), $"shake {i} did not reverse: {string.Join(", ", samples)}");
            Assert.True(MathF.Abs(samples[i]) < MathF.Abs(samples[i - 1]), $"shake {i} did not fade: {string.Join(", ", samples)}");
        }

        Assert.Equal(0f, samples[^1]);
    }

    [Fact]
    public void Relative_tweens_end_at_the_start_plus_the_offset()
    {
        var world = new TweenWorld();
        var t = world.Make("knob", new Vector3(1, 1, 0));
        // The offset is added to the start: 1 - 0.5 = 0.5 in y, with x staying at 1. Without
        // `SetRelative` the target would be (0, -0.5, 0).
        t.TweenMove(new Vector3(0, -0.5f, 0), 0.5f).SetRelative();
        world.Seconds(0.5f);
        Assert.Equal(new Vector3(1, 0.5f, 0), t.Position);
    }

    /// <summary>
    /// Builds a child under the given parent, moves it off the local origin and lets `make` create
    /// the tween on it, so the switch arm can stay a single expression.
    /// </summary>
    private static (Tween, Func<object>, object) Child(TweenWorld world, Transform parent, Func<Transform, (Tween, Func<Vector3>, Vector3)> make)
    {
        var child = world.Make("child", parent: parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        var (tween, read, end) = make(child);
        // `Func<Vector3>` does not convert to `Func<object>`, because variance excludes value
        // types; the lambda boxes the value on each read instead.
        return (tween, () => read(), end);
    }

    /// <summary>
    /// A class, so the getter and setter lambdas work on the same instance. Its initial values
    /// differ from the targets in the table, which keeps the check before the end meaningful.
    /// </summary>
    private sealed class Holder
    {
        public float F = 1f;
        public Vector2 V = new(2, 2);
        public Color C = Color.White;
    }
}
