/*
 * Starts the program through GloopProcess and checks what a caller can see: the exit code, the two
 * output streams and the files in the data folder. Exit code 0 stands for a normal end, 1 for a
 * run that could not go on and 2 for bad options. Each run gets its own temporary data folder,
 * which a test may fill beforehand and reads back afterwards with a FileKeyValueStore of its own.
 * RunStoppedBySignal carries the shared steps of the tests that stop a running program.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Settings;
using Gloop.Engine.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>The program's exit codes and files, run as a real child process.</summary>
public class ProgramTests
{
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames x", "--frames expects a whole number")]
    [InlineData("--size 9x16", "--size expects WIDTHxHEIGHT")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--replay no-such-run.json", "--replay: no such file")]
    public void Bad_options_exit_2_with_a_one_line_message_and_the_usage(string line, string message)
    {
        // Splits at each space, so "--frames x" becomes two arguments and a case here cannot hold
        // a value with a space in it.
        var result = GloopProcess.Run(line.Split(' '));

        Assert.Equal(2, result.ExitCode);
        var first = result.Errors.Split('\n')[0];
        Assert.StartsWith("gloop: " + message, first);
        Assert.Contains("Usage: gloop [options]", result.Errors);
        // The usage goes to the error stream here, unlike with --help, so a script reading the
        // normal output gets nothing.
        Assert.Equal("", result.Output);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var result = GloopProcess.Run("--help");

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("--data-dir DIR", result.Output);
    }

    [Fact]
    public void A_headless_run_of_300_frames_exits_0_and_keeps_its_files_in_the_data_folder()
    {
        var data = GloopProcess.TempDirectory();

        var result = GloopProcess.Run("--headless", "--frames", "300", "--data-dir", data);

        // Written as a condition and not as Equal so that a failure shows the child's error text.
        Assert.True(result.ExitCode == 0, result.Errors);
        // The level start is counted in the store, which is on disk when the program has ended.
        var reopened = new FileKeyValueStore(data, new Log());
        Assert.True(File.Exists(reopened.FilePath));
        Assert.Equal(1, reopened.GetInt("LevelCount"));
        Assert.Contains("Gloop starting", File.ReadAllText(Path.Combine(data, FileLogSink.DefaultFileName)));
    }

    [Fact]
    public void Broken_content_exits_1_with_one_message_naming_the_file()
    {
        var folder = GloopProcess.TempDirectory();
        var content = Path.Combine(folder, "content");
        TestFolders.CopyContent(content);
        // GetFiles promises no order, so sorting makes the test break the same map on each run.
        var level = Directory.GetFiles(Path.Combine(content, "levels"), "*.json").Order().First();
        // Cut off inside an array, so the parser reaches the end of the text with two brackets
        // still open.
        File.WriteAllText(level, "{ \"walls\": [ ");

        var result = GloopProcess.Run("--headless", "--frames", "3", "--data-dir", Path.Combine(folder, "data"), "--content", content);

        Assert.Equal(1, result.ExitCode);
        var lines = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may mention the map; a second message or a stack trace repeating its
        // path would fail.
        var message = Assert.Single(lines, l => l.Contains("levels/" + Path.GetFileName(level)));
        Assert.StartsWith("gloop: broken content: levels/" + Path.GetFileName(level), message);
    }

    [Fact]
    public void A_headless_run_opens_the_saved_progress_in_the_data_folder_and_leaves_it_there()
    {
        var data = GloopProcess.TempDirectory();
        var save = Path.Combine(data, FileKeyValueStore.DefaultFileName);
        // Written by hand in the store's file format, so the test also fails if the program stops
        // reading that format.
        File.WriteAllText(save, """{ "version": 1, "ints": { "Level": 4 }, "strings": { "Currency": "12" } }""");

        var result = GloopProcess.Run("--headless", "--frames", "300", "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.Errors);
        var reopened = new FileKeyValueStore(data, new Log());
        // Only the presence of the level is checked, whereas the currency must come back with the
        // value it was given.
        Assert.True(reopened.HasInt("Level"));
        Assert.Equal("12", reopened.GetString("Currency"));
        // Null shows that the file the program left was readable and did not have to be set aside
        // when it was opened here.
        Assert.Null(reopened.DamagedCopyPath);
    }

    [Fact]
    public void A_damaged_save_is_set_aside_in_the_data_folder_and_the_run_still_succeeds()
    {
        var data = GloopProcess.TempDirectory();
        File.WriteAllText(Path.Combine(data, FileKeyValueStore.DefaultFileName), "{ not json");

        var result = GloopProcess.Run("--headless", "--frames", "10", "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.Errors);
        // The end of the copy's name varies, so it is matched by pattern, and there must be just
        // one.
        Assert.Single(Directory.GetFiles(data, FileKeyValueStore.DefaultFileName + ".damaged-*"));
        // The player is told, on the console and in the log.
        Assert.Contains("damaged", result.Errors, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_headless_run_stopped_by_a_signal_ends_normally_with_its_progress_saved(string signal) =>
        RunStoppedBySignal(signal, "--headless");

    [WindowFact]
    public void A_run_in_the_window_stopped_by_ctrl_c_ends_normally_with_its_progress_saved() => RunStoppedBySignal("INT");

    [WindowFact]
    public void A_run_in_the_window_stopped_by_a_shutdown_ends_normally_with_its_progress_saved() => RunStoppedBySignal("TERM");

    /// <summary>
    /// A size asked on the command line is the window's size, whatever the window was left at and
    /// whether it was left fullscreen, the default size included: asking for 540x960 is asking.
    /// </summary>
    [WindowTheory]
    [InlineData("540x960", false, 540, 960)]
    [InlineData("540x960", true, 540, 960)]
    [InlineData("300x500", true, 300, 500)]
    public void A_size_asked_on_the_command_line_wins_over_the_remembered_window_and_fullscreen(string size, bool fullscreen, int width, int height)
    {
        var data = GloopProcess.TempDirectory();
        var store = new FileKeyValueStore(data, new Log());
        // The remembered size differs from each size asked for in the cases, so a window that took
        // it would give a wrong screenshot.
        store.SetString(UserSettingsStore.WindowKey, "0,0,360,640");
        store.SetInt(UserSettingsStore.FullscreenKey, fullscreen ? 1 : 0);
        // The child reads the settings from disk, so they must be written out before it starts.
        store.Flush();
        var shot = Path.Combine(data, "shot.png");

        var result = GloopProcess.Run("--frames", "20", "--data-dir", data, "--screenshot", shot, "--size", size);

        Assert.True(result.ExitCode == 0, result.Errors);
        var png = File.ReadAllBytes(shot);
        // A PNG file has its width in bytes 16 to 19 and its height in bytes 20 to 23, highest
        // byte first. For 540 the width bytes are 0, 0, 2 and 28, and 2 * 256 + 28 = 540.
        Assert.Equal((width, height), (png[16] << 24 | png[17] << 16 | png[18] << 8 | png[19], png[20] << 24 | png[21] << 16 | png[22] << 8 | png[23]));
        // The run was in a window of that size, and the settings say so for the next run.
        Assert.Equal(0, new FileKeyValueStore(data, new Log()).GetInt(UserSettingsStore.FullscreenKey));
    }

    /// <summary>
    /// Passes no --frames, so the signal is what has to end the run. A normal end means exit code
    /// 0, one counted level start in the saved file and a closing line in the log.
    /// </summary>
    private static void RunStoppedBySignal(string signal, params string[] extra)
    {
        // Windows has neither these signals nor the kill command, so the test passes there without
        // running anything.
        if (OperatingSystem.IsWindows()) return;
        var data = GloopProcess.TempDirectory();
        var save = Path.Combine(data, FileKeyValueStore.DefaultFileName);
        var log = Path.Combine(data, FileLogSink.DefaultFileName);

        // The program says when it is ready: its start is logged once its stop signals are in
        // place, and the save file appears once the first level has started. Then it is stopped.
        var result = GloopProcess.RunUntilSignalled(signal, () => File.Exists(save) && File.Exists(log) && File.ReadAllText(log).Contains("Gloop starting"),
            [.. extra, "--data-dir", data]);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Errors}");
        Assert.Equal(1, new FileKeyValueStore(data, new Log()).GetInt("LevelCount"));
        Assert.Contains("Gloop stopped", File.ReadAllText(Path.Combine(data, FileLogSink.DefaultFileName)));
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_with_one_line_and_exit_1_instead_of_a_crash()
    {
        // The two variables matter only to Linux display servers; elsewhere the test returns
        // without a check.
        if (!OperatingSystem.IsLinux()) return;
        var data = GloopProcess.TempDirectory();

        var result = GloopProcess.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], "--frames", "5", "--data-dir", data);

        Assert.Equal(1, result.ExitCode);
        // Requires a single non-empty line, so a stack trace or a second message fails the test.
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("gloop: no display for the window (DISPLAY and WAYLAND_DISPLAY are unset); use --headless to run without one", line.TrimEnd());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_exits_1_naming_it()
    {
        // A plain file stands where the data folder's parent should be. No folder can be made
        // beneath a file, whatever rights the user has, so this also works for an administrator,
        // where a read-only folder might not.
        var blocker = Path.Combine(GloopProcess.TempDirectory(), "file");
        File.WriteAllText(blocker, "");

        var result = GloopProcess.Run("--headless", "--frames", "1", "--data-dir", Path.Combine(blocker, "data"));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("cannot use the data folder", result.Errors);
    }
}
