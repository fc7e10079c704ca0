using Gloop.Desktop.Haptics;
using Gloop.Engine.Input;

namespace Gloop.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class CameraNudgeRenderingTests
{
    [WindowFact]
    public void A_haptic_nudge_moves_the_drawn_world_but_not_the_ui()
    {
        using var game = new WindowedGame();
        // A big, slow nudge, so that frames of any length catch it well away from rest.
        var nudge = new CameraNudgeHaptics(game.Host.Clock, new HapticsConfig { Soft = new NudgeConfig(0.6f, 3f, 1) });
        game.Host.Haptics = nudge;
        game.Frames(120);
        var still = game.Shot("still.png");
        var again = game.Shot("still-again.png");
        Assert.Equal(FloorTop(still), FloorTop(again));

        nudge.Play(HapticKind.Soft);
        for (var i = 0; i < 600 && nudge.CurrentOffset > -0.15f; i++) game.Frames(1);
        Assert.True(nudge.CurrentOffset <= -0.15f, $"the nudge dipped: {nudge.CurrentOffset}");
        var nudged = game.Shot("nudged.png");

        // The camera dips, so the world rises on screen; the heads-up star stays put.
        Assert.True(FloorTop(nudged) < FloorTop(still) - 4, $"floor top {FloorTop(still)} then {FloorTop(nudged)}");
        Assert.Equal(still.At(424, 50), nudged.At(424, 50));
    }

    /// <summary>The first row, going down the left edge of the screen, that is no longer the sky.</summary>
    private static int FloorTop(Screenshot shot)
    {
        var sky = shot.At(10, 600);
        for (var y = 600; y < shot.Height; y++)
        {
            var c = shot.At(10, y);
            if (Math.Abs(c.R - sky.R) + Math.Abs(c.G - sky.G) + Math.Abs(c.B - sky.B) > 60) return y;
        }

        return shot.Height;
    }
}
