/*
 * Covers the life of a single tween: looping, pausing, delaying, killing, completing, restarting,
 * and what happens when its object or scene goes away. Each test builds its own `TweenWorld`,
 * starts tweens on transforms, advances time with `Seconds` or `Frames`, and then compares the
 * transform's value and the tween's state flags. Linear easing is set where a value is read
 * midway, so that the expected number is simply the elapsed share of the distance. The later tests
 * also cover settings shared through the host, the scaled clock and allocation per update.
 */
using System.Numerics;
using Gloop.Engine.Tweening;

namespace Gloop.Engine.Tests.Tweening;

public class TweenControlTests
{
    /// <summary>
    /// In yoyo mode each second loop runs backward, so 1.25 s gives 1 - 0.25 = 0.75. At the exact
    /// end the value is that of the last loop's end, not of a new loop's start: 3 restarts finish
    /// at 1, and 2 yoyo loops finish at 0. A count of 0 plays once.
    /// </summary>
    [Theory]
    // A linear move of x from 0 to 1 over 1 s, looped: x at a time, and whether it has completed then.
    [InlineData(3, LoopType.Restart, 1.25f, 0.25f, false)]
    [InlineData(3, LoopType.Restart, 2.75f, 0.75f, false)]
    [InlineData(3, LoopType.Restart, 3f, 1f, true)]
    [InlineData(2, LoopType.Yoyo, 1.25f, 0.75f, false)]
    [InlineData(2, LoopType.Yoyo, 1.75f, 0.25f, false)]
    [InlineData(2, LoopType.Yoyo, 2f, 0f, true)]
    [InlineData(3, LoopType.Yoyo, 3f, 1f, true)]
    [InlineData(0, LoopType.Restart, 1f, 1f, true)]
    public void Loops_restart_or_yoyo_and_complete_after_the_last(int loops, LoopType type, float seconds, float x, bool complete)
    {
        var world = new TweenWorld();
        var t = world.Make();
        var completions = 0;
        var tween = t.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        world.Seconds(seconds);

        Assert.Equal(x, t.Position.X, 1e-6f);
        Assert.Equal(complete, tween.IsComplete);
        // Passing a loop boundary must not count as a completion.
        Assert.Equal(complete ? 1 : 0, completions);
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_the_value_stays_where_the_kill_found_it()
    {
        var world = new TweenWorld();
        var t = world.Make();
        var log = new List<string>();
        var tween = t.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));

        // Eleven loops are done and the twelfth, which runs backward, is a quarter through: 1 -
        // 0.25 = 0.75.
        world.Seconds(11.25f);
        Assert.True(tween.IsPlaying);
        Assert.Equal(11, tween.CompletedLoops);
        Assert.Equal(0.75f, t.Position.X, 1e-5f);

        tween.Kill();
        world.Seconds(1f);

