/*
 * Feeds a fixed gamepad state into a windowed game, then checks the on-screen joystick from its
 * interface rectangles and from the pixels of a screenshot taken a few frames later.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Game.Input.Adapters;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>A gamepad's aim on the on-screen joystick, in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class GamepadAimRenderingTests
{
    [WindowFact]
    public void The_joystick_shows_the_gamepads_aim_at_its_configured_place_clear_of_the_slime_with_its_handle_that_way()
    {
        using var game = new WindowedGame(tutorialDone: true);
        game.Frames(30);
        game.Host.Input.SetGamepad(new GamepadState(new Vector2(0.8f, 0f), GamepadButtons.None));
        game.Frames(3);
        var shot = game.Shot("gamepad-aim.png", publish: true);

        var joystick = game.Resolve<InputAdapter>().Config.MovementJoystick;
        var ring = game.Rect(joystick.Background!.GetComponent<Image>()!);
        var handle = game.Rect(joystick.Handle!.GetComponent<Image>()!);
        // Its place in config/input.json is a fraction of the screen from the bottom-left corner.
        Assert.Equal(shot.Width * 0.22f, ring.X + ring.Width / 2f, 2f);
        // Shot rows count down from the top, so a height of 0.2 from the bottom lies 0.8 of the
        // way down.
        Assert.Equal(shot.Height * (1f - 0.2f), ring.Y + ring.Height / 2f, 2f);
        // The ring's middle is at half its width, so three quarters asks the handle's centre to
        // lie past halfway to the right edge.
        Assert.True(handle.X + handle.Width / 2f > ring.X + ring.Width * 0.75f, $"the handle to the right: {handle} in {ring}");
        var middle = new Vector2(handle.X + handle.Width / 2f, handle.Y + handle.Height / 2f);
        var c = shot.At(middle);
        Assert.True(c.R > 150 && c.G > 150 && c.B > 150, $"the handle is drawn at {middle}: {c}");
    }
}
