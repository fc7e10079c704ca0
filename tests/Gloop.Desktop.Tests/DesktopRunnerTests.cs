/*
 * Runs the desktop runner inside the test process with faults planted in it, then checks the exit
 * code, the error output and what is left in the data folder. Faults come in two ways: an input
 * source that throws out of the game loop, and a component whose subscriber throws, which the
 * engine logs while play goes on. A thrown fault ends a window run, whereas a logged error ends
 * headless and replayed runs but not ordinary play in the window. The tests share one collection,
 * so they do not run in parallel with each other.
 */
using Gloop.Desktop.CommandLine;
using Gloop.Desktop.Rendering;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Reactive;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using R3;

namespace Gloop.Desktop.Tests;

/// <summary>How a run in the window ends when something goes wrong.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopRunnerTests
{
    /// <summary>An input device that fails once the first level has been running for a while.</summary>
    private sealed class FailingInput : IInputSource
    {
        public void Poll(GameHost host, LetterboxLayout layout)
        {
            // Waiting for a second of unscaled time lets the level start first, so there is
            // progress to save when the fault comes.
            if (host.Clock.UnscaledTime > 1.0) throw new InvalidOperationException("input device lost");
        }
    }

    [WindowFact]
    public void A_fault_during_play_exits_1_with_one_line_keeps_the_details_in_the_log_and_saves_the_progress()
    {
        TestWindow.Ensure();
        var data = GloopProcess.TempDirectory();
        var errors = new StringWriter();
        var runner = new DesktopRunner(new GameOptions { DataDirectory = data }, errors);
        runner.InputSources.Add(new FailingInput());

        // The runner turns the exception into an exit code; if it let the exception out, the test
        // would fail here.
        var code = runner.Run();

        Assert.Equal(1, code);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("gloop: the game stopped on an error: InvalidOperationException: input device lost", line);
        var log = File.ReadAllText(Path.Combine(data, FileLogSink.DefaultFileName));
        // The console line carries just the type and message, so the method name from the stack
        // trace must be found in the log.
        Assert.Contains($"{nameof(FailingInput)}.{nameof(FailingInput.Poll)}", log);
        Assert.Contains("Gloop stopped (exit code 1)", log);
        // A new store reads the folder again from disk, which proves that the progress was written
        // and not merely held in memory.
        Assert.Equal(1, new FileKeyValueStore(data, new Log()).GetInt("LevelCount"));
    }

    [WindowFact]
    public void A_recorded_run_that_fails_still_writes_its_recording_so_the_fault_can_be_played_again()
    {
        TestWindow.Ensure();
        var data = GloopProcess.TempDirectory();
        var recording = Path.Combine(data, "run.json");
        var runner = new DesktopRunner(new GameOptions { DataDirectory = data, RecordPath = recording }, new StringWriter());
        runner.InputSources.Add(new FailingInput());

        Assert.Equal(1, runner.Run());

        // Loading the file shows that the recording is complete enough to be read back, not just
        // present. The data folder was new, so the run began at level 1.
        var saved = Gloop.Engine.Input.Recording.InputRecording.Load(recording);
        Assert.Equal(1, saved.StartLevel);
    }

    /// <summary>Makes a subscriber throw after a few frames of play; the engine logs it and goes on.</summary>
    private sealed class SubscriberFault : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            // The counter keeps rising past 20, so the fault is raised once, on the twentieth
            // update.
            if (++_frames != 20) return;
            // The handler is process-wide and other tests' engines replace it: point it at this run's log first.
            ReactiveErrors.Install(Scene.Host.Log);
            // Return emits its value during Subscribe, so the handler throws at once. R3 hands
            // that exception to the installed handler instead of throwing it into Update.
            Observable.Return(1).Subscribe(_ => throw new InvalidOperationException("a subscriber failed"));
        }
    }

    /// <summary>
    /// The pairs are headless and replay: a live headless run, a headless replay and a replay in
    /// the window. False with false is ordinary window play, which goes on after such an error and
    /// has its own test below.
    /// </summary>
    public static TheoryData<bool, bool> RunKinds() => new() { { true, false }, { true, true }, { false, true } };

    [WindowTheory]
    [MemberData(nameof(RunKinds))]
    public void An_error_logged_during_a_headless_or_replayed_run_ends_it_with_exit_1_in_one_line(bool headless, bool replay)
    {
        TestWindow.Ensure();
        var data = GloopProcess.TempDirectory();
        var errors = new StringWriter();
        var recording = Path.Combine(AppContext.BaseDirectory, "content", "replays", "level-01.json");
        // The fault comes at update 20, far below the 600 frames, so the frame limit ends the run
        // only if the logged error failed to.
        var options = new GameOptions { DataDirectory = data, Headless = headless, ReplayPath = replay ? recording : null, Frames = 600 };
        // The component needs an active scene to live in, so it is added after the boot, not
        // before the run.
        var runner = new DesktopRunner(options, errors) { AfterBoot = host => host.Scenes.Active!.CreateObject("fault").AddComponent<SubscriberFault>() };

        var code = runner.Run();

        Assert.Equal(1, code);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("gloop: the run stopped on an error logged during play: Unhandled exception in a subscriber: System.InvalidOperationException: a subscriber failed", line);
        Assert.EndsWith($"(details in {Path.Combine(data, FileLogSink.DefaultFileName)})", line.TrimEnd());
        var log = File.ReadAllText(Path.Combine(data, FileLogSink.DefaultFileName));
        Assert.Contains(nameof(SubscriberFault), log);
        Assert.Contains("Gloop stopped (exit code 1)", log);
    }

    [WindowFact]
    public void The_window_keeps_playing_after_an_error_logged_during_play()
    {
        TestWindow.Ensure();
        var data = GloopProcess.TempDirectory();
        var errors = new StringWriter();
        var runner = new DesktopRunner(new GameOptions { DataDirectory = data, Frames = 60 }, errors)
        {
            AfterBoot = host => host.Scenes.Active!.CreateObject("fault").AddComponent<SubscriberFault>(),
        };

        // With the fault at update 20 of 60 frames, exit code 0 shows that the window went on to
        // its frame limit, though the error was still printed.
        Assert.Equal(0, runner.Run());
        Assert.Contains("a subscriber failed", errors.ToString());
    }
}
