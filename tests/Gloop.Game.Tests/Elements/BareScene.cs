using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;

namespace Gloop.Game.Tests.Elements;

/// <summary>
/// An engine with one empty scene, for driving single components through real frames without
/// the game's content. Frames are 1/60 s.
/// </summary>
public sealed class BareScene : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public BareScene()
    {
        Host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(AppContext.BaseDirectory));
        Host.Scenes.Register(0, _ => { });
        Scene = Host.Scenes.LoadScene(0);
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public double Time => Host.Clock.Time;

    public GameObject Create(string name, Transform? parent = null) => Scene.CreateObject(name, parent);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Tick(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> more game time has passed.</summary>
    public void AdvanceSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public void Dispose() => Host.Dispose();
}
