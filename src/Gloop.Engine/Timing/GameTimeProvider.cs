/*
 * Drives timers from the game clock, so they pause and stretch with game time and fire only inside
 * Tick. CreateTimer arms a timer through Change, which stores an absolute due time and puts the
 * timer in the shared list. Tick then takes due timers from that list one at a time: a one-shot
 * leaves the list as it fires, a periodic one stays with a later due time. The list has no lock,
 * so calls belong on one thread.
 */
namespace Gloop.Engine.Timing;

/// <summary>
/// A <see cref="TimeProvider"/> that counts game seconds, so R3 timers
/// (<c>Observable.Timer(due, provider)</c>) fire inside the frame loop, on the main thread,
/// when enough game time has passed.
/// </summary>
public sealed class GameTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly GameClock _clock;
    private readonly List<GameTimer> _timers = new();
    private readonly List<GameTimer> _due = new();
    private long _sequence;

    public GameTimeProvider(GameClock clock)
    {
        _clock = clock;
    }

    /// <summary>
    /// One unit is one TimeSpan tick, so delays add to timestamps unconverted: 1.5 s is 15,000,000.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    // Rounded, so that fifty frames of a float 0.02 s make exactly one second.
    public override long GetTimestamp() => (long)Math.Round(_clock.Time * TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() => Epoch.AddTicks(GetTimestamp());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new GameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public int PendingTimers => _timers.Count;

    /// <summary>Fires every timer whose time has come, earliest first, then in the order they were set.</summary>
    internal void Tick()
    {
        var now = GetTimestamp();
        while (true)
        {
            _due.Clear();
            foreach (var t in _timers)
            {
                if (t.DueAt <= now) _due.Add(t);
            }

            if (_due.Count == 0) return;
            _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
            // Fires one, then scans again, because the callback may add, change or dispose timers.
            // A timer it sets with zero delay falls due at the same timestamp and fires in this
            // call.
            var first = _due[0];
            first.Fire(now);
        }
    }

    internal void CancelAll()
    {
        _timers.Clear();
        _due.Clear();
    }

    private void Schedule(GameTimer timer)
    {
        timer.Sequence = ++_sequence;
        if (!_timers.Contains(timer)) _timers.Add(timer);
    }

    private void Unschedule(GameTimer timer) => _timers.Remove(timer);

    private sealed class GameTimer(GameTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private long _periodTicks = -1;

        public long DueAt { get; private set; }

        public long Sequence { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                owner.Unschedule(this);
                return true;
            }

            DueAt = owner.GetTimestamp() + Math.Max(0, dueTime.Ticks);
            _periodTicks = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? -1 : period.Ticks;
            owner.Schedule(this);
            return true;
        }

        public void Fire(long now)
        {
            // Rescheduling comes before the callback, so a Change or Dispose made inside the
            // callback has the last word.
            if (_periodTicks > 0)
            {
                DueAt += _periodTicks;
                // Missed periods collapse into one firing: due at 100 with period 10 and now 135,
                // 110 has passed, so the next is 145.
                if (DueAt <= now) DueAt = now + _periodTicks;
                Sequence = ++owner._sequence;
            }
            else
            {
                owner.Unschedule(this);
            }

            callback(state);
        }

        public void Dispose() => owner.Unschedule(this);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
