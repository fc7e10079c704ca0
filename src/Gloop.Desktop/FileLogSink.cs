using System.Threading.Channels;
using Gloop.Engine.Diagnostics;

namespace Gloop.Desktop;

/// <summary>
/// Writes log lines to a file in the data folder on a background thread, so logging never makes a
/// frame wait for the disk. The file holds the last session only; it is started afresh each run.
/// </summary>
internal sealed class FileLogSink : IDisposable
{
    public const string FileName = "gloop.log";

    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;

    public FileLogSink(string dataDirectory)
    {
        FilePath = Path.Combine(dataDirectory, FileName);
        var stream = new StreamWriter(FilePath, append: false);
        _writer = Task.Run(() => WriteAll(stream));
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string message) =>
        _lines.Writer.TryWrite($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{level.ToString().ToLowerInvariant()}] {message}");

    /// <summary>Writes out every line logged so far and closes the file.</summary>
    public void Dispose()
    {
        _lines.Writer.TryComplete();
        _writer.Wait();
    }

    private async Task WriteAll(StreamWriter stream)
    {
        await using (stream)
        {
            while (await _lines.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (_lines.Reader.TryRead(out var line)) await stream.WriteLineAsync(line).ConfigureAwait(false);
                await stream.FlushAsync().ConfigureAwait(false);
            }
        }
    }
}
