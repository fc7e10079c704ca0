using System.Numerics;

namespace Gloop.Engine.Input;

public enum PointerPhase
{
    Down,
    Move,
    Up,
}

/// <summary>
/// One pointer event: a mouse button or a finger going down, moving or lifting. Positions are in
/// pixels of the game's drawable area (<see cref="InputSystem.ScreenSize"/>), origin at its top-left
/// corner, y growing downwards. The desktop backend numbers the left mouse button 0 and each touch
/// point 1 + its touch id. A move of a pointer that is not down is a hover (mouse only).
/// </summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 Position);

/// <summary>
/// Pointer, keyboard and gamepad input of one engine. The window backend (or a test, or a replay) queues
/// events at any time; they are delivered, in order, at the start of the next frame, each moved to
/// the nearest point of the <see cref="PointerGrid"/>.
/// </summary>
public sealed class InputSystem
{
    private readonly List<PointerEvent> _queued = new(16);
    private readonly List<PointerEvent> _delivering = new(16);
    private readonly HashSet<int> _keysDown = new();
    private readonly HashSet<int> _keysQueuedDown = new();
    private readonly HashSet<int> _keysPressedThisFrame = new();
    private readonly HashSet<int> _keysReleasedThisFrame = new();
    private readonly List<IPointerListener> _listeners = new();
    private readonly Dictionary<int, Vector2> _pointersDown = new(4);
    private GamepadState _gamepad;
    private GamepadState _gamepadBefore;
    private GamepadState _gamepadQueued;

    /// <summary>The window's drawable size in pixels; the UI scales from it.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>
    /// Whether the game's window has the keyboard focus. The window backend keeps it current;
    /// without a window it stays true.
    /// </summary>
    public bool HasFocus { get; set; } = true;

    public void Enqueue(PointerEvent pointerEvent) => _queued.Add(pointerEvent);

    /// <summary>Tells the engine the gamepad's state; the next frame sees it.</summary>
    public void SetGamepad(GamepadState state) => _gamepadQueued = state;

    /// <summary>The gamepad as this frame sees it.</summary>
    public GamepadState Gamepad => _gamepad;

    /// <summary>True while one of <paramref name="buttons"/> is held.</summary>
    public bool GetGamepadButton(GamepadButtons buttons) => (_gamepad.Buttons & buttons) != 0;

    /// <summary>True in the frame in which one of <paramref name="buttons"/> went down.</summary>
    public bool GetGamepadButtonDown(GamepadButtons buttons) => (_gamepad.Buttons & ~_gamepadBefore.Buttons & buttons) != 0;

    /// <summary>Raised in the frame the gamepad's state changes, with the new state (recorders use it).</summary>
    public event Action<GamepadState>? GamepadChanged;

    /// <summary>Tells the engine a key's state; key codes are the backend's (Raylib's).</summary>
    public void SetKey(int keyCode, bool down)
    {
        if (down) _keysQueuedDown.Add(keyCode);
        else _keysQueuedDown.Remove(keyCode);
    }

    public bool GetKey(int keyCode) => _keysDown.Contains(keyCode);

    public bool GetKeyDown(int keyCode) => _keysPressedThisFrame.Contains(keyCode);

    /// <summary>True in the frame in which the key was let go.</summary>
    public bool GetKeyUp(int keyCode) => _keysReleasedThisFrame.Contains(keyCode);

    public void SetKey(KeyCode key, bool down) => SetKey((int)key, down);

    /// <summary>True while the key is held.</summary>
    public bool GetKey(KeyCode key) => GetKey((int)key);

    /// <summary>True in the frame in which the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => GetKeyDown((int)key);

    public bool GetKeyUp(KeyCode key) => GetKeyUp((int)key);

    /// <summary>Pointers that are down after the events delivered so far, and where they are.</summary>
    public int PointersDown => _pointersDown.Count;

    public bool IsPointerDown(int pointerId) => _pointersDown.ContainsKey(pointerId);

    public bool TryGetPointerPosition(int pointerId, out Vector2 position) => _pointersDown.TryGetValue(pointerId, out position);

    /// <summary>Listeners see every pointer event of a frame in order, before any behaviour updates.</summary>
    public void AddListener(IPointerListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IPointerListener listener) => _listeners.Remove(listener);

    /// <summary>Raised for each pointer event as it is delivered (recorders use it).</summary>
    public event Action<PointerEvent>? Delivered;

    /// <summary>Raised in the frame a key goes down (true) or is let go (false), with the key code (recorders use it).</summary>
    public event Action<int, bool>? KeyChanged;

    internal void ProcessEvents()
    {
        _keysPressedThisFrame.Clear();
        _keysReleasedThisFrame.Clear();
        foreach (var key in _keysQueuedDown)
        {
            if (!_keysDown.Contains(key)) _keysPressedThisFrame.Add(key);
        }

        foreach (var key in _keysDown)
        {
            if (!_keysQueuedDown.Contains(key)) _keysReleasedThisFrame.Add(key);
        }

        _keysDown.Clear();
        _keysDown.UnionWith(_keysQueuedDown);
        if (KeyChanged is { } keyChanged)
        {
            foreach (var key in _keysPressedThisFrame) keyChanged(key, true);
            foreach (var key in _keysReleasedThisFrame) keyChanged(key, false);
        }

        _gamepadBefore = _gamepad;
        _gamepad = _gamepadQueued;
        if (_gamepad != _gamepadBefore) GamepadChanged?.Invoke(_gamepad);

        if (_queued.Count == 0) return;
        _delivering.AddRange(_queued);
        _queued.Clear();
        // On the grid of canvas units, so that a recorded drag plays the same at every window size.
        var pixelsPerUnit = UI.Canvas.DefaultScaleFor(ScreenSize);
        foreach (var queued in _delivering)
        {
            var e = queued with { Position = PointerGrid.SnapPixels(queued.Position, pixelsPerUnit) };
            TrackPointer(e);
            Delivered?.Invoke(e);
            for (var i = 0; i < _listeners.Count; i++) _listeners[i].OnPointer(e);
        }

        _delivering.Clear();
    }

    private void TrackPointer(PointerEvent e)
    {
        switch (e.Phase)
        {
            case PointerPhase.Down:
                _pointersDown[e.PointerId] = e.Position;
                break;
            case PointerPhase.Move when _pointersDown.ContainsKey(e.PointerId):
                _pointersDown[e.PointerId] = e.Position;
                break;
            case PointerPhase.Up:
                _pointersDown.Remove(e.PointerId);
                break;
        }
    }
}

public interface IPointerListener
{
    void OnPointer(PointerEvent pointerEvent);
}
