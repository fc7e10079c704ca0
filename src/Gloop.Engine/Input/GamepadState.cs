using System.Numerics;

namespace Gloop.Engine.Input;

/// <summary>The buttons of a gamepad the engine knows, by where they sit (face buttons by compass point, as on every layout).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    South = 1 << 0,
    East = 1 << 1,
    West = 1 << 2,
    North = 1 << 3,
    LeftShoulder = 1 << 4,
    RightShoulder = 1 << 5,
    LeftTrigger = 1 << 6,
    RightTrigger = 1 << 7,
    Start = 1 << 8,
    Back = 1 << 9,
}

/// <summary>
/// A gamepad as one frame sees it: the left stick (x right, y up, each axis from −1 to 1, raw, with
/// no dead zone) and the buttons held. The default is no gamepad, or one left alone.
/// </summary>
public readonly record struct GamepadState(Vector2 LeftStick, GamepadButtons Buttons)
{
    public bool IsHeld(GamepadButtons button) => (Buttons & button) != 0;
}
