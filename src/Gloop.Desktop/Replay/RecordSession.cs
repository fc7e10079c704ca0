/*
 * Saves a run's pointer events: Attach starts an InputRecorder on the host, and End turns what it
 * gathered into a recording stamped with the frame time and level, then writes it to the path
 * given at construction.
 */
using Gloop.Engine;
using Gloop.Engine.Input.Recording;

namespace Gloop.Desktop.Replay;

/// <summary><c>--record FILE</c>: every pointer event the game receives is written down and saved to the file when the run ends.</summary>
internal sealed class RecordSession : InputSession
{
    private readonly string _path;
    private InputRecorder? _recorder;

    public RecordSession(string path, int level) : base(level)
    {
        _path = path;
    }

    public override float FrameTime => RecordingFrameTime;

    public override void Attach(GameHost host) => _recorder = new InputRecorder(host);

    public override int End(TextWriter output, TextWriter errors)
    {
        // Without an Attach there is nothing to save, and the run still counts as a success.
        if (_recorder is null) return 0;
        _recorder.Dispose();
        var recording = _recorder.ToRecording(FrameTime, Level);
        try
        {
            recording.Save(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file and permission errors become a message and exit code 1; other exceptions
            // pass through to the caller.
            errors.WriteLine($"gloop: could not write the recording '{_path}': {e.Message}");
            return 1;
        }

        output.WriteLine($"recorded {recording.Events.Count} pointer events on level {Level} to {_path}");
        return 0;
    }
}
