/*
 * Follows gamepad states through a recording in both directions: saved to JSON and loaded again,
 * and captured from a ticking host by InputRecorder, then fed to a second host by InputReplayer. A
 * state set before a tick belongs to the frame of that tick, and BeforeTick has to run ahead of
 * each replayed Tick. The last test writes damaged JSON by hand and checks which path the error
 * names.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Input.Recording;
using Gloop.Engine.Tests.Storage;

namespace Gloop.Engine.Tests.Input;

/// <summary>The gamepad in recordings: every change kept to the last bit, and a damaged entry refused naming it.</summary>
public sealed class GamepadRecordingTests
{
    [Fact]
    public void Gamepad_changes_are_saved_exactly_and_a_recording_without_any_keeps_its_old_shape()
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "run.json");
        // A value such as 1f / 3f has no finite decimal form, so the equality below holds only if
        // enough digits are written to restore the same float.
        var changes = new[]
        {
            new RecordedGamepad(3, new GamepadState(new Vector2(0.1234567f, -0.987654f), GamepadButtons.None)),
            new RecordedGamepad(9, new GamepadState(new Vector2(1f / 3f, -1f), GamepadButtons.South | GamepadButtons.Start)),
        };
        new InputRecording(1f / 60f, 2, [], null, changes).Save(path);
        var loaded = InputRecording.Load(path);
        Assert.Equal(changes, loaded.Gamepad);
        // There are no pointer events here, so the last frame must come from the gamepad changes,
        // 3 and 9.
        Assert.Equal(9, loaded.LastFrame);

        new InputRecording(1f / 60f, 2, []).Save(path);
        Assert.DoesNotContain("gamepad", File.ReadAllText(path));
        Assert.Empty(InputRecording.Load(path).Gamepad);
    }

    [Fact]
    public void The_recorder_writes_down_the_frames_in_which_the_gamepad_changed_and_the_replayer_gives_them_back_in_those_frames()
    {
        using var host = TestHost.Create();
        var recorder = new InputRecorder(host);
        // The stick stays the same and only the trigger differs, so a change of buttons alone must
        // be recorded. Five ticks yield two entries, because an unchanged state adds none.
        var states = new[] { new GamepadState(new Vector2(0.5f, 0f), GamepadButtons.None), new GamepadState(new Vector2(0.5f, 0f), GamepadButtons.RightTrigger) };
        host.Tick(1f / 60f);
        host.Input.SetGamepad(states[0]);
        host.Tick(1f / 60f);
        host.Tick(1f / 60f);
        host.Input.SetGamepad(states[1]);
        host.Tick(1f / 60f);
        Assert.True(host.Input.GetGamepadButtonDown(GamepadButtons.RightTrigger));
        host.Tick(1f / 60f);
        Assert.False(host.Input.GetGamepadButtonDown(GamepadButtons.RightTrigger));
        Assert.True(host.Input.GetGamepadButton(GamepadButtons.RightTrigger));
        recorder.Dispose();
        var recording = recorder.ToRecording(1f / 60f, 1);
        Assert.Equal(states, recording.Gamepad.Select(g => g.State));

        using var replay = TestHost.Create();
        var replayer = new InputReplayer(replay, recording);
        var seen = new List<(long, GamepadState)>();
        replay.Input.GamepadChanged += s => seen.Add((replay.Clock.FrameCount, s));
        // Runs as many ticks as were recorded; the callback notes the frame count at each change,
        // to compare with the recorded frames.
        for (var i = 0; i < 5; i++)
        {
            replayer.BeforeTick();
            replay.Tick(1f / 60f);
        }

        Assert.Equal(recording.Gamepad.Select(g => (g.Frame, g.State)), seen);
    }

    /// <summary>
    /// Each path is as narrow as the error allows: a stick x of 2 is reported for the whole entry,
    /// a missing x for the field, and an object in place of the array for $.gamepad itself.
    /// </summary>
    [Theory]
    [InlineData("""[{ "frame": 1, "x": 2, "y": 0, "buttons": 0 }]""", "$.gamepad[0]")]
    [InlineData("""[{ "frame": 1, "x": 0, "y": 0, "buttons": 4096 }]""", "$.gamepad[0].buttons")]
    [InlineData("""[{ "frame": 5, "x": 0, "y": 0, "buttons": 0 }, { "frame": 2, "x": 0, "y": 0, "buttons": 0 }]""", "$.gamepad[1].frame")]
    [InlineData("""[{ "frame": 1, "y": 0, "buttons": 0 }]""", "$.gamepad[0].x")]
    [InlineData("""{}""", "$.gamepad")]
    public void A_damaged_gamepad_entry_is_refused_naming_it(string gamepad, string at)
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "run.json");
        // With two dollar signs only double braces are filled in, so the single ones stay JSON.
        // The rest of the file is valid, which leaves the gamepad part as the reason for a
        // refusal.
        File.WriteAllText(path, $$"""{ "version": {{InputRecording.FormatVersion}}, "frameTime": 0.016666668, "level": 1, "events": [], "gamepad": {{gamepad}} }""");
        var error = Assert.Throws<InvalidDataException>(() => InputRecording.Load(path));
        // The colon ends the path, so "$.gamepad[0]:" cannot be satisfied by an error about
        // "$.gamepad[0].x".
        Assert.Contains(at + ":", error.Message);
    }
}
