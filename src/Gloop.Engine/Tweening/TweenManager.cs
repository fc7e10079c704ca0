using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Timing;

namespace Gloop.Engine.Tweening;

/// <summary>
/// Runs the tweens of one scene, once per frame after routines and timers. Tweens are
/// fire-and-forget: made playing, advanced by scaled game time (or real time, if they ask), and
/// dropped when they complete or are killed. Tweens on transforms are made by the extension
/// methods of <see cref="TransformTweenExtensions"/>; any other value by <c>To</c>.
/// A tween made before this frame's tween update plays its first step in it; one made during the
/// update (in a callback) plays from the next frame.
/// </summary>
public sealed class TweenManager
{
    private readonly GameClock _clock;
    private readonly List<Tween> _tweens = new();
    private Random? _random;
    private bool _updating;
    private bool _needsCompaction;

    public TweenManager(GameClock clock, TweenSettings? settings = null)
    {
        _clock = clock;
        Settings = settings ?? new TweenSettings();
    }

    /// <summary>The engine-wide settings (the default ease among them), shared with the other scenes.</summary>
    public TweenSettings Settings { get; }

    internal GameClock Clock => _clock;

    /// <summary>Tweens and sequences made by this manager so far, killed ones included.</summary>
    public long StartedCount { get; private set; }

    /// <summary>Tweens this manager plays itself that are not killed yet and not resting at their end (members of sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var t in _tweens)
            {
                if (!t.IsKilled && !t.IsComplete && t.Sequence is null) count++;
            }

            return count;
        }
    }

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new FloatTween(this, getter, setter, end, duration, null));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Vector2Tween(this, getter, setter, end, duration, null));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Vector3Tween(this, getter, setter, end, duration, null));

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ColorTween(this, getter, setter, end, duration, null));

    /// <summary>
    /// Fades only the alpha of a colour; red, green and blue are read afresh every step, so a tint
    /// changed by something else during the fade stays.
    /// </summary>
    public Tween ToAlpha(Func<Color> getter, Action<Color> setter, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(this, () => getter().A, a => setter(getter().WithAlpha(a)), alpha, duration, null));
    }

    /// <summary>Moves a position along straight segments through <paramref name="points"/>.</summary>
    public Tween Path(Func<Vector3> getter, Action<Vector3> setter, ReadOnlySpan<Vector3> points, float duration) =>
        Add(new PathTween(this, getter, setter, points, duration, null));

    /// <summary>An empty sequence, playing; fill it in the same frame.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Kills every tween (not the members of sequences) whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsKilled || t.Sequence is not null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }

        return killed;
    }

    /// <summary>True while a tween (not a member of a sequence) on <paramref name="target"/> is alive and not at rest at its end.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (!t.IsKilled && !t.IsComplete && t.Sequence is null && ReferenceEquals(t.Target, target)) return true;
        }

        return false;
    }

    /// <summary>Kills every tween, leaving values where they are unless <paramref name="complete"/>.</summary>
    public void KillAll(bool complete = false)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsKilled && t.Sequence is null) t.Kill(complete);
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        StartedCount++;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>A seed for one shake's random points, from this manager's seeded stream.</summary>
    internal int NextSeed() => (_random ??= new Random(Settings.RandomSeed)).Next();

    internal void OnTweenKilled() => _needsCompaction = true;

    internal void OnTweenAdopted() => _needsCompaction = true;

    /// <summary>Advances every playing tween by the frame's time.</summary>
    internal void Update()
    {
        if (_updating) return;
        _updating = true;
        try
        {
            var scaled = _clock.DeltaTime;
            var unscaled = _clock.UnscaledDeltaTime;
            // Tweens made by callbacks during this loop are added past the end and wait for the next frame.
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                // A completed tween kept for reuse rests at its end until it is restarted.
                if (t.IsKilled || t.IsPaused || t.Sequence is not null || t.IsComplete) continue;
                t.Advance(t.UsesUnscaledTime ? unscaled : scaled);
                if (t.IsComplete && t.AutoKill) t.KillCore();
            }
        }
        finally
        {
            _updating = false;
            if (_needsCompaction) Compact();
        }
    }

    /// <summary>Drops killed tweens and members of sequences, keeping the order of the rest.</summary>
    private void Compact()
    {
        _needsCompaction = false;
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsKilled || t.Sequence is not null) continue;
            _tweens[kept++] = t;
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
