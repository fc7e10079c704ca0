/*
 * Checks that FileLogSink gets log lines into gloop.log in order and whole, appends across runs,
 * moves an oversized file aside and survives a full disk. Each test works in its own temporary
 * directory and reads the file only after Flush or Dispose, the points by which the lines must be
 * there.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Tests.Storage;

namespace Gloop.Engine.Tests.Diagnostics;

public class FileLogSinkTests
{
    /// <summary>
    /// Fixed so that whole lines can be compared: the 250 milliseconds appear as .250 and the zero
    /// offset as Z.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2024, 5, 6, 12, 30, 15, 250, TimeSpan.Zero);

    [Fact]
    public void Lines_from_the_log_reach_the_file_in_order_by_the_time_the_sink_is_disposed()
    {
        using var dir = new TempDirectory();
        // With the switch off, Info is dropped while System lines still reach the sink, so two of
        // the three calls below leave a line.
        var log = new Log { Enabled = false };
        using (var sink = new FileLogSink(dir.Path, clock: new FixedClock(Moment)))
        {
            log.AddSink(sink.Write);
            log.System(LogLevel.Warning, "save file damaged");
            log.Info("muted by the switch");
            log.System(LogLevel.Error, "ünïcode ✓");
            Assert.Equal(dir.File("gloop.log"), sink.FilePath);
        }

        Assert.Equal(new[]
        {
            "2024-05-06T12:30:15.250Z [warning] save file damaged",
            "2024-05-06T12:30:15.250Z [error] ünïcode ✓",
        }, File.ReadAllLines(dir.File("gloop.log")));
    }

    [Fact]
    public void A_new_sink_appends_to_the_log_of_the_previous_run()
    {
        using var dir = new TempDirectory();
        // The first sink is closed before the second opens the same file. No clock is passed, so
        // only the line ends are compared.
        using (var first = new FileLogSink(dir.Path)) first.Write(LogLevel.Info, "run 1");
        using (var second = new FileLogSink(dir.Path)) second.Write(LogLevel.Info, "run 2");

        var lines = File.ReadAllLines(dir.File("gloop.log"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("run 1", lines[0]);
        Assert.EndsWith("run 2", lines[1]);
    }

    [Fact]
    public void Lines_written_from_many_threads_all_arrive_whole_and_each_thread_keeps_its_order()
    {
        using var dir = new TempDirectory();
        var sink = new FileLogSink(dir.Path);
        // One value of t runs on a single thread, so its 200 lines have a defined order; lines of
        // different t may interleave freely.
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 200; i++) sink.Write(LogLevel.Info, $"thread {t} line {i}");
        });
        // The file is read while the sink is still open, so Flush alone must bring out all 8 × 200
        // = 1600 lines.
        sink.Flush();
        var lines = File.ReadAllLines(dir.File("gloop.log"));
        sink.Dispose();

        Assert.Equal(1600, lines.Length);
        for (var t = 0; t < 8; t++)
        {
            // Matching from the bracket to the word "line" picks the lines of one t; the number
            // after the last space must then run from 0 to 199.
            var mine = lines.Where(l => l.Contains($"] thread {t} line ")).Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(0, 200), mine);
        }
    }

    [Fact]
    public void A_log_that_grew_too_large_is_moved_aside_at_open_and_writes_after_dispose_are_dropped()
    {
        using var dir = new TempDirectory();
        // These 101 bytes exceed the limit of 50 used below, so opening the sink moves them to
        // gloop.log.old.
        File.WriteAllText(dir.File("gloop.log"), new string('x', 100) + "\n");

        var sink = new FileLogSink(dir.Path, rotateAtBytes: 50);
        sink.Write(LogLevel.Info, "fresh");
        sink.Dispose();
        sink.Write(LogLevel.Info, "too late");

        Assert.Equal(new string('x', 100), File.ReadAllText(dir.File("gloop.log.old")).TrimEnd());
        var line = Assert.Single(File.ReadAllLines(dir.File("gloop.log")));
        Assert.EndsWith("[info] fresh", line);
    }

    [Fact]
    public void A_full_disk_raises_the_folder_signal_and_not_even_the_last_flush_throws()
    {
        // The device exists on Linux; on a system without it the test ends here and counts as
        // passed.
        if (!File.Exists("/dev/full")) return;
        using var dir = new TempDirectory();
        // /dev/full takes a file's open and then refuses every write, as a full disk does.
        File.CreateSymbolicLink(dir.File("gloop.log"), "/dev/full");
        var diskFull = new Gloop.Engine.Storage.DiskFullSignal();
        var sink = new FileLogSink(dir.Path, diskFull: diskFull);

        sink.Write(LogLevel.Info, "Gloop starting");
        // Neither this call nor Dispose may throw although the writes fail; the raised signal is
        // what reports the failure.
        sink.Flush();
        sink.Write(LogLevel.Info, "Gloop stopped");
        sink.Dispose();

        Assert.True(diskFull.IsRaised);
    }
}
