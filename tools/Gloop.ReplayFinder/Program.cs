/*
 * Runs a search for each level, then proves its result twice before keeping it. The plan from
 * ShotSearch is played again on a new Trial, which records the input, and that recording must win
 * once more in Replays on a separate game. Only then are the recording and, on request, the par
 * written. A level that fails is counted and the loop goes on. The exit code is 0 when every level
 * passed, 1 when some failed and 2 for bad arguments.
 */
using System.Globalization;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Input.Recording;
using Gloop.Engine.Storage;
using Gloop.Game;
using Gloop.Game.Analytics.Reporters;
using Gloop.Game.Walls.Configs;
using Gloop.ReplayFinder;
using Gloop.Testing;

// The solver: finds, for each level asked (every level of the first pass by default), the fewest
// joystick shots it can that win it, and writes them as a recording: content/replays/level-NN.json.
// With --par it also writes the shots the game counted in the win into the level's map file as its par.
// Usage: Gloop.ReplayFinder [--out DIR] [--threads N] [--max-shots N] [--beam N] [--content DIR] [--par] [LEVEL ...]
var output = Path.Combine(TestFolders.RepositoryContent, "replays");
var writePar = false;
string? contentRoot = null;
var levels = new List<int>();
var options = new SearchOptions();
try
{
    // Value and Count move i on past the option's value, so the loop's own step lands on the next
    // option.
    for (var i = 0; i < args.Length; i++)
    {
        switch (args[i])
        {
            case "--out":
                output = Path.GetFullPath(Value(args, ref i));
                break;
            case "--threads":
                options = options with { Threads = Count(args, ref i) };
                break;
            case "--max-shots":
                options = options with { MaxShots = Count(args, ref i) };
                break;
            case "--beam":
                options = options with { BeamWidth = Count(args, ref i) };
                break;
            case "--content":
                contentRoot = Path.GetFullPath(Value(args, ref i));
                break;
            case "--par":
                writePar = true;
                break;
            case "-h" or "--help":
                Console.WriteLine("Usage: Gloop.ReplayFinder [--out DIR] [--threads N] [--max-shots N] [--beam N] [--content DIR] [--par] [LEVEL ...]");
                return 0;
            default:
                // Anything not matched above lands here, so a mistyped option is refused by Level
                // as not being a number.
                levels.Add(Level(args[i]));
                break;
        }
    }
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var content = new ContentLibrary(contentRoot ?? ContentLibrary.DefaultRoot);
var maps = MapConfigLoader.LoadAll(content);
if (levels.Count == 0)
{
    var count = Gloop.Game.Levels.Configs.LevelsConfigurationSO.Load(content, maps.Count).LevelsCount;
    levels.AddRange(Enumerable.Range(1, Math.Min(count, maps.Count)));
}

// Level gives numbers from 1, so the 0 that FirstOrDefault returns when nothing matches can only
// mean that no level is too high. With 12 maps, levels 3 and 15 give 15.
if (levels.FirstOrDefault(l => l > maps.Count) is var beyond and > 0)
{
    Console.Error.WriteLine($"level {beyond} has no map of its own: there are {maps.Count} maps");
    return 2;
}

Directory.CreateDirectory(output);
Console.WriteLine($"searching {levels.Count} level(s) on {options.Threads} thread(s), up to {options.MaxShots} shots, beam {options.BeamWidth}");
var progress = new ProgressLine();
// The search logs through ClearingWriter, so the progress line is wiped before each log line.
var search = new ShotSearch(options, new ClearingWriter(Console.Out, progress), progress);
var failed = 0;
var summary = new List<string>();
foreach (var level in levels)
{
    var result = search.Find(level, contentRoot);
    progress.Clear();
    summary.Add($"level {level}: {result}");
    if (result.Plan is not { } plan)
    {
        Console.WriteLine($"level {level}: no winning shots found ({result})");
        failed++;
        continue;
    }

    // The search disposes of its own trials and returns just the shots, so the plan is played once
    // more to get a recording and the game's shot count.
    using var trial = new Trial(level, contentRoot);
    plan.Play(trial);
    var recording = trial.Recording;
    // Replays starts a whole game, so it is run only if the trial itself has won.
    if (!trial.Won || !Replays(recording, content))
    {
        Console.WriteLine($"level {level}: the shots found do not win again on playback");
        failed++;
        continue;
    }

    var path = Path.Combine(output, $"level-{level:00}.json");
    recording.Save(path);
    Console.WriteLine($"level {level}: {result}, par {trial.Shots}: {plan} -> {path}");
    summary[^1] += $", par {trial.Shots}";
    if (writePar)
    {
        // Levels count from 1 and the list from 0; the check before the search keeps this index in
        // range.
        var map = Path.Combine(contentRoot ?? TestFolders.RepositoryContent, maps[level - 1].SourceFile);
        File.WriteAllText(map, MapPar.Write(File.ReadAllText(map), trial.Shots));
        Console.WriteLine($"level {level}: par {trial.Shots} -> {map}");
    }
}

Console.WriteLine();
foreach (var line in summary) Console.WriteLine(line);
return failed == 0 ? 0 : 1;

// Plays a recording back on a fresh game, the way the replay test and --replay do.
static bool Replays(InputRecording recording, ContentLibrary content)
{
    var won = false;
    var host = new GameHost(new MemoryKeyValueStore(), content);
    var reporter = new WinReporter(() => won = true);
    // The reporter is registered before Boot, as Trial does it too.
    host.Services.Register<IEventReporter>(reporter);
    GameBootstrap.Boot(host, new BootOptions { StartLevel = recording.StartLevel - 1 });
    var replayer = new InputReplayer(host, recording);
    // Allows 3600 frames past the last recorded one, so a replay that never wins still ends.
    var limit = recording.LastFrame + 60 * 60;
    while (host.Clock.FrameCount <= limit && !(won && replayer.Finished))
    {
        replayer.BeforeTick();
        host.Tick(recording.FrameTime);
    }

    host.Dispose();
    // A win is not enough: one step mismatch means the playback differed from the recording.
    return won && replayer.StepMismatches == 0;
}

// Moves i to the value and leaves it there. With "--out" as the last argument, i goes from 0 to 1,
// is out of range, and the message names args[0].
static string Value(string[] args, ref int i) =>
    ++i < args.Length ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value");

static int Count(string[] args, ref int i)
{
    // Taken before Value moves i, so the error can name the option.
    var name = args[i];
    var text = Value(args, ref i);
    // NumberStyles.None takes digits alone, so "-3", "+3" and " 3" fail, as does a number too
    // large for an int.
    return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
        ? n
        : throw new ArgumentException($"{name} takes a whole number above 0, not '{text}'");
}

static int Level(string text) =>
    int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
        ? n
        : throw new ArgumentException($"a level is a number from 1, not '{text}'");

internal sealed class WinReporter(Action onWin) : IEventReporter
{
    public void ReportEvent(string eventName)
    {
    }

    public void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        // The result is an object, so its text is compared, not the reference.
        if (eventName == "level_finish" && parameters.TryGetValue("result", out var r) && r.ToString() == "win") onWin();
    }

    public void SendEventsBuffer()
    {
    }
}
