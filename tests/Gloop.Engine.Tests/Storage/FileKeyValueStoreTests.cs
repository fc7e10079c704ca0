/*
 * Checks FileKeyValueStore against a real folder: what it saves, what it does with a damaged or
 * unwritable save, and what is left when a write fails or its process is killed. A typical test
 * writes through one store, or plants a file by hand, then opens another store on the same
 * TempDirectory, because a fresh instance can only know what reached the disk. Changes show in
 * memory at once but are written in the background, so tests call Flush before they look at the
 * file. The BeforeRename and OpenTempFile hooks make a write fail at a chosen step, and
 * RecordingLog shows what was reported.
 */
using System.Text;
using System.Text.Json;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;

namespace Gloop.Engine.Tests.Storage;

public class FileKeyValueStoreTests
{
    private static readonly DateTimeOffset Noon = new(2024, 5, 6, 12, 30, 15, TimeSpan.Zero);
    /// <summary>
    /// Noon in the form the store puts into the names of damaged copies: 2024-05-06 12:30:15 UTC
    /// becomes 20240506T123015Z. The two constants must change together, or the tests look for a
    /// file that isn't there.
    /// </summary>
    private const string Stamp = "20240506T123015Z";

    [Fact]
    public void Values_saved_by_one_store_are_read_by_the_next_one_on_the_same_folder()
    {
        using var dir = new TempDirectory();
        var log = new RecordingLog();
        using (var first = new FileKeyValueStore(dir.Path, log.Log))
        {
            // Opening a store must not create the save file; it appears only once something has
            // been written.
            Assert.False(File.Exists(first.FilePath));
            first.SetInt("Level", 7);
            first.SetInt("LevelLoop", -3);
            first.SetString("Currency", "125");
            // Set and deleted before the flush, so the second store must not find it: a deletion
            // has to reach the file just as a new value does.
            first.SetInt("Gone", 1);
            first.DeleteKey("Gone");
            first.Flush();
            Assert.Equal(dir.File("gloop-save.json"), first.FilePath);
        }

        var second = new FileKeyValueStore(dir.Path, log.Log);
        Assert.Equal(7, second.GetInt("Level"));
        Assert.Equal(-3, second.GetInt("LevelLoop"));
        Assert.Equal("125", second.GetString("Currency"));
        Assert.False(second.HasInt("Gone"));
        // A key that was never set gives the caller's default, not zero.
        Assert.Equal(42, second.GetInt("Never", 42));
        // Both stores share this log, so it also shows that opening a folder with no save in it is
        // normal and gives no warning.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The keys need JSON escaping, fall outside ASCII, are empty, or equal the file's own property
    /// names. "ints" and "version" must stay ordinary entries inside their section and not be mixed
    /// up with the section or the format version.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("with space")]
    [InlineData("quote\"and\\backslash")]
    [InlineData("line\nbreak\ttab")]
    [InlineData("ünïcödé ключ 鍵 🐸")]
    [InlineData("ints")]
    [InlineData("version")]
    [InlineData("{\"}]")]
    public void Keys_with_odd_characters_survive_a_round_trip(string key)
    {
        using var dir = new TempDirectory();
        var log = new RecordingLog();
        var first = new FileKeyValueStore(dir.Path, log.Log);
        first.SetInt(key, int.MinValue);
        // The same key goes into both sections, and the value carries a NUL character, which JSON
        // can hold only in escaped form.
        first.SetString(key, key + "\u0000value");
        first.Flush();

        var second = new FileKeyValueStore(dir.Path, log.Log);
        Assert.Equal(int.MinValue, second.GetInt(key));
        Assert.Equal(key + "\u0000value", second.GetString(key));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A lone half of a surrogate pair has no UTF-8 form. If the store accepted one, each later
    /// snapshot would contain it and fail to write, so the setter itself has to throw.
    /// </summary>
    [Fact]
    public void Text_that_cannot_be_written_as_utf8_is_refused_at_once_instead_of_breaking_every_later_save()
    {
        using var dir = new TempDirectory();
        var store = new FileKeyValueStore(dir.Path, new Log());
        Assert.Throws<ArgumentException>(() => store.SetString("k", "half \ud83d pair"));
        Assert.Throws<ArgumentException>(() => store.SetInt("\udc00", 1));
        // The refused calls must leave nothing behind: the same key takes a good value, and the
        // flush writes it.
        store.SetString("k", "fine");
        store.Flush();
        Assert.Equal("fine", new FileKeyValueStore(dir.Path, new Log()).GetString("k"));
    }

    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        // name, file content, a word the warning's reason must contain
        { "empty", "", "empty" },
        { "truncated", "{\"version\":1,\"ints\":{\"Level\":3", "JSON" },
        { "garbled", "\u0001\u0002binary junk\u00ff{", "JSON" },
        { "trailing junk", "{\"ints\":{}} {", "JSON" },
        { "array root", "[1,2,3]", "$ is an array" },
        { "ints not an object", "{\"ints\":[3]}", "$.ints is an array" },
        { "strings not an object", "{\"strings\":\"x\"}", "$.strings is a string" },
        { "int stored as text", "{\"ints\":{\"Level\":\"3\"}}", "$.ints[\"Level\"] is a string" },
        { "fractional int", "{\"ints\":{\"Level\":2.5}}", "2.5" },
        { "int out of range", "{\"ints\":{\"Level\":3000000000}}", "3000000000" },
        { "string stored as number", "{\"strings\":{\"Currency\":12}}", "$.strings[\"Currency\"] is the number 12" },
        { "null string", "{\"strings\":{\"Currency\":null}}", "null" },
        { "other format version", "{\"version\":2,\"ints\":{}}", "$.version" },
    };

    /// <summary>
    /// One bad entry condemns the whole file. The store does not keep the good parts; it renames
    /// the file, starts empty and logs a single warning.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_the_store_starts_empty_and_one_warning_says_where_it_went(
        string name, string content, string reason)
    {
        using var dir = new TempDirectory();
        var path = dir.File("gloop-save.json");
        // Kept as bytes so that the copy can be compared exactly; the damaged file must be moved
        // untouched, not decoded and written again.
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(path, bytes);
        var log = new RecordingLog();

        var store = new FileKeyValueStore(dir.Path, log.Log, clock: new FixedClock(Noon));

        // The row's name is passed as the failure message, to tell which damage was at fault.
        Assert.False(store.HasInt("Level"), name);
        Assert.Equal("", store.GetString("Currency"));
        var damaged = dir.File($"gloop-save.json.damaged-{Stamp}");
        Assert.Equal(damaged, store.DamagedCopyPath);
        Assert.Equal(bytes, File.ReadAllBytes(damaged));
        // The file was moved, not copied, which leaves the name free for the next save.
        Assert.False(File.Exists(path));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(path, line.Message);
        Assert.Contains(damaged, line.Message);
        Assert.Contains(reason, line.Message);

        // The game goes on saving into a fresh file, and the damaged copy stays.
        store.SetInt("Level", 1);
        store.Flush();
        Assert.Equal(1, new FileKeyValueStore(dir.Path, log.Log).GetInt("Level"));
        Assert.True(File.Exists(damaged));
        // Still one line, although another store has since opened the new save with the same log:
        // that save is sound and adds no warning.
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// The name of a damaged copy has a resolution of one second, so two in the same second would
    /// collide. The store has to find a free name by adding a number: the first copy ends in the
    /// stamp, the second in the stamp and "-1".
    /// </summary>
    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first_damaged_copy()
    {
        using var dir = new TempDirectory();
        // Both stores share this stopped clock, which forces the collision.
        var clock = new FixedClock(Noon);
        File.WriteAllText(dir.File("gloop-save.json"), "first {");
        _ = new FileKeyValueStore(dir.Path, new Log(), clock: clock);
        File.WriteAllText(dir.File("gloop-save.json"), "second {");
        var store = new FileKeyValueStore(dir.Path, new Log(), clock: clock);

        Assert.Equal("first {", File.ReadAllText(dir.File($"gloop-save.json.damaged-{Stamp}")));
        Assert.Equal(dir.File($"gloop-save.json.damaged-{Stamp}-1"), store.DamagedCopyPath);
        Assert.Equal("second {", File.ReadAllText(store.DamagedCopyPath!));
    }

    /// <summary>
    /// The text has no "version" property, so a missing version is accepted, while a version of 2
    /// counts as damage in DamagedFiles. The unknown "notes" section causes no warning.
    /// </summary>
    [Fact]
    public void A_file_written_by_hand_in_the_documented_format_is_read_and_unknown_sections_are_ignored()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("gloop-save.json"),
            "{ \"ints\": { \"Level\": 4 }, \"strings\": { \"Currency\": \"9\" }, \"notes\": [1] }");
        var log = new RecordingLog();
        var store = new FileKeyValueStore(dir.Path, log.Log);
        Assert.Equal(4, store.GetInt("Level"));
        Assert.Equal("9", store.GetString("Currency"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_temp_file_left_by_a_crashed_writer_does_no_harm()
    {
        using var dir = new TempDirectory();
        var first = new FileKeyValueStore(dir.Path, new Log());
        first.SetInt("Level", 3);
        first.Flush();

        // The writer died halfway through its temp file.
        File.WriteAllText(first.TempPath, "{\"version\":1,\"ints\":{\"Level\":4");

        // The leftover holds Level 4 and the real save holds 3, so the value read shows which file
        // was used.
        var log = new RecordingLog();
        var second = new FileKeyValueStore(dir.Path, log.Log);
        Assert.Equal(3, second.GetInt("Level"));
        Assert.Empty(log.Lines);
        // Opening the store has already cleared the leftover away, before this store writes
        // anything.
        Assert.False(File.Exists(second.TempPath));

        second.SetInt("Level", 5);
        second.Flush();
        Assert.Equal(5, new FileKeyValueStore(dir.Path, log.Log).GetInt("Level"));
    }

    /// <summary>
    /// BeforeRename runs when the temp file is written but has not yet taken the save's name, so
    /// throwing there stands for a crash between the two steps. The old file must keep its exact
    /// bytes.
    /// </summary>
    [Fact]
    public void A_write_that_dies_before_its_rename_leaves_the_previous_save_in_place()
    {
        using var dir = new TempDirectory();
        var log = new RecordingLog();
        var store = new FileKeyValueStore(dir.Path, log.Log);
        store.SetInt("Level", 3);
        store.Flush();
        var before = File.ReadAllBytes(store.FilePath);

        store.BeforeRename = _ => throw new IOException("power cut");
        store.SetInt("Level", 4);
        // Flush must return normally here; the failure is reported through the log, not thrown at
        // the caller.
        store.Flush();

        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.Equal(3, new FileKeyValueStore(dir.Path, new Log()).GetInt("Level"));
        // A failed write does not undo the change in memory: this store says 4 while the disk
        // still says 3.
        Assert.Equal(4, store.GetInt("Level"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("power cut"));

        // Once the disk behaves again, the next change saves everything.
        store.BeforeRename = null;
        // Another key is set because setting Level to 4 again would be no change and start no
        // write. Each write holds the whole set of entries, so Level 4 is saved along with it.
        store.SetInt("Other", 1);
        store.Flush();
        var reopened = new FileKeyValueStore(dir.Path, new Log());
        Assert.Equal(4, reopened.GetInt("Level"));
        Assert.Equal(1, reopened.GetInt("Other"));
    }

    /// <summary>
    /// When the damaged save can't be moved away, writing would destroy the player's only copy. The
    /// store then works in memory alone for the session and says so once.
    /// </summary>
    [Fact]
    public async Task A_damaged_save_that_cannot_be_moved_aside_is_left_as_it_is_and_flush_at_exit_still_returns()
    {
        using var dir = new TempDirectory();
        // A folder where the save file should be: it cannot be read as a file, nor moved like one.
        var path = dir.File("gloop-save.json");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "keep.txt"), "mine");
        var log = new RecordingLog();
        var store = new FileKeyValueStore(dir.Path, log.Log);
        Assert.Null(store.DamagedCopyPath);

        store.SetInt("Level", 3);
        // Reads and writes still work in memory, so the game can go on playing.
        Assert.Equal(3, store.GetInt("Level"));
        // The host flushes at exit; nothing will ever be written this session, so it must not wait.
        var flush = Task.Run(store.Flush);
        // Flush runs on another task and races a 30 second delay, so a Flush that waits for a
        // write that never comes fails the test instead of hanging the run.
        Assert.Same(flush, await Task.WhenAny(flush, Task.Delay(TimeSpan.FromSeconds(30))));

        Assert.Equal("mine", File.ReadAllText(Path.Combine(path, "keep.txt")));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("will not be saved", line.Message);
    }

    /// <summary>
    /// The hook fails one attempt only: the counter goes from 1 to 0 and throws, then to -1 and
    /// lets the write pass. The change is saved only if one Flush call is enough to get a second
    /// attempt.
    /// </summary>
    [Fact]
    public void Flush_after_a_failed_write_tries_again_so_the_last_change_is_not_lost_at_exit()
    {
        using var dir = new TempDirectory();
        var log = new RecordingLog();
        var store = new FileKeyValueStore(dir.Path, log.Log);
        var failures = 1;
        store.BeforeRename = _ =>
        {
            // Interlocked because the hook can run on the background writer's thread.
            if (Interlocked.Decrement(ref failures) >= 0) throw new IOException("disk busy");
        };
        store.SetInt("Level", 8);

        store.Flush();

        Assert.Equal(8, new FileKeyValueStore(dir.Path, new Log()).GetInt("Level"));
    }

    /// <summary>
    /// An in-place rewrite could leave a half-written save after a crash, and this reader would see
    /// the new bytes. With a rename, the open handle keeps the old content.
    /// </summary>
    [Fact]
    public void The_real_file_is_replaced_by_a_rename_never_rewritten_in_place()
    {
        using var dir = new TempDirectory();
        var store = new FileKeyValueStore(dir.Path, new Log());
        store.SetInt("Level", 1);
        store.Flush();
        var old = File.ReadAllBytes(store.FilePath);

        // A reader holding the old file open keeps seeing the old, whole content: the new save
        // is a different file that took the old one's name.
        using var reader = new FileStream(store.FilePath, FileMode.Open, FileAccess.Read,
            FileShare.ReadWrite | FileShare.Delete);
        // The reader above shares delete access; without it, Windows would not let the rename
        // replace a file that is open.
        store.SetInt("Level", 2);
        store.Flush();

        // Sixteen bytes longer than the old file, so any extra content would show up in the count
        // instead of being cut off.
        var seen = new byte[old.Length + 16];
        var count = reader.Read(seen, 0, seen.Length);
        Assert.Equal(old, seen.AsSpan(0, count).ToArray());
        Assert.Equal(2, new FileKeyValueStore(dir.Path, new Log()).GetInt("Level"));
    }

    /// <summary>
    /// The writer may skip values when changes come faster than it can write, so the number of
    /// writes is not fixed. A run of 1, 37, 500 passes; 37 after 37 or an older value after a newer
    /// one fails.
    /// </summary>
    [Fact]
    public void The_writer_only_ever_writes_newer_snapshots_and_ends_with_the_latest()
    {
        using var dir = new TempDirectory();
        var store = new FileKeyValueStore(dir.Path, new Log());
        var written = new List<int>();
        // The hook gets the path of the temp file, which must already be complete and readable
        // here, since it is parsed as JSON.
        store.BeforeRename = temp =>
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(temp));
            written.Add(doc.RootElement.GetProperty("ints").GetProperty("n").GetInt32());
        };

