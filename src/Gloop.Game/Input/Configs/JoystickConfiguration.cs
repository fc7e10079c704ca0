using Gloop.Engine.UI;

namespace Gloop.Game.Input.Configs;

/// <summary>The input installer's authored parts: the aim-inversion debug button and the aiming joystick.</summary>
public sealed class JoystickConfiguration
{
    private readonly Button _debugButton;
    private readonly Joystick _movementJoystick;

    public JoystickConfiguration(Button debugButton, Joystick movementJoystick)
    {
        _debugButton = debugButton;
        _movementJoystick = movementJoystick;
    }

    public Button DebugButton => _debugButton;

    public Joystick MovementJoystick => _movementJoystick;
}
