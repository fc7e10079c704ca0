using System.Runtime.InteropServices;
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
    private bool _stopOnPlayErrors;
    private string? _playError;

    public DesktopRunner(GameOptions options, TextWriter errors)
    {
        _options = options;
        _errors = errors;
        InputSources.Add(new Input.RaylibInputBackend());
        Overlays.Add(new UI.UIDrawer());
        Overlays.Add(new FrameRateOverlay());
    }

    /// <summary>
    /// The window's input devices, polled once per frame before the frame runs. Desktop input
    /// sources register here.
    /// </summary>
    public List<IInputSource> InputSources { get; } = new();

    /// <summary>Drawn over the game's 3-D view every frame, in this order (the UI draws here).</summary>
    public List<IOverlayRenderer> Overlays { get; } = new();

    /// <summary>Runs on the engine once the game has booted, before the first frame (tests add to the scene here).</summary>
    internal Action<GameHost>? AfterBoot { get; set; }

    public int Run()
    {
        // The stop signals come first, so that one arriving while the content loads still ends the
        // run the normal way: the stop line is logged and the save flushed.
        using var signals = StopSignals();

        // Without a display the native window library crashes the process outright, so say so first.
        if (!_options.Headless && !HasDisplay())
        {
            _errors.WriteLine("gloop: no display for the window (DISPLAY and WAYLAND_DISPLAY are unset); use --headless to run without one");
            return 1;
        }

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

        // Held until every writer in the folder is closed.
        using var folderLock = DataFolderLock.TryAcquire(dataDirectory, out var lockError);
        if (folderLock is null)
        {
            _errors.WriteLine($"gloop: {lockError}");
            return 1;
        }

        var diskFull = new DiskFullSignal();
        FileLogSink fileLog;
        try
        {
            fileLog = new FileLogSink(dataDirectory, diskFull: diskFull);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.WriteLine(StorageFaults.IsDiskFull(e)
                ? $"gloop: {DataFolderLock.FullMessage(dataDirectory)}"
                : $"gloop: cannot write the log in '{dataDirectory}': {e.Message}");
            return 1;
        }

        int code;
        using (fileLog)
        {
            var log = new Log();
            log.AddSink(fileLog.Write);
            log.AddSink(ConsoleSink);
            log.System(LogLevel.Info, $"Gloop starting: data in {dataDirectory}, content from {contentDirectory}");

            try
            {
                code = RunGame(log, fileLog, diskFull, dataDirectory, contentDirectory);
            }
            catch (Exception e)
            {
                // A fault of the game itself. The host has been disposed on the way out, so the
                // save is flushed; the whole story goes to the log, one line to the console.
                fileLog.Write(LogLevel.Error, $"The game stopped on an error: {e}");
                _errors.WriteLine($"gloop: the game stopped on an error: {e.GetType().Name}: {e.Message} (details in {fileLog.FilePath})");
                code = 1;
            }

            if (diskFull.IsRaised) code = 1;
            log.System(LogLevel.Info, $"Gloop stopped (exit code {code})");
        }

        // A full disk stops the run after the frame that found it; said once, for every writer.
        if (diskFull.IsRaised)
        {
            _errors.WriteLine($"gloop: {DataFolderLock.FullMessage(dataDirectory)}");
            return 1;
        }

        return code;
    }

    private int RunGame(Log log, FileLogSink fileLog, DiskFullSignal diskFull, string dataDirectory, string contentDirectory)
    {
        // Declared before the host, so that it is closed after the host and keeps the last events.
        using var analytics = new JsonLinesEventReporter(Path.Combine(dataDirectory, JsonLinesEventReporter.DefaultFileName),
            onError: message => log.System(LogLevel.Warning, message), diskFull: diskFull);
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

        using var saved = session is null ? new FileKeyValueStore(dataDirectory, log, diskFull: diskFull) : null;
        // A run at a chosen level plays with the saved currency and settings but leaves them as they are.
        IKeyValueStore store = session?.CreateStore()
                               ?? (_options.Level is null ? saved! : new ReadThroughKeyValueStore(saved!));
        using var host = new GameHost(store, new ContentLibrary(contentDirectory), log);
        foreach (var drawer in Overlays.OfType<UI.UIDrawer>()) drawer.CacheFolder ??= Path.Combine(dataDirectory, UI.BuiltTextureCache.FolderName);
        // The platform services the game finds on the host: analytics here, ads below (DesktopAds).
        host.Services.Register<IEventReporter>(analytics);
        var size = LetterboxLayout.Fit(_options.Width, _options.Height);
        host.Input.ScreenSize = new System.Numerics.Vector2(size.Width, size.Height);

        try
        {
            DesktopContent.Check(host.Content, log, files: _options.Headless);
            // In the window, haptic feedback is a small nudge of the drawn camera.
            if (!_options.Headless) host.Haptics = new Haptics.CameraNudgeHaptics(host.Clock, Haptics.HapticsConfig.Load(host.Content));
            using var ads = DesktopAds.Install(host);
            using var settings = Engine.Settings.UserSettingsStore.Load(host.UserSettings, store, log);
            using var audio = Audio.DesktopAudio.Install(host, _options.Headless);
            session?.Attach(host);
            // Tools and CI trust a headless or replayed run: an error the engine logs and survives
            // during play ends it with exit 1, where a player's window keeps playing.
            _stopOnPlayErrors = _options.Headless || session is ReplaySession;
            if (_stopOnPlayErrors) log.AddErrorWatcher(OnPlayError);
            GameBootstrap.Boot(host, new BootOptions { StartLevel = (session?.Level ?? _options.Level) - 1 });
            AfterBoot?.Invoke(host);
            var code = RunFrames(host, session, diskFull);
            var ended = session?.End(Console.Out, _errors) ?? 0;
            if (Volatile.Read(ref _playError) is { } error)
            {
                _errors.WriteLine($"gloop: the run stopped on an error logged during play: {error} (details in {fileLog.FilePath})");
                return 1;
            }

            return code != 0 ? code : ended;
        }
        catch (Exception e) when (FindContentError(e) is { } content)
        {
            // Said once on the console, and kept in the log file.
            fileLog.Write(LogLevel.Error, $"Broken content: {content.Message}");
            _errors.WriteLine($"gloop: broken content: {content.Message}");
            return 1;
        }
        catch (Exception) when (session is RecordSession)
        {
            // The input that led to a fault is worth keeping: it plays the fault again.
            session.End(Console.Out, _errors);
            throw;
        }
    }

    private static bool HasDisplay() =>
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private InputSession? OpenSession()
    {
        if (_options.ReplayPath is { } replay) return ReplaySession.Load(replay, _options.Frames);
        if (_options.RecordPath is { } record) return new RecordSession(record, _options.Level ?? 1);
        return null;
    }

    /// <summary>
    /// Ctrl+C, a terminal that goes away and a system shutdown (SIGINT, SIGHUP, SIGTERM) end the run
    /// after the current frame, in the window as headless, so the way out is the normal one and the
    /// save is flushed. A second Ctrl+C is not held back.
    /// </summary>
    private IDisposable StopSignals()
    {
        Console.CancelKeyPress += OnCancel;
        var hangUp = StopOn(PosixSignal.SIGHUP);
        var terminate = StopOn(PosixSignal.SIGTERM);
        return new Unsubscribe(() =>
        {
            Console.CancelKeyPress -= OnCancel;
            hangUp?.Dispose();
            terminate?.Dispose();
        });
    }

    private PosixSignalRegistration? StopOn(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                _cancelled = true;
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Runs the frames until the run ends, is stopped, or the data folder fills up.</summary>
    private int RunFrames(GameHost host, InputSession? session, DiskFullSignal diskFull) =>
        _options.Headless ? RunHeadless(host, session, diskFull) : RunWindow(host, session, diskFull);

    private int RunHeadless(GameHost host, InputSession? session, DiskFullSignal diskFull)
    {
        var frameTime = session?.FrameTime ?? HeadlessFrameTime;
        for (var frame = 0; !_cancelled && !diskFull.IsRaised && !host.IsQuitRequested && !PlayFailed && (_options.Frames is not { } limit || frame < limit); frame++)
        {
            session?.BeforeTick();
            host.Tick(frameTime);
            session?.AfterTick();
            if (session is { IsOver: true }) break;
        }

        return 0;
    }

    private int RunWindow(GameHost host, InputSession? session, DiskFullSignal diskFull)
    {
        // A lost focus pauses the game; a recorded or replayed run keeps to its input alone, so it plays back the same.
        var inputs = session is null ? InputSources.Append(new Input.WindowFocusSource()).ToList() : InputSources;
        using var window = new GameWindow(host, _options, inputs, Overlays, session);
        window.Run(() => _cancelled || diskFull.IsRaised || host.IsQuitRequested || PlayFailed);
        if (_options.ScreenshotPath is { } path && !window.WriteScreenshot(path, out var error))
        {
            _errors.WriteLine($"gloop: could not write the screenshot '{path}': {error}");
            return 1;
        }

        return 0;
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // The first Ctrl+C ends the run after the current frame, so progress is saved; a second
        // one, for a run that does not stop, ends the process at once.
        e.Cancel = !_cancelled;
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

    private sealed class Unsubscribe(Action action) : IDisposable
    {
        public void Dispose() => action();
    }

    private bool PlayFailed => Volatile.Read(ref _playError) is not null;

    /// <summary>Keeps the first engine error of the run, in its first line; the log file has it whole.</summary>
    private void OnPlayError(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        Interlocked.CompareExchange(ref _playError, end < 0 ? message : message[..end], null);
    }

    private void ConsoleSink(LogLevel level, string message)
    {
        if (level == LogLevel.Info) return;
        // A run that stops on an error says it once, in one line, when it ends.
        if (level == LogLevel.Error && _stopOnPlayErrors) return;
        _errors.WriteLine($"gloop: {level.ToString().ToLowerInvariant()}: {message}");
    }
}
