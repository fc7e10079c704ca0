using System.Globalization;
using Gloop.Engine.Input.Recording;
using Gloop.Game;
using Gloop.Game.Analytics.Reporters;
using Gloop.Testing;

namespace Gloop.Bench;

/// <summary>
/// A seeded shooter: writes a recording of a shipped level played for a long time with one shot
/// every second. Each aim is drawn from a seeded random; an aim after which the slime has died
/// or reached the portal a second later is drawn again (each candidate is played from the start
/// on a fresh game, as a replay would be), so the whole recording is play on one map. The same
/// seed, level and physics give the same file. The recording is what the long play benchmark and
/// the whole-process headless figure play:
/// <code>dotnet run -c Release --project bench/Gloop.Bench -- seeded-play bench/Gloop.Bench/seeded-play.json [--level N] [--seconds S] [--seed K]</code>
/// </summary>
public static class SeededPlay
{
    public const string Command = "seeded-play";

    /// <summary>Frames of one shot and its wait: a second of play.</summary>
    private const int FramesPerShot = 60;

    /// <summary>Aims drawn for one shot before the shot is left out (the slime waits that second).</summary>
    private const int Draws = 24;

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine($"{Command}: expected the recording to write, then --level N, --seconds S, --seed K");
            return 2;
        }

        var path = args[0];
        var level = 7;
        var seconds = 100;
        var seed = 1;
        for (var i = 1; i < args.Length; i++)
        {
            var value = i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : (int?)null;
            switch (args[i])
            {
                case "--level" when value is { } l:
                    level = l;
                    break;
                case "--seconds" when value is { } s && s <= 3600:
                    seconds = s;
                    break;
                case "--seed" when value is { } k:
                    seed = k;
                    break;
                default:
                    Console.Error.WriteLine($"{Command}: unknown or bad option '{args[i]}'; expected --level N, --seconds S (1 to 3600), --seed K (1 or more)");
                    return 2;
            }

            i++;
        }

        var random = new Random(seed);
        var aims = new List<float?>();
        var left = 0;
        for (var shot = 0; shot < seconds; shot++)
        {
            float? kept = null;
            for (var draw = 0; draw < Draws && kept is null; draw++)
            {
                var aim = random.Next(72) * 5f;
                aims.Add(aim);
                using var run = new PlayedRun(level, aims);
                if (run.Over) aims.RemoveAt(aims.Count - 1);
                else kept = aim;
            }

            if (kept is null)
            {
                aims.Add(null);
                left++;
            }
        }

        using var final = new PlayedRun(level, aims);
        final.Recording.Save(path);
        Console.WriteLine($"{Command}: level {level}, {seconds} s, seed {seed}: {aims.Count - left} shots, {left} seconds without one; " +
                          $"{(final.Over ? "the level ended" : "still in play")} at the end -> {path}");
        return 0;
    }

    /// <summary>The level played from its start with one aim (or a wait) per second, recorded.</summary>
    private sealed class PlayedRun : IDisposable
    {
        private readonly OutcomeReporter _outcome = new();
        private readonly GameTestHost _game;
        private InputRecorder _recorder = null!;

        public PlayedRun(int level, IReadOnlyList<float?> aims)
        {
            _level = level;
            _game = new GameTestHost(options: new BootOptions { StartLevel = level - 1 }, beforeBoot: host =>
            {
                host.Log.Enabled = false;
                host.Services.Register<IEventReporter>(_outcome);
                _recorder = new InputRecorder(host);
            });
            var joystick = new JoystickDriver(_game);
            foreach (var aim in aims)
            {
                var frames = 0;
                if (aim is { } degrees)
                {
                    joystick.Shoot(degrees * MathF.PI / 180f);
                    frames = JoystickDriver.ShotHeldFrames + 2;
                }

                _game.Step(FramesPerShot - frames);
                if (Over) return;
            }
        }

        private readonly int _level;

        public bool Over => _outcome.Finished;

        public InputRecording Recording => _recorder.ToRecording(GameTestHost.FrameTime, _level);

        public void Dispose()
        {
            _recorder.Dispose();
            _game.Dispose();
        }
    }

    private sealed class OutcomeReporter : IEventReporter
    {
        public bool Finished { get; private set; }

        public void ReportEvent(string eventName)
        {
        }

        public void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
        {
            if (eventName == "level_finish") Finished = true;
        }

        public void SendEventsBuffer()
        {
        }
    }
}
