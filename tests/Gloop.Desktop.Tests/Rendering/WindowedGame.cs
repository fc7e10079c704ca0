using System.Numerics;
using Gloop.Desktop.Ads;
using Gloop.Desktop.CommandLine;
using Gloop.Desktop.Rendering;
using Gloop.Engine;
using Gloop.Engine.Composition;
using Gloop.Engine.Content;
using Gloop.Engine.Input;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Gloop.Engine.UI;
using Gloop.Game;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>The booted game in a real window, with the UI drawn and input fed by the test.</summary>
internal sealed class WindowedGame : IDisposable
{
    private readonly IDisposable _ads;
    private readonly GameWindow _window;
    private readonly string _folder = GloopProcess.TempDirectory();

    /// <param name="startLevel">Start at this level (zero-based) instead of the first.</param>
    /// <param name="contentRoot">Play this content folder instead of the shipped one.</param>
    /// <param name="tutorialDone">
    /// Play as a returning player, who has done the first-play tutorial: its hint covers nothing.
    /// The README's pictures are taken so, but for the one of the hint itself.
    /// </param>
    public WindowedGame(int? startLevel = null, string? contentRoot = null, bool tutorialDone = false)
    {
        var store = new MemoryKeyValueStore();
        if (tutorialDone) store.SetInt(Gloop.Game.Tutorials.TutorialController.TutorialEndKey, 1);
        Host = new GameHost(store, new ContentLibrary(contentRoot ?? ContentLibrary.DefaultRoot));
        Host.Input.ScreenSize = new Vector2(GameOptions.DefaultWidth, GameOptions.DefaultHeight);
        _ads = DesktopAds.Install(Host);
        GameBootstrap.Boot(Host, new BootOptions { StartLevel = startLevel });
        TestWindow.Ensure();
        _window = new GameWindow(Host, new GameOptions(), Array.Empty<IInputSource>(), new IOverlayRenderer[] { TestWindow.SharedUI }, session: null)
        {
            // Game time per frame is fixed, so timed effects land on the same frames on a busy machine too.
            FixedFrameTime = 1f / 60f,
        };
        Pointer = new CanvasPointer(Host, Frames);
    }

    /// <summary>Press, drag and release in canvas units; each gesture runs the window frame that delivers it.</summary>
    public CanvasPointer Pointer { get; }

    public GameHost Host { get; }

    public Scene Scene => Host.Scenes.Active!;

    public T Resolve<T>() => SceneContext.Of(Scene)!.Container.Resolve<T>();

    public T Window<T, TArguments>() where T : Window<TArguments> where TArguments : WindowArguments =>
        SceneContext.Of(Scene)!.Container.Resolve<WindowsManager>().GetWindow<T, TArguments>()!;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) _window.RunFrame();
    }

    /// <summary>Queues a pointer event at a pixel of the game screen (top-left origin, y down, as on the shot).</summary>
    public void Input(PointerPhase phase, Vector2 at) => Pointer.Queue(0, phase, Pointer.FromPixels(at));

    /// <param name="publish">One of the README's pictures: copied to GLOOP_SCREENSHOT_DIR when that is set.</param>
    public Screenshot Shot(string name, bool publish = false)
    {
        var path = Path.Combine(_folder, name);
        Assert.True(_window.WriteScreenshot(path, out var error), error);
        if (publish && Environment.GetEnvironmentVariable("GLOOP_SCREENSHOT_DIR") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name), overwrite: true);
        }

        return Screenshot.Read(path);
    }

    public IEnumerable<Text> DrawnTexts() => Host.UI.DrawList.Select(i => i.Graphic).OfType<Text>();

    /// <summary>A UI point (lower-left origin, y up) as a pixel of the shot.</summary>
    public Vector2 ToShot(Vector3 screen) => new(screen.X, Host.Input.ScreenSize.Y - screen.Y);

    /// <summary>Where a graphic is on the shot (its unrotated bounds).</summary>
    public PixelRect Rect(Graphic graphic)
    {
        var quad = graphic.RectTransform.GetScreenQuad();
        var left = quad.Position.X - quad.Pivot.X * quad.Size.X;
        var top = Host.Input.ScreenSize.Y - (quad.Position.Y + (1f - quad.Pivot.Y) * quad.Size.Y);
        return new PixelRect((int)MathF.Round(left), (int)MathF.Round(top), (int)MathF.Round(quad.Size.X), (int)MathF.Round(quad.Size.Y));
    }

    public Vector2 Centre(Graphic graphic)
    {
        var r = Rect(graphic);
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    public void Dispose()
    {
        _window.Dispose();
        _ads.Dispose();
        Host.Dispose();
    }
}
