/*
 * Checks how the host turns frame times into game time, fixed steps, routines and timers. Load
 * gives each test a new host with an empty scene, and the test drives time itself by calling Tick
 * with a chosen frame length, so nothing depends on the real clock. Small behaviours count steps
 * or note when their code ran, and the tests compare those notes with sums worked out by hand.
 */
using System.Collections;
using Gloop.Engine.Scene;
using Gloop.Engine.Timing;
using R3;

namespace Gloop.Engine.Tests.Timing;

public class LoopTimingTests
{
    private sealed class Counter : Behaviour
    {
        public int FixedSteps;
        protected internal override void FixedUpdate() => FixedSteps++;
    }

    private sealed class Waiter : Behaviour
    {
        public List<double> Marks { get; } = new();

        /// <summary>
        /// Marks the time at the start, after a wait in game seconds, and after one further frame,
        /// so the number of marks tells how far the routine has come.
        /// </summary>
        public IEnumerator WaitTwice()
        {
            Marks.Add(Time.Time);
            yield return new WaitForSeconds(0.5f);
            Marks.Add(Time.Time);
            yield return null;
            Marks.Add(Time.Time);
        }
    }

    private sealed class UpdateStarter : Behaviour
    {
        public List<string> Journal { get; } = new();
        public bool StartInUpdate { get; set; }

        protected internal override void Update()
        {
            Journal.Add("update");
            if (!StartInUpdate) return;
            // Cleared before the routine starts, so that only one is started however many updates
            // follow.
            StartInUpdate = false;
            StartRoutine(NextFrame());
        }

        private IEnumerator NextFrame()
        {
            Journal.Add("first part");
            yield return null;
            Journal.Add("after a frame");
        }
    }

    private static (GameHost host, Gloop.Engine.Scene.Scene scene) Load()
    {
        var host = TestHost.Create();
        host.Scenes.Register(0, _ => { });
        return (host, host.Scenes.LoadScene(0));
    }

    /// <summary>
    /// Each row adds up to one second of game time, which holds 50 steps of 0.02 s. A frame of 0.05
    /// s needs two or three steps, while one of 0.01 s gets a step only every second frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.05f, 20, 50)]
    [InlineData(0.01f, 100, 50)]
    public void Fixed_steps_of_a_fiftieth_follow_game_time(float frame, int frames, int expectedSteps)
    {
        var (host, scene) = Load();
        var counter = scene.CreateObject("c").AddComponent<Counter>();
        host.Tick(0f); // the first frame starts the behaviour

        for (var i = 0; i < frames; i++) host.Tick(frame);

        // One step fewer is allowed, because rounding in the summed frame times can leave the last
        // step just short of due.
        Assert.InRange(counter.FixedSteps, expectedSteps - 1, expectedSteps);
    }

    /// <summary>
    /// 100 frames of 0.02 s are 2 s unscaled. At half speed they give 1 s of game time, and so 50
    /// fixed steps.
    /// </summary>
    [Fact]
    public void Time_scale_slows_game_time_and_fixed_steps_but_not_unscaled_time()
    {
        var (host, scene) = Load();
        var counter = scene.CreateObject("c").AddComponent<Counter>();
        host.Tick(0f);
        host.Clock.TimeScale = 0.5f;

        for (var i = 0; i < 100; i++) host.Tick(0.02f);

        Assert.Equal(1.0, host.Clock.Time, 3);
        Assert.Equal(2.0, host.Clock.UnscaledTime, 3);
        Assert.Equal(50, counter.FixedSteps);
    }

    /// <summary>
    /// Without the cap, one 5 s frame would ask for 250 fixed steps. The capped delta has room for
    /// 16 whole steps, or 0.32 s.
    /// </summary>
    [Fact]
    public void A_long_frame_is_cut_to_the_maximum_delta()
    {
        var (host, _) = Load();
        host.Tick(5f);
        Assert.Equal(host.Clock.MaximumDeltaTime, host.Clock.Time, 4);
        Assert.Equal(16, host.FixedStepsLastFrame);
    }

