using System.Numerics;
using Gloop.Engine.Input;

namespace Gloop.Game.Tests.Harness;

/// <summary>The shared harness's gestures are in canvas units: the same gesture reads the same on the joystick at any screen size.</summary>
public class CanvasPointerTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(300, 300)]
    [InlineData(1280, 720)]
    public void A_drag_in_canvas_units_gives_the_same_stick_at_every_screen_size(int width, int height)
    {
        using var game = new GameTestHost(screenSize: new Vector2(width, height));
        game.Step();
        var joystick = new JoystickDriver(game);
        var scale = game.Pointer.Scale;
        Assert.Equal(new Vector2(width, height), game.Pointer.ToPixels(game.Pointer.Size));

        joystick.Press();
        joystick.Drag(new Vector2(0.5f, 0.5f));
        Assert.Equal(0.5f, joystick.Joystick.Horizontal, 3);
        Assert.Equal(0.5f, joystick.Joystick.Vertical, 3);

        // The pointer lands on the screen pixel the canvas point scales to (top-left origin, y down),
        // held to the grid of canvas units pointer events are put on.
        Assert.True(game.Host.Input.TryGetPointerPosition(0, out var pixel));
        Assert.Equal(PointerGrid.SnapPixels(joystick.At(new Vector2(0.5f, 0.5f)) * scale, scale), pixel);
        Assert.Equal(joystick.At(new Vector2(0.5f, 0.5f)).X * scale, pixel.X, scale / PointerGrid.StepsPerUnit);
        Assert.Equal(joystick.At(new Vector2(0.5f, 0.5f)).Y * scale, pixel.Y, scale / PointerGrid.StepsPerUnit);
        joystick.Release();
        Assert.Equal(Vector2.Zero, joystick.Joystick.Direction);
    }
}
