using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Composition;
using Gloop.Engine.Input.Recording;
using Gloop.Engine.Scene;
using Gloop.Game;
using Gloop.Game.Analytics.Reporters;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Loot.Prefabs;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Walls.Adapters;
using Gloop.Testing;

namespace Gloop.ReplayFinder;

/// <summary>
/// One run of the real game from a fresh store at a level, played with joystick gestures and
/// recorded. It is set up exactly as a replay is played back (same store, same first frame, the
/// recording's frame time), so a run that wins here wins again when its recording is replayed.
/// </summary>
internal sealed class Trial : IDisposable
{
    public const float FrameTime = GameTestHost.FrameTime;


    private readonly OutcomeReporter _reporter = new();
    private readonly GameTestHost _game;
    private InputRecorder _recorder = null!;

    /// <param name="level">The level, counted from 1.</param>
    /// <param name="contentRoot">A content folder to play instead of the shipped one (a map changed to try something).</param>
    public Trial(int level, string? contentRoot = null)
    {
        Level = level;
        _game = new GameTestHost(options: new BootOptions { StartLevel = level - 1 }, contentRoot: contentRoot, beforeBoot: host =>
        {
            host.Services.Register<IEventReporter>(_reporter);
            _recorder = new InputRecorder(host);
        });
    }

    /// <summary>The level, counted from 1.</summary>
    public int Level { get; }

    public GameHost Host => _game.Host;

    public bool Won => _reporter.Result == "win";

    /// <summary>
    /// True once the slime has died or the level is lost. The lose screen comes a second after a
    /// death, and nothing in that second can save the run (a dead slime cannot enter the portal),
    /// so a plan is given up at the death instead of being kept as alive until then.
    /// </summary>
    public bool Lost => _reporter.Result == "lose" || Dead;

    public bool Over => _reporter.Result is not null || Dead;

    private bool Dead => Container.Resolve<PlayerAdapter>().PlayerModel.Kill.Value;

    private DiContainer Container => _game.Container;

    public Vector3 Root => Container.Resolve<PlayerAdapter>().PlayerEntity.Root.Transform.Position;

    public Vector3 Finish => Container.Resolve<WallsAdapter>().CurrentMapModel.Value!.FinishPoint.Position;

    /// <summary>True while the slime hangs on a wall.</summary>
    public bool Attached => Container.Resolve<PlayerAdapter>().PlayerEntity.Transform.Parent is not null;

    /// <summary>True while the slime carries a swallowed box or stickman, ready to spit it.</summary>
    public bool Carrying => Container.Resolve<LootAdapter>().CollidedLootModel is not null;

    /// <summary>Stickmen of the open map caught or knocked down so far: each is one danger out of the way.</summary>
    public int StickmenDown => StickmenOfMap().Count(s => !s.GameObject.ActiveSelf);

    /// <summary>Stickmen of the open map still standing.</summary>
    public int StickmenStanding => StickmenOfMap().Count(s => s.GameObject.ActiveSelf);

    /// <summary>The stickmen of the open map (their objects: a caught or knocked-down one is switched off).</summary>
    private IEnumerable<Transform> StickmenOfMap()
    {
        var map = Container.Resolve<WallsAdapter>().CurrentMapModel.Value!.MapTransform;
        return Container.Resolve<LootAdapter>().LootModels.OfType<LootStickmanModel>()
            .Select(s => s.LootEntity.Transform.Parent)
            .Where(stickman => stickman is not null && stickman.Parent == map)
            .Select(stickman => stickman!);
    }

    /// <summary>How many times the slime has spat out what it carried.</summary>
    public int Spits { get; private set; }

    public void Tick()
    {
        var carrying = Carrying;
        _game.Step();
        if (carrying && !Carrying) Spits++;
    }

    /// <summary>How many props of the level lie broken.</summary>
    public int Broken => Container.Resolve<LootAdapter>().LootModels.OfType<DestroyableModel>()
        .Count(m => m.LootEntity is DestroyableEntity { Main.ActiveSelf: false });

    /// <summary>How many knobs of the level have been pressed (their buttons have moved).</summary>
    public int Pressed => Container.Resolve<LootAdapter>().LootModels.OfType<LootKnobModel>()
        .Count(m => m.LootEntity is KnobEntity { Button: { } button } && button.Transform.LocalPosition != KnobPrefab.ButtonRest);


    /// <summary>Runs frames until the level is over or <paramref name="frames"/> have run.</summary>
    public void Wait(int frames)
    {
        for (var i = 0; i < frames && !Over; i++) Tick();
    }

    /// <summary>Presses the middle of the screen, drags one stick radius toward <paramref name="degrees"/> (0 is right, 90 up) and lets go there.</summary>
    public void Shoot(float degrees)
    {
        new JoystickDriver(_game).Shoot(degrees * MathF.PI / 180f);
    }

    /// <summary>The knobs of the open map that open something, and whether each is pressed yet.</summary>
    public IEnumerable<(Vector3 Position, bool Pressed)> Knobs
    {
        get
        {
            var map = Container.Resolve<WallsAdapter>().CurrentMapModel.Value!.MapTransform;
            foreach (var knob in Container.Resolve<LootAdapter>().LootModels.OfType<LootKnobModel>())
            {
                if (knob.EntityToInteract is null || !IsBelow(knob.LootEntity.Transform, map)) continue;
                // A pressed knob's button has gone in from where its prefab put it.
                var pressed = knob.LootEntity is KnobEntity { Button: { } button } && Vector3.Distance(button.Transform.LocalPosition, ButtonAtRest) > 0.01f;
                yield return (knob.LootEntity.Transform.Position, pressed);
            }
        }
    }

    private static readonly Vector3 ButtonAtRest = new(0, KnobPrefab.BaseSize.Y + KnobPrefab.ButtonSize.Y / 2, 0);

    private static bool IsBelow(Transform transform, Transform ancestor)
    {
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            if (t == ancestor) return true;
        }

        return false;
    }

    /// <summary>Shots the game has counted so far: each lift that fired the hook or spat something out.</summary>
    public int Shots => Container.Resolve<PlayerAdapter>().PlayerModel.Shots.Value;

    public InputRecording Recording => _recorder.ToRecording(FrameTime, Level);

    public void Dispose()
    {
        _recorder.Dispose();
        _game.Dispose();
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
