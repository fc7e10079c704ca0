using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>The look of the booted game in a real window, checked on screenshots of the shipped levels.</summary>
[Collection(WindowCollection.Name)]
public sealed class LookScreensTests
{
    [WindowFact]
    public void The_backdrop_has_depth_a_gradient_and_a_quiet_pattern_not_a_flat_fill()
    {
        using var game = new WindowedGame();
        game.Frames(30);
        game.Window<StartWindow, StartWindowArguments>().Close();
        game.Frames(2);
        var shot = game.Shot("backdrop.png");

        // A strip down the left edge of the first map, clear of its walls and of the counter.
        var strip = new PixelRect(8, 120, 40, 180);
        var low = strip with { Y = 560 };
        var top = shot.MeanLuminance(strip, _ => true);
        var bottom = shot.MeanLuminance(low, _ => true);
        Assert.True(top > bottom + 0.03f, $"no gradient: {top} at the top, {bottom} lower down");

        var levels = new HashSet<int>();
        for (var y = strip.Y; y < strip.Y + strip.Height; y++)
        {
            for (var x = strip.X; x < strip.X + strip.Width; x++) levels.Add((int)(255f * UIScreensTests.Luminance(shot.At(x, y))));
        }

        Assert.True(levels.Count >= 8, $"the backdrop is nearly flat: {levels.Count} grey levels in {strip}");
    }
}
