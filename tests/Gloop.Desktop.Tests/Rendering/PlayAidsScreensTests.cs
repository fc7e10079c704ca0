using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Game.UI.PopUps;
using static Gloop.Desktop.Tests.Rendering.UIScreensTests;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>
/// What helps a player along, in a real window: the pause pop-up. Each shot is checked by sampling
/// pixels where the game says things are; with GLOOP_SCREENSHOT_DIR set they are also copied there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayAidsScreensTests
{
    [WindowFact]
    public void Esc_shows_the_pause_pop_up_over_the_dimmed_level_with_its_four_buttons()
    {
        using var game = new WindowedGame();
        game.Frames(30);
        var before = game.Shot("before-pause.png");
        game.Host.Input.SetKey(KeyCode.Escape, true);
        game.Frames(1);
        game.Host.Input.SetKey(KeyCode.Escape, false);
        game.Frames(3);
        var shot = game.Shot("pause.png", publish: true);

        var pause = game.Resolve<PopUpManager>().GetPopUp(PopUpEnum.Pause)!;
        Assert.True(pause.IsOpen);
        foreach (var label in new[] { "PAUSED", "RESUME", "RETRY LEVEL", "SETTINGS", "QUIT" }) Assert.Contains(game.DrawnTexts(), t => t.Value == label);
        AssertVisibleTextsReadable(game, shot);
        foreach (var bucket in pause.Buttons)
        {
            var face = bucket.Button.GetComponent<Image>()!;
            var rect = game.Rect(face);
            var probe = game.Centre(face) + new System.Numerics.Vector2(-rect.Width * 0.35f, -rect.Height * 0.3f);
            Assert.True(IsNear(shot.At(probe), ToBytes(face.Color), 40), $"{bucket.Key} face at {probe}: {shot.At(probe)}");
        }

        // Outside the panel the level shows through, darker than it was.
        var corner = new PixelRect(0, 0, 40, 40);
        Assert.True(shot.MeanLuminance(corner, _ => true) < before.MeanLuminance(corner, _ => true) - 0.05f, "the backdrop dims the level");
    }
}
