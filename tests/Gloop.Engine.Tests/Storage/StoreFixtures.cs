using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed with its content afterwards.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gloop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A log that keeps every line it is given.</summary>
internal sealed class RecordingLog
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public RecordingLog()
    {
        Log.AddSink((level, message) =>
        {
            lock (_lines) _lines.Add((level, message));
        });
    }

    public Log Log { get; } = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }
}

/// <summary>A clock stopped at one moment, so that file names made from the time are known.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
