using System.Numerics;
using Gloop.Desktop.Rendering;
using Gloop.Engine;
using Gloop.Engine.Input;
using Raylib_cs;

namespace Gloop.Desktop.Input;

/// <summary>
/// Feeds the engine's input from the Raylib window once per frame: the left mouse button as
/// pointer 0, each touch point as pointer 1 + its touch id, the keys the engine names, and the
/// first gamepad.
/// Positions are mapped from window pixels into the game area (the letterboxed viewport) and
/// pointers outside it still report, clamped to its edge, so a drag that leaves the game keeps going.
/// </summary>
public sealed class RaylibInputBackend : IInputSource
{
    public const int MousePointerId = 0;
    public const int FirstTouchPointerId = 1;

    private static readonly int[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Select(k => (int)k).ToArray();

    private static readonly (GamepadButton Raylib, GamepadButtons Engine)[] Buttons =
    [
        (GamepadButton.RightFaceDown, GamepadButtons.South),
        (GamepadButton.RightFaceRight, GamepadButtons.East),
        (GamepadButton.RightFaceLeft, GamepadButtons.West),
        (GamepadButton.RightFaceUp, GamepadButtons.North),
        (GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder),
        (GamepadButton.RightTrigger1, GamepadButtons.RightShoulder),
        (GamepadButton.LeftTrigger2, GamepadButtons.LeftTrigger),
        (GamepadButton.RightTrigger2, GamepadButtons.RightTrigger),
        (GamepadButton.MiddleRight, GamepadButtons.Start),
        (GamepadButton.MiddleLeft, GamepadButtons.Back),
    ];

    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<int> _touchIdsSeen = new();
    private readonly List<int> _lifted = new();
    private bool _mouseDown;
    private Vector2 _lastMouse = new(float.NaN);

    /// <summary>Polls the window for the engine of <paramref name="host"/>, mapping through the letterbox.</summary>
    public void Poll(GameHost host, LetterboxLayout layout)
    {
        // Window units to game pixels: the layout's own mapping, expressed as an origin and a size.
        var origin = layout.WindowToGame(Vector2.Zero);
        var unit = layout.WindowToGame(Vector2.One) - origin;
        var windowOrigin = -origin / Vector2.Max(unit, new Vector2(1e-6f));
        var windowSize = layout.GameSize / Vector2.Max(unit, new Vector2(1e-6f));
        Poll(host.Input, windowOrigin, windowSize);
    }

    /// <summary>
    /// Reads the window's mouse, touch and keys and queues what changed. <paramref name="viewportOrigin"/>
    /// and <paramref name="viewportSize"/> give the game area inside the window, in window pixels.
    /// </summary>
    public void Poll(InputSystem input, Vector2 viewportOrigin, Vector2 viewportSize)
    {
        PollMouse(input, viewportOrigin, viewportSize);
        PollTouches(input, viewportOrigin, viewportSize);
        foreach (var key in Keys) input.SetKey(key, Raylib.IsKeyDown((KeyboardKey)key));
        input.SetGamepad(ReadGamepad());
    }

    /// <summary>The first gamepad's left stick (y up) and buttons; a gamepad left alone when none is connected.</summary>
    private static GamepadState ReadGamepad()
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return default;
        var stick = Vector2.Clamp(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
            -Vector2.One, Vector2.One);
        var buttons = GamepadButtons.None;
        foreach (var (raylib, engine) in Buttons)
        {
            if (Raylib.IsGamepadButtonDown(pad, raylib)) buttons |= engine;
        }

        // Analogue triggers rest at -1; half way down counts as pressed.
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0f) buttons |= GamepadButtons.LeftTrigger;
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0f) buttons |= GamepadButtons.RightTrigger;
        return new GamepadState(stick, buttons);
    }

    /// <summary>Lifts every held pointer, e.g. when the window loses focus.</summary>
    public void ReleaseAll(InputSystem input)
    {
        if (_mouseDown)
        {
            input.Enqueue(new PointerEvent(MousePointerId, PointerPhase.Up, _lastMouse));
            _mouseDown = false;
        }

        foreach (var (id, position) in _touches) input.Enqueue(new PointerEvent(FirstTouchPointerId + id, PointerPhase.Up, position));
        _touches.Clear();
    }

    internal static Vector2 ToGame(Vector2 window, Vector2 origin, Vector2 size, Vector2 screen)
    {
        var p = (window - origin) / Vector2.Max(size, Vector2.One) * screen;
        return Vector2.Clamp(p, Vector2.Zero, screen);
    }

    private void PollMouse(InputSystem input, Vector2 origin, Vector2 size)
    {
        var position = ToGame(Raylib.GetMousePosition(), origin, size, input.ScreenSize);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_mouseDown) input.Enqueue(new PointerEvent(MousePointerId, PointerPhase.Down, position));
        else if (!down && _mouseDown) input.Enqueue(new PointerEvent(MousePointerId, PointerPhase.Up, position));
        else if (position != _lastMouse) input.Enqueue(new PointerEvent(MousePointerId, PointerPhase.Move, position));
        _mouseDown = down;
        _lastMouse = position;
    }

    private void PollTouches(InputSystem input, Vector2 origin, Vector2 size)
    {
        var count = Raylib.GetTouchPointCount();
        // On desktop the window reports the pressed mouse as a single touch point; that one is the mouse.
        if (count == 1 && _mouseDown) count = 0;

        _touchIdsSeen.Clear();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var position = ToGame(Raylib.GetTouchPosition(i), origin, size, input.ScreenSize);
            _touchIdsSeen.Add(id);
            if (!_touches.TryGetValue(id, out var last))
            {
                input.Enqueue(new PointerEvent(FirstTouchPointerId + id, PointerPhase.Down, position));
            }
            else if (last != position)
            {
                input.Enqueue(new PointerEvent(FirstTouchPointerId + id, PointerPhase.Move, position));
            }

            _touches[id] = position;
        }

        _lifted.Clear();
        foreach (var id in _touches.Keys)
        {
            if (!_touchIdsSeen.Contains(id)) _lifted.Add(id);
        }

        foreach (var id in _lifted)
        {
            input.Enqueue(new PointerEvent(FirstTouchPointerId + id, PointerPhase.Up, _touches[id]));
            _touches.Remove(id);
        }
    }
}
