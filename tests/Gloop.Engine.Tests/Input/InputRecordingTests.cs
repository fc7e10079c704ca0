/*
 * Checks that recorded input survives a save and a load and comes back in the same frames on
 * another host. The tests drive one GameHost with an InputRecorder attached, save the
 * InputRecording as JSON, load it and let an InputReplayer feed a second host, whose screen may
 * differ in size. Positions are stored in reference units, in which a 9:16 picture measures 1080 ×
 * 1920, and are scaled to the screen on replay. The remaining tests cover the first file format
 * and the messages for files that must be refused.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Input.Recording;
using Gloop.Engine.UI;

namespace Gloop.Engine.Tests.Input;

public class InputRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own
    /// directory and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-rec-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The screen size is what pointer positions are scaled by, so it is set before any input
    /// arrives. Scene 0 must be registered before it can be loaded; its setup does nothing, since
    /// the tests need only a running host.
    /// </summary>
    private static GameHost NewHost(Vector2 screen)
    {
        var host = TestHost.Create();
        host.Input.ScreenSize = screen;
        host.Scenes.Register(0, _ => { });
        host.Scenes.LoadScene(0);
        return host;
    }

    [Fact]
    public void A_saved_recording_replays_every_event_in_its_frame_scaled_to_the_new_screen()
    {
        var recordingHost = NewHost(new Vector2(540, 960));
        using var recorder = new InputRecorder(recordingHost);
        // Keyed by frame, with positions in pixels of a 540 × 960 screen. The replay screen is
        // twice as large each way, so (270, 480) must arrive as (540, 960) and the last point as
        // (1080, 1920).
        var script = new Dictionary<int, PointerEvent>
        {
            [3] = new(0, PointerPhase.Down, new Vector2(270, 480)),
            [4] = new(0, PointerPhase.Move, new Vector2(300, 500)),
            [10] = new(0, PointerPhase.Up, new Vector2(540, 960)),
        };
        for (var frame = 0; frame < 12; frame++)
        {
            // Queued before the tick, so the event belongs to the frame that this tick runs; a
            // call after it would shift the event by one frame.
            if (script.TryGetValue(frame, out var e)) recordingHost.Input.Enqueue(e);
            recordingHost.Tick(1f / 60f);
        }

        var path = Path.Combine(_dir, "run.json");
        recorder.ToRecording(1f / 60f, startLevel: 2).Save(path);

        var loaded = InputRecording.Load(path);
        Assert.Equal(2, loaded.StartLevel);
        Assert.Equal(3, loaded.Events.Count);

        var replayHost = NewHost(new Vector2(1080, 1920));
        var seen = new List<(long frame, PointerEvent e)>();
        // Notes the frame at the moment of delivery, inside the tick, which is what gets compared
        // with the frames 3, 4 and 10 of the script.
        replayHost.Input.Delivered += e => seen.Add((replayHost.Clock.FrameCount, e));
        var replayer = new InputReplayer(replayHost, loaded);
        for (var frame = 0; frame < 12; frame++)
        {
            // Must come before Tick, since the events of a frame have to be waiting when the tick
            // delivers its input.
            replayer.BeforeTick();
            replayHost.Tick(loaded.FrameTime);
        }

        Assert.True(replayer.Finished);
        Assert.Equal(0, replayer.StepMismatches);
        Assert.Equal(new long[] { 3, 4, 10 }, seen.Select(s => s.frame));
        Assert.Equal(new Vector2(540, 960), seen[0].e.Position);
        Assert.Equal(new Vector2(1080, 1920), seen[2].e.Position);
        Assert.Equal(PointerPhase.Up, seen[2].e.Phase);
    }

    [Fact]
    public void Positions_are_kept_in_reference_units_as_exact_floats_and_give_the_same_canvas_point_at_every_screen_size()
    {
        // A game picture of 169 × 300 pixels (a 300 × 300 window) is not quite 9:16.
        var recordingHost = NewHost(new Vector2(169, 300));
        using var recorder = new InputRecorder(recordingHost);
        // Fractions of a pixel are deliberate: a recording that rounded to whole pixels would fail
        // the comparisons below.
        var pixels = new[] { new Vector2(84.5f, 150f), new Vector2(101.37f, 133.1f), new Vector2(0.3f, 299.9f) };
        foreach (var (p, i) in pixels.Select((p, i) => (p, i)))
        {
            recordingHost.Input.Enqueue(new PointerEvent(0, i == 0 ? PointerPhase.Down : PointerPhase.Move, p));
            recordingHost.Tick(1f / 60f);
        }

        var path = Path.Combine(_dir, "units.json");
        var recorded = recorder.ToRecording(1f / 60f, startLevel: 1);
        recorded.Save(path);
        var loaded = InputRecording.Load(path);
        // Compared without a tolerance: the JSON text has to restore exactly the floats that were
        // recorded.
        Assert.Equal(recorded.Events.Select(e => e.Position), loaded.Events.Select(e => e.Position));
        // Gives screen pixels per canvas unit, so dividing a pixel position by it yields the
        // position in canvas units.
        var scale = Canvas.DefaultScaleFor(new Vector2(169, 300));
        // Kept where the pointer was, on the grid of canvas units the engine holds pointer events to.
        Assert.Equal(PointerGrid.Snap(pixels[1] / scale), PointerGrid.Snap(loaded.Events[1].Position));
        // The tolerance is one step of the pointer grid, because the stored position may have been
        // moved onto that grid.
        Assert.Equal(pixels[1].X / scale, loaded.Events[1].Position.X, 1f / PointerGrid.StepsPerUnit);

        // Covers the recording's own size and three others at exactly 9:16, all of which must lead
        // to the same canvas points.
        foreach (var screen in new[] { new Vector2(169, 300), new Vector2(405, 720), new Vector2(540, 960), new Vector2(1080, 1920) })
        {
            var host = NewHost(screen);
            var seen = new List<Vector2>();
            // Delivered positions are in pixels of this screen; dividing by its scale brings them
            // back to units that can be compared across sizes.
            host.Input.Delivered += e => seen.Add(e.Position / Canvas.DefaultScaleFor(screen));
            var replayer = new InputReplayer(host, loaded);
            // The three events lie in frames 0 to 2, so four ticks deliver them all and leave one
            // to spare.
            for (var frame = 0; frame < 4; frame++)
            {
                replayer.BeforeTick();
                host.Tick(loaded.FrameTime);
            }

            Assert.Equal(3, seen.Count);
            for (var i = 0; i < 3; i++)
            {
                // Scaling up to pixels and back down rounds in float arithmetic, hence the small
                // tolerance. Snapping to the grid removes that difference, so the comparison of
                // snapped points is exact.
                Assert.Equal(loaded.Events[i].Position.X, seen[i].X, 1e-3f);
                Assert.Equal(loaded.Events[i].Position.Y, seen[i].Y, 1e-3f);
                Assert.Equal(PointerGrid.Snap(loaded.Events[i].Position), PointerGrid.Snap(seen[i]));
            }
        }
    }

    [Fact]
    public void A_recording_of_the_first_format_is_read_with_its_fractions_of_the_picture_turned_into_reference_units()
    {
        var path = Path.Combine(_dir, "v1.json");
        // Version 1 stores x and y as fractions of the picture. Loading multiplies them by 1080
        // and 1920: 0.5 and 0.5 become (540, 960), and 0.520902 becomes about 562.57.
        File.WriteAllText(path, """
            { "version": 1, "frameTime": 0.016666668, "level": 2, "events": [
              { "frame": 90, "step": 75, "pointer": 0, "phase": "Down", "x": 0.5, "y": 0.5 },
              { "frame": 91, "step": 75, "pointer": 0, "phase": "Move", "x": 0.520902, "y": 0.43332 } ] }
            """);

        var loaded = InputRecording.Load(path);

        Assert.Equal(new Vector2(540, 960), loaded.Events[0].Position);
        Assert.Equal(0.520902f * 1080f, loaded.Events[1].Position.X, 1e-3f);
        Assert.Equal(0.43332f * 1920f, loaded.Events[1].Position.Y, 1e-3f);
        // Saved again, it is written in the current format.
        loaded.Save(path);
        Assert.Contains($"\"version\": {InputRecording.FormatVersion}", File.ReadAllText(path));
        // The second load must leave the positions alone. Had the file kept version 1, units would
        // be taken for fractions and multiplied again.
        Assert.Equal(loaded.Events.Select(e => e.Position), InputRecording.Load(path).Events.Select(e => e.Position));
    }

    [Fact]
    public void Keys_are_recorded_and_replayed_in_the_frames_they_went_down_and_up()
    {
        // The aim-inversion key changes how every later shot flies, so a replay must press it too.
        var recordingHost = NewHost(new Vector2(540, 960));
        using var recorder = new InputRecorder(recordingHost);
        for (var frame = 0; frame < 8; frame++)
        {
            // The key is set ahead of the tick, so it goes down in frame 3, is held through 4 and
            // 5, and comes up in frame 6.
            if (frame == 3) recordingHost.Input.SetKey(KeyCode.I, true);
            if (frame == 6) recordingHost.Input.SetKey(KeyCode.I, false);
            recordingHost.Tick(1f / 60f);
        }

        var path = Path.Combine(_dir, "keys.json");
        recorder.ToRecording(1f / 60f, startLevel: null).Save(path);
        var loaded = InputRecording.Load(path);
        Assert.Empty(loaded.Events);
        // No pointer event exists, so the last frame has to be taken from the key changes, here
        // the release in frame 6.
        Assert.Equal(6, loaded.LastFrame);

        var replayHost = NewHost(new Vector2(540, 960));
        var downs = new List<long>();
        var ups = new List<long>();
        var replayer = new InputReplayer(replayHost, loaded);
        for (var frame = 0; frame < 8; frame++)
        {
            // Checked before BeforeTick: the release of frame 6 is still to come at the start of
            // that frame, and only from frame 7 on is nothing left.
            Assert.Equal(frame <= 6, !replayer.Finished);
            replayer.BeforeTick();
            replayHost.Tick(loaded.FrameTime);
            if (replayHost.Input.GetKeyDown(KeyCode.I)) downs.Add(frame);
            if (replayHost.Input.GetKeyUp(KeyCode.I)) ups.Add(frame);
        }

        Assert.Equal(new long[] { 3 }, downs);
        Assert.Equal(new long[] { 6 }, ups);
    }

    [Theory]
    [InlineData("not json", "not a readable recording")]
    [InlineData("""{"version":3,"frameTime":0.016,"events":[]}""", "$.version")]
    [InlineData("""{"version":1,"frameTime":0,"events":[]}""", "$.frameTime")]
    [InlineData("""{"version":1,"frameTime":0.016,"level":0,"events":[]}""", "$.level")]
    [InlineData("""{"version":1,"frameTime":0.016}""", "$.events")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[{"frame":1,"step":0,"pointer":0,"phase":"Hover","x":0,"y":0}]}""", "$.events[0].phase")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[{"frame":5,"step":0,"pointer":0,"phase":"Down","x":0,"y":0},{"frame":4,"step":0,"pointer":0,"phase":"Up","x":0,"y":0}]}""", "$.events[1].frame")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[{"frame":1,"step":0,"pointer":0,"phase":"Down","x":"a","y":0}]}""", "$.events[0].x")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[],"keys":[{"frame":1,"key":73,"down":"yes"}]}""", "$.keys[0].down")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[],"keys":[{"frame":3,"key":73,"down":true},{"frame":2,"key":73,"down":false}]}""", "$.keys[1].frame")]
    [InlineData("""{"version":1.5,"frameTime":0.016,"events":[]}""", "$.version: expected a whole number from 0 to 2147483647, found 1.5")]
    [InlineData("""{"version":1,"frameTime":1e-9,"events":[]}""", "$.frameTime: expected a number from 0.001 to 1, found 1e-9")]
    [InlineData("""{"version":1,"frameTime":0.016,"level":2.5,"events":[]}""", "$.level: expected a whole number from 1 to 1000000, found 2.5")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[{"frame":90.5,"step":0,"pointer":0,"phase":"Down","x":0,"y":0}]}""", "$.events[0].frame: expected a whole number from 0 to 216000, found 90.5")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[{"frame":1e30,"step":0,"pointer":0,"phase":"Down","x":0,"y":0}]}""", "$.events[0].frame: expected a whole number from 0 to 216000, found 1e30")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[{"frame":216001,"step":0,"pointer":0,"phase":"Down","x":0,"y":0}]}""", "$.events[0].frame: expected a whole number from 0 to 216000, found 216001")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[{"frame":1,"step":-1,"pointer":0,"phase":"Down","x":0,"y":0}]}""", "$.events[0].step: expected a whole number from 0")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[{"frame":1,"step":0,"pointer":1e10,"phase":"Down","x":0,"y":0}]}""", "$.events[0].pointer: expected a whole number from -2147483648 to 2147483647, found 1e10")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[{"frame":1,"step":0,"pointer":0,"phase":"1","x":0,"y":0}]}""", "$.events[0].phase")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[{"frame":1,"step":0,"pointer":0,"phase":"Down","x":1e39,"y":0}]}""", "$.events[0].x: expected a number from -1000000 to 1000000, found 1e39")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[{"frame":1,"step":0,"pointer":0,"phase":"Down","x":0,"y":1e999}]}""", "$.events[0].y: expected a number from -1000000 to 1000000, found 1e999")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[],"keys":[{"frame":0.5,"key":73,"down":true}]}""", "$.keys[0].frame: expected a whole number")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[],"keys":[{"frame":1,"key":-73,"down":true}]}""", "$.keys[0].key: expected a whole number from 0")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[],"gamepad":[{"frame":2.5,"x":0,"y":0,"buttons":0}]}""", "$.gamepad[0].frame: expected a whole number")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[],"gamepad":[{"frame":2,"x":0,"y":1e999,"buttons":0}]}""", "$.gamepad[0].y: expected a number from -1000000 to 1000000, found 1e999")]
    [InlineData("""{"version":1,"frameTime":0.016,"events":[],"gamepad":[{"frame":2,"x":0,"y":0,"buttons":1e10}]}""", "$.gamepad[0].buttons: expected a whole number")]
    [InlineData("{\n  \"version\": 1,\n  \"frameTime\": tru\n}", "line 3, position 19: not a readable recording: invalid JSON: 'tru\\u000A}' is an invalid JSON literal")]
    public void Broken_recordings_are_refused_naming_the_file_and_field(string text, string expected)
    {
        var path = Path.Combine(_dir, "bad.json");
        File.WriteAllText(path, text);

        var error = Assert.Throws<InvalidDataException>(() => InputRecording.Load(path));

        // The full path is expected here, as it was passed to Load, not just the file name.
        Assert.Contains(path, error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_refused_with_the_line_and_position_of_the_first()
    {
        var path = Path.Combine(_dir, "bad.json");
        // 0xC0 can never occur in UTF-8. Five bytes stand before it on the second line, the quoted
        // x, the colon and the opening quote, so it is reported at position 6, counted from 1.
        File.WriteAllBytes(path, [.. "{\"version\":1,\n\"x\":\""u8, 0xC0, .. "\"}"u8]);

        var error = Assert.Throws<InvalidDataException>(() => InputRecording.Load(path));

        Assert.Equal($"{path}: line 2, position 6: not a readable recording: the file is not UTF-8 text", error.Message);
    }
}
