/*
 * Drives the game inside the test process: it sets a music volume, opens the pause menu with
 * Escape, clicks through to the settings and takes a screenshot. The drawn texts and the slider's
 * rectangles come from the live scene, and the screenshot then confirms that they really reached
 * the screen.
 */
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Game.UI.PopUps;
using Gloop.Game.UI.Settings;
using static Gloop.Desktop.Tests.Rendering.UIScreensTests;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>The settings screen over the pause menu, in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsScreenRenderingTests
{
    [WindowFact]
    public void The_settings_screen_shows_its_sliders_at_their_values_and_its_switches_readable_over_the_pause()
    {
        using var game = new WindowedGame(tutorialDone: true);
        game.Frames(20);
        // Set before the screen opens, so the slider has to pick up the stored value.
        game.Host.UserSettings.MusicVolume.Value = 0.25f;
        game.Host.Input.SetKey(KeyCode.Escape, true);
        game.Frames(1);
        // The key is held for one frame and released for the next, so the game sees one full
        // press.
        game.Host.Input.SetKey(KeyCode.Escape, false);
        game.Frames(1);
        game.Resolve<PopUpManager>().GetPopUp(PopUpEnum.Pause)!.GetButton(PopUpButtonEnum.Settings)!.Click();
        game.Frames(2);
        var shot = game.Shot("settings.png", publish: true);

        var screen = game.Scene.FindAll<SettingsScreen>().Single();
        Assert.True(screen.IsOpen);
        foreach (var label in new[] { "SETTINGS", "MUSIC", "EFFECTS", "MUTE: OFF", "FULLSCREEN: OFF", "VSYNC: ON", "FRAME RATE: OFF", "BACK" })
        {
            Assert.Contains(game.DrawnTexts(), t => t.Value == label);
        }

        AssertVisibleTextsReadable(game, shot);
        // The music slider's fill reaches a quarter of its track.
        var track = game.Rect(screen.MusicSlider!.GetComponent<Image>()!);
        var fill = game.Rect(screen.MusicSlider.FillRect!.GetComponent<Image>()!);
        // The tolerance is 4 % of the track: on a track 400 wide, a fill from 84 to 116 passes.
        Assert.Equal(track.Width / 4f, fill.Width, track.Width * 0.04f);
        var ink = ToBytes(screen.MusicSlider.FillRect.GetComponent<Image>()!.Color);
        // The rectangle only tells where the fill should be; sampling its middle proves that its
        // colour was drawn there.
        Assert.True(IsNear(shot.At(new System.Numerics.Vector2(fill.X + fill.Width / 2f, fill.Y + fill.Height / 2f)), ink, 40), "the fill is drawn");
    }
}
