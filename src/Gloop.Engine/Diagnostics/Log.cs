namespace Gloop.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log. Game code writes through <see cref="Info"/>, <see cref="Warning"/> and
/// <see cref="Error"/>, which the global <see cref="Enabled"/> switch silences. Messages about the
/// engine itself (a damaged save file, broken content) go through <see cref="System"/> and are
/// always written, because the player must be told about them even when the game has muted its log.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();
    private readonly List<Action<LogLevel, string>> _sinks = new();
    private readonly List<Action<string>> _errorWatchers = new();

    /// <summary>The global switch; when false, game messages are discarded.</summary>
    public bool Enabled { get; set; } = true;

    public void AddSink(Action<LogLevel, string> sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    /// <summary>
    /// Called with every engine error (<see cref="System"/> at <see cref="LogLevel.Error"/>, such as an
    /// exception in a subscriber that the engine survives), never with the game's own debug lines.
    /// </summary>
    public void AddErrorWatcher(Action<string> watcher)
    {
        lock (_gate) _errorWatchers.Add(watcher);
    }

    public void Info(string message) { if (Enabled) Write(LogLevel.Info, message); }

    public void Warning(string message) { if (Enabled) Write(LogLevel.Warning, message); }

    public void Error(string message) { if (Enabled) Write(LogLevel.Error, message); }

    /// <summary>An engine message the switch does not silence.</summary>
    public void System(LogLevel level, string message)
    {
        Write(level, message);
        if (level != LogLevel.Error) return;
        lock (_gate)
        {
            foreach (var watcher in _errorWatchers) watcher(message);
        }
    }

    private void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            foreach (var sink in _sinks) sink(level, message);
        }
    }

    /// <summary>A sink that writes to standard error, one line a message.</summary>
    public static void ConsoleSink(LogLevel level, string message) =>
        Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
}