        Assert.Equal(0.75f, t.Position.X, 1e-5f);
        // Killing alone never reports completion, even after eleven finished loops.
        Assert.Equal(["kill"], log);
        Assert.Equal(0, world.Scene.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false, 0.5f, "kill")]
    [InlineData(true, 1f, "complete,kill")]
    public void Kill_leaves_the_value_where_it_is_or_completes_it_first(bool complete, float x, string callbacks)
    {
        var world = new TweenWorld();
        var t = world.Make();
        var log = new List<string>();
        var tween = t.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        world.Seconds(0.5f);

        tween.Kill(complete);
        // The second kill must do nothing, or the callbacks would appear twice in the log.
        tween.Kill(complete);
        world.Seconds(1f);

        Assert.Equal(x, t.Position.X);
        Assert.Equal(callbacks, string.Join(",", log));
    }

    [Fact]
    public void KillTweens_stops_only_the_tweens_of_that_transform()
    {
        var world = new TweenWorld();
        var star = world.Make("star");
        var other = world.Make("other");
        star.TweenScale(0f, 1f);
        star.TweenMove(Vector3.One, 1f);
        var kept = other.TweenScale(0f, 1f);
        world.Seconds(0.25f);
        // Taken partway through the scaling, so that a tween still running would change it during
        // the next second.
        var scale = star.LocalScale;

        // The return value is the number of tweens stopped, here the scale and the move.
        Assert.Equal(2, star.KillTweens());
        world.Seconds(1f);

        Assert.Equal(scale, star.LocalScale);
        Assert.False(world.Scene.Tweens.IsTweening(star));
        Assert.True(kept.IsComplete);
        Assert.Equal(Vector3.Zero, other.LocalScale);
    }

    [Fact]
    public void A_paused_tween_holds_and_resumes_from_where_it_stopped()
    {
        var world = new TweenWorld();
        var t = world.Make();
        var tween = t.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        world.Seconds(0.5f);

        tween.Pause();
        // Longer than the half second the tween has left, so time counted during the pause would
        // finish it.
        world.Seconds(2f);
        Assert.Equal(0.5f, t.Position.X);
        Assert.False(tween.IsPlaying);

        tween.Play();
        world.Seconds(0.25f);
        Assert.Equal(0.75f, t.Position.X);
        world.Seconds(0.25f);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_delayed_tween_leaves_the_value_alone_and_takes_its_start_when_the_delay_ends()
    {
        var world = new TweenWorld();
        var t = world.Make();
        var started = false;
        var tween = t.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);

        world.Seconds(0.25f);
        Assert.False(started);
        // Moved while the delay is still running, to show that the start value is read when the
        // delay ends and not when the tween is created.
        t.Position = new Vector3(5, 0, 0);
        world.Seconds(0.25f);
        Assert.True(started);
        Assert.Equal(5f, t.Position.X);

        // Halfway from 5 to 10 is 7.5; a start taken at creation would give 5 here.
        world.Seconds(0.5f);
        Assert.Equal(7.5f, t.Position.X);
        world.Seconds(0.5f);
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, t.Position.X);
    }

    [Fact]
    public void Tweens_on_a_destroyed_object_stop_quietly_and_a_sequence_carries_on_without_them()
    {
        var world = new TweenWorld();
        var doomed = world.Make("doomed");
        var log = new List<string>();
        var tween = doomed.TweenMove(Vector3.One, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add($"{world.Frame}:kill"));
        // The sequence's first member animates the same doomed object, and the callback after it
        // is due at 1 s, which is frame 4.
        world.Scene.Tweens.Sequence()
            .Append(doomed.TweenScale(2f, 1f))
            .AppendCallback(() => log.Add($"{world.Frame}:callback"));
        world.Frames(1);

        // Destruction happens at the end of the frame it is asked in; the tweens notice in the frame after.
        world.Scene.Destroy(doomed.GameObject);
        world.Frames(4);

        Assert.True(tween.IsKilled);
        Assert.False(tween.IsComplete);
        // The callback keeps its time: losing the member neither pulls it forward to frame 3 nor
        // drops it with the rest of the sequence.
        Assert.Equal(["3:kill", "4:callback"], log);
        Assert.Equal(0, world.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_started_in_a_completion_callback_plays_in_full()
    {
        var world = new TweenWorld();
        var t = world.Make();
        Tween? second = null;
        t.TweenMove(new Vector3(1, 0, 0), 0.5f).OnComplete(() =>
        {
            // Must come before the new tween is created, because it stops the tweens on this
            // transform and would take the new one with them. It also runs while the first tween
            // is still completing.
            t.KillTweens();
            second = t.TweenMove(new Vector3(1, 1, 0), 0.5f).SetEase(Ease.Linear);
        });

        world.Seconds(0.5f);
        Assert.NotNull(second);
        // The new tween has made no progress in the frame that created it; its half second counts
        // from the next update.
        Assert.Equal(new Vector3(1, 0, 0), t.Position);
        world.Seconds(0.25f);
        Assert.Equal(new Vector3(1, 0.5f, 0), t.Position);
        world.Seconds(0.25f);
        Assert.Equal(new Vector3(1, 1, 0), t.Position);
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void Tweens_follow_game_time_unless_they_ask_for_real_time()
    {
        var world = new TweenWorld();
        var scaled = world.Make("scaled");
        var unscaled = world.Make("unscaled");
        scaled.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        unscaled.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetUnscaledTime();

        // With the time scale at 0 only the unscaled tween advances, reaching 0.5. The next half
        // second at scale 0.5 adds 0.25 to the scaled one and 0.5 to the other.
        world.Host.Clock.TimeScale = 0f;
        world.Seconds(0.5f);
        world.Host.Clock.TimeScale = 0.5f;
        world.Seconds(0.5f);

        Assert.Equal(0.25f, scaled.Position.X);
        Assert.Equal(1f, unscaled.Position.X);
    }

    [Fact]
    public void The_default_ease_is_one_engine_wide_setting_and_a_tween_s_own_ease_wins()
    {
        var world = new TweenWorld();
        world.Host.TweenSettings.DefaultEase = Ease.InQuad;
        var plain = world.Make("plain");
        var own = world.Make("own");
        // Lives in the persistent scene rather than the current one, which shows that both read
        // the same host setting.
        var persistent = world.Host.Scenes.Persistent.CreateObject("persistent").Transform;
        plain.TweenMove(new Vector3(1, 0, 0), 1f);
        own.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        persistent.TweenMove(new Vector3(1, 0, 0), 1f);

        world.Seconds(0.5f);

        // InQuad at half time is 0.5² = 0.25, while the tween with its own linear ease is at 0.5.
        Assert.Equal(0.25f, plain.Position.X);
        Assert.Equal(0.5f, own.Position.X);
        Assert.Equal(0.25f, persistent.Position.X);
        // The setting belongs to one host, so a new world still begins with OutQuad.
        Assert.Equal(Ease.OutQuad, new TweenWorld().Host.TweenSettings.DefaultEase);
    }

    [Fact]
    public void Loading_a_scene_kills_the_old_scene_s_tweens_and_the_persistent_ones_play_on()
    {
        var world = new TweenWorld();
        var kills = 0;
        var old = world.Make().TweenMove(Vector3.One, 1f).OnKill(() => kills++);
        var persistent = world.Host.Scenes.Persistent.CreateObject("persistent").Transform;
        var survivor = persistent.TweenMove(Vector3.One, 1f);
        world.Seconds(0.25f);

        world.Host.Scenes.LoadScene(0);
        // With the quarter second before the load, the persistent tween has had more than its full
        // second.
        world.Seconds(1f);

        Assert.True(old.IsKilled);
        Assert.False(old.IsComplete);
        Assert.Equal(1, kills);
        Assert.True(survivor.IsComplete);
        Assert.Equal(Vector3.One, persistent.Position);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        // Small steps at 60 frames a second, unlike the quarter-second default used by the other
        // tests.
        var world = new TweenWorld(1f / 60f);
        var tweens = world.Scene.Tweens;
        var value = 0f;
        for (var i = 0; i < 50; i++)
        {
            var t = world.Make($"obj{i}");
            t.TweenMove(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo);
            t.TweenRotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetLoops(-1);
            t.TweenShakePosition(1f, 0.5f).SetLoops(-1);
            // Its callback and both members are created once here; the yoyo then replays them in
            // both directions.
            tweens.Sequence()
                .Append(t.TweenPunchScale(Vector3.One, 0.5f))
                .AppendCallback(() => value++)
                .Append(t.TweenPath([Vector3.One, Vector3.UnitX], 0.5f))
                .SetLoops(-1, LoopType.Yoyo);
        }

        tweens.To(() => value, v => value = v, 100f, 1f).SetLoops(-1);
        // Runs 1.5 s before measuring, so each tween has started and passed at least one loop
        // boundary, and work done only on the first pass is not counted.
        world.Frames(90);

        var allocated = Allocations.QuietestOf(3, () =>
        {
            // Calls the tween update directly, which keeps the rest of a frame's work out of the
            // measurement.
            for (var i = 0; i < 40; i++) tweens.Update();
        });

        Assert.Equal(0, allocated);
        // Four per object, namely move, rotation, shake and sequence, plus the float tween: 50 * 4
        // + 1 = 201. The members inside a sequence are not counted.
        Assert.Equal(201, tweens.ActiveCount);
    }

    [Fact]
    public void A_kept_tween_rests_at_its_end_and_plays_again_from_where_the_value_is_toward_a_new_end()
    {
        var world = new TweenWorld();
        var t = world.Make();
        var completions = 0;
        var tween = t.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false).OnComplete(() => completions++);

        world.Seconds(2f);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsKilled);
        // A finished tween that is kept is no longer active, although it is not killed and can be
        // restarted.
        Assert.Equal(0, world.Scene.Tweens.ActiveCount);
        Assert.False(world.Scene.Tweens.IsTweening(t));

        t.Position = new Vector3(0, 2, 0);
        // Restarting plays the delay again and then reads a new start. The value therefore rests
        // at 2 for half a second, and after another half is at 2 + (4 - 2) * 0.5 = 3.
        tween.ChangeEndValue(new Vector3(0, 4, 0)).Restart();
        world.Seconds(0.5f);
        Assert.Equal(new Vector3(0, 2, 0), t.Position);
        world.Seconds(0.5f);
        Assert.Equal(3f, t.Position.Y, 1e-5f);
        world.Seconds(1f);
        Assert.Equal(new Vector3(0, 4, 0), t.Position);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Completing_a_kept_tween_moves_it_to_its_end_and_keeps_it_and_a_killed_one_cannot_play_again()
    {
        var world = new TweenWorld();
        var t = world.Make();
        var kept = t.TweenMove(new Vector3(1, 0, 0), 1f).SetAutoKill(false);
        world.Seconds(0.25f);

        // Takes effect at once: the position is checked with no frame in between.
        kept.Complete();
        Assert.Equal(new Vector3(1, 0, 0), t.Position);
        Assert.True(kept.IsComplete);
        Assert.False(kept.IsKilled);

        var plain = t.TweenScale(2f, 1f);
        // Auto-kill is on unless turned off, so completing this tween also kills it and makes
        // `Restart` throw.
        plain.Complete();
        Assert.True(plain.IsKilled);
        Assert.Throws<InvalidOperationException>(plain.Restart);
        // The tween animates a `Vector3`, so a float end value is refused by its type; the tween
        // itself is kept and could still play.
        Assert.Throws<ArgumentException>(() => kept.ChangeEndValue(1f));
    }
}
