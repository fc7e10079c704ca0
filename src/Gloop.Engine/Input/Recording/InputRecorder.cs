using Gloop.Engine.UI;

namespace Gloop.Engine.Input.Recording;

/// <summary>
/// Writes down every pointer event the engine delivers, with its frame and fixed step, every key
/// that goes down or up, and every change of the gamepad. Positions are written in the UI's
/// reference units (a 1080×1920 picture), so that a recording gives the same stick movements in a
/// window of any size.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly GameHost _host;
    private readonly List<RecordedPointer> _events = new();
    private readonly List<RecordedKey> _keys = new();
    private readonly List<RecordedGamepad> _gamepad = new();

    public InputRecorder(GameHost host)
    {
        _host = host;
        host.Input.Delivered += OnDelivered;
        host.Input.KeyChanged += OnKeyChanged;
        host.Input.GamepadChanged += OnGamepadChanged;
    }

    public IReadOnlyList<RecordedPointer> Events => _events;

    public IReadOnlyList<RecordedKey> Keys => _keys;

    public IReadOnlyList<RecordedGamepad> Gamepad => _gamepad;

    public InputRecording ToRecording(float frameTime, int? startLevel) => new(frameTime, startLevel, _events.ToArray(), _keys.ToArray(), _gamepad.ToArray());

    public void Dispose()
    {
        _host.Input.Delivered -= OnDelivered;
        _host.Input.KeyChanged -= OnKeyChanged;
        _host.Input.GamepadChanged -= OnGamepadChanged;
    }

    private void OnGamepadChanged(GamepadState state) => _gamepad.Add(new RecordedGamepad(_host.Clock.FrameCount, state));

    private void OnKeyChanged(int key, bool down) => _keys.Add(new RecordedKey(_host.Clock.FrameCount, key, down));

    private void OnDelivered(PointerEvent e)
    {
        var clock = _host.Clock;
        var step = (long)Math.Round(clock.FixedTime / clock.FixedDeltaTime);
        var position = e.Position / Canvas.DefaultScaleFor(_host.Input.ScreenSize);
        _events.Add(new RecordedPointer(clock.FrameCount, step, e.PointerId, e.Phase, position));
    }
}
