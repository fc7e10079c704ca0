using System.Numerics;
using Gloop.Engine.Input.Recording;
using Gloop.Game.Analytics.Reporters;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Tests.Analytics;
using Gloop.Game.Walls.Adapters;

namespace Gloop.Game.Tests.Replays;

/// <summary>
/// Every recording shipped in <c>content/replays</c> is played back headless on a fresh game, the
/// way <c>--replay</c> plays it, and must win its level. A change to the game's physics or tuning
/// that breaks one shows here; the recordings are made again with tools/Gloop.ReplayFinder.
/// Under the pulls of every replay the slime stays one blob: no outer bone strays from the root
/// further than <see cref="BoneBound"/> (its spring holds it 0.35 away at rest; a bone much past the
/// root's and its own radii draws as a second piece of slime beside the first). The frames in which
/// a pipe carries the slime, up to the one in which it lets the slime go, are left out: its bodies
/// are out of the physics then, dragged along the path on stiffened springs, and the tube hides them.
/// </summary>
public sealed class ShippedReplayTests
{
    /// <summary>How long a level may take to end after the last recorded event.</summary>
    private const float GraceSeconds = 60f;

    /// <summary>The farthest an outer bone may be from the root while the level is played.</summary>
    private const float BoneBound = 0.7f;

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Folder, "*.json").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(file));
        return data;
    }

    private static string Folder => ReplayPlayback.ShippedFolder;

    [Fact]
    public void There_is_a_replay_for_every_map_of_the_first_pass()
    {
        using var game = new GameTestHost();
        var maps = game.Resolve<Gloop.Game.Levels.Adapters.LevelsAdapter>().Configuration.LevelsCount;
        var levels = Directory.GetFiles(Folder, "*.json").Select(f => InputRecording.Load(f).StartLevel).ToHashSet();

        Assert.All(Enumerable.Range(1, maps), level => Assert.Contains(level, levels));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_shipped_replay_wins_its_level_with_the_slime_in_one_piece(string file)
    {
        var recording = ReplayPlayback.Shipped(file);
        Assert.Equal(1f / 60f, recording.FrameTime);
        var level = Assert.IsType<int>(recording.StartLevel);
        var reporter = new RecordingReporter();
        using var playback = ReplayPlayback.Boot(recording, host => host.Services.Register<IEventReporter>(reporter));
        var game = playback.Game;
        var replayer = playback.Replayer;
        var slime = game.Resolve<PlayerAdapter>().PlayerEntity;
        var physics = slime.GetComponent<PhysicsController>()!;
        var farthest = (Distance: 0f, Bone: "", Frame: 0L);
        var startedInPipe = false;

        playback.Play(recording.LastFrame + (long)(GraceSeconds / recording.FrameTime), beforeFrame: () => startedInPipe = physics.FreezeDisabled, afterFrame: () =>
        {
            // Until the portal takes the slime in.
            if (reporter.Lines.Any(IsFinish)) return !replayer.Finished;
            // A pipe carrying the slime holds its bodies out of the physics on stiff springs, and
            // the tube drawn round it hides its shape: the blob is measured only in frames that
            // start and end outside a pipe (the frame of the release still shows the pipe's pose).
            if (startedInPipe || physics.FreezeDisabled) return true;
            var root = slime.Root.Transform.Position;
            foreach (var bone in slime.Bones)
            {
                var distance = Vector3.Distance(bone.Transform.Position, root);
                // A place that is not a number means the physics blew the slime apart: as far apart as it gets.
                if (float.IsNaN(distance)) distance = float.PositiveInfinity;
                if (distance > farthest.Distance) farthest = (distance, bone.Name, playback.Frame);
            }

            return true;
        });

        Assert.True(replayer.Finished, "every recorded event was played");
        Assert.Equal(0, replayer.StepMismatches);
        var finish = Assert.Single(reporter.Lines, IsFinish);
        Assert.Contains($"level_number:int={level},", finish);
        Assert.EndsWith("result:string=win}", finish);
        // The par of a map is the fewest shots the solver found, and its replay is that win: a replay
        // made again in other shots means the par is out of date too (the replay finder's --par writes both).
        var shots = game.Resolve<PlayerAdapter>().PlayerModel.Shots.Value;
        if (game.Resolve<WallsAdapter>().CurrentMapModel.Value!.Par is { } par)
        {
            Assert.True(shots == par, $"the replay wins in {shots} shots, the map's par is {par}");
        }

        Assert.True(farthest.Distance <= BoneBound,
            $"bone {farthest.Bone} was {farthest.Distance:0.00} from the root in frame {farthest.Frame}; the blob came apart");
    }

    private static bool IsFinish(string line) => line.StartsWith("level_finish", StringComparison.Ordinal);
}
