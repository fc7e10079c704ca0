using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Input;
using Gloop.Engine.Input.Recording;
using Gloop.Engine.Storage;
using Gloop.Game;
using Gloop.Game.Analytics.Reporters;
using Gloop.Game.Input.Adapters;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Walls.Adapters;
using Gloop.Engine.Composition;

namespace Gloop.ReplayFinder;

/// <summary>
/// One run of the real game from a fresh store at a level, played with joystick gestures and
/// recorded. It is set up exactly as a replay is played back (same store, same first frame, the
/// recording's frame time), so a run that wins here wins again when its recording is replayed.
/// </summary>
internal sealed class Trial : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Frames the finger stays on the stick after moving it, so that physics steps read the aim.</summary>
    private const int HoldFrames = 3;

    private readonly OutcomeReporter _reporter = new();
    private readonly InputRecorder _recorder;

    public Trial(int level)
    {
        Level = level;
        Host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        Host.Services.Register<IEventReporter>(_reporter);
        _recorder = new InputRecorder(Host);
        GameBootstrap.Boot(Host, new BootOptions { StartLevel = level - 1 });
    }

    /// <summary>The level, counted from 1.</summary>
    public int Level { get; }

    public GameHost Host { get; }

    public bool Won => _reporter.Result == "win";

    public bool Lost => _reporter.Result == "lose";

    public bool Over => _reporter.Result is not null;

    private DiContainer Container => SceneContext.Of(Host.Scenes.Active!)!.Container;

    public Vector3 Root => Container.Resolve<PlayerAdapter>().PlayerEntity.Root.Transform.Position;

    public Vector3 Finish => Container.Resolve<WallsAdapter>().CurrentMapModel.Value!.FinishPoint.Position;

    /// <summary>True while the slime hangs on a wall.</summary>
    public bool Attached => Container.Resolve<PlayerAdapter>().PlayerEntity.Transform.Parent is not null;

    public void Tick() => Host.Tick(FrameTime);

    /// <summary>Runs frames until the level is over or <paramref name="frames"/> have run.</summary>
    public void Wait(int frames)
    {
        for (var i = 0; i < frames && !Over; i++) Tick();
    }

    /// <summary>Presses the middle of the screen, drags one stick radius toward <paramref name="degrees"/> (0 is right, 90 up) and lets go.</summary>
    public void Shoot(float degrees)
    {
        var joystick = Container.Resolve<InputAdapter>().Config.MovementJoystick;
        var radius = joystick.Radius * MathF.Abs(joystick.Background!.Transform.LossyScale.X);
        var centre = Host.Input.ScreenSize * 0.5f;
        var angle = degrees * MathF.PI / 180f;
        // Screen positions grow downwards.
        var aimed = centre + new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * radius;
        Host.Input.Enqueue(new PointerEvent(0, PointerPhase.Down, centre));
        Tick();
        Host.Input.Enqueue(new PointerEvent(0, PointerPhase.Move, aimed));
        for (var i = 0; i < HoldFrames; i++) Tick();
        Host.Input.Enqueue(new PointerEvent(0, PointerPhase.Up, aimed));
        Tick();
    }

    public InputRecording Recording => _recorder.ToRecording(FrameTime, Level);

    public void Dispose()
    {
        _recorder.Dispose();
        Host.Dispose();
    }

    private sealed class OutcomeReporter : IEventReporter
    {
        public string? Result { get; private set; }

        public void ReportEvent(string eventName)
        {
        }

        public void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
        {
            if (eventName == "level_finish" && Result is null && parameters.TryGetValue("result", out var result)) Result = result.ToString();
        }

        public void SendEventsBuffer()
        {
        }
    }
}
