using Gloop.Engine.UI;
using Gloop.Game.Input.Models;
using R3;

namespace Gloop.Game.Input.Controllers;

/// <summary>
/// Turns the joystick widget's pointer-down and pointer-up notifications into a stream of the one
/// shared <see cref="Models.Click"/>: every pointer that goes down publishes <see cref="ClickKey.PointerDown"/>;
/// only the lift of the last held pointer publishes <see cref="ClickKey.PointerUp"/>. While switched
/// off (<see cref="Toggle"/>) it ignores the widget entirely.
/// </summary>
public sealed class JoystickClickController : JoystickInputController
{
    private readonly Click _click = new();
    private readonly ReactiveProperty<Click?> _clickStream = new(null);
    private int _tapCount;
    private bool _active = true;
    private Joystick? _listenedTo;

    public ReadOnlyReactiveProperty<Click?> Click => _clickStream;

    public Joystick? Joystick => _joystick;

    /// <summary>Pointers held down as far as this controller has counted them.</summary>
    public int TapCount => _tapCount;

    public bool IsActive => _active;

    public void Toggle(bool isActive) => _active = isActive;

    /// <summary>Marks the shared click as interrupted (or not); publishes nothing.</summary>
    public void Interrupt(bool interrupt) => _click.Interrupted = interrupt;

    protected override void Start()
    {
        _listenedTo = _joystick;
        if (_listenedTo is null) return;
        _listenedTo.PointerDown += OnJoystickPointerDown;
        _listenedTo.PointerUp += OnJoystickPointerUp;
    }

    protected override void OnDestroy()
    {
        if (_listenedTo is not null)
        {
            _listenedTo.PointerDown -= OnJoystickPointerDown;
            _listenedTo.PointerUp -= OnJoystickPointerUp;
            _listenedTo = null;
        }

        _clickStream.Dispose();
        base.OnDestroy();
    }

    private void OnJoystickPointerDown()
    {
        if (!_active) return;
        _click.Key = ClickKey.PointerDown;
        // The widget has already taken this pointer, so it holds every pointer still down. A lift
        // missed while switched off (the slime in a pipe with the finger held) would otherwise keep
        // the count one too high for good, and no later lift would ever fire.
        _tapCount = Math.Min(_tapCount + 1, Math.Max(_listenedTo?.HeldPointers ?? int.MaxValue, 1));
        _clickStream.OnNext(_click);
    }

    private void OnJoystickPointerUp()
    {
        if (!_active) return;
        _click.Key = ClickKey.PointerUp;
        _tapCount--;
        if (_tapCount > 0) return;
        _tapCount = 0;
        _clickStream.OnNext(_click);
    }
}
