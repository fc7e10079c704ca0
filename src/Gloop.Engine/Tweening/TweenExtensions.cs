namespace Gloop.Engine.Tweening;

/// <summary>
/// Fluent settings of a tween; each returns the tween itself (a sequence stays a sequence). Set
/// them in the frame the tween is made: they are read when it starts.
/// </summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Keeps the tween alive when it completes, so that it can be played again with <see cref="Tween.Restart"/>.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>
    /// Gives a value tween a new end (used from its next start, so call <see cref="Tween.Restart"/> after it).
    /// The type must be the tween's value type: a position tween takes a <see cref="System.Numerics.Vector3"/>.
    /// </summary>
    public static Tween ChangeEndValue<TValue>(this Tween tween, TValue end) where TValue : struct
    {
        if (tween is not ValueTween<TValue> value)
        {
            throw new ArgumentException($"This tween does not tween a {typeof(TValue).Name}.", nameof(tween));
        }

        value.ChangeEnd(end);
        return tween;
    }

    /// <summary>Waits this many seconds before starting (once, not before every loop).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever; 0 and 1 both play once).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>
    /// Reads the duration as a speed: units per second for moves, scales, values and paths, degrees
    /// per second for rotations. The time is the distance at the start divided by the speed.
    /// Punches and shakes keep their duration in seconds.
    /// </summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : Tween
    {
        tween.IsSpeedBased = speedBased;
        return tween;
    }

    /// <summary>Reads the end value (or path points, or angles) as an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Advances by real frame time, so the tween runs on while the game is slowed or stopped.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.UsesUnscaledTime = unscaled;
        return tween;
    }

    /// <summary>Sets what the tween acts on (see <see cref="Tween.Target"/>).</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs once, when the tween takes its start values (after its delay).</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs after every step of the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween reaches its end, or is killed with completion.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween stops for good: after completing, when killed, or when its target is destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
