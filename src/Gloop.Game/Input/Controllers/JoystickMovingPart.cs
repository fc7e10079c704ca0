using System.Numerics;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;

namespace Gloop.Game.Input.Controllers;

/// <summary>Turns the pointer graphic on the joystick every frame so that it points along the stick.</summary>
public sealed class JoystickMovingPart : Behaviour
{
    private Joystick? _joystick;
    private Transform? _movingPart;

    public Joystick? Joystick
    {
        get => _joystick;
        set => _joystick = value;
    }

    public Transform? MovingPart
    {
        get => _movingPart;
        set => _movingPart = value;
    }

    /// <summary>
    /// The clockwise angle in degrees from straight up to the stick, in (−180, 180]: the size is the
    /// unsigned angle between the two (0 when the stick rests), the sign is minus only for x &lt; 0.
    /// </summary>
    public static float AngleFromUp(Vector2 stick)
    {
        var s = stick.LengthSquared() > 0f ? Vector2.Normalize(stick) : Vector2.Zero;
        if (s == Vector2.Zero) return 0f;
        var cos = Math.Clamp(Vector2.Dot(s, Vector2.UnitY), -1f, 1f);
        var unsigned = MathF.Acos(cos) * (180f / MathF.PI);
        return s.X >= 0f ? unsigned : -unsigned;
    }

    protected override void Update()
    {
        if (_joystick is null || _movingPart is null) return;
        var theta = AngleFromUp(new Vector2(_joystick.Horizontal, _joystick.Vertical));
        _movingPart.EulerAngles = new Vector3(0f, 0f, -45f - theta);
    }
}
