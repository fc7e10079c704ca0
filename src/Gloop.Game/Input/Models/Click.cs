namespace Gloop.Game.Input.Models;

/// <summary>
/// A pointer event of the aiming joystick. Each click controller owns one instance for its whole
/// life and publishes that same instance every time with its fields overwritten, so a subscriber
/// that keeps the reference sees later keys.
/// </summary>
public sealed class Click
{
    public ClickKey Key { get; set; } = ClickKey.PointerUp;

    /// <summary>Set by a cancel gesture; nothing reads it yet.</summary>
    public bool Interrupted { get; set; }
}
