using Gloop.Engine;
using Gloop.Engine.Input.Recording;
using Gloop.Game.Analytics.Enums;
using Gloop.Game.Analytics.Reporters;

namespace Gloop.Desktop.Replay;

/// <summary>
/// <c>--replay FILE</c>: plays a recording back frame by frame, with the recording's frame time and
/// without live input, and ends the run once every event has been played and the level is over
/// (a win or a loss was reported and no level has started since), or when the time limit is up.
/// </summary>
internal sealed class ReplaySession : InputSession
{
    /// <summary>Exit code of a replay whose level was won.</summary>
    public const int ExitWon = 0;

    /// <summary>Exit code of a replay whose level was lost.</summary>
    public const int ExitLost = 3;

    /// <summary>Exit code of a replay that ended without an outcome (time limit or frame limit).</summary>
    public const int ExitUnfinished = 4;

    /// <summary>How much game time the level may take to end after the last recorded event.</summary>
    public const float TimeLimitSeconds = 60f;

    private readonly InputRecording _recording;
    private readonly long _lastFrame;
    private GameHost? _host;
    private InputReplayer? _replayer;
    private LevelOutcomeWatcher? _watcher;
    private BodyTrace? _trace;

    public ReplaySession(InputRecording recording) : base(recording.StartLevel ?? 1)
    {
        _recording = recording;
        _lastFrame = recording.LastFrame + (long)MathF.Ceiling(TimeLimitSeconds / recording.FrameTime);
    }

    public override float FrameTime => _recording.FrameTime;

    public override bool UsesLiveInput => false;

    public override bool IsOver
    {
        get
        {
            if (_host is null || _replayer is null || _watcher is null) return false;
            if (_replayer.Finished && _watcher.Outcome is not null) return true;
            return _host.Clock.FrameCount > _lastFrame;
        }
    }

    /// <summary>
    /// Reads a recording; a missing or malformed file throws <see cref="InvalidDataException"/>
    /// naming it, as does one with input after the last of the <paramref name="frameLimit"/>
    /// frames the run may have: it could not be played out.
    /// </summary>
    public static ReplaySession Load(string path, int? frameLimit = null)
    {
        var recording = InputRecording.Load(path);
        if (frameLimit is { } frames && recording.LastFrame >= frames)
        {
            throw new InvalidDataException(
                $"{path}: its last input is in frame {recording.LastFrame + 1}, after the {frames} frames --frames allows");
        }

        return new ReplaySession(recording);
    }

    public override void Attach(GameHost host)
    {
        _host = host;
        _watcher = new LevelOutcomeWatcher(host.Services.Find<IEventReporter>());
        host.Services.Register<IEventReporter>(_watcher);
        _replayer = new InputReplayer(host, _recording);
        _trace = BodyTrace.FromEnvironment();
    }

    public override void BeforeTick() => _replayer?.BeforeTick();

    public override void AfterTick()
    {
        if (_host is not null) _trace?.Write(_host);
    }

    public override int End(TextWriter output, TextWriter errors)
    {
        var frames = _host?.Clock.FrameCount ?? 0;
        _trace?.Dispose();
        _trace = null;
        if (_replayer is { StepMismatches: > 0 } replayer)
        {
            errors.WriteLine($"gloop: warning: {replayer.StepMismatches} events of the replay arrived in another physics step than recorded");
        }

        switch (_watcher?.Outcome)
        {
            case ResultEnum.win when _replayer!.Finished:
                output.WriteLine($"replay: level {_watcher.OutcomeLevel} won after {frames} frames");
                return ExitWon;
            case ResultEnum.lose when _replayer!.Finished:
                output.WriteLine($"replay: level {_watcher.OutcomeLevel} lost after {frames} frames");
                return ExitLost;
            default:
                output.WriteLine($"replay: level {Level} not over after {frames} frames");
                return ExitUnfinished;
        }
    }
}
