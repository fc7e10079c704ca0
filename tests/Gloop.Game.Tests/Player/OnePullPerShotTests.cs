using Gloop.Game.Analytics.Reporters;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Tests.Analytics;
using R3;

namespace Gloop.Game.Tests.Player;

/// <summary>
/// A shot pulls the slime at most once, in real play: the shipped replays, and seeded random shots
/// on every shipped map. Each pull must follow a shot of its own; a pull with none since the last
/// one is a second pull of the same shot (the hook striking two walls of a corner in one step, or
/// the hook resting beside the slime, or left where it struck, touching a wall again).
/// </summary>
public sealed class OnePullPerShotTests
{
    /// <summary>Random plans per map, and shots per plan.</summary>
    private const int Plans = 8;

    private const int ShotsPerPlan = 4;

    public static TheoryData<string> ShippedFiles() => Gloop.Game.Tests.Replays.ShippedReplayTests.Files();

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_replay_pulls_at_most_once_a_shot(string file)
    {
        var reporter = new RecordingReporter();
        using var playback = ReplayPlayback.Boot(ReplayPlayback.Shipped(file), host => host.Services.Register<IEventReporter>(reporter));
        using var pulls = new PullWatch(playback.Game);

        playback.Play(playback.Recording.LastFrame + 600, () => !reporter.Lines.Any(l => l.StartsWith("level_finish", StringComparison.Ordinal)));

        Assert.True(pulls.Pulls > 0, "the replay's shots pulled the slime");
        Assert.True(pulls.Extra.Count == 0, $"pulled again without a new shot in frames {string.Join(", ", pulls.Extra)}");
    }

    [Fact]
    public void Seeded_random_shots_on_every_shipped_map_pull_at_most_once_each()
    {
        int maps;
        using (var game = new GameTestHost()) maps = game.Resolve<LevelsAdapter>().Configuration.LevelsCount;
        var plans = Enumerable.Range(0, maps * Plans).ToArray();
        var extra = new System.Collections.Concurrent.ConcurrentBag<string>();
        var total = 0;
        Parallel.ForEach(plans, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) }, plan =>
        {
            var level = plan / Plans;
            var random = new Random(plan);
            using var game = new GameTestHost(options: new BootOptions { StartLevel = level });
            game.Step();
            using var pulls = new PullWatch(game);
            var driver = new JoystickDriver(game);
            for (var shot = 0; shot < ShotsPerPlan; shot++)
            {
                driver.Shoot(random.NextSingle() * MathF.Tau);
                game.Step(30 + random.Next(150));
            }

            Interlocked.Add(ref total, pulls.Pulls);
            foreach (var frame in pulls.Extra) extra.Add($"level {level + 1} plan {plan} frame {frame}");
        });

        Assert.True(total > maps * Plans, $"only {total} pulls in {maps * Plans * ShotsPerPlan} random shots");
        Assert.True(extra.IsEmpty, $"pulled again without a new shot: {string.Join("; ", extra.Order().Take(10))}");
    }

    /// <summary>Counts the game's pulls and shots, and the frames of every pull that had no shot of its own.</summary>
    private sealed class PullWatch : IDisposable
    {
        private readonly IDisposable _shots;
        private readonly IDisposable _pulls;
        private bool _shotUnused;

        public PullWatch(GameTestHost game)
        {
            var model = game.Resolve<PlayerAdapter>().PlayerModel;
            _shots = model.Shots.Skip(1).Subscribe(_ => _shotUnused = true);
            _pulls = model.Pulls.Skip(1).Subscribe(_ =>
            {
                Pulls++;
                if (!_shotUnused) Extra.Add(game.Host.Clock.FrameCount);
                _shotUnused = false;
            });
        }

        public int Pulls { get; private set; }

        public List<long> Extra { get; } = new();

        public void Dispose()
        {
            _shots.Dispose();
            _pulls.Dispose();
        }
    }
}
