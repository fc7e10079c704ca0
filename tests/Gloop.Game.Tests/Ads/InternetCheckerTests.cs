using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Scene;
using Gloop.Game.Ads.Connectivity;

namespace Gloop.Game.Tests.Ads;

public sealed class InternetCheckerTests
{
    [Fact]
    public void The_flag_is_false_until_the_first_probe_finishes_and_is_taken_on_the_frame_thread()
    {
        using var rig = new CheckerRig();
        Assert.False(rig.Checker.IsInternetAvilable);
        Assert.True(rig.Checker.IsProbing);

        rig.Answer(0, true);
        Assert.False(rig.Checker.IsInternetAvilable);

        rig.Host.Tick(AdsFixture.Frame);
        Assert.True(rig.Checker.IsInternetAvilable);
        Assert.False(rig.Checker.IsProbing);
        Assert.NotEqual(Environment.CurrentManagedThreadId, rig.Probe.ThreadOf(0));
    }

    [Fact]
    public void A_probe_starts_every_cooldown_of_real_time_even_while_the_game_is_paused()
    {
        using var rig = new CheckerRig(cooldown: 5f);
        rig.Host.Clock.TimeScale = 0f;
        rig.Answer(0, false);

        rig.Advance(4.9f);
        Assert.Equal(1, rig.Probe.Calls);
        rig.Advance(0.2f);
        rig.Probe.Call(1);
        Assert.Equal(2, rig.Probe.Calls);
        Assert.True(rig.Checker.Counter < 0.2f);
    }

    [Fact]
    public void Frames_that_run_faster_than_real_time_do_not_bring_the_next_probe_sooner()
    {
        using var rig = new CheckerRig(cooldown: 5f);
        rig.Answer(0, true);

        // A headless run: ten minutes of game time in 4.9 s on the real clock.
        for (var frame = 0; frame < 36_000; frame++)
        {
            if (frame % 360 == 0) rig.Clock.Advance(0.049f);
            rig.Host.Tick(AdsFixture.Frame);
        }

        Assert.Equal(1, rig.Probe.Calls);
        rig.Clock.Advance(0.2f);
        rig.Host.Tick(AdsFixture.Frame);
        rig.Probe.Call(1);
        Assert.Equal(2, rig.Probe.Calls);
    }

