using Gloop.Engine;
using Gloop.Engine.Composition;
using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Gloop.Game;

namespace Gloop.Testing;

/// <summary>
/// The real game without a window: boots scene 0 from the shipped content folder with an
/// in-memory store, then runs frames of a fixed frame time on demand. Gestures go through
/// <see cref="Pointer"/> (canvas units) or a <see cref="JoystickDriver"/>.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    /// <summary>The frame time of every frame the host runs.</summary>
    public const float FrameTime = 1f / 60f;

    /// <param name="beforeBoot">Runs on the new engine before the game boots, to register platform services (analytics, ads).</param>
    /// <param name="screenSize">The game screen in pixels; the engine's default (540×960) when null.</param>
    public GameTestHost(IKeyValueStore? store = null, BootOptions? options = null, string? contentRoot = null, Action<GameHost>? beforeBoot = null,
        System.Numerics.Vector2? screenSize = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Host = new GameHost(Store, new ContentLibrary(contentRoot ?? ContentLibrary.DefaultRoot));
        if (screenSize is { } size) Host.Input.ScreenSize = size;
        Host.Log.AddSink((level, message) => Messages.Add((level, message)));
        Pointer = new CanvasPointer(Host, Step);
        beforeBoot?.Invoke(Host);
        GameBootstrap.Boot(Host, options ?? new BootOptions());
    }

    public GameHost Host { get; }

    public IKeyValueStore Store { get; }

    /// <summary>Press, drag and release in canvas units; each gesture runs the frame that delivers it.</summary>
    public CanvasPointer Pointer { get; }

    /// <summary>Everything written to the log that its switch let through.</summary>
    public List<(LogLevel Level, string Message)> Messages { get; } = new();

    public Scene Scene => Host.Scenes.Active ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>The container of the scene loaded now (a reload makes a new one).</summary>
    public DiContainer Container => SceneContext.Of(Scene)?.Container ?? throw new InvalidOperationException("The scene has no container.");

    /// <summary>How many frames this host has run.</summary>
    public int Frames { get; private set; }

    public T Resolve<T>(string? id = null) => Container.Resolve<T>(id);

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Tick(FrameTime);
            Frames++;
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void AdvanceSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds (checked before each frame) and returns the
    /// frames it took; throws, saying what was awaited, when <paramref name="seconds"/> of frame time pass first.
    /// </summary>
    public int RunUntil(Func<bool> done, float seconds, string what)
    {
        var limit = (int)MathF.Ceiling(seconds / FrameTime);
        for (var frames = 0; ; frames++)
        {
            if (done()) return frames;
            if (frames >= limit) throw new TimeoutException($"Waited {seconds} s of game time for {what}; it did not happen.");
            Step();
        }
    }

    public void Dispose() => Host.Dispose();
}