    [Fact]
    public void Routines_resume_after_their_wait_in_game_seconds_and_stop_with_their_object()
    {
        var (host, scene) = Load();
        var waiter = scene.CreateObject("w").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.WaitTwice());
        // StartRoutine runs the routine up to its first yield at once, before any frame.
        Assert.Single(waiter.Marks);

        for (var i = 0; i < 25; i++) host.Tick(0.02f); // 0.50 s
        Assert.Equal(2, waiter.Marks.Count);
        Assert.Equal(0.5, waiter.Marks[1], 3);
        // The null yield costs exactly one more frame.
        host.Tick(0.02f);
        Assert.Equal(3, waiter.Marks.Count);

        var stopped = scene.CreateObject("s").AddComponent<Waiter>();
        stopped.StartRoutine(stopped.WaitTwice());
        // Deactivating the object ends its routine: the 50 frames after it last 1 s, twice the
        // wait, and no second mark appears.
        stopped.GameObject.SetActive(false);
        for (var i = 0; i < 50; i++) host.Tick(0.02f);
        Assert.Single(stopped.Marks);
    }

    [Fact]
    public void Game_time_timers_fire_in_the_frame_after_their_due_time_even_when_their_subscription_is_forgotten()
    {
        var (host, scene) = Load();
        var fired = new List<double>();
        // The result of Subscribe is dropped on purpose; the timers must fire without the caller
        // holding on to them. The longer one is created first, so firing order must follow due
        // time.
        Observable.Timer(TimeSpan.FromSeconds(1), scene.Time).Subscribe(_ => fired.Add(host.Clock.Time));
        Observable.Timer(TimeSpan.FromSeconds(0.1), scene.Time).Subscribe(_ => fired.Add(host.Clock.Time));

        // Four frames reach 0.08 s, short of the 0.1 s timer; the fifth reaches it.
        for (var i = 0; i < 4; i++) host.Tick(0.02f);
        Assert.Empty(fired);
        host.Tick(0.02f);
        Assert.Single(fired);
        Assert.Equal(0.1, fired[0], 3);

        // Each frame now adds 0.04 game seconds. After 22 frames the time is 0.98, so the 1 s
        // timer waits for the next one, at 1.02.
        host.Clock.TimeScale = 2f;
        for (var i = 0; i < 22; i++) host.Tick(0.02f); // 0.1 + 0.88 game seconds
        Assert.Single(fired);
        host.Tick(0.02f);
        Assert.Equal(2, fired.Count);
        Assert.Equal(1.02, fired[1], 3);
    }

    /// <summary>
    /// Both timers are due at 0.1 s and the scene is reloaded before any frame runs. The ten frames
    /// after that last 0.2 s, enough for both, so only the owner of the time provider decides which
    /// one fires.
    /// </summary>
    [Fact]
    public void Scene_timers_die_with_their_scene_and_host_timers_survive_a_reload()
    {
        var (host, scene) = Load();
        var sceneFired = false;
        var hostFired = false;
        Observable.Timer(TimeSpan.FromSeconds(0.1), scene.Time).Subscribe(_ => sceneFired = true);
        Observable.Timer(TimeSpan.FromSeconds(0.1), host.Time).Subscribe(_ => hostFired = true);

        host.Scenes.LoadScene(0);
        for (var i = 0; i < 10; i++) host.Tick(0.02f);

        Assert.False(sceneFired);
        Assert.True(hostFired);
    }

    [Fact]
    public void A_routine_started_in_an_update_waits_for_the_next_frame_before_it_resumes()
    {
        var (host, scene) = Load();
        var starter = scene.CreateObject("s").AddComponent<UpdateStarter>();
        // Gets the first frame over with; its entry is then cleared so that the journal starts at
        // the frame under test.
        host.Tick(0.02f);
        starter.Journal.Clear();

        starter.StartInUpdate = true;
        host.Tick(0.02f);
        // The routine must not resume in the frame that started it, even though routines are
        // resumed after updates.
        Assert.Equal(new[] { "update", "first part" }, starter.Journal);

        host.Tick(0.02f);
        // Shows the order within a frame: Update runs first, then the waiting routine goes on.
        Assert.Equal(new[] { "update", "first part", "update", "after a frame" }, starter.Journal);
    }
}
