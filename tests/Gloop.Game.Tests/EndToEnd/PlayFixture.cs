using System.Numerics;
using Gloop.Engine.Audio;
using Gloop.Engine.Input;
using Gloop.Engine.Storage;
using Gloop.Game.Ads.Connectivity;
using Gloop.Game.Ads.Mediation;
using Gloop.Game.Analytics.Reporters;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Player.Managers;
using Gloop.Game.Player.Models;
using Gloop.Game.Tests.Ads;
using Gloop.Game.Tests.Analytics;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;
using Gloop.Game.Walls.Adapters;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Tests.EndToEnd;

/// <summary>
/// The real game at a chosen level, with its analytics recorded and a fake ad service, played with
/// gestures on the joystick. Everything is looked up anew after a scene reload.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    /// <param name="contentRoot">Another content folder to play (a folder of test maps); the shipped one by default.</param>
    /// <param name="haptics">Where the game's haptic feedback goes, to count it; the host's own by default.</param>
    public PlayFixture(int level = 0, IKeyValueStore? store = null, string? contentRoot = null, IHaptics? haptics = null)
    {
        var fresh = store ?? new MemoryKeyValueStore();
        if (store is null) fresh.SetInt("Level", level);
        Game = new GameTestHost(fresh, contentRoot: contentRoot, beforeBoot: host =>
        {
            host.Services.Register<IEventReporter>(Reporter);
            host.Services.Register<IAdMediation>(Ads);
            host.Services.Register<IConnectivityProbe>(OfflineConnectivityProbe.Instance);
            if (haptics is not null) host.Haptics = haptics;
            host.Audio = new AudioService(Sounds, SoundsConfig.Load(host.Content), host.Content.PathOf(SoundsConfig.Folder), host.Log, host.Clock);
        });
        Game.Step();
        Ads.RaiseInitialized();
    }

    public GameTestHost Game { get; }

    public RecordingReporter Reporter { get; } = new();

    public FakeAdMediation Ads { get; } = new();

    /// <summary>Every sound the game asked for, by name.</summary>
    public RecordingAudioBackend Sounds { get; } = new();

    public JoystickDriver Driver => new(Game);

    public PlayerModel Model => Game.Resolve<PlayerAdapter>().PlayerModel;

    public SlimeEntity Slime => Game.Resolve<PlayerAdapter>().PlayerEntity;

    public PlayerManager Manager => Game.Resolve<PlayerManager>();

    public PhysicsController Physics => Slime.GetComponent<PhysicsController>()!;

    public HookShootController Hook => Slime.GetComponent<HookShootController>()!;

    public RaycastController Ray => Slime.Root.GetComponent<RaycastController>()!;

    public Vector3 Root => Slime.Root.Transform.Position;

    public MapModel Map => Game.Resolve<WallsAdapter>().CurrentMapModel.Value!;

    public LevelsAdapter Levels => Game.Resolve<LevelsAdapter>();

    public T Window<T, TArgs>() where T : Window<TArgs> where TArgs : WindowArguments => Game.Resolve<WindowsManager>().GetWindow<T, TArgs>()!;

    public WinWindow WinWindow => Window<WinWindow, WinWindowArguments>();

    public LooseWindow LoseWindow => Window<LooseWindow, LooseWindowArguments>();

    public HudWindow Hud => Window<HudWindow, HudWindowArguments>();

    /// <summary>The "level_finish" reports so far.</summary>
    public List<string> Finishes => Reporter.Lines.Where(l => l.StartsWith("level_finish", StringComparison.Ordinal)).ToList();

    public WallModel Wall(WallType type, int nth = 0) => Map.WallModels.Where(w => w.Type == type).ElementAt(nth);

    /// <summary>Places the slime as the walls manager does when a map opens.</summary>
    public void PlaceAt(Vector3 point) => Model.CurrentPosition.OnNext(point);

    /// <summary>Lets the slime fall and settle where it lands.</summary>
    public void Settle(float seconds = 1.5f) => Game.AdvanceSeconds(seconds);

    /// <summary>Aims with the stick (in joystick radii; (0, 1) is straight up) and lifts the finger.</summary>
    public void Fire(Vector2 stick)
    {
        var driver = Driver;
        driver.Press();
        driver.Drag(stick);
        driver.StepPhysics();
        driver.Release();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/>; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / GameTestHost.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            Game.Step();
        }

        return done();
    }

    public void Dispose() => Game.Dispose();
}
