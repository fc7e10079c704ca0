using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Game.Input.Adapters;

namespace Gloop.Testing;

/// <summary>
/// Plays gestures on the real scene's aiming joystick. Points are canvas units (see
/// <see cref="CanvasPointer"/>); a stick offset is the joystick's own (y up) in radii of the
/// joystick, so (1, 0) is a drag of one full radius to the right and (0, 1) one radius up.
/// </summary>
public sealed class JoystickDriver
{
    private readonly GameTestHost _game;

    public JoystickDriver(GameTestHost game)
    {
        _game = game;
        Joystick = game.Resolve<InputAdapter>().Config.MovementJoystick;
    }

    public Joystick Joystick { get; }

    public CanvasPointer Pointer => _game.Pointer;

    /// <summary>A point in the middle of the screen, clear of the debug button.</summary>
    public Vector2 Centre => Pointer.Centre;

    /// <summary>One radius of the joystick in canvas units.</summary>
    public float Radius => Joystick.Radius * MathF.Abs(Joystick.Background!.Transform.LossyScale.X) / Pointer.Scale;

    /// <summary>The canvas point of a stick offset for a finger that went down at its own spot (finger n sits 3n radii right of the centre).</summary>
    public Vector2 At(Vector2 stick, int finger = 0) => Centre + new Vector2(finger * 3f * Radius, 0f) + new Vector2(stick.X, -stick.Y) * Radius;

    /// <summary>Queues a pointer event at a canvas point; it is delivered at the start of the next frame.</summary>
    public void Queue(int pointer, PointerPhase phase, Vector2 at) => Pointer.Queue(pointer, phase, at);

    /// <summary>Finger <paramref name="pointer"/> goes down at its own spot, in the frame that runs next.</summary>
    public void Press(int pointer = 0) => Pointer.Press(At(Vector2.Zero, pointer), pointer);

    /// <summary>Moves the finger to a stick offset from where it went down, and runs frames until one ran a physics step.</summary>
    public void Drag(Vector2 stick, int pointer = 0)
    {
        Queue(pointer, PointerPhase.Move, At(stick, pointer));
        StepPhysics();
    }

    public void Release(int pointer = 0) => Pointer.Release(At(Vector2.Zero, pointer), pointer);

    /// <summary>Clicks a button where it is drawn.</summary>
    public void Click(Button button) => Pointer.Click(button.Transform);

    /// <summary>Frames a <see cref="Shoot"/> holds the finger on the stick, so that physics steps read the aim.</summary>
    public const int ShotHeldFrames = 3;

    /// <summary>
    /// A whole shot as a player makes one: the finger goes down in the middle of the screen, drags
    /// one stick radius toward <paramref name="radians"/> (0 is right, π/2 up), stays there for
    /// <paramref name="heldFrames"/> frames and lifts; the lift is delivered with the next frame run.
    /// </summary>
    public void Shoot(float radians, int heldFrames = ShotHeldFrames)
    {
        var aimed = At(new Vector2(MathF.Cos(radians), MathF.Sin(radians)));
        Pointer.Press(Centre);
        Queue(0, PointerPhase.Move, aimed);
        _game.Step(heldFrames);
        Pointer.Release(aimed);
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
