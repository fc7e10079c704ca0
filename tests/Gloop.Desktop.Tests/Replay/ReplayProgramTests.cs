/*
 * Runs the real program in a process of its own through GloopProcess.Run, each test with a fresh
 * temporary data folder, and judges it by its exit code, its output and the files it leaves
 * behind. The recordings come from the program itself, from the shipped content or from text and
 * events written by the test, so recording, playing and refusing a bad file are all covered. The
 * last theory starts no process: it feeds analytics events straight to a LevelOutcomeWatcher
 * wrapped around a ListReporter, and checks both the outcome it holds and the events it passes on.
 */
using Gloop.Desktop.Replay;
using Gloop.Engine.Input;
using Gloop.Engine.Input.Recording;
using Gloop.Engine.Storage;
using Gloop.Game.Analytics.Enums;

namespace Gloop.Desktop.Tests.Replay;

/// <summary>Recording and playing back runs with the real program, and how a replay tells a level's end.</summary>
public class ReplayProgramTests
{
    [Fact]
    public void A_recorded_run_saves_its_level_and_frame_time_and_leaves_the_saved_progress_alone()
    {
        var data = GloopProcess.TempDirectory();
        var save = Path.Combine(data, FileKeyValueStore.DefaultFileName);
        // The saved level differs from the --level 3 asked for below, so a recording that took its
        // level from the save would not give 3. The text is kept whole, so even a rewrite with the
        // same values in another layout fails the last comparison.
        File.WriteAllText(save, """{ "version": 1, "ints": { "Level": 6 }, "strings": { "Currency": "12" } }""");
        var before = File.ReadAllText(save);
        var file = Path.Combine(data, "run.json");

        var result = GloopProcess.Run("--headless", "--frames", "30", "--level", "3", "--record", file, "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.Errors);
        var recording = InputRecording.Load(file);
        Assert.Equal(3, recording.StartLevel);
        // Compared without a tolerance: the float must survive being written to the file and read
        // back, as a rounded frame time would play a slightly different run.
        Assert.Equal(1f / 60f, recording.FrameTime);
        Assert.Empty(recording.Events);
        Assert.Equal(before, File.ReadAllText(save));
        Assert.Contains("recorded 0 pointer events on level 3", result.Output);
    }

    [Fact]
    public void A_shipped_replay_plays_headless_wins_its_level_and_exits_0()
    {
        var data = GloopProcess.TempDirectory();
        var file = Path.Combine(AppContext.BaseDirectory, "content", "replays", "level-01.json");

        var result = GloopProcess.Run("--headless", "--replay", file, "--data-dir", data);

        Assert.True(result.ExitCode == ReplaySession.ExitWon, result.Output + result.Errors);
        // Without the multiline option, ^ matches only the very start of the output, so the
        // replay's line has to come first. The frame count is left open.
        Assert.Matches(@"^replay: level 1 won after \d+ frames", result.Output);
        // The run's analytics went to the data folder as usual.
        Assert.Contains("\"result\":\"win\"", File.ReadAllText(Path.Combine(data, Gloop.Desktop.Analytics.JsonLinesEventReporter.DefaultFileName)));
    }

    [Fact]
    public void A_replay_whose_level_never_ends_stops_at_the_time_limit_with_exit_4()
    {
        var data = GloopProcess.TempDirectory();
        var file = Path.Combine(data, "idle.json");
        // One press and release at the same point, which does not end level 2. Frames count from
        // 0, so the last input, in frame 6, falls in the seventh frame; 3600 more give the 3607
        // expected below.
        new InputRecording(1f / 60f, 2, new[] { new RecordedPointer(5, 1, 0, PointerPhase.Down, new(0.1f, 0.1f)), new RecordedPointer(6, 1, 0, PointerPhase.Up, new(0.1f, 0.1f)) })
            .Save(file);

        var result = GloopProcess.Run("--headless", "--replay", file, "--data-dir", data);

        Assert.True(result.ExitCode == ReplaySession.ExitUnfinished, result.Output + result.Errors);
        // 6 frames of input, then 60 s of game time at 60 frames a second.
        Assert.Contains($"replay: level 2 not over after {6 + 3600 + 1} frames", result.Output);
        // The folder held only idle.json before the run, so a save found here could only come from
        // the replay.
        Assert.False(File.Exists(Path.Combine(data, FileKeyValueStore.DefaultFileName)), "a replay writes no save");
    }

    /// <summary>
    /// The first four cases each break one number: a fraction, a frame far beyond the range, a
    /// fractional version, a pointer too large for an int. The last file is well formed and clashes
    /// only with --frames 600: frame 3000, counted from 0, is the 3001st.
    /// </summary>
    [Theory]
    [InlineData("""{ "version": 1, "frameTime": 0.0166, "events": [ { "frame": 90.5, "step": 0, "pointer": 0, "phase": "Down", "x": 0, "y": 0 } ] }""",
        "$.events[0].frame: expected a whole number from 0 to 216000, found 90.5")]
    [InlineData("""{ "version": 1, "frameTime": 0.0166, "events": [ { "frame": 1e30, "step": 0, "pointer": 0, "phase": "Down", "x": 0, "y": 0 } ] }""",
        "$.events[0].frame: expected a whole number from 0 to 216000, found 1e30")]
    [InlineData("""{ "version": 1.5, "frameTime": 0.0166, "events": [] }""", "$.version: expected a whole number")]
    [InlineData("""{ "version": 1, "frameTime": 0.0166, "events": [ { "frame": 1, "step": 0, "pointer": 1e10, "phase": "Down", "x": 0, "y": 0 } ] }""",
        "$.events[0].pointer: expected a whole number")]
    [InlineData("""{ "version": 1, "frameTime": 0.0166, "events": [ { "frame": 3000, "step": 0, "pointer": 0, "phase": "Down", "x": 0, "y": 0 } ] }""",
        "its last input is in frame 3001, after the 600 frames --frames allows")]
    public void A_recording_with_numbers_out_of_kind_or_range_exits_2_naming_the_file_and_the_place(string text, string message)
    {
        var data = GloopProcess.TempDirectory();
        var file = Path.Combine(data, "bad.json");
        File.WriteAllText(file, text);

        var result = GloopProcess.Run("--headless", "--frames", "600", "--replay", file, "--data-dir", data);

        Assert.Equal(2, result.ExitCode);
        // Exactly one line that isn't empty may be printed, so a stack trace after the message
        // would fail here.
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Compares only as much of the line as the expected message is long, since some cases give
        // just its beginning. Math.Min keeps the slice in range when the line is shorter; the two
        // strings then differ and the assert shows both. TrimEnd drops a carriage return left by
        // the split.
        Assert.Equal($"gloop: --replay: {file}: {message}", line.TrimEnd()[..Math.Min(line.TrimEnd().Length, $"gloop: --replay: {file}: {message}".Length)]);
    }

    [Fact]
    public void A_malformed_recording_exits_2_naming_the_file()
    {
        var data = GloopProcess.TempDirectory();
        var file = Path.Combine(data, "bad.json");
        // The event lacks every field after frame; the error is expected to name step, the first
        // one missing.
        File.WriteAllText(file, """{ "version": 1, "frameTime": 0.0166, "events": [ { "frame": 1 } ] }""");

        var result = GloopProcess.Run("--headless", "--replay", file, "--data-dir", data);

        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith($"gloop: --replay: {file}: $.events[0].step: expected a number", result.Errors);
    }

    /// <summary>
    /// Each string is an event name, with a result after the colon if it has one. A null outcome
    /// means the level isn't over: a skip alone doesn't end it, and a level_start after a loss
    /// clears the loss.
    /// </summary>
    [Theory]
    [InlineData(new[] { "level_start", "level_finish:win" }, ResultEnum.win)]
    [InlineData(new[] { "level_start", "level_finish:lose" }, ResultEnum.lose)]
    [InlineData(new[] { "level_start", "level_finish:lose", "level_start" }, null)]
    [InlineData(new[] { "level_start", "level_finish:skip" }, null)]
    [InlineData(new[] { "level_start", "level_finish:lose", "level_finish:skip", "level_start", "level_finish:win" }, ResultEnum.win)]
    public void The_level_is_over_from_a_win_or_a_loss_until_the_next_level_start(string[] events, ResultEnum? outcome)
    {
        var inner = new List<string>();
        var watcher = new LevelOutcomeWatcher(new ListReporter(inner));
        foreach (var e in events)
        {
            var parts = e.Split(':');
            // The level number is the same for every event, so the outcome can only follow from
            // the event names and results.
            var parameters = new Dictionary<string, object> { [AMKeysEnum.LEVEL_NUMBER] = 4 };
            if (parts.Length > 1) parameters[AMKeysEnum.RESULT] = parts[1];
            watcher.ReportEvent(parts[0], parameters);
        }

        Assert.Equal(outcome, watcher.Outcome);
        // Everything still reaches the run's own reporter.
        Assert.Equal(events.Select(e => e.Split(':')[0]), inner);
    }

    /// <summary>
    /// Keeps just the event names, in order of arrival and from both overloads, in the list the
    /// caller passed in, so the test can read them there afterwards.
    /// </summary>
    private sealed class ListReporter(List<string> lines) : Game.Analytics.Reporters.IEventReporter
    {
        public void ReportEvent(string eventName) => lines.Add(eventName);

        public void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => lines.Add(eventName);

        public void SendEventsBuffer()
        {
        }
    }
}
