using Gloop.Engine.Scene;
using Gloop.Engine.Timing;

namespace Gloop.Engine.Tweening;

/// <summary>
/// Something that changes over time under a <see cref="TweenManager"/>: a single value tween or a
/// <see cref="Sequence"/> of them. A tween is created playing; it waits out its delay, takes its
/// start values on its first update, plays its loops and is killed when it completes. Settings
/// (<see cref="TweenExtensions"/>) are read on the first update, so set them in the same frame the
/// tween is made.
/// </summary>
public abstract class Tween
{
    /// <summary>Play time within this of the end counts as the end, so sums of frame times land on it.</summary>
    private protected const double EndSlack = 1e-5;

    private readonly float _requestedDuration;
    private double _loopDuration = -1;
    private double _time;
    private float _delayLeft;
    private float _delay;
    private int _loops = 1;

    private protected Tween(TweenManager manager, object? target, float duration)
    {
        if (float.IsNaN(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration is zero or more seconds.");
        }

        Manager = manager;
        Target = target;
        _requestedDuration = duration;
    }

    public TweenManager Manager { get; }

    /// <summary>
    /// What the tween acts on; the manager kills tweens by target, and a tween whose target is a
    /// destroyed component or game object stops quietly at its next update.
    /// </summary>
    public object? Target { get; internal set; }

    /// <summary>The sequence this tween plays in, or null for a tween the manager runs itself.</summary>
    public Sequence? Sequence { get; internal set; }

    /// <summary>
    /// Seconds of one loop. For a speed-based tween this is the speed until the tween starts, and the
    /// resulting duration afterwards; a sequence knows its length once it has started.
    /// </summary>
    public float Duration => _loopDuration >= 0 ? (float)_loopDuration : _requestedDuration;

    public float Delay
    {
        get => _delay;
        internal set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A delay is zero or more seconds.");
            _delay = value;
            if (!HasStarted) _delayLeft = value;
        }
    }

    /// <summary>How many times the tween plays; -1 for ever.</summary>
    public int Loops
    {
        get => _loops;
        internal set => _loops = value < 0 ? -1 : Math.Max(1, value);
    }

    public LoopType LoopType { get; internal set; }

    /// <summary>The tween's own ease, or null to use the manager's default.</summary>
    public Ease? Ease { get; internal set; }

    /// <summary>The duration given was a speed: units (or degrees) per second.</summary>
    public bool IsSpeedBased { get; internal set; }

    /// <summary>The end value given is an offset from the start value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>Advances by real frame time, ignoring the time scale.</summary>
    public bool UsesUnscaledTime { get; internal set; }

    /// <summary>
    /// The tween is killed when it completes (the default). One kept alive stays complete at its end
    /// until <see cref="Restart"/> plays it again, so a thing that moves leg after leg can reuse one tween.
    /// </summary>
    public bool AutoKill { get; internal set; } = true;

    public bool IsKilled { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The tween has taken its start values (its delay is over).</summary>
    public bool HasStarted { get; private set; }

    /// <summary>The tween has reached its end (it is then killed, unless it plays inside a sequence).</summary>
    public bool IsComplete { get; private set; }

    public bool IsPlaying => !IsKilled && !IsPaused && !IsComplete;

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => (float)_time;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops { get; private set; }

    internal Action? StartCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    internal Action? CompleteCallback { get; set; }

    internal Action? KillCallback { get; set; }

    internal float DelayLeft => _delayLeft;

    /// <summary>Seconds of all loops, after the duration is known; infinity for endless loops.</summary>
    internal double TotalDuration => _loops < 0 ? double.PositiveInfinity : LoopDuration * _loops;

    private protected double LoopDuration => _loopDuration >= 0 ? _loopDuration : ResolveDuration();

    /// <summary>Stops the tween. It stays where it is unless <paramref name="complete"/>, which first moves it to its end (and runs its completion callback).</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete) CompleteNow();
        KillCore();
    }

    /// <summary>
    /// Moves the tween to its end now, running its completion callback. A tween kept alive
    /// (<see cref="TweenExtensions.SetAutoKill{T}"/>) then rests there; any other is killed.
    /// </summary>
    public void Complete()
    {
        if (IsKilled) return;
        CompleteNow();
        if (AutoKill && Sequence is null) KillCore();
    }