        for (var i = 1; i <= 500; i++) store.SetInt("n", i);
        store.Flush();

        // The plain list is read only after Flush has returned, when the last snapshot is on disk
        // and the writer has nothing left to add.
        Assert.NotEmpty(written);
        Assert.Equal(500, written[^1]);
        for (var i = 1; i < written.Count; i++) Assert.True(written[i] > written[i - 1], $"wrote {written[i]} after {written[i - 1]}");
        Assert.Equal(500, new FileKeyValueStore(dir.Path, new Log()).GetInt("n"));
    }

    /// <summary>
    /// The store compares before it marks itself changed, so repeated sets cost no write. Deleting
    /// a key that was never there counts as no change too.
    /// </summary>
    [Fact]
    public void Setting_a_value_it_already_has_does_not_touch_the_disk()
    {
        using var dir = new TempDirectory();
        var store = new FileKeyValueStore(dir.Path, new Log());
        store.SetInt("Level", 2);
        store.SetString("Currency", "5");
        store.Flush();
        // Counting starts after the first flush, so the writes that saved the starting values are
        // left out.
        var writes = 0;
        store.BeforeRename = _ => Interlocked.Increment(ref writes);

        store.SetInt("Level", 2);
        store.SetString("Currency", "5");
        store.DeleteKey("never set");
        store.Flush();

        Assert.Equal(0, writes);
    }

    [Fact]
    public void A_store_in_a_folder_that_does_not_exist_yet_creates_it()
    {
        using var dir = new TempDirectory();
        var nested = Path.Combine(dir.Path, "a", "b");
        var store = new FileKeyValueStore(nested, new Log());
        store.SetInt("x", 1);
        store.Flush();
        Assert.True(File.Exists(Path.Combine(nested, "gloop-save.json")));
    }

    /// <summary>
    /// A separate process does the writing, because only a killed process stops at an arbitrary
    /// point with no cleanup. All three rounds use the same folder, so later ones start from what
    /// an earlier kill left behind.
    /// </summary>
    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_save_with_the_last_flushed_value()
    {
        using var dir = new TempDirectory();
        foreach (var killAfter in new[] { 1, 7, 40 })
        {
            var lastFlushed = CrashWriterProcess.RunAndKill(dir.Path, killAfter);

            var log = new RecordingLog();
            var store = new FileKeyValueStore(dir.Path, log.Log);
            // A torn save would have been set aside with a warning, so an empty log means the file
            // was read whole.
            Assert.Empty(log.Lines);
            var counter = store.GetInt(CrashWriterProcess.CounterKey);
            // The counter may be ahead of the last flushed value, because a later write can land
            // just before the kill. It must not be behind.
            Assert.True(counter >= lastFlushed, $"the save holds {counter}, but {lastFlushed} was flushed before the kill");
            // The writer sets the text for n, then the counter to n: a whole snapshot holds either
            // the text for the counter or the text for the next value.
            var text = store.GetString(CrashWriterProcess.TextKey);
            // A counter of 12 may come with the text for 12 or 13, but text for 11 would mean that
            // entries from different moments were mixed.
            Assert.True(text == CrashWriterProcess.TextFor(counter) || text == CrashWriterProcess.TextFor(counter + 1),
                $"counter {counter} with text for {text.Split(':')[0]}");
        }
    }

    /// <summary>
    /// The positions count from the start of the file. In the first row 25 bytes come before 0x80,
    /// so it is byte 26. In the second, 0xC3 needs a continuation byte but is followed by "e", and
    /// the warning names the 0xC3 at byte 14. The last row's bad byte lies in an unknown section,
    /// which shows that ignored parts are checked as well.
    /// </summary>
    public static TheoryData<string, byte[], string> NotUtf8Files => new()
    {
        // name, file bytes, the byte the warning names (counted from 1)
        { "a lone continuation byte in a value", Utf8Then("{\"strings\":{\"Currency\":\"1", [0x80], "2\"}}"), "byte 26" },
        { "a cut-off sequence in a key name", Utf8Then("{\"ints\":{\"Lev", [0xC3], "el\":3}}"), "byte 14" },
        { "a byte that never occurs in UTF-8", Utf8Then("{\"ints\":{\"Level\":3},\"x\":\"", [0xFF], "\"}"), "byte 26" },
    };

    /// <summary>
    /// Bad bytes must not be quietly turned into replacement characters, which would load a changed
    /// key or value as if it were real.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotUtf8Files))]
    public void A_save_with_bytes_that_are_not_utf8_is_damaged_and_set_aside_like_any_other_damage(string name, byte[] bytes, string where)
    {
        using var dir = new TempDirectory();
        File.WriteAllBytes(dir.File("gloop-save.json"), bytes);
        var log = new RecordingLog();

        var store = new FileKeyValueStore(dir.Path, log.Log, clock: new FixedClock(Noon));

        Assert.False(store.HasInt("Level"), name);
        Assert.Equal(bytes, File.ReadAllBytes(dir.File($"gloop-save.json.damaged-{Stamp}")));
        var line = Assert.Single(log.Lines);
        Assert.Contains($"not UTF-8 text ({where})", line.Message);
    }

    [Fact]
    public void A_save_that_starts_with_a_byte_order_mark_is_not_damaged()
    {
        using var dir = new TempDirectory();
        // U+FEFF is encoded as the three bytes EF BB BF ahead of the opening brace, as some text
        // editors save it.
        File.WriteAllBytes(dir.File("gloop-save.json"), Utf8Then("\uFEFF{\"ints\":{\"Level\":4}}", [], ""));
        var log = new RecordingLog();

        var store = new FileKeyValueStore(dir.Path, log.Log);

        Assert.Equal(4, store.GetInt("Level"));
        Assert.Null(store.DamagedCopyPath);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// With a DiskFullSignal the store raises the signal and logs nothing, leaving the report to
    /// the signal's owner. On a system without /dev/full the test returns early and passes without
    /// checking anything.
    /// </summary>
    [Fact]
    public void A_full_disk_keeps_the_last_save_raises_the_folder_signal_and_is_left_to_its_owner_to_say()
    {
        if (!File.Exists("/dev/full")) return;
        using var dir = new TempDirectory();
        var log = new RecordingLog();
        var diskFull = new DiskFullSignal();
        var store = new FileKeyValueStore(dir.Path, log.Log, diskFull: diskFull);
        store.SetInt("Level", 5);
        store.Flush();
        var saved = File.ReadAllBytes(store.FilePath);

        // /dev/full refuses every write the way a full disk does.
        store.OpenTempFile = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
        store.SetInt("Level", 6);
        store.Flush();

        Assert.True(diskFull.IsRaised);
        Assert.True(store.DiskFull);
        Assert.Equal(saved, File.ReadAllBytes(store.FilePath));
        // No partial temp file may stay behind to take up space on a full disk.
        Assert.False(File.Exists(store.TempPath));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// With no signal passed in, nobody else would report the failure, so the store logs the error
    /// itself. DiskFull is set either way.
    /// </summary>
    [Fact]
    public void Without_a_folder_signal_a_full_disk_is_logged_like_any_failed_save()
    {
        if (!File.Exists("/dev/full")) return;
        using var dir = new TempDirectory();
        var log = new RecordingLog();
        var store = new FileKeyValueStore(dir.Path, log.Log) { OpenTempFile = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write) };

        store.SetInt("Level", 6);
        store.Flush();

        Assert.True(store.DiskFull);
        // Matches the system's own error text, which reaches the log through the exception
        // message.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("No space left"));
    }

    private static byte[] Utf8Then(string before, byte[] raw, string after) =>
        [.. Encoding.UTF8.GetBytes(before), .. raw, .. Encoding.UTF8.GetBytes(after)];
}