    [Fact]
    public void A_slow_probe_holds_back_the_next_one_until_it_has_finished()
    {
        using var rig = new CheckerRig(cooldown: 5f);
        rig.Probe.Call(0);

        rig.Advance(12f);
        Assert.Equal(1, rig.Probe.Calls);
        Assert.False(rig.Checker.isRequareInternetCheckRequest);

        rig.Answer(0, true);
        rig.Host.Tick(AdsFixture.Frame);
        Assert.True(rig.Checker.IsInternetAvilable);

        // The cool-down has long passed: the very next frame sends the next probe.
        rig.Host.Tick(AdsFixture.Frame);
        rig.Probe.Call(1);
        Assert.Equal(2, rig.Probe.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_or_faulted_probe_means_offline(bool fault)
    {
        using var rig = new CheckerRig();
        rig.Answer(0, true);
        rig.Host.Tick(AdsFixture.Frame);
        Assert.True(rig.Checker.IsInternetAvilable);

        rig.Advance(5.1f);
        var second = rig.Probe.Call(1);
        if (fault) second.SetException(new InvalidOperationException("no route"));
        else second.SetResult(false);
        rig.WaitForProbe();
        rig.Host.Tick(AdsFixture.Frame);

        Assert.False(rig.Checker.IsInternetAvilable);
    }

    [Fact]
    public void Destroying_the_checker_cancels_the_probe_that_is_out()
    {
        using var rig = new CheckerRig();
        rig.Probe.Call(0);
        rig.Host.Scenes.Persistent.Destroy(rig.Checker.GameObject);
        rig.Host.Tick(AdsFixture.Frame);

        Assert.True(rig.Probe.TokenOf(0).IsCancellationRequested);
    }

    [Fact]
    public void Probing_allocates_nothing_on_the_frame_thread()
    {
        using var rig = new CheckerRig(cooldown: 1f);
        rig.Answer(0, true);
        rig.Advance(1.1f);
        rig.Answer(1, true);
        rig.Advance(0.5f);

        // Three more probes start and are answered (on the worker); only the frames are measured.
        long allocated = 0;
        for (var probe = 2; probe < 5; probe++)
        {
            allocated += rig.MeasureFrames(1f);
            rig.Probe.Call(probe).SetResult(probe % 2 == 1);
            rig.WaitForProbe();
        }

        allocated += rig.MeasureFrames(AdsFixture.Frame);

        Assert.False(rig.Checker.IsInternetAvilable);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_probe_that_blocks_its_thread_never_holds_up_the_frames()
    {
        using var release = new ManualResetEventSlim();
        var blocking = new BlockingProbe(release);
        using var host = new GameHost(new TestStore(), new ContentLibrary(AppContext.BaseDirectory));
        host.Scenes.Register(0, _ => { });
        host.Scenes.LoadScene(0);
        InternetChecker checker = null!;

        // If the checker called the probe on the frame thread, this build (its creation step) would
        // sit in the probe until the probe gave up waiting, and the frames would follow only then.
        host.Scenes.Persistent.Instantiate(new Prefab("Checker", root =>
        {
            checker = root.AddComponent<InternetChecker>();
            checker.Probe = blocking;
        }));
        Assert.True(SpinWait.SpinUntil(() => blocking.IsBlocked, TimeSpan.FromSeconds(10)), "the probe was not sent off the frame thread");
        for (var i = 0; i < 30; i++) host.Tick(AdsFixture.Frame);
        var framesWhileBlocked = blocking.IsBlocked;
        Assert.False(checker.IsInternetAvilable);
        release.Set();

        Assert.True(framesWhileBlocked, "the frames waited for the probe");
        Assert.True(SpinWait.SpinUntil(() => checker.HasAnswerWaiting, TimeSpan.FromSeconds(10)), "the probe never answered");
        host.Tick(AdsFixture.Frame);
        Assert.True(checker.IsInternetAvilable);
    }

    /// <summary>A probe that blocks its thread until released (or, as a safety net, for ten seconds).</summary>
    private sealed class BlockingProbe(ManualResetEventSlim release) : IConnectivityProbe
    {
        private volatile bool _blocked;

        public bool IsBlocked => _blocked;

        public Task<bool> ProbeAsync(CancellationToken cancellation)
        {
            _blocked = true;
            var released = release.Wait(TimeSpan.FromSeconds(10));
            _blocked = false;
            return Task.FromResult(released);
        }
    }

    private sealed class CheckerRig : IDisposable
    {
        public CheckerRig(float cooldown = 5f)
        {
            Host = new GameHost(new TestStore(), new ContentLibrary(AppContext.BaseDirectory));
            Host.Scenes.Register(0, _ => { });
            Host.Scenes.LoadScene(0);
            Host.Scenes.Persistent.Instantiate(new Prefab("Checker", root =>
            {
                Checker = root.AddComponent<InternetChecker>();
                Checker.ColdownTime = cooldown;
                Checker.RealTime = Clock;
                Checker.Probe = Probe;
            }));
        }

        public GameHost Host { get; }

        public ScriptedProbe Probe { get; } = new();

        /// <summary>The real clock: it moves only when the test says, with each frame of <see cref="Advance"/>.</summary>
        public ManualClock Clock { get; } = new();

        public InternetChecker Checker { get; private set; } = null!;

        /// <summary>Runs frames for <paramref name="seconds"/> of game time, the real clock keeping pace.</summary>
        public void Advance(float seconds)
        {
            for (var t = 0f; t < seconds; t += AdsFixture.Frame)
            {
                Clock.Advance(AdsFixture.Frame);
                Host.Tick(AdsFixture.Frame);
            }
        }

        /// <summary>Runs frames for <paramref name="seconds"/> and returns what they allocated on this (the frame) thread.</summary>
        public long MeasureFrames(float seconds)
        {
            long allocated = 0;
            for (var t = 0f; t < seconds; t += AdsFixture.Frame)
            {
                Clock.Advance(AdsFixture.Frame);
                var before = GC.GetAllocatedBytesForCurrentThread();
                Host.Tick(AdsFixture.Frame);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            return allocated;
        }

        /// <summary>Answers probe number <paramref name="index"/> and waits until the checker's worker has taken the answer.</summary>
        public void Answer(int index, bool online)
        {
            Probe.Call(index).SetResult(online);
            WaitForProbe();
        }

        /// <summary>Waits (bounded) until the worker has the probe's answer ready for the next frame.</summary>
        public void WaitForProbe() => Assert.True(SpinWait.SpinUntil(() => Checker.HasAnswerWaiting, TimeSpan.FromSeconds(10)), "the probe never answered");

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A probe whose answers the test gives, call by call; remembers where and how it was called.</summary>
    private sealed class ScriptedProbe : IConnectivityProbe
    {
        private readonly List<(TaskCompletionSource<bool> Answer, int Thread, CancellationToken Token)> _calls = new();
        private readonly object _gate = new();

        public int Calls
        {
            get
            {
                lock (_gate) return _calls.Count;
            }
        }

        public Task<bool> ProbeAsync(CancellationToken cancellation)
        {
            var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_gate)
            {
                _calls.Add((answer, Environment.CurrentManagedThreadId, cancellation));
                Monitor.PulseAll(_gate);
            }

            return answer.Task;
        }

        /// <summary>The answer of call <paramref name="index"/>, waiting (bounded) for the worker to make it.</summary>
        public TaskCompletionSource<bool> Call(int index) => Get(index).Answer;

        public int ThreadOf(int index) => Get(index).Thread;

        public CancellationToken TokenOf(int index) => Get(index).Token;

        private (TaskCompletionSource<bool> Answer, int Thread, CancellationToken Token) Get(int index)
        {
            lock (_gate)
            {
                var deadline = DateTime.UtcNow.AddSeconds(10);
                while (_calls.Count <= index)
                {
                    var left = deadline - DateTime.UtcNow;
                    Assert.True(left > TimeSpan.Zero, $"probe {index} was never sent");
                    Monitor.Wait(_gate, left);
                }

                return _calls[index];
            }
        }
    }

    /// <summary>A real-time clock that stands still until told to move.</summary>
    private sealed class ManualClock : TimeProvider
    {
        private long _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Interlocked.Read(ref _ticks);

        public void Advance(float seconds) => Interlocked.Add(ref _ticks, (long)(seconds * TimeSpan.TicksPerSecond));
    }
}
