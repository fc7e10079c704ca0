using System.Globalization;
using System.Text;
using Gloop.Engine.Input.Recording;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Game.Analytics.Reporters;
using Gloop.Game.Tests.Analytics;

namespace Gloop.Game.Tests.Replays;

/// <summary>
/// A recording played twice in one process (so the physics library's ids and pools differ between
/// the two runs) gives the same run: every contact callback in the same order, every body in the
/// same place to the last bit, and the same analytics events, frame by frame.
/// </summary>
public sealed class ReplayDeterminismTests
{
    [Theory]
    [InlineData("level-02.json")]
    [InlineData("level-07.json")]
    public void A_replay_played_twice_in_one_process_gives_the_same_trace_frame_by_frame(string file)
    {
        var recording = ReplayPlayback.Shipped(file);
        var first = Trace(recording);
        // Another game in between moves the physics library's ids on, as any earlier run in the process would.
        using (new GameTestHost(options: new BootOptions { StartLevel = 3 })) { }
        var second = Trace(recording);

        for (var frame = 0; frame < Math.Min(first.Count, second.Count); frame++)
        {
            if (first[frame] != second[frame])
            {
                Assert.Fail($"frame {frame} differs:\n--- first run\n{first[frame]}\n--- second run\n{second[frame]}");
            }
        }

        Assert.Equal(first.Count, second.Count);
        Assert.Contains(first, f => f.Contains("enter ", StringComparison.Ordinal));
    }

    /// <summary>One text per frame: the contact callbacks in delivery order, then every body's pose, then the analytics lines.</summary>
    private static List<string> Trace(InputRecording recording)
    {
        var reporter = new RecordingReporter();
        using var playback = ReplayPlayback.Boot(recording, host => host.Services.Register<IEventReporter>(reporter));
        var game = playback.Game;
        var contacts = new StringBuilder();
        var frames = new List<string>();
        var reported = 0;
        playback.Play(recording.LastFrame + 600, beforeFrame: () =>
        {
            foreach (var collider in game.Scene.FindAll<Collider>())
            {
                if (collider.GetComponent<ContactProbe>() is null) collider.GameObject.AddComponent<ContactProbe>().Sink = contacts;
            }
        }, afterFrame: () =>
        {
            var frame = new StringBuilder().Append(contacts);
            contacts.Clear();
            foreach (var body in game.Scene.FindAll<Rigidbody>())
            {
                var p = body.Transform.Position;
                var q = body.Transform.Rotation;
                frame.Append(CultureInfo.InvariantCulture, $"{PathOf(body.GameObject)} {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R}\n");
            }

            for (; reported < reporter.Lines.Count; reported++) frame.Append(reporter.Lines[reported]).Append('\n');
            frames.Add(frame.ToString());
            return true;
        });

        return frames;
    }

    private static string PathOf(GameObject obj)
    {
        var path = obj.Name;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }

    /// <summary>Writes down every contact callback its object receives.</summary>
    private sealed class ContactProbe : Behaviour
    {
        public StringBuilder? Sink { get; set; }

        protected override void OnCollisionEnter(Collision collision) => Write("enter", collision.Collider);

        protected override void OnCollisionExit(Collision collision) => Write("exit", collision.Collider);

        protected override void OnTriggerEnter(Collider other) => Write("trigger-enter", other);

        protected override void OnTriggerExit(Collider other) => Write("trigger-exit", other);

        private void Write(string kind, Collider other) => Sink?.Append(kind).Append(' ').Append(PathOf(GameObject)).Append(" <- ")
            .Append(PathOf(other.GameObject)).Append('\n');
    }
}
