using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Game.Input.Adapters;

namespace Gloop.Game.Tests.Input;

/// <summary>
/// Plays pointer gestures on the real scene's aiming joystick through the engine's input queue.
/// Points are UI screen points (pixels from the lower-left corner); a stick offset is given in
/// radii of the joystick, so (1, 0) is a drag of one full radius to the right.
/// </summary>
internal sealed class JoystickDriver
{
    private readonly GameTestHost _game;

    public JoystickDriver(GameTestHost game)
    {
        _game = game;
        Joystick = game.Resolve<InputAdapter>().Config.MovementJoystick;
    }

    public Joystick Joystick { get; }

    /// <summary>A point in the middle of the screen, clear of the debug button.</summary>
    public Vector2 Centre => _game.Host.Input.ScreenSize * 0.5f;

    /// <summary>One radius in screen pixels.</summary>
    public float RadiusPixels => Joystick.Radius * MathF.Abs(Joystick.Background!.Transform.LossyScale.X);

    public Vector2 At(Vector2 stick, int finger = 0) => Centre + new Vector2(finger * 3f * RadiusPixels, 0f) + stick * RadiusPixels;

    /// <summary>Queues a pointer event; it is delivered at the start of the next frame.</summary>
    public void Queue(int pointer, PointerPhase phase, Vector2 uiPoint)
    {
        var size = _game.Host.Input.ScreenSize;
        _game.Host.Input.Enqueue(new PointerEvent(pointer, phase, new Vector2(uiPoint.X, size.Y - uiPoint.Y)));
    }

    /// <summary>Finger <paramref name="pointer"/> goes down at its own spot, in the frame that runs next.</summary>
    public void Press(int pointer = 0) { Queue(pointer, PointerPhase.Down, At(Vector2.Zero, pointer)); _game.Step(); }

    /// <summary>Moves the finger to a stick offset from where it went down.</summary>
    public void Drag(Vector2 stick, int pointer = 0) { Queue(pointer, PointerPhase.Move, At(stick, pointer)); StepPhysics(); }

    public void Release(int pointer = 0) { Queue(pointer, PointerPhase.Up, At(Vector2.Zero, pointer)); _game.Step(); }

    /// <summary>Clicks a button where it is drawn.</summary>
    public void Click(Button button)
    {
        var p = button.Transform.Position;
        var point = new Vector2(p.X, p.Y);
        Queue(9, PointerPhase.Down, point);
        Queue(9, PointerPhase.Up, point);
        _game.Step();
    }

    /// <summary>Runs frames until one of them ran a physics step.</summary>
    public void StepPhysics()
    {
        do
        {
            _game.Step();
        }
        while (_game.Host.FixedStepsLastFrame == 0);
    }
}
