using System.Numerics;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.Core.Interfaces;
using R3;

namespace Gloop.Game.Input.Controllers;

/// <summary>
/// Publishes the joystick widget's state every physics step, each value with forced notification,
/// so subscribers get one value per step even while the stick rests (zeros while nothing touches it).
/// </summary>
public class JoystickInputController : Behaviour, IInput
{
    private readonly ReactiveProperty<Vector3> _direction = new(Vector3.Zero);
    private readonly ReactiveProperty<Vector2> _axes = new(Vector2.Zero);
    private readonly ReactiveProperty<float> _vertical = new(0f);
    private readonly ReactiveProperty<float> _horizontal = new(0f);

    protected Joystick? _joystick;

    public ReadOnlyReactiveProperty<Vector3> Direction => _direction;

    public ReadOnlyReactiveProperty<Vector2> Axes => _axes;

    public ReadOnlyReactiveProperty<float> Vertical => _vertical;

    public ReadOnlyReactiveProperty<float> Horizontal => _horizontal;

    /// <summary>Replaces the widget read; the input manager sets the aiming joystick once at start-up.</summary>
    public void SetJoystick(Joystick joystick) => _joystick = joystick;

    protected override void FixedUpdate()
    {
        var h = _joystick?.Horizontal ?? 0f;
        var v = _joystick?.Vertical ?? 0f;
        var direction = _joystick?.Direction ?? Vector2.Zero;
        _vertical.OnNext(v);
        _horizontal.OnNext(h);
        _axes.OnNext(new Vector2(h, v));
        _direction.OnNext(new Vector3(direction.X, direction.Y, 0f));
    }

    protected override void OnDestroy()
    {
        _direction.Dispose();
        _axes.Dispose();
        _vertical.Dispose();
        _horizontal.Dispose();
    }
}
