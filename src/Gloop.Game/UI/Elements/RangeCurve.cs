using Gloop.Engine.Mathematics;

namespace Gloop.Game.UI.Elements;

/// <summary>How a <see cref="RangeCurve"/> gets its value.</summary>
public enum RangeCurveMode
{
    Constant,
    Curve,
    TwoConstants,
    TwoCurves,
}

/// <summary>
/// A value over normalised time t with a blend factor b in [0, 1]: a constant, one curve at t, two
/// constants blended by b, or two curves at t blended by b.
/// </summary>
public sealed class RangeCurve
{
    private RangeCurve(RangeCurveMode mode, float min, float max, AnimationCurve? minCurve, AnimationCurve? maxCurve)
    {
        Mode = mode;
        Min = min;
        Max = max;
        MinCurve = minCurve;
        MaxCurve = maxCurve;
    }

    public RangeCurveMode Mode { get; }

    public float Min { get; }

    public float Max { get; }

    public AnimationCurve? MinCurve { get; }

    public AnimationCurve? MaxCurve { get; }

    public static RangeCurve Constant(float value) => new(RangeCurveMode.Constant, value, value, null, null);

    public static RangeCurve Between(float min, float max) => new(RangeCurveMode.TwoConstants, min, max, null, null);

    public static RangeCurve Of(AnimationCurve curve) => new(RangeCurveMode.Curve, 0f, 0f, curve, curve);

    public static RangeCurve Between(AnimationCurve min, AnimationCurve max) => new(RangeCurveMode.TwoCurves, 0f, 0f, min, max);

    public float Evaluate(float t, float blend) => Mode switch
    {
        RangeCurveMode.Constant => Min,
        RangeCurveMode.Curve => MinCurve!.Evaluate(t),
        RangeCurveMode.TwoConstants => Min + (Max - Min) * blend,
        _ => MinCurve!.Evaluate(t) + (MaxCurve!.Evaluate(t) - MinCurve.Evaluate(t)) * blend,
    };
}
