/*
 * Checks the easing functions behind `EaseCurves.Evaluate` as pure maths, with no world or frames
 * involved. One test runs over each enum value and covers the ends, the clamping outside 0 to 1
 * and the smoothness. The others pin exact values at chosen times and the overshoot of the back
 * and elastic families.
 */
using Gloop.Engine.Tweening;

namespace Gloop.Engine.Tests.Tweening;

public class EaseCurvesTests
{
    /// <summary>
    /// The list is read from the enum itself, so a newly added ease is tested without editing this
    /// class.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_zero_ends_at_exactly_one_and_is_continuous(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1.5f));

        // No jumps: neighbouring samples stay close, including next to both ends and the middle.
        var previous = 0f;
        // Steps of 0.001 may each change the value by less than 0.05, which leaves room for steep
        // curves but catches a branch that meets its neighbour at the wrong height.
        for (var i = 1; i <= 1000; i++)
        {
            var value = EaseCurves.Evaluate(ease, i / 1000f);
            Assert.True(MathF.Abs(value - previous) < 0.05f, $"{ease} jumps from {previous} to {value} at {i / 1000f}");
            previous = value;
        }
    }

    /// <summary>
    /// Worked values: InCirc at 0.6 is 1 - sqrt(1 - 0.36) = 0.2, and InOutCubic at 0.75 is 1 - 4 *
    /// 0.25³ = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Eases_pass_their_known_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 1e-5f);

    [Theory]
    [InlineData(Ease.InBack, false)]
    [InlineData(Ease.InElastic, false)]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    public void Back_and_elastic_eases_overshoot_on_their_side(Ease ease, bool aboveOne)
    {
        // Both extremes start at 0, so a curve that never leaves 0 to 1 fails either check.
        var min = 0f;
        var max = 0f;
        for (var i = 1; i < 100; i++)
        {
            var v = EaseCurves.Evaluate(ease, i / 100f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }

        if (aboveOne) Assert.True(max > 1.05f, $"{ease} peaks at {max}");
        else Assert.True(min < -0.05f, $"{ease} dips to {min}");
    }
}
