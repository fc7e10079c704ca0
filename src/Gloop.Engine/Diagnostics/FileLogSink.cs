using System.Globalization;
using System.Text;
using Gloop.Engine.Storage;

namespace Gloop.Engine.Diagnostics;

/// <summary>
/// A log sink that appends lines to <c>gloop.log</c> in the data directory. <see cref="Write"/>
/// only queues the line; a background writer appends queued lines in order, so the frame loop
/// never waits for the disk. <see cref="Flush"/> and <see cref="Dispose"/> block until every
/// queued line is written. Attach it with <c>log.AddSink(sink.Write)</c>.
/// <para>
/// A log that has grown past <c>rotateAtBytes</c> when the sink opens is renamed to
/// <c>gloop.log.old</c> (replacing an older one), so the log cannot grow without bound.
/// </para>
/// <para>
/// A write that fails is said once on standard error and never thrown, not even by the last flush
/// in <see cref="Dispose"/>; a full disk raises the data folder's <see cref="DiskFullSignal"/>
/// instead, whose owner says it.
/// </para>
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const string DefaultFileName = "gloop.log";
    public const long DefaultRotateAtBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private readonly StreamWriter _writer;
    private readonly DiskFullSignal? _diskFull;
    private List<string> _queue = new();
    private List<string> _spare = new();
    private long _queued;
    private long _written;
    private bool _writerRunning;
    private bool _disposed;
    private bool _failureReported;

    public FileLogSink(string dataDirectory, string fileName = DefaultFileName, long rotateAtBytes = DefaultRotateAtBytes,
        TimeProvider? clock = null, DiskFullSignal? diskFull = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Path.GetFileName(fileName) != fileName)
            throw new ArgumentException("The log file name must be a plain file name, without folders.", nameof(fileName));

        _clock = clock ?? TimeProvider.System;
        _diskFull = diskFull;
        Directory.CreateDirectory(dataDirectory);
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), fileName);

        var existing = new FileInfo(FilePath);
        if (existing.Exists && existing.Length >= rotateAtBytes) File.Move(FilePath, FilePath + ".old", overwrite: true);

        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = false };
    }

    public string FilePath { get; }

    /// <summary>Queues one line: UTC time, level, message. Lines written after disposal are dropped.</summary>
    public void Write(LogLevel level, string message)
    {
        var time = _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var line = $"{time} [{LevelName(level)}] {message}";
        lock (_gate)
        {
            if (_disposed) return;
            _queue.Add(line);
            _queued++;
            if (_writerRunning) return;
            _writerRunning = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(static sink => sink.WriteLoop(), this, preferLocal: false);
    }

    /// <summary>Blocks until every line queued before this call is in the file.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            var target = _queued;
            while (_written < target) Monitor.Wait(_gate);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            while (_written < _queued || _writerRunning) Monitor.Wait(_gate);
        }

        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The last lines could not be flushed; the file keeps what was written before.
            ReportFailure(e);
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            List<string> batch;
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    _writerRunning = false;
                    Monitor.PulseAll(_gate);
                    return;
                }

                batch = _queue;
                _queue = _spare;
                _spare = batch;
            }

            try
            {
                foreach (var line in batch) _writer.WriteLine(line);
                _writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportFailure(e);
            }

            lock (_gate)
            {
                _written += batch.Count;
                batch.Clear();
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void ReportFailure(Exception e)
    {
        // The log cannot log its own failure; say it once on standard error, unless it is a full
        // disk, which the data folder's owner says for every writer at once.
        if (_diskFull?.Note(e) == true || _failureReported)
        {
            _failureReported = true;
            return;
        }

        _failureReported = true;
        Console.Error.WriteLine($"[error] Could not write to the log file {FilePath}: {e.Message}");
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => level.ToString().ToLowerInvariant(),
    };
}
