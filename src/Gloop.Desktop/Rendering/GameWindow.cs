using System.Numerics;
using Gloop.Desktop.CommandLine;
using Gloop.Desktop.Replay;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Raylib_cs;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// The game's window: resizable, portrait, high-DPI aware. Each frame polls input, runs one engine
/// frame with the real frame time, draws the game screen into a 9:16 render texture and shows it
/// letterboxed in the window. Frame pacing follows the game's target frame rate and the player's
/// vertical sync setting, checked every frame, as do fullscreen and the settings keys.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>The longest frame time handed to the engine, so a stall (a dragged window) is one slow frame, not a jump.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly GameHost _host;
    private readonly GameOptions _options;
    private readonly IReadOnlyList<IInputSource> _inputs;
    private readonly IReadOnlyList<IOverlayRenderer> _overlays;
    private readonly SceneRenderer _renderer;
    private readonly InputSession? _session;
    private RenderTexture2D _screen;
    private Shader _present;
    private LetterboxLayout _layout;
    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = int.MinValue;
    private bool _hasFrame;
    private readonly bool _ownsWindow;
    private readonly Settings.WindowSettings _windowSettings;

    /// <param name="session">A recorded or replayed run: fixed frame time, played-back input, its own end.</param>
    public GameWindow(GameHost host, GameOptions options, IReadOnlyList<IInputSource> inputs, IReadOnlyList<IOverlayRenderer> overlays,
        InputSession? session = null)
    {
        _session = session;
        _host = host;
        _options = options;
        _inputs = inputs;
        _overlays = overlays;
        _windowSettings = new Settings.WindowSettings(host);

        // A window that is already open (a test process keeps one) is used as it is and left open.
        _ownsWindow = !Raylib.IsWindowReady();
        if (_ownsWindow)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
            if (_windowSettings.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            // The window comes back where and as large as the player left it, unless --size asks for a
            // size (the default one too), which it opens at, in a window rather than fullscreen.
            var sizeAsked = options.SizeGiven || options.Width != GameOptions.DefaultWidth || options.Height != GameOptions.DefaultHeight;
            if (sizeAsked) host.UserSettings.Fullscreen.Value = false;
            var (width, height) = _windowSettings.InitialSize(options.Width, options.Height, sizeAsked);
            if (SoftwareRendererThreads.ApplyDefault() is { } threads)
                host.Log.System(LogLevel.Info, $"{SoftwareRendererThreads.Variable} set to {threads}: the drawing threads of a software renderer, if it is one (set the variable to choose).");
            Raylib.InitWindow(width, height, "Gloop");
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
            Raylib.SetWindowMinSize(LetterboxLayout.AspectWidth * 10, LetterboxLayout.AspectHeight * 10);
            if (!sizeAsked) _windowSettings.PlaceNewWindow();
        }
        else if (Raylib.GetScreenWidth() != options.Width || Raylib.GetScreenHeight() != options.Height)
        {
            Raylib.SetWindowSize(options.Width, options.Height);
        }

        // The game has no quit key of its own; the window's close button ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        _renderer = new SceneRenderer(host.Content, host.Log);
        _present = Raylib.LoadShaderFromMemory(null, SceneRenderer.ReadShaderSource("present.fs.glsl"));
        if (_present.Id == Rlgl.GetShaderIdDefault()) _present = default;
        UpdateLayout();
    }

    public LetterboxLayout Layout => _layout;

    /// <summary>
    /// When set, every frame advances the game by this many seconds instead of the real frame
    /// time, so a run in the window repeats exactly whatever the machine is doing (window tests).
    /// </summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Runs frames until the window is closed, the frame limit is reached or <paramref name="stopRequested"/> says so.</summary>
    public void Run(Func<bool>? stopRequested = null)
    {
        for (var frame = 0; _options.Frames is not { } limit || frame < limit; frame++)
        {
            if (Raylib.WindowShouldClose() || stopRequested?.Invoke() == true) break;
            RunFrame();
            if (_session is { IsOver: true }) break;
        }
    }

    public void RunFrame()
    {
        ApplySettings();
        UpdateLayout();

        // Input: every desktop input source queues this frame's pointer and key events here.
        if (_session is null || _session.UsesLiveInput)
        {
            for (var i = 0; i < _inputs.Count; i++) _inputs[i].Poll(_host, _layout);
        }

        _session?.BeforeTick();
        var dt = _session?.FrameTime ?? FixedFrameTime ?? Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
        _host.Tick(dt);
        _host.Audio.Update();
        _windowSettings.HandleKeys();

        _renderer.Render(_host, _screen, _overlays);
        Present();
        _hasFrame = true;
    }

    /// <summary>Writes the last frame as the window showed it (game screen and bars) to a PNG file.</summary>
    public bool WriteScreenshot(string path, out string error)
    {
        error = "";
        if (!_hasFrame)
        {
            error = "no frame was drawn";
            return false;
        }

        var game = Raylib.LoadImageFromTexture(_screen.Texture);
        Raylib.ImageFlipVertical(ref game);
        var frame = Raylib.GenImageColor((int)_layout.FramebufferSize.X, (int)_layout.FramebufferSize.Y, Color.Black);
        Raylib.ImageDraw(ref frame, game,
            new Rectangle(0, 0, game.Width, game.Height),
            new Rectangle(_layout.GameX, _layout.GameY, _layout.GameWidth, _layout.GameHeight),
            Color.White);
        var ok = Raylib.ExportImage(frame, path);
        Raylib.UnloadImage(game);
        Raylib.UnloadImage(frame);
        if (!ok) error = "the image could not be written";
        return ok;
    }

    /// <summary>
    /// Lets go of everything drawn with the window's graphics context while it still exists: the
    /// overlays' textures and fonts (the UI's sprites), the renderer's, the game screen.
    /// </summary>
    public void Dispose()
    {
        for (var i = 0; i < _overlays.Count; i++)
        {
            if (_overlays[i] is IDisposable disposable) disposable.Dispose();
        }

        _renderer.Dispose();
        if (_present.Id != 0) Raylib.UnloadShader(_present);
        if (_screen.Id != 0) Raylib.UnloadRenderTexture(_screen);
        if (_ownsWindow)
        {
            _windowSettings.Remember();
            Raylib.CloseWindow();
        }
    }

    private void ApplySettings()
    {
        var settings = _host.Settings;
        // Vertical sync is the player's setting; the frame rate the game asks for holds without it.
        var vsync = _windowSettings.VSyncCount;
        if (vsync != _appliedVSync)
        {
            if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = vsync;
        }

        if (_ownsWindow) _windowSettings.Apply();

        if (settings.TargetFrameRate != _appliedFrameRate)
        {
            Raylib.SetTargetFPS(settings.TargetFrameRate > 0 ? settings.TargetFrameRate : 0);
            _appliedFrameRate = settings.TargetFrameRate;
        }
    }

    private void UpdateLayout()
    {
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var layout = LetterboxLayout.For(window, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (layout == _layout && _screen.Id != 0) return;
        if (_screen.Id == 0 || layout.GameWidth != _layout.GameWidth || layout.GameHeight != _layout.GameHeight)
        {
            if (_screen.Id != 0) Raylib.UnloadRenderTexture(_screen);
            _screen = Raylib.LoadRenderTexture(layout.GameWidth, layout.GameHeight);
            // Shown texel for texel (see Present), so sampled nearest.
            Raylib.SetTextureFilter(_screen.Texture, TextureFilter.Point);
        }

        _layout = layout;
        _host.Input.ScreenSize = layout.GameSize;
    }

    /// <summary>
    /// Shows the game screen in the window. The screen is as large as its area of the window, so
    /// it is copied texel for texel, without blending, and only the bars (if any) are cleared: a
    /// software renderer then neither clears nor reads back the area the game covers, which at
    /// full HD is a good share of a frame.
    /// </summary>
    private void Present()
    {
        Raylib.BeginDrawing();
        var bars = _layout.GameWidth < _layout.FramebufferSize.X || _layout.GameHeight < _layout.FramebufferSize.Y;
        if (bars || _present.Id == 0) Raylib.ClearBackground(Color.Black);
        // Drawing coordinates are window units; the layout is in framebuffer pixels.
        var scale = _layout.PixelScale;
        var source = new Rectangle(0, 0, _screen.Texture.Width, -_screen.Texture.Height);
        var area = new Rectangle(_layout.GameX / scale.X, _layout.GameY / scale.Y, _layout.GameWidth / scale.X, _layout.GameHeight / scale.Y);
        if (_present.Id == 0)
        {
            Raylib.DrawTexturePro(_screen.Texture, source, area, Vector2.Zero, 0f, Color.White);
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(_present);
            Raylib.DrawTexturePro(_screen.Texture, source, area, Vector2.Zero, 0f, Color.White);
            // Ending the shader draws the quad, still without blending.
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
        }

        Raylib.EndDrawing();
    }
}
