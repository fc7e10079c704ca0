using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>What the program does with its data folder when the folder or the disk under it misbehaves.</summary>
public class DataFolderTests
{
    private const string SavedAtLevel6 = """{ "version": 1, "ints": { "Level": 5, "LevelCount": 9 }, "strings": { "Currency": "12" } }""";

    [Fact]
    public void A_full_disk_ends_the_run_with_exit_1_one_line_and_the_save_as_it_was()
    {
        if (!File.Exists("/dev/full")) return;
        var data = GloopProcess.TempDirectory();
        var save = Path.Combine(data, FileKeyValueStore.DefaultFileName);
        File.WriteAllText(save, SavedAtLevel6);
        // Every write to /dev/full fails as a full disk does, buffered or not, down to the last flush.
        File.CreateSymbolicLink(Path.Combine(data, FileLogSink.DefaultFileName), "/dev/full");
        File.CreateSymbolicLink(Path.Combine(data, "analytics.jsonl"), "/dev/full");

        var result = GloopProcess.Run("--headless", "--frames", "600", "--data-dir", data);

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("gloop: the data folder is full", line);
        Assert.Equal(SavedAtLevel6, File.ReadAllText(save));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_a_killed_copy_leaves_the_folder_free()
    {
        if (OperatingSystem.IsWindows()) return;
        var data = GloopProcess.TempDirectory();
        var log = Path.Combine(data, FileLogSink.DefaultFileName);
        GloopProcess.Outcome? second = null;

        // The second copy starts while the first is playing; then the first is killed outright.
        var first = GloopProcess.RunUntilSignalled("KILL", () =>
        {
            if (!File.Exists(Path.Combine(data, FileKeyValueStore.DefaultFileName))) return false;
            second = GloopProcess.Run("--headless", "--frames", "5", "--data-dir", data);
            return true;
        }, "--headless", "--data-dir", data);

        Assert.NotEqual(0, first.ExitCode);
        Assert.NotNull(second);
        Assert.Equal(1, second.ExitCode);
        var line = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"the data folder '{data}' is in use by another running copy", line);
        // The refused copy wrote nothing: the log has the first copy's start alone.
        Assert.Single(File.ReadAllLines(log), l => l.Contains("Gloop starting"));

        var third = GloopProcess.Run("--headless", "--frames", "5", "--data-dir", data);

        Assert.True(third.ExitCode == 0, third.Errors);
    }

    [Fact]
    public void A_data_folder_that_can_be_read_but_not_written_exits_1_at_start()
    {
        // sysfs folders can be listed and read by anyone, root included, and written by none.
        const string readOnly = "/sys/kernel";
        if (!OperatingSystem.IsLinux() || !Directory.Exists(readOnly)) return;

        var result = GloopProcess.Run("--headless", "--frames", "5", "--data-dir", readOnly);

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"gloop: cannot write to the data folder '{readOnly}'", line.TrimEnd());
    }

    [Fact]
    public void A_signal_while_the_content_loads_still_ends_the_run_normally()
    {
        if (OperatingSystem.IsWindows()) return;
        var data = GloopProcess.TempDirectory();
        var log = Path.Combine(data, FileLogSink.DefaultFileName);

        // "Gloop starting" is logged before the content is read and the game built.
        var result = GloopProcess.RunUntilSignalled("TERM",
            () => File.Exists(log) && File.ReadAllText(log).Contains("Gloop starting"), "--headless", "--data-dir", data);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Errors}");
        Assert.Contains("Gloop stopped (exit code 0)", File.ReadAllText(log));
    }

    [Fact]
    public void A_run_at_a_chosen_level_plays_it_and_leaves_the_saved_progress_alone()
    {
        var data = GloopProcess.TempDirectory();
        var save = Path.Combine(data, FileKeyValueStore.DefaultFileName);
        File.WriteAllText(save, SavedAtLevel6);

        var result = GloopProcess.Run("--headless", "--frames", "300", "--level", "2", "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Equal(SavedAtLevel6, File.ReadAllText(save));
        var start = Assert.Single(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")), l => l.Contains("\"level_start\""));
        Assert.Contains("\"level_number\":2,", start);
    }
}
