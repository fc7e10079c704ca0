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
/// window pixels, origin at the top-left corner, y growing downwards.
/// </summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 Position);

/// <summary>
/// Pointer and keyboard input of one engine. The window backend (or a test, or a replay) queues
/// events at any time; they are delivered, in order, at the start of the next frame.
/// </summary>
public sealed class InputSystem
{
    private readonly List<PointerEvent> _queued = new();
    private readonly List<PointerEvent> _delivering = new();
    private readonly HashSet<int> _keysDown = new();
    private readonly HashSet<int> _keysQueuedDown = new();
    private readonly HashSet<int> _keysPressedThisFrame = new();
    private readonly List<IPointerListener> _listeners = new();

    /// <summary>The window's drawable size in pixels; the UI scales from it.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public void Enqueue(PointerEvent pointerEvent) => _queued.Add(pointerEvent);

    /// <summary>Tells the engine a key's state; key codes are the backend's (Raylib's).</summary>
    public void SetKey(int keyCode, bool down)
    {
        if (down) _keysQueuedDown.Add(keyCode);
        else _keysQueuedDown.Remove(keyCode);
    }

    public bool GetKey(int keyCode) => _keysDown.Contains(keyCode);

    public bool GetKeyDown(int keyCode) => _keysPressedThisFrame.Contains(keyCode);

    /// <summary>Listeners see every pointer event of a frame in order, before any behaviour updates.</summary>
    public void AddListener(IPointerListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IPointerListener listener) => _listeners.Remove(listener);

    /// <summary>Raised for each pointer event as it is delivered (recorders use it).</summary>
    public event Action<PointerEvent>? Delivered;

    internal void ProcessEvents()
    {
        _keysPressedThisFrame.Clear();
        foreach (var key in _keysQueuedDown)
        {
            if (!_keysDown.Contains(key)) _keysPressedThisFrame.Add(key);
        }

        _keysDown.Clear();
        _keysDown.UnionWith(_keysQueuedDown);

        if (_queued.Count == 0) return;
        _delivering.AddRange(_queued);
        _queued.Clear();
        foreach (var e in _delivering)
        {
            Delivered?.Invoke(e);
            for (var i = 0; i < _listeners.Count; i++) _listeners[i].OnPointer(e);
        }

        _delivering.Clear();
    }
}

public interface IPointerListener
{
    void OnPointer(PointerEvent pointerEvent);
}
