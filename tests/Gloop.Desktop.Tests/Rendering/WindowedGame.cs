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
    private readonly Gloop.Desktop.UI.UIDrawer _drawer = new();
    private readonly string _folder = GloopProcess.TempDirectory();

    public WindowedGame()
    {
        Host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        Host.Input.ScreenSize = new Vector2(GameOptions.DefaultWidth, GameOptions.DefaultHeight);
        _ads = DesktopAds.Install(Host);
        GameBootstrap.Boot(Host, new BootOptions());
        TestWindow.Ensure();
        _window = new GameWindow(Host, new GameOptions(), Array.Empty<IInputSource>(), new IOverlayRenderer[] { _drawer }, session: null)
        {
            // Game time per frame is fixed, so timed effects land on the same frames on a busy machine too.
            FixedFrameTime = 1f / 60f,
        };
    }

    public GameHost Host { get; }

    public Scene Scene => Host.Scenes.Active!;

    public T Resolve<T>() => SceneContext.Of(Scene)!.Container.Resolve<T>();

    public T Window<T, TArguments>() where T : Window<TArguments> where TArguments : WindowArguments =>
        SceneContext.Of(Scene)!.Container.Resolve<WindowsManager>().GetWindow<T, TArguments>()!;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) _window.RunFrame();
    }

    /// <summary>Queues a pointer event at a point of the game screen (top-left origin, y down).</summary>
    public void Input(PointerPhase phase, Vector2 at) => Host.Input.Enqueue(new PointerEvent(0, phase, at));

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
        // The drawer's textures go before the window's graphics context does.
        _drawer.Dispose();
        _window.Dispose();
        _ads.Dispose();
        Host.Dispose();
    }
}

/// <summary>A rectangle of pixels on a screenshot (top-left origin).</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Area => Math.Max(0, Width) * Math.Max(0, Height);

    public PixelRect ClipTo(int width, int height)
    {
        var x0 = Math.Clamp(X, 0, width);
        var y0 = Math.Clamp(Y, 0, height);
        var x1 = Math.Clamp(X + Width, 0, width);
        var y1 = Math.Clamp(Y + Height, 0, height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public bool Overlaps(PixelRect other) =>
        X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;
}

/// <summary>A PNG read back into pixels.</summary>
internal sealed unsafe class Screenshot
{
    private readonly Raylib_cs.Color[] _pixels;

    private Screenshot(Raylib_cs.Color[] pixels, int width, int height)
    {
        _pixels = pixels;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public Raylib_cs.Color At(int x, int y) => _pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public Raylib_cs.Color At(Vector2 p) => At((int)p.X, (int)p.Y);

    public int Count(PixelRect rect, Func<Raylib_cs.Color, bool> match)
    {
        rect = rect.ClipTo(Width, Height);
        var n = 0;
        for (var y = rect.Y; y < rect.Y + rect.Height; y++)
        {
            for (var x = rect.X; x < rect.X + rect.Width; x++)
            {
                if (match(_pixels[y * Width + x])) n++;
            }
        }

        return n;
    }

    public float MeanLuminance(PixelRect rect, Func<Raylib_cs.Color, bool> include)
    {
        rect = rect.ClipTo(Width, Height);
        double sum = 0;
        var n = 0;
        for (var y = rect.Y; y < rect.Y + rect.Height; y++)
        {
            for (var x = rect.X; x < rect.X + rect.Width; x++)
            {
                var c = _pixels[y * Width + x];
                if (!include(c)) continue;
                sum += UIScreensTests.Luminance(c);
                n++;
            }
        }

        return n == 0 ? float.NaN : (float)(sum / n);
    }

    public static Screenshot Read(string path)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable PNG");
        var colors = Raylib_cs.Raylib.LoadImageColors(image);
        var pixels = new Raylib_cs.Color[image.Width * image.Height];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
        Raylib_cs.Raylib.UnloadImageColors(colors);
        var shot = new Screenshot(pixels, image.Width, image.Height);
        Raylib_cs.Raylib.UnloadImage(image);
        return shot;
    }
}
