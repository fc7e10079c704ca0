/*
 * Checks AnimationCurve against values that can be worked out by hand: linear, tangent-shaped and
 * eased curves, then keys read from JSON. The curves are built in memory, except in the last test,
 * which loads a real file from a temporary folder and deletes it afterwards.
 */
using Gloop.Engine.Content;
using Gloop.Engine.Mathematics;

namespace Gloop.Engine.Tests.Mathematics;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Linear_curve_interpolates_and_holds_its_ends(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 5);

    [Fact]
    public void Tangents_shape_the_curve_between_keys()
    {
        // Leaves 0 steeply and arrives flat at 1: ahead of the straight line in the middle.
        var easeOut = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0));
        // Cubic Hermite at the midpoint: 0.5 from the end values plus 0.125 * 2 from the leaving
        // slope gives 0.75.
        Assert.Equal(0.75f, easeOut.Evaluate(0.5f), 5);
        var flat = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 5);
        // With both slopes zero the value at 0.1 is 3 * 0.01 - 2 * 0.001 = 0.028.
        Assert.True(flat.Evaluate(0.1f) < 0.1f);
    }

    [Fact]
    public void Reads_both_key_forms_from_content_and_names_the_bad_key()
    {
        var dir = Directory.CreateTempSubdirectory("gloop-curve");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "config"));
            File.WriteAllText(Path.Combine(dir.FullName, "config", "curve.json"),
                """{ "good": [[0, 0, 0, 2], { "time": 1, "value": 1 }], "bad": [[0, 0], [0, 1]] }""");
            var root = new ContentLibrary(dir.FullName).LoadResource("curve").Root;
            var curve = AnimationCurve.FromContent(root.Get("good"));
            Assert.Equal(0.75f, curve.Evaluate(0.5f), 5);
            // Both bad keys sit at time 0, and the second is blamed by its index.
            var error = Assert.Throws<ContentException>(() => AnimationCurve.FromContent(root.Get("bad")));
            Assert.Contains("bad[1]", error.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