    /// <summary>Holds the tween where it is; <see cref="Play"/> continues it. Tweens inside a sequence follow the sequence instead.</summary>
    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>
    /// Plays a tween again from the beginning: its delay, then its start values taken anew where the
    /// value is now. Only for a tween the manager plays itself that has not been killed; keep it with
    /// <see cref="TweenExtensions.SetAutoKill{T}"/> so that completing does not kill it.
    /// </summary>
    public void Restart()
    {
        if (IsKilled) throw new InvalidOperationException("A killed tween cannot be played again; make a new one.");
        if (Sequence is not null) throw new InvalidOperationException("A tween inside a sequence plays with the sequence.");
        _time = 0;
        _delayLeft = _delay;
        _loopDuration = -1;
        HasStarted = false;
        IsComplete = false;
        CompletedLoops = 0;
    }

    /// <summary>A routine wait that ends when this tween completes or is killed.</summary>
    public WaitInstruction WaitForCompletion() => new WaitWhile(() => !IsKilled && !IsComplete);

    /// <summary>Works out the length of one loop once and keeps it (speed-based tweens measure their distance now).</summary>
    internal double ResolveDuration()
    {
        if (_loopDuration >= 0) return _loopDuration;
        _loopDuration = ComputeLoopDuration(_requestedDuration);
        return _loopDuration;
    }

    /// <summary>Runs one frame of a tween the manager plays on its own.</summary>
    internal void Advance(float deltaTime)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= deltaTime;
            if (_delayLeft > 0f) return;
            deltaTime = -_delayLeft;
            _delayLeft = 0f;
        }

        GoTo(_time + deltaTime);
    }

    /// <summary>Shows the tween at <paramref name="time"/> seconds of play (after its delay), starting it if needed.</summary>
    internal void GoTo(double time)
    {
        if (IsKilled) return;
        if (!HasStarted)
        {
            HasStarted = true;
            _delayLeft = 0f;
            ResolveDuration();
            Begin();
            StartCallback?.Invoke();
            if (IsKilled) return;
        }

        if (IsTargetGone())
        {
            KillCore();
            return;
        }

        _time = Math.Max(0, time);
        var (loop, local, done) = Split(_time);
        CompletedLoops = done ? _loops : loop;
        Show(loop, local, done);
        if (IsKilled) return;
        UpdateCallback?.Invoke();
        if (done) MarkComplete();
        else IsComplete = false;
    }

    /// <summary>Kills without callbacks; used for the members of a killed sequence.</summary>
    internal void KillQuietly()
    {
        if (IsKilled) return;
        IsKilled = true;
        OnKilled();
    }

    internal void KillCore()
    {
        if (IsKilled) return;
        IsKilled = true;
        Manager.OnTweenKilled();
        OnKilled();
        KillCallback?.Invoke();
    }

    /// <summary>Seconds of one loop, from the requested duration (or speed).</summary>
    private protected virtual double ComputeLoopDuration(float requested) => requested;

    /// <summary>Takes the start values; runs once, when the tween first plays.</summary>
    private protected abstract void Begin();

    /// <summary>Shows loop <paramref name="loop"/> at <paramref name="local"/> seconds into it.</summary>
    private protected abstract void Show(int loop, double local, bool done);

    /// <summary>Shows the end of the loop being played; used to complete an endless tween.</summary>
    private protected abstract void ShowLoopEnd(int loop);

    private protected virtual void OnKilled() { }

    /// <summary>True when loop <paramref name="loop"/> plays backward.</summary>
    private protected bool IsBackward(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private protected Ease EffectiveEase => Ease ?? Manager.Settings.DefaultEase;

    private void CompleteNow()
    {
        if (!HasStarted) GoTo(0);
        if (IsKilled || IsComplete) return;
        if (_loops >= 0)
        {
            GoTo(TotalDuration);
            return;
        }

        ShowLoopEnd(CompletedLoops);
        if (IsKilled) return;
        UpdateCallback?.Invoke();
        MarkComplete();
    }

    private void MarkComplete()
    {
        if (IsComplete || IsKilled) return;
        IsComplete = true;
        CompleteCallback?.Invoke();
    }

    private (int Loop, double Local, bool Done) Split(double time)
    {
        var d = LoopDuration;
        var endless = _loops < 0;
        if (d <= 0) return (endless ? 0 : _loops - 1, 0, !endless);
        if (!endless && time >= d * _loops - EndSlack) return (_loops - 1, d, true);
        var loop = (int)Math.Min(Math.Floor(time / d), int.MaxValue - 1);
        var local = Math.Clamp(time - loop * d, 0, d);
        return (loop, local, false);
    }

    private bool IsTargetGone() => Target switch
    {
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };
}
