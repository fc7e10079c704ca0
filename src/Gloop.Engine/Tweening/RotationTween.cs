/*
 * Begin reads the rotation once, and every Apply computes the result afresh from that start, so no
 * error builds up from frame to frame. Fast blends two quaternions, FastBeyond360 blends two sets
 * of Euler angles, and the two add modes scale the given angles and combine them with the start.
 * MeasureDistance reads the rotation itself, without relying on Begin, to give speed-based tweens
 * their length in degrees.
 */
using System.Numerics;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Tweening;

/// <summary>Turns a rotation toward Euler angles (degrees) in one of the <see cref="RotateMode"/>s.</summary>
internal sealed class RotationTween : PropertyTween
{
    private readonly Func<Quaternion> _getter;
    private readonly Action<Quaternion> _setter;
    private readonly Vector3 _euler;
    private readonly RotateMode _mode;
    private Quaternion _start;
    private Quaternion _end;
    private Vector3 _startEuler;
    private Vector3 _endEuler;

    public RotationTween(TweenManager manager, Func<Quaternion> getter, Action<Quaternion> setter, Vector3 euler, float duration,
        RotateMode mode, object? target)
        : base(manager, target, duration)
    {
        _getter = getter;
        _setter = setter;
        _euler = euler;
        _mode = mode;
    }

    /// <summary>Degrees to turn, for speed-based rotations (degrees per second).</summary>
    private protected override float MeasureDistance()
    {
        var now = _getter();
        switch (_mode)
        {
            case RotateMode.Fast:
                var end = IsRelative ? now * QuaternionExtensions.FromEulerDegrees(_euler) : QuaternionExtensions.FromEulerDegrees(_euler);
                // A quaternion and its negative are the same orientation, so the absolute value
                // picks the shorter turn; the cap keeps rounding from pushing Acos out of range. A
                // dot of 0.7071 gives 90 degrees.
                var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(now), Quaternion.Normalize(end))), 1f);
                return 2f * MathF.Acos(dot) * 180f / MathF.PI;
            // A relative tween travels exactly the given angles, so it takes the default case.
            case RotateMode.FastBeyond360 when !IsRelative:
                return (_euler - now.ToEulerDegrees()).Length();
            default:
                return _euler.Length();
        }
    }

    private protected override void Begin()
    {
        _start = _getter();
        switch (_mode)
        {
            case RotateMode.Fast:
                _end = IsRelative ? _start * QuaternionExtensions.FromEulerDegrees(_euler) : QuaternionExtensions.FromEulerDegrees(_euler);
                break;
            case RotateMode.FastBeyond360:
                _startEuler = _start.ToEulerDegrees();
                _endEuler = IsRelative ? _startEuler + _euler : _euler;
                break;
        }
    }

    private protected override void Apply(float progress)
    {
        switch (_mode)
        {
            case RotateMode.Fast:
                // Progress beyond either end is held there, so overshooting eases do not overshoot
                // in this mode.
                _setter(progress >= 1f ? _end : progress <= 0f ? _start : Quaternion.Slerp(_start, _end, progress));
                break;
            case RotateMode.FastBeyond360:
                // Unclamped, and whole turns survive: from 0 to 720, progress 0.25 shows 180.
                _setter(QuaternionExtensions.FromEulerDegrees(_startEuler * (1f - progress) + _endEuler * progress));
                break;
            case RotateMode.WorldAxisAdd:
                // The added turn stands on the left, so it applies after the start rotation, about
                // the outer axes; on the right it would use the object's own.
                _setter(progress <= 0f ? _start : QuaternionExtensions.FromEulerDegrees(_euler * progress) * _start);
                break;
            case RotateMode.LocalAxisAdd:
                _setter(progress <= 0f ? _start : _start * QuaternionExtensions.FromEulerDegrees(_euler * progress));
                break;
        }
    }
}
