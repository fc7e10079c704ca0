/*
 * Exercises tween sequences by stepping a `TweenWorld` a quarter second per frame and comparing a
 * log of callbacks with the expected frame numbers. A time in a sequence therefore maps to a frame
 * as time * 4, so 1.5 s is frame 6. The tests cover placement of members on the timeline, looping,
 * killing and completing, and the calls that must be refused while a sequence is built. A sequence
 * is built first and takes effect only once frames are run.
 */
using System.Numerics;
using Gloop.Engine.Tweening;

namespace Gloop.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_join_insert_callbacks_and_intervals_play_at_their_times_in_order()
    {
        var world = new TweenWorld();
        var t = world.Make();
        var value = 0f;
        var log = new List<string>();
        // Prefixes each entry with the frame it ran in, so the log checks both timing and the
        // order within one frame.
        void Note(string what) => log.Add($"{world.Frame}:{what}");
        // Marks a start with "+" and a completion with ".", and hands the same tween back so it
        // can be passed straight to the builder calls.
        Tween Logged(Tween tween, string name) => tween.OnStart(() => Note(name + "+")).OnComplete(() => Note(name + "."));

        // A 0-1 s, B joins A 0-0.5, callback at 1, interval 1-1.5, C 1.5-2, D inserted at 0.25-0.5, callback at 2.
        var sequence = world.Scene.Tweens.Sequence()
            .Append(Logged(t.TweenMove(new Vector3(1, 0, 0), 1f), "A"))
            .Join(Logged(t.TweenScale(2f, 0.5f), "B"))
            .AppendCallback(() => Note("first"))
            .AppendInterval(0.5f)
            .Append(Logged(t.TweenLocalMove(new Vector3(1, 1, 0), 0.5f), "C"))
            .Insert(0.25f, Logged(world.Scene.Tweens.To(() => value, v => value = v, 1f, 0.25f), "D"))
            .AppendCallback(() => Note("last"))
            .OnComplete(() => Note("sequence."));

        // Five frames are 1.25 s, inside the interval from 1 to 1.5 s.
        world.Frames(5);
        // Halfway through the interval C has not started: the object is where A left it.
        Assert.Equal(new Vector3(1, 0, 0), t.Position);
        world.Frames(3);

        // Ties in one frame matter here: at frame 4 A completes before the callback appended after
        // it, and at frame 8 the sequence's own completion comes last. D is added after C but
        // starts at frame 1, because its inserted time of 0.25 s decides.
        Assert.Equal(
            ["1:A+", "1:B+", "1:D+", "2:B.", "2:D.", "4:A.", "4:first", "6:C+", "8:C.", "8:last", "8:sequence."],
            log);
        Assert.Equal(new Vector3(1, 1, 0), t.Position);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        Assert.Equal(1f, value);
        // A sequence that finishes by itself is killed as well, yet its duration can still be read
        // afterwards.
        Assert.True(sequence.IsKilled);
        Assert.Equal(2f, sequence.Duration);
    }

    [Fact]
    public void Prepend_interval_moves_everything_later_and_join_starts_with_the_item_before()
    {
        var world = new TweenWorld();
        var log = new List<string>();
        // `JoinCallback` takes the start of the interval, not its end: both are at 0 before the
        // prepend and at 0.75 s after it, so "with interval" shares frame 3 with "a".
        world.Scene.Tweens.Sequence()
            .AppendCallback(() => log.Add($"{world.Frame}:a"))
            .AppendInterval(0.5f)
            .JoinCallback(() => log.Add($"{world.Frame}:with interval"))
            .AppendCallback(() => log.Add($"{world.Frame}:b"))
            .PrependInterval(0.75f)
            .InsertCallback(0.25f, () => log.Add($"{world.Frame}:inserted"));

        world.Frames(6);

        // Prepending 0.75 s: a at 0.75, b at 1.25; the insert after it keeps its own time.
        Assert.Equal(["1:inserted", "3:a", "3:with interval", "5:b"], log);
    }

    [Fact]
    public void A_speed_based_member_takes_its_distance_over_speed_and_the_next_callback_waits_for_it()
    {
        var world = new TweenWorld();
        var box = world.Make("box");
        var log = new List<string>();
        // The swallow: a callback at the start, a scale to zero at 1 unit per second joined with it, then a callback.
        world.Scene.Tweens.Sequence()
            .AppendCallback(() => log.Add($"{world.Frame}:start"))
            .Join(box.TweenScale(Vector3.Zero, 1f).SetSpeedBased().SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"{world.Frame}:shrunk"));

        world.Frames(6);
        // After 1.5 s the scale has covered 1.5 units along the diagonal, which is 1.5 / sqrt(3) =
        // 0.866 on each axis and leaves about 0.134.
        Assert.Equal(new Vector3(1 - 1.5f / MathF.Sqrt(3)), box.LocalScale, new Vector3Comparer(1e-5f));
        // |(1, 1, 1)| / 1 = 1.732 s: the seventh quarter second.
        world.Frames(1);

        Assert.Equal(["1:start", "7:shrunk"], log);
        Assert.Equal(Vector3.Zero, box.LocalScale);
    }

    [Theory]
    // A move of x from 0 to 1 in 0.5 s with callbacks at its start (s), middle (m) and end (e), looped.
    // A callback runs each time the sequence's clock passes it: a restart jumps back and passes all
    // three every loop; a yoyo turns at the end and passes the middle and start on its way back.
    [InlineData(3, LoopType.Restart, "s m e s m e s m e", 1f)]
    [InlineData(2, LoopType.Yoyo, "s m e m s", 0f)]
    [InlineData(3, LoopType.Yoyo, "s m e m s m e", 1f)]
    public void Looping_sequences_restart_or_play_back_and_complete_after_the_last_loop(int loops, LoopType type, string callbacks, float endX)
    {
        var world = new TweenWorld();
        var t = world.Make();
        var log = new List<string>();
        var positions = new List<float>();
        // The middle callback is added last but fires between the other two, since its time of
        // 0.25 s places it.
        var sequence = world.Scene.Tweens.Sequence()
            .AppendCallback(() => log.Add("s"))
            .Append(t.TweenMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("e"))
            .InsertCallback(0.25f, () => log.Add("m"))
            .SetLoops(loops, type);

        // One loop lasts 0.5 s, or two frames, so this runs exactly to the end of the last loop.
        for (var i = 0; i < loops * 2; i++)
        {
            world.Frames(1);
            positions.Add(t.Position.X);
        }

        Assert.True(sequence.IsComplete);
        // At a yoyo's turn the end callback fires once, not once for each direction: two loops
        // give "s m e m s".
        Assert.Equal(callbacks, string.Join(" ", log));
        Assert.Equal(endX, t.Position.X);
        // Each loop passes its halfway point at 0.5 of the way, forward or back.
        Assert.All(positions.Where((_, i) => i % 2 == 0), x => Assert.Equal(0.5f, x, 1e-5f));
    }

    [Fact]
    public void An_endless_sequence_runs_until_killed_and_then_stays_where_it_is()
    {
        var world = new TweenWorld();
        var star = world.Make("star", new Vector3(0, 1, 0));
        var kills = 0;
        // The rotation and the punch share the same second, and -1 loops means the sequence never
        // completes by itself.
        var sequence = world.Scene.Tweens.Sequence()
            .Append(star.TweenRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear))
            .Join(star.TweenPunchPosition(new Vector3(0, 0.5f, 0), 1f, 0, 1))
            .SetLoops(-1)
            .OnKill(() => kills++);

        // Ten whole loops and a half: the star has turned 180 degrees within the current loop, so
        // it faces -Z, and the punch still holds it above its base height of 1.
        world.Seconds(10.5f);
        Assert.True(sequence.IsPlaying);
        TweenWorld.AssertClose(-Vector3.UnitZ, star.Forward);
        Assert.True(star.Position.Y > 1.1f);

        sequence.Kill();
        var position = star.Position;
        var rotation = star.Rotation;
        // A further second would show movement if any member were still being driven after the
        // kill.
        world.Seconds(1f);

        Assert.Equal(position, star.Position);
        Assert.Equal(rotation, star.Rotation);
        Assert.Equal(1, kills);
        Assert.False(sequence.IsComplete);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_members_without_their_callbacks_and_completing_it_runs_what_is_left()
    {
        var world = new TweenWorld();
        var a = world.Make("a");
        var b = world.Make("b");
        var log = new List<string>();
        var stopped = world.Scene.Tweens.Sequence()
            .Append(a.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a done")));
        var completed = world.Scene.Tweens.Sequence()
            .Append(b.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("b callback"))
            .Append(b.TweenMove(new Vector3(2, 0, 0), 1f))
            .OnComplete(() => log.Add("b done"));

        // Half a second in, both first moves are at 0.5.
        world.Frames(2);
        stopped.Kill();
        // Completing runs the rest of the timeline within this call: the first move ends, the
        // callback fires, the second move goes to 2 and then the completion callback runs.
        completed.Kill(complete: true);
        world.Frames(4);

        Assert.Equal(0.5f, a.Position.X);
        Assert.Equal(2f, b.Position.X);
        // "a done" is absent because a plain kill does not complete the members, and the extra
        // frames add no second entry for b.
        Assert.Equal(["b callback", "b done"], log);
    }

    [Fact]
    public void A_callback_only_sequence_fires_at_the_next_tween_update()
    {
        var world = new TweenWorld();
        var fired = 0;
        // The sequence has zero length, yet building it must not fire the callback; only an update
        // does, and just once.
        world.Scene.Tweens.Sequence().AppendCallback(() => fired++);
        Assert.Equal(0, fired);
        world.Frames(1);
        Assert.Equal(1, fired);
        world.Frames(2);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Building_a_sequence_wrongly_fails_at_once()
    {
        var world = new TweenWorld();
        var t = world.Make();
        // Needs a frame of its own, because a tween is refused as a member once it has started
        // playing.
        var started = t.TweenMove(Vector3.One, 1f);
        world.Frames(1);
        var sequence = world.Scene.Tweens.Sequence();

        Assert.Throws<InvalidOperationException>(() => sequence.Append(started));
        // An endless member has no end, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => sequence.Append(t.TweenScale(2f, 1f).SetLoops(-1)));
        var member = t.TweenScale(3f, 1f);
        // The refused calls leave the sequence usable, so this append succeeds. From here the
        // tween belongs to this sequence and another one must reject it.
        sequence.Append(member);
        Assert.Throws<InvalidOperationException>(() => world.Scene.Tweens.Sequence().Append(member));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
        // Once the sequence has played a frame its timeline is closed to additions.
        world.Frames(1);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }

    /// <summary>
    /// Compares by distance between the two points rather than axis by axis, with the tolerance
    /// itself counted as equal.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that compare equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
