/*
 * Tweens a float, vector or colour through a getter and setter pair, so the tween holds no
 * reference of its own to a field or property. The generic base keeps the requested end apart from
 * the start and end of the current run. Begin fixes those two, and Apply then blends between them
 * and writes the result. The sealed classes supply only the arithmetic for their type: blend, sum
 * and distance.
 */
using System.Numerics;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Tweening;

/// <summary>Moves a value read and written through a getter and setter from where it is to an end.</summary>
internal abstract class ValueTween<T> : PropertyTween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    /// <summary>
    /// The end as requested: a target value, or an offset when IsRelative is set. Begin turns it
    /// into _end.
    /// </summary>
    private T _endSetting;
    private T _start;
    private T _end;

    protected ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration, object? target)
        : base(manager, target, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endSetting = end;
    }

    /// <summary>
    /// Leaves _end alone, so a run that has begun keeps its old end until Begin is called again.
    /// </summary>
    internal void ChangeEnd(T end) => _endSetting = end;

    /// <summary>
    /// A relative tween travels the length of its offset, whatever the current value. An absolute
    /// one reads the getter here, not _start, so this does not depend on Begin.
    /// </summary>
    private protected override float MeasureDistance() =>
        IsRelative ? Distance(default, _endSetting) : Distance(_getter(), _endSetting);

    private protected override void Begin()
    {
        // Must run before Apply, which uses both fields. With a current value of 10 and a setting
        // of 5, a relative tween ends at 15 and an absolute one at 5.
        _start = _getter();
        _end = IsRelative ? Add(_start, _endSetting) : _endSetting;
    }

    /// <summary>
    /// Progress is not clamped: at 1.2, a float going from 0 to 10 is set to 12.
    /// </summary>
    private protected override void Apply(float progress) => _setter(Lerp(_start, _end, progress));

    /// <summary>Interpolates so that t = 0 gives a and t = 1 gives b exactly.</summary>
    protected abstract T Lerp(T a, T b, float t);

    protected abstract T Add(T a, T b);

    protected abstract float Distance(T a, T b);
}

internal sealed class FloatTween(TweenManager manager, Func<float> getter, Action<float> setter, float end, float duration, object? target)
    : ValueTween<float>(manager, getter, setter, end, duration, target)
{
    /// <summary>
    /// Weighting both ends lands on b at t = 1, where a + (b - a) * t could miss it by rounding.
    /// </summary>
    protected override float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    protected override float Add(float a, float b) => a + b;

    protected override float Distance(float a, float b) => MathF.Abs(b - a);
}

internal sealed class Vector2Tween(TweenManager manager, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target)
    : ValueTween<Vector2>(manager, getter, setter, end, duration, target)
{
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;

    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    protected override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

internal sealed class Vector3Tween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target)
    : ValueTween<Vector3>(manager, getter, setter, end, duration, target)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    protected override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

internal sealed class ColorTween(TweenManager manager, Func<Color> getter, Action<Color> setter, Color end, float duration, object? target)
    : ValueTween<Color>(manager, getter, setter, end, duration, target)
{
    protected override Color Lerp(Color a, Color b, float t)
    {
        // Alpha is blended with the same weights as the colour channels.
        var s = 1f - t;
        return new Color(a.R * s + b.R * t, a.G * s + b.G * t, a.B * s + b.B * t, a.A * s + b.A * t);
    }

    protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Distance in the four channels, so a fade from opaque to clear is 1.</summary>
    protected override float Distance(Color a, Color b) =>
        new Vector4(b.R - a.R, b.G - a.G, b.B - a.B, b.A - a.A).Length();
}
