namespace Gloop.Engine.Tweening;

/// <summary>
/// Tweens, callbacks and intervals laid out on one time line and played as one tween (with its
/// own delay, loops, callbacks, pause and kill). <see cref="Append"/> places an item at the end of
/// what is there, <see cref="Join"/> at the start of the item added before it, <see cref="Insert"/>
/// at a given time. A member tween plays its own delay, loops and ease inside its slot and takes
/// its start values when the sequence reaches it. The layout is fixed when the sequence starts
/// (a speed-based member measures its distance then). A looping sequence that restarts puts its
/// members back to their start values; a yoyo plays them backward. Killing a sequence stops its
/// members where they are, without their callbacks. Build it in the frame it is made: it cannot
/// change once it has started.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private double _duration;
    private double _cursor = -1;
    private int _pass;
    private bool _laidOut;

    internal Sequence(TweenManager manager)
        : base(manager, null, 0f)
    {
    }

    private enum Placement
    {
        Append,
        Join,
        Insert,
        Prepend,
    }

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Add(Placement.Append, 0f, tween, null, 0f);

    /// <summary>Plays <paramref name="tween"/> together with the item added just before it, starting at the same time.</summary>
    public Sequence Join(Tween tween) => Add(Placement.Join, 0f, tween, null, 0f);

    /// <summary>Plays <paramref name="tween"/> from <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween) => Add(Placement.Insert, CheckTime(time), tween, null, 0f);

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches the end of everything added so far.</summary>
    public Sequence AppendCallback(Action callback) => Add(Placement.Append, 0f, null, CheckCallback(callback), 0f);

    /// <summary>Calls <paramref name="callback"/> at the start of the item added just before it.</summary>
    public Sequence JoinCallback(Action callback) => Add(Placement.Join, 0f, null, CheckCallback(callback), 0f);

    public Sequence InsertCallback(float time, Action callback) => Add(Placement.Insert, CheckTime(time), null, CheckCallback(callback), 0f);

    /// <summary>Waits <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds) => Add(Placement.Append, 0f, null, null, CheckTime(seconds));

    /// <summary>Waits <paramref name="seconds"/> before everything added so far, which moves later.</summary>
    public Sequence PrependInterval(float seconds) => Add(Placement.Prepend, 0f, null, null, CheckTime(seconds));

    private protected override double ComputeLoopDuration(float requested)
    {
        LayOut();
        return _duration;
    }

    private protected override void Begin()
    {
        LayOut();
        _cursor = -1;
        _pass = 0;
    }

    private protected override void Show(int loop, double local, bool done)
    {
        var d = LoopDuration;
        if (d <= 0 && Loops < 0)
        {
            // An endless sequence of no length runs one pass per update.
            if (_cursor >= 0) Rewind();
            DriveTo(0);
            _pass++;
            return;
        }

        // Endless loops over a tiny sequence could owe thousands of passes after a long frame;
        // skip whole pairs of passes (keeping the direction) beyond a sane number.
        if (loop - _pass > 64) _pass += (loop - _pass - 64) & ~1;

        while (_pass < loop && !IsKilled)
        {
            DriveTo(IsBackward(_pass) ? 0 : d);
            _pass++;
            if (LoopType == LoopType.Restart) Rewind();
        }

        if (IsKilled) return;
        DriveTo(IsBackward(loop) ? d - local : local);
    }

    private protected override void ShowLoopEnd(int loop) => DriveTo(IsBackward(loop) ? 0 : LoopDuration);

    private protected override void OnKilled()
    {
        foreach (var item in _items) item.Tween?.KillQuietly();
    }

    private Sequence Add(Placement placement, float time, Tween? tween, Action? callback, float interval)
    {
        if (HasStarted || IsKilled) throw new InvalidOperationException("A sequence cannot change once it has started or been killed.");
        if (tween is not null) Adopt(tween);
        _items.Add(new Item(placement, time, tween, callback, interval));
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!ReferenceEquals(tween.Manager, Manager)) throw new ArgumentException("The tween belongs to another scene's tweens.", nameof(tween));
        if (tween.HasStarted || tween.IsKilled || tween.Sequence is not null)
        {
            throw new InvalidOperationException("Only a fresh tween, not yet started and not in another sequence, can join a sequence.");
        }

        for (Tween? s = this; s is not null; s = s.Sequence)
        {
            if (ReferenceEquals(s, tween)) throw new InvalidOperationException("A sequence cannot contain itself.");
        }

        if (tween.Loops < 0) throw new ArgumentException("A tween that loops for ever cannot be part of a sequence; loop the sequence instead.", nameof(tween));
        tween.Sequence = this;
        Manager.OnTweenAdopted();
    }

    private void LayOut()
    {
        if (_laidOut) return;
        _laidOut = true;
        double end = 0, previousStart = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var span = item.Tween is { } t ? t.Delay + t.ResolveDuration() * Math.Max(1, t.Loops) : item.Interval;
            double start;
            switch (item.Placement)
            {
                case Placement.Append:
                    start = end;
                    break;
                case Placement.Join:
                    start = previousStart;
                    break;
                case Placement.Insert:
                    start = item.Time;
                    break;
                default:
                    for (var j = 0; j < i; j++) _items[j] = _items[j] with { Start = _items[j].Start + span };
                    end += span;
                    start = 0;
                    break;
            }

            _items[i] = item with { Start = start, Span = span };
            end = Math.Max(end, start + span);
            previousStart = start;
        }

        _duration = end;
        // Play in time order; items that start together keep the order they were added in.
        for (var i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && _items[j].Start > item.Start)
            {
                _items[j + 1] = _items[j];
                j--;
            }

            _items[j + 1] = item;
        }
    }

    /// <summary>
    /// Moves the sequence's own clock to <paramref name="time"/>, playing what lies between: forward
    /// in time order, backward (a yoyo's return) in reverse. A callback runs each time the clock
    /// passes its time, in either direction; a point counts as reached within the end slack.
    /// </summary>
    private void DriveTo(double time)
    {
        var from = _cursor;
        if (time >= from)
        {
            for (var i = 0; i < _items.Count && !IsKilled; i++)
            {
                var item = _items[i];
                if (item.Callback is not null)
                {
                    if (from + EndSlack < item.Start && item.Start <= time + EndSlack) item.Callback();
                    continue;
                }

                if (item.Tween is not { IsKilled: false } tween) continue;
                var local = time - item.Start - tween.Delay;
                if (local < -EndSlack) continue;
                var total = tween.TotalDuration;
                if (tween.IsComplete && local >= total) continue;
                tween.GoTo(Math.Clamp(local, 0, total));
            }
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0 && !IsKilled; i--)
            {
                var item = _items[i];
                if (item.Callback is not null)
                {
                    if (time <= item.Start + EndSlack && from > item.Start + EndSlack) item.Callback();
                    continue;
                }

                if (item.Tween is not { IsKilled: false, HasStarted: true } tween) continue;
                var local = Math.Clamp(time - item.Start - tween.Delay, 0, tween.TotalDuration);
                if (local == 0 && tween.Elapsed == 0f) continue;
                tween.GoTo(local);
            }
        }

        _cursor = time;
    }

    /// <summary>Puts the members that have played back to their start values, last first, for a restarting loop.</summary>
    private void Rewind()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Tween is { IsKilled: false, HasStarted: true } tween) tween.GoTo(0);
        }

        _cursor = -1;
    }

    private static float CheckTime(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Times in a sequence are zero or more seconds.");
        return seconds;
    }

    private static Action CheckCallback(Action callback) => callback ?? throw new ArgumentNullException(nameof(callback));

    private readonly record struct Item(Placement Placement, float Time, Tween? Tween, Action? Callback, float Interval)
    {
        public double Start { get; init; }

        public double Span { get; init; }
    }
}
