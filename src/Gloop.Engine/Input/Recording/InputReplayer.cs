using Gloop.Engine.UI;

namespace Gloop.Engine.Input.Recording;

/// <summary>
/// Feeds a recording back into the engine. Call <see cref="BeforeTick"/> before every frame and tick
/// the host with the recording's frame time; each event then arrives in the frame it was recorded in,
/// each key goes down and up and the gamepad changes in the frames they did. Recorded positions
/// (reference units) become pixels of the current screen, so the joystick reads the same movements
/// at any window size.
/// </summary>
public sealed class InputReplayer
{
    private readonly GameHost _host;
    private readonly InputRecording _recording;
    private int _next;
    private int _nextKey;
    private int _nextPad;

    public InputReplayer(GameHost host, InputRecording recording)
    {
        _host = host;
        _recording = recording;
    }

    /// <summary>True once every recorded event has been handed to the engine.</summary>
    public bool Finished => _next >= _recording.Events.Count && _nextKey >= _recording.Keys.Count && _nextPad >= _recording.Gamepad.Count;

    /// <summary>Events whose recorded fixed step differed from playback's, a sign the run diverged.</summary>
    public int StepMismatches { get; private set; }

    public void BeforeTick()
    {
        var frame = _host.Clock.FrameCount;
        var scale = Canvas.DefaultScaleFor(_host.Input.ScreenSize);
        var clock = _host.Clock;
        while (_nextKey < _recording.Keys.Count && _recording.Keys[_nextKey].Frame <= frame)
        {
            var key = _recording.Keys[_nextKey++];
            _host.Input.SetKey(key.Key, key.Down);
        }

        while (_nextPad < _recording.Gamepad.Count && _recording.Gamepad[_nextPad].Frame <= frame)
        {
            _host.Input.SetGamepad(_recording.Gamepad[_nextPad++].State);
        }

        while (_next < _recording.Events.Count && _recording.Events[_next].Frame <= frame)
        {
            var e = _recording.Events[_next++];
            var step = (long)Math.Round(clock.FixedTime / clock.FixedDeltaTime);
            if (step != e.Step) StepMismatches++;
            // A recorded position off the grid is put on it first, so it becomes the same grid point at every size.
            _host.Input.Enqueue(new PointerEvent(e.PointerId, e.Phase, PointerGrid.Snap(e.Position) * scale));
        }
    }
}
