using Gloop.Engine.Audio;
using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;
using Gloop.Engine.Storage;
using Gloop.Engine.Timing;

namespace Gloop.Engine;

/// <summary>
/// The running engine: clock, scenes, store, content, input and the frame loop. One frame is
/// input events, as many fixed steps as game time needs (fixed update, physics step, contact
/// callbacks), the first-frame step of new behaviours, update, routines and timers, tweens,
/// late update, then the end-of-frame work (destructions, a pending scene load).
/// Drawing is the window backend's job, after <see cref="Tick"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    private double _fixedAccumulator;
    private Physics.PhysicsConfig? _physicsConfig;

    public GameHost(IKeyValueStore store, ContentLibrary content, Log? log = null, IHaptics? haptics = null)
    {
        Store = store;
        Content = content;
        Log = log ?? new Log();
        Reactive.ReactiveErrors.Install(Log);
        Haptics = haptics ?? new NoHaptics();
        Clock = new GameClock();
        Time = new GameTimeProvider(Clock);
        Scenes = new Scene.SceneManager(this);
        UI = new UI.UISystem(this);
        Audio = AudioService.Silent(Log);
    }

    /// <summary>The services that live as long as this host (the platform's, and the game's that outlive scene loads).</summary>
    public Composition.HostServices Services { get; } = new();

    /// <summary>What this host has to draw: enabled cameras and renderers, and the render pipeline.</summary>
    public Rendering.RenderWorld RenderWorld { get; } = new();

    /// <summary>The physics settings of this host's content, read on first use and shared by its scenes.</summary>
    public Physics.PhysicsConfig PhysicsConfig => _physicsConfig ??= Physics.PhysicsConfig.For(Content);

    public GameClock Clock { get; }

    public Log Log { get; }

    public IKeyValueStore Store { get; }

    public ContentLibrary Content { get; }

    public InputSystem Input { get; } = new();

    /// <summary>The canvases of every scene and the delivery of pointer events to them.</summary>
    public UI.UISystem UI { get; }

    public IHaptics Haptics { get; set; }

    /// <summary>
    /// The sounds: the game names one to play. Silent until the platform gives the host its own
    /// service; whoever sets it owns it and disposes it.
    /// </summary>
    public AudioService Audio { get; set; }

    /// <summary>The player's settings (volumes, fullscreen, vertical sync ...), which outlive scene loads; the platform loads and applies them.</summary>
    public Settings.UserSettingsModel UserSettings { get; } = new();

    public AppSettings Settings { get; } = new();

    /// <summary>Tween settings shared by every scene's tweens (the project-wide default ease).</summary>
    public Tweening.TweenSettings TweenSettings { get; } = new();

    /// <summary>Game-time clock whose timers outlive scene loads.</summary>
    public GameTimeProvider Time { get; }

    public Scene.SceneManager Scenes { get; }

    /// <summary>Seeded, so that a run can be replayed exactly.</summary>
    public Random Random { get; set; } = new(1234);

    /// <summary>True once the game has asked to quit; the platform ends the run after the current frame.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Asks the platform to end the run after the current frame, the normal way (progress is saved).</summary>
    public void Quit() => IsQuitRequested = true;

    /// <summary>Fixed steps run by the last frame.</summary>
    public int FixedStepsLastFrame { get; private set; }

    /// <summary>Runs one frame that took <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        Input.ProcessEvents();
        Clock.BeginFrame(unscaledDelta);

        _fixedAccumulator += Clock.DeltaTime;
        var steps = 0;
        var step = Clock.FixedDeltaTime;
        while (_fixedAccumulator >= step - 1e-7)
        {
            _fixedAccumulator -= step;
            steps++;
            Clock.InFixedStep = true;
            try
            {
                Scenes.Persistent.FixedUpdate();
                Scenes.Persistent.Physics.Step(step);
                var scene = Scenes.Active;
                if (scene is not null)
                {
                    scene.FixedUpdate();
                    if (!scene.IsUnloaded) scene.Physics.Step(step);
                }

                Clock.FixedTime += step;
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }

        FixedStepsLastFrame = steps;

        Scenes.Persistent.RunStarts();
        Scenes.Active?.RunStarts();

        Scenes.Persistent.Update();
        Scenes.Active?.Update();

        Scenes.Persistent.Routines.Tick(Clock.FrameCount);
        Scenes.Active?.Routines.Tick(Clock.FrameCount);
        Time.Tick();
        Scenes.Persistent.Time.Tick();
        Scenes.Active?.Time.Tick();

        Scenes.Persistent.Tweens.Update();
        Scenes.Active?.Tweens.Update();

        Scenes.Persistent.LateUpdate();
        Scenes.Active?.LateUpdate();

        Scenes.Persistent.EndOfFrame();
        Scenes.Active?.EndOfFrame();
        Scenes.RunPendingLoad();
    }

    public void Dispose()
    {
        try
        {
            Scenes.UnloadAll();
        }
        finally
        {
            // The save reaches the disk even when a teardown callback throws.
            Store.Flush();
        }
    }
}
