using System.Globalization;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Input.Recording;
using Gloop.Engine.Storage;
using Gloop.Game;
using Gloop.Game.Analytics.Reporters;
using Gloop.ReplayFinder;
using Gloop.Testing;

// Finds, for each level of the first pass, joystick shots that win it, and writes each as a
// recording: content/replays/level-NN.json. Usage: Gloop.ReplayFinder [--out DIR] [LEVEL ...]
var output = Path.Combine(TestFolders.RepositoryContent, "replays");
var levels = new List<int>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out") output = Path.GetFullPath(args[++i]);
    else levels.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
}

if (levels.Count == 0)
{
    var count = Gloop.Game.Levels.Configs.LevelsConfigurationSO.Load(new ContentLibrary(ContentLibrary.DefaultRoot), int.MaxValue).LevelsCount;
    levels.AddRange(Enumerable.Range(1, count));
}

Directory.CreateDirectory(output);
var failed = 0;
foreach (var level in levels)
{
    var started = DateTime.UtcNow;
    var plan = ShotSearch.Find(level, Console.Out);
    if (plan is null)
    {
        Console.WriteLine($"level {level}: no winning shots found");
        failed++;
        continue;
    }

    using var trial = new Trial(level);
    plan.Play(trial);
    var recording = trial.Recording;
    if (!trial.Won || !Replays(recording))
    {
        Console.WriteLine($"level {level}: the shots found do not win again on playback");
        failed++;
        continue;
    }

    var path = Path.Combine(output, $"level-{level:00}.json");
    recording.Save(path);
    Console.WriteLine($"level {level}: {plan} -> {path} ({(DateTime.UtcNow - started).TotalSeconds:0} s)");
}

return failed == 0 ? 0 : 1;

// Plays a recording back on a fresh game, the way the replay test and --replay do.
static bool Replays(InputRecording recording)
{
    var won = false;
    var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
    var reporter = new WinReporter(() => won = true);
    host.Services.Register<IEventReporter>(reporter);
    GameBootstrap.Boot(host, new BootOptions { StartLevel = recording.StartLevel - 1 });
    var replayer = new InputReplayer(host, recording);
    var limit = recording.LastFrame + 60 * 60;
    while (host.Clock.FrameCount <= limit && !(won && replayer.Finished))
    {
        replayer.BeforeTick();
        host.Tick(recording.FrameTime);
    }

    host.Dispose();
    return won && replayer.StepMismatches == 0;
}

internal sealed class WinReporter(Action onWin) : IEventReporter
{
    public void ReportEvent(string eventName)
    {
    }

    public void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        if (eventName == "level_finish" && parameters.TryGetValue("result", out var r) && r.ToString() == "win") onWin();
    }

    public void SendEventsBuffer()
    {
    }
}
