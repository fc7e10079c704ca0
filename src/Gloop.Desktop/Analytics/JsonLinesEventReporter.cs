using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Threading.Channels;
using Gloop.Engine.Storage;
using Gloop.Game.Analytics.Reporters;

namespace Gloop.Desktop.Analytics;

/// <summary>
/// Writes every analytics event as one JSON line to a file in the data directory:
/// <c>{"time":"…Z","name":"level_start","parameters":{"level_number":1,…}}</c>.
/// The line is formed on the caller's thread (so later changes to the caller's dictionary do not
/// leak into it); the file is written by a background task, so the frame never waits on the disk.
/// Lines are buffered and reach the file on <see cref="SendEventsBuffer"/>, when the buffer is
/// full, and on <see cref="Dispose"/>. A disk error is reported once and the events are dropped:
/// analytics must never take the game down, and nothing here throws, not even the last flush. A
/// full disk raises the data folder's <see cref="DiskFullSignal"/> instead, whose owner says it.
/// </summary>
public sealed class JsonLinesEventReporter : IEventReporter, IDisposable
{
    public const string DefaultFileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, SkipValidation = false };

    private readonly Channel<Entry> _queue = Channel.CreateUnbounded<Entry>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TimeProvider _clock;
    private readonly Action<string>? _onError;
    private readonly DiskFullSignal? _diskFull;
    private readonly Task _writer;
    private readonly ArrayBufferWriter<byte> _lineBuffer = new(256);
    private bool _errorReported;
    private bool _disposed;

    public JsonLinesEventReporter(string path, TimeProvider? clock = null, Action<string>? onError = null,
        DiskFullSignal? diskFull = null)
    {
        FilePath = Path.GetFullPath(path);
        _clock = clock ?? TimeProvider.System;
        _onError = onError;
        _diskFull = diskFull;
        _writer = Task.Run(WriteLoopAsync);
    }

    public string FilePath { get; }

    public void ReportEvent(string eventName) => Enqueue(eventName, null);

    public void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => Enqueue(eventName, parameters);

    public void SendEventsBuffer()
    {
        if (_disposed) return;
        _queue.Writer.TryWrite(Entry.Flush(null));
    }

    /// <summary>Flushes everything reported so far and completes once it is on disk (or has failed).</summary>
    public Task FlushAsync()
    {
        if (_disposed) return _writer;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite(Entry.Flush(done))) return _writer;
        return done.Task;
    }

    /// <summary>Writes what is still queued and closes the file; waits a few seconds at most.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _queue.Writer.TryComplete();
        try
        {
            _writer.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException e)
        {
            // The writer loop reports its own disk errors; anything else is a fault of ours.
            ReportError(e.GetBaseException());
        }
    }

    private void Enqueue(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        if (_disposed) return;
        byte[] line;
        lock (_lineBuffer) line = FormatLine(eventName, parameters);
        _queue.Writer.TryWrite(Entry.Line(line));
    }

    private byte[] FormatLine(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        _lineBuffer.Clear();
        using (var json = new Utf8JsonWriter(_lineBuffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("name", eventName);
            json.WriteStartObject("parameters");
            if (parameters is not null)
            {
                foreach (var (key, value) in parameters) WriteValue(json, key, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        var line = new byte[_lineBuffer.WrittenCount + 1];
        _lineBuffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }

    private static void WriteValue(Utf8JsonWriter json, string key, object value)
    {
        switch (value)
        {
            case int i:
                json.WriteNumber(key, i);
                break;
            case short s:
                json.WriteNumber(key, s);
                break;
            case string text:
                json.WriteString(key, text);
                break;
            case Enum e:
                json.WriteString(key, e.ToString());
                break;
            default:
                throw new ArgumentException(
                    $"Analytics parameter '{key}' is a {value?.GetType().Name ?? "null"}; only 32-bit integers, 16-bit integers and strings are reported.");
        }
    }

    private async Task WriteLoopAsync()
    {
        FileStream? file = null;
        try
        {
            await foreach (var entry in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                try
                {
                    if (entry.Bytes is { } bytes)
                    {
                        file ??= Open();
                        file.Write(bytes);
                    }
                    else
                    {
                        file?.Flush();
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ReportError(e);
                    Close(file);
                    file = null;
                }
                finally
                {
                    entry.Done?.TrySetResult();
                }
            }
        }
        finally
        {
            Close(file);
        }
    }

    /// <summary>Closes the file; its last flush may fail like any write, and is reported like one.</summary>
    private void Close(FileStream? file)
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportError(e);
        }
    }

    private FileStream Open()
    {
        var directory = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 16 * 1024);
    }

    private void ReportError(Exception e)
    {
        // A full disk is noted whenever it happens; the data folder's owner says it.
        if (_diskFull?.Note(e) == true || _errorReported) return;
        _errorReported = true;
        _onError?.Invoke($"Analytics events cannot be written to '{FilePath}' ({e.Message}); they are dropped.");
    }

    private readonly record struct Entry(byte[]? Bytes, TaskCompletionSource? Done)
    {
        public static Entry Line(byte[] bytes) => new(bytes, null);

        public static Entry Flush(TaskCompletionSource? done) => new(null, done);
    }
}
