using Gloop.Desktop.Ads;
using Gloop.Desktop.Analytics;
using Gloop.Desktop.CommandLine;
using Gloop.Desktop.Rendering;
using Gloop.Desktop.Replay;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Gloop.Game;
using Gloop.Game.Analytics.Reporters;

namespace Gloop.Desktop;

/// <summary>
/// One run of the game on the desktop: opens the store and the log in the data folder, boots the
/// game on a fresh engine, runs its frames (in the window or headless) and saves at the end.
/// </summary>
internal sealed class DesktopRunner
{
    /// <summary>Game time of one headless frame.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    private readonly GameOptions _options;
    private readonly TextWriter _errors;
    private volatile bool _cancelled;

    public DesktopRunner(GameOptions options, TextWriter errors)
    {
        _options = options;
        _errors = errors;
        InputSources.Add(new Input.RaylibInputBackend());
        Overlays.Add(new UI.UIDrawer());
    }

    /// <summary>
    /// The window's input devices, polled once per frame before the frame runs. Desktop input
    /// sources register here.
    /// </summary>
    public List<IInputSource> InputSources { get; } = new();

    /// <summary>Drawn over the game's 3-D view every frame, in this order (the UI draws here).</summary>
    public List<IOverlayRenderer> Overlays { get; } = new();

    public int Run()
    {
        var dataDirectory = _options.DataDirectory ?? GameOptions.DefaultDataDirectory;
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _errors.WriteLine($"gloop: cannot use the data folder '{dataDirectory}': {e.Message}");
            return 1;
        }

        var contentDirectory = _options.ContentDirectory ?? GameOptions.DefaultContentDirectory;
        if (!Directory.Exists(contentDirectory))
        {
            _errors.WriteLine($"gloop: the content folder '{contentDirectory}' is missing");
            return 1;
        }

        FileLogSink fileLog;
        try
        {
            fileLog = new FileLogSink(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.WriteLine($"gloop: cannot write the log in '{dataDirectory}': {e.Message}");
            return 1;
        }

        using (fileLog)
        {
            var log = new Log();
            log.AddSink(fileLog.Write);
            log.AddSink(ConsoleSink);
            log.System(LogLevel.Info, $"Gloop starting: data in {dataDirectory}, content from {contentDirectory}");

            // Declared before the host, so that it is closed after the host and keeps the last events.
            using var analytics = new JsonLinesEventReporter(Path.Combine(dataDirectory, JsonLinesEventReporter.DefaultFileName),
                onError: message => log.System(LogLevel.Warning, message));
            // A recorded or replayed run starts fresh and leaves the saved progress alone.
            InputSession? session;
            try
            {
                session = OpenSession();
            }
            catch (InvalidDataException e)
            {
                _errors.WriteLine($"gloop: --replay: {e.Message}");
                return 2;
            }

            var store = session?.CreateStore() ?? new FileKeyValueStore(dataDirectory, log);
            using var host = new GameHost(store, new ContentLibrary(contentDirectory), log);
            AnalyticsSdk.Install(host, analytics);
            var size = LetterboxLayout.Fit(_options.Width, _options.Height);
            host.Input.ScreenSize = new System.Numerics.Vector2(size.Width, size.Height);

            try
            {
                // In the window, haptic feedback is a small nudge of the drawn camera.
                if (!_options.Headless) host.Haptics = new Haptics.CameraNudgeHaptics(host.Clock, Haptics.HapticsConfig.Load(host.Content));
                using var ads = DesktopAds.Install(host);
                session?.Attach(host);
                GameBootstrap.Boot(host, new BootOptions { StartLevel = (session?.Level ?? _options.Level) - 1 });
                var code = _options.Headless ? RunHeadless(host, session) : RunWindow(host, session);
                if (session is null) return code;
                var ended = session.End(Console.Out, _errors);
                return code != 0 ? code : ended;
            }
            catch (Exception e) when (FindContentError(e) is { } content)
            {
                // Said once on the console, and kept in the log file.
                fileLog.Write(LogLevel.Error, $"Broken content: {content.Message}");
                _errors.WriteLine($"gloop: broken content: {content.Message}");
                return 1;
            }
        }
    }

    private InputSession? OpenSession()
    {
        if (_options.ReplayPath is { } replay) return ReplaySession.Load(replay);
        if (_options.RecordPath is { } record) return new RecordSession(record, _options.Level ?? 1);
        return null;
    }

    private int RunHeadless(GameHost host, InputSession? session)
    {
        Console.CancelKeyPress += OnCancel;
        try
        {
            var frameTime = session?.FrameTime ?? HeadlessFrameTime;
            for (var frame = 0; !_cancelled && (_options.Frames is not { } limit || frame < limit); frame++)
            {
                session?.BeforeTick();
                host.Tick(frameTime);
                if (session is { IsOver: true }) break;
            }
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }

        return 0;
    }

    private int RunWindow(GameHost host, InputSession? session)
    {
        using var window = new GameWindow(host, _options, InputSources, Overlays, session);
        window.Run();
        if (_options.ScreenshotPath is { } path && !window.WriteScreenshot(path, out var error))
        {
            _errors.WriteLine($"gloop: could not write the screenshot '{path}': {error}");
            return 1;
        }

        return 0;
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // The first Ctrl+C ends the run after the current frame, so progress is saved.
        e.Cancel = true;
        _cancelled = true;
    }

    /// <summary>The content error behind <paramref name="e"/>, looking through wrapping exceptions.</summary>
    private static ContentException? FindContentError(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (x is ContentException content) return content;
        }

        return null;
    }

    private void ConsoleSink(LogLevel level, string message)
    {
        if (level != LogLevel.Info) _errors.WriteLine($"gloop: {level.ToString().ToLowerInvariant()}: {message}");
    }
}
