/*
 * Checks that the settings screen changes the live user settings and closes together with the
 * pause it was opened from. Each test starts a fresh game, reaches the screen through Esc and the
 * pause menu's settings button, and then reads the outcome from the host's UserSettings, from the
 * screen and from the PauseController. Key presses are spread over game steps by PressKey, while
 * taps and clicks go through the pointer at the place a control is drawn.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.UI.PopUps;
using Gloop.Game.UI.Settings;

namespace Gloop.Game.Tests.Settings;

/// <summary>The settings screen in the real scene 0, opened from the pause menu and pressed with pointer events where it is drawn.</summary>
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Holds the key for one step and leaves it up for another, so a second press of the same key
    /// counts as new rather than as one long hold.
    /// </summary>
    private static void PressKey(GameTestHost game, KeyCode key)
    {
        game.Host.Input.SetKey(key, true);
        game.Step();
        game.Host.Input.SetKey(key, false);
        game.Step();
    }

    private static void Tap(GameTestHost game, Component part) => game.Pointer.Tap(part.GetComponent<RectTransform>()!);

    /// <summary>
    /// Needs a game that is not paused yet, because Esc also ends a pause.
    /// </summary>
    private static SettingsScreen OpenFromThePause(GameTestHost game)
    {
        game.Step(10);
        PressKey(game, KeyCode.Escape);
        Tap(game, game.Resolve<PopUpManager>().GetPopUp(PopUpEnum.Pause)!.GetButton(PopUpButtonEnum.Settings)!);
        var screen = game.Scene.FindAll<SettingsScreen>().Single();
        Assert.True(screen.IsOpen);
        return screen;
    }

    [Fact]
    public void The_pause_menus_settings_button_opens_the_screen_whose_switches_and_sliders_change_the_settings_at_once()
    {
        using var game = new GameTestHost();
        var settings = game.Host.UserSettings;
        var screen = OpenFromThePause(game);

        Tap(game, screen.MuteButton!);
        Tap(game, screen.FullscreenButton!);
        Tap(game, screen.VSyncButton!);
        Tap(game, screen.FrameRateButton!);
        // One tap flips each switch: vertical sync starts on and goes off, the other three start
        // off and go on.
        Assert.Equal((true, true, false, true), (settings.Muted.Value, settings.Fullscreen.Value, settings.VSync.Value, settings.ShowFrameRate.Value));
        Assert.Equal("MUTE: ON", screen.MuteButton!.GetComponentInChildren<Text>()!.Value);
        Tap(game, screen.MuteButton!);
        Assert.False(settings.Muted.Value);
        Assert.Equal("MUTE: OFF", screen.MuteButton!.GetComponentInChildren<Text>()!.Value);

        // A press at a quarter of the music slider's width sets the music to a quarter.
        var track = screen.MusicSlider!.GetComponent<RectTransform>()!;
        var centre = game.Pointer.CentreOf(track);
        game.Pointer.Click(new Vector2(centre.X - track.Size.X / 4f, centre.Y));
        // The centre stands for 0.5, and a quarter of the width to its left gives 0.25.
        Assert.Equal(0.25f, settings.MusicVolume.Value, 0.03f);

        // The pause stays under the screen; back returns to it.
        Tap(game, screen.BackButton!);
        Assert.False(screen.IsOpen);
        Assert.True(game.Resolve<PauseController>().IsPaused);
    }

    [Fact]
    public void Ending_the_pause_with_esc_closes_the_screen_too_and_the_sliders_follow_settings_changed_elsewhere()
    {
        using var game = new GameTestHost();
        var screen = OpenFromThePause(game);
        // No step runs before the check below, so the slider has to follow the setting at once.
        game.Host.UserSettings.EffectsVolume.Value = 0.3f;
        Assert.Equal(0.3f, screen.EffectsSlider!.Value);

        PressKey(game, KeyCode.Escape);
        Assert.False(game.Resolve<PauseController>().IsPaused);
        Assert.False(screen.IsOpen);
    }
}
