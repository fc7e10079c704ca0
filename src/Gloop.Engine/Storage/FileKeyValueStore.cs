using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;
using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.Storage;

/// <summary>
/// The player's saved progress: one JSON file in the data directory, loaded once when the store
/// is opened and kept in memory after that.
/// <para>
/// File format (version 1): <c>{ "version": 1, "ints": { "Level": 3 }, "strings": { "Currency": "12" } }</c>.
/// Both sections are optional; unknown top-level properties are ignored.
/// </para>
/// <para>
/// Setting a value updates memory at once and hands the write to a background writer, so the
/// frame loop never waits for the disk. The writer always writes the newest snapshot: a burst of
/// changes becomes one write, and an older snapshot is never written after a newer one. Each write
/// goes to a temp file in the same directory, is flushed to the disk, and is then renamed over the
/// real file, so a crash at any moment leaves either the previous file or the new one, never a
/// half-written one. <see cref="Flush"/> blocks until everything set so far is on disk; the host
/// calls it at exit.
/// </para>
/// <para>
/// A file that cannot be read or understood is never deleted: it is renamed to
/// <c>gloop-save.json.damaged-&lt;UTC time&gt;</c>, the store starts empty (the game plays from
/// defaults) and one warning line says where the damaged copy went. Damage includes bytes that are
/// not UTF-8 text; a leading UTF-8 byte-order mark is not damage.
/// </para>
/// <para>
/// A write that fails leaves the file holding the last save that succeeded. A full disk raises the
/// data folder's <see cref="DiskFullSignal"/> (when one is given) instead of being logged here, so
/// its owner can stop the game and say it once; <see cref="DiskFull"/> tells it too.
/// </para>
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore, IDisposable
{
    public const string DefaultFileName = "gloop-save.json";

    private const int FormatVersion = 1;

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private readonly DiskFullSignal? _diskFull;

    // Every change bumps _version; the writer records the version of the snapshot it last wrote
    // (or tried to write) in _writtenVersion. Both are guarded by _gate.
    private long _version;
    private long _writtenVersion;
    private bool _writerRunning;
    private bool _lastWriteFailed;
    private bool _lastWriteFull;

    // True when a damaged file could not be moved aside: then nothing is written this session, so
    // the damaged file is not replaced.
    private bool _writesDisabled;

    public FileKeyValueStore(string dataDirectory, Log log, string fileName = DefaultFileName, TimeProvider? clock = null,
        DiskFullSignal? diskFull = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Path.GetFileName(fileName) != fileName)
            throw new ArgumentException("The save file name must be a plain file name, without folders.", nameof(fileName));

        _log = log;
        _clock = clock ?? TimeProvider.System;
        _diskFull = diskFull;
        DataDirectory = Path.GetFullPath(dataDirectory);
        FilePath = Path.Combine(DataDirectory, fileName);
        TempPath = FilePath + ".tmp";
        Directory.CreateDirectory(DataDirectory);
        Load();
    }

    public string DataDirectory { get; }

    /// <summary>The save file.</summary>
    public string FilePath { get; }

    /// <summary>Where a write goes before it is renamed over <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    /// <summary>Where a damaged save file was moved when this store was opened; null if it was not.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>
    /// Test hook: runs on the writer after the temp file is on disk and before the rename.
    /// Throwing from it stands for a crash at the worst moment.
    /// </summary>
    internal Action<string>? BeforeRename { get; set; }

    /// <summary>Test hook: opens the temp file for a write in place of the file system (a disk that fails, say).</summary>
    internal Func<string, Stream>? OpenTempFile { get; set; }

    /// <summary>True when the last write failed because the disk (or the quota) was full.</summary>
    public bool DiskFull
    {
        get
        {
            lock (_gate) return _lastWriteFull;
        }
    }

    public bool HasInt(string key)
    {
        CheckKey(key);
        lock (_gate) return _ints.ContainsKey(key);
    }

    public bool HasString(string key)
    {
        CheckKey(key);
        lock (_gate) return _strings.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        CheckKey(key);
        lock (_gate) return _ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        CheckKey(key);
        lock (_gate) return _strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        lock (_gate)
        {
            if (_ints.TryGetValue(key, out var old) && old == value) return;
            _ints[key] = value;
            ScheduleWrite();
        }
    }

    public void SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        CheckText(value, nameof(value));
        lock (_gate)
        {
            if (_strings.TryGetValue(key, out var old) && old == value) return;
            _strings[key] = value;
            ScheduleWrite();
        }
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (_gate)
        {
            var removedInt = _ints.Remove(key);
            var removedString = _strings.Remove(key);
            if (removedInt || removedString) ScheduleWrite();
        }
    }

    /// <summary>
    /// Blocks until every value set before this call is on disk. If the background write failed,
    /// tries once more on the calling thread; a second failure is logged and the call returns.
    /// </summary>
    public void Flush()
    {
        bool retry;
        lock (_gate)
        {
            // With writes switched off no writer ever runs, so there is nothing to wait for.
            var target = _version;
            while (!_writesDisabled && (_writtenVersion < target || _writerRunning)) Monitor.Wait(_gate);
            // A full disk is not retried: the signal's owner is already stopping the game.
            retry = _lastWriteFailed && !_lastWriteFull && !_writesDisabled;
            if (retry)
            {
                _writerRunning = true;
                _writtenVersion = Math.Min(_writtenVersion, _version - 1);
            }
        }

        if (!retry) return;
        WriteLoop();
        lock (_gate)
        {
            if (_lastWriteFailed && !_lastWriteFull)
                _log.System(LogLevel.Error, $"Could not save progress to {FilePath}; the file keeps the last save that succeeded.");
        }
    }

    public void Dispose() => Flush();

    // Called with _gate held.
    private void ScheduleWrite()
    {
        _version++;
        if (_writesDisabled || _writerRunning) return;
        _writerRunning = true;
        ThreadPool.UnsafeQueueUserWorkItem(static store => store.WriteLoop(), this, preferLocal: false);
    }

    private void WriteLoop()
    {
        while (true)
        {
            long version;
            KeyValuePair<string, int>[] ints;
            KeyValuePair<string, string>[] strings;
            lock (_gate)
            {
                if (_writtenVersion >= _version)
                {
                    _writerRunning = false;
                    Monitor.PulseAll(_gate);
                    return;
                }

                version = _version;
                ints = _ints.ToArray();
                strings = _strings.ToArray();
            }

            var error = TryWrite(ints, strings);
            var full = error is not null && StorageFaults.IsDiskFull(error);
            if (full) _diskFull?.Note(error!);
            string? report = null;
            var level = LogLevel.Error;
            lock (_gate)
            {
                // Report the first failure of a run of failures, not every retry; a full disk is
                // said by the data folder's owner when there is one.
                if (error is not null && !_lastWriteFailed && !(full && _diskFull is not null))
                    report = $"Could not save progress to {FilePath}: {error.Message}";
                if (error is null && _lastWriteFailed)
                {
                    report = $"Saving progress to {FilePath} works again.";
                    level = LogLevel.Info;
                }

                _lastWriteFailed = error is not null;
                _lastWriteFull = full;
            }

            try
            {
                // Outside the lock, so that a log sink can never hold up the frame thread's sets;
                // before the version is recorded, so that Flush returns only after the report.
                if (report is not null) _log.System(level, report);
            }
            finally
            {
                lock (_gate)
                {
                    _writtenVersion = version;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    /// <summary>Writes one snapshot atomically; returns null on success, else what went wrong.</summary>
    private Exception? TryWrite(KeyValuePair<string, int>[] ints, KeyValuePair<string, string>[] strings)
    {
        try
        {
            var bytes = Serialize(ints, strings);
            using (var stream = OpenTempFile?.Invoke(TempPath) ?? new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }

            BeforeRename?.Invoke(TempPath);
            File.Move(TempPath, FilePath, overwrite: true);
            return null;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the real file still holds the previous save.
            TryDelete(TempPath);
            return e;
        }
    }

    private static byte[] Serialize(KeyValuePair<string, int>[] ints, KeyValuePair<string, string>[] strings)
    {
        // Sorted, so that the file is stable and easy to read and compare.
        Array.Sort(ints, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        Array.Sort(strings, static (a, b) => string.CompareOrdinal(a.Key, b.Key));

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("ints");
            foreach (var (key, value) in ints) writer.WriteNumber(key, value);
            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (var (key, value) in strings) writer.WriteString(key, value);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        // A temp file left by a writer that died before its rename: the real file still holds
        // the save that was current then, so the leftover is dropped.
        TryDelete(TempPath);

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it could not be read ({e.Message})");
            return;
        }

        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var problem = Parse(bytes, ints, strings);
        if (problem is not null)
        {
            SetAside(problem);
            return;
        }

        foreach (var (key, value) in ints) _ints[key] = value;
        foreach (var (key, value) in strings) _strings[key] = value;
    }

    /// <summary>Reads the file's content; returns null if it is sound, else what is wrong with it.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        // A byte-order mark is how some editors save UTF-8; the JSON reader does not take it.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        if (text.Span.Trim(" \t\r\n"u8).IsEmpty) return "it is empty";
        // Checked whole before parsing: the JSON reader finds bad UTF-8 in names and strings only
        // when they are read, and then throws something other than a JSON error.
        if (!Utf8.IsValid(text.Span)) return $"it is not UTF-8 text (byte {Content.MessageText.FirstInvalidUtf8Byte(text.Span) + 1})";

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"$ is {Describe(root)}, expected an object";

            if (root.TryGetProperty("version", out var version)
                && !(version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out var v) && v == FormatVersion))
                return $"$.version is {Describe(version)}, expected {FormatVersion}";

            if (root.TryGetProperty("ints", out var intSection))
            {
                if (intSection.ValueKind != JsonValueKind.Object) return $"$.ints is {Describe(intSection)}, expected an object";
                foreach (var entry in intSection.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var value))
                        return $"$.ints[{JsonSerializer.Serialize(entry.Name)}] is {Describe(entry.Value)}, expected a 32-bit integer";
                    ints[entry.Name] = value;
                }
            }

            if (root.TryGetProperty("strings", out var stringSection))
            {
                if (stringSection.ValueKind != JsonValueKind.Object) return $"$.strings is {Describe(stringSection)}, expected an object";
                foreach (var entry in stringSection.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.String)
                        return $"$.strings[{JsonSerializer.Serialize(entry.Name)}] is {Describe(entry.Value)}, expected a string";
                    strings[entry.Name] = entry.Value.GetString()!;
                }
            }
        }

        return null;
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => element.ValueKind.ToString(),
    };

    /// <summary>Moves a damaged save file out of the way (never deleting it) and says so once.</summary>
    private void SetAside(string problem)
    {
        var stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{FilePath}.damaged-{stamp}-{n}";

        try
        {
            File.Move(FilePath, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writesDisabled = true;
            _log.System(LogLevel.Warning,
                $"Save file {FilePath} is damaged ({problem}) and could not be moved aside ({e.Message}); " +
                "starting from defaults, and this session's progress will not be saved so the file stays as it is.");
            return;
        }

        DamagedCopyPath = target;
        _log.System(LogLevel.Warning,
            $"Save file {FilePath} is damaged ({problem}); moved it to {target} and starting from defaults.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temp file does no harm: the next write replaces it.
        }
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckText(key, nameof(key));
    }

    /// <summary>
    /// Refuses text with an unpaired surrogate: it cannot be written as UTF-8, and accepting it
    /// would make every later save fail.
    /// </summary>
    private static void CheckText(string text, string name)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            throw new ArgumentException("The text holds an unpaired surrogate character and cannot be saved.", name);
        }
    }
}
