namespace Gloop.Game.Input.Models;

/// <summary>Which way a pointer went on the aiming joystick.</summary>
public enum ClickKey
{
    PointerUp = 0,
    PointerDown = 1,
}
