using Gloop.Engine.Scene;

namespace Gloop.Game.Input.Containers;

/// <summary>The scene objects that make up the aiming joystick, for reference; no code reads them.</summary>
public sealed class JoystickContainer : Component
{
    public GameObject? Joystick { get; set; }

    public GameObject? Handle { get; set; }

    public GameObject? Haproon { get; set; }

    public GameObject? CancelArea { get; set; }
}
