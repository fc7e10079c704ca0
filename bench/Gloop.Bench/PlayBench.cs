using BenchmarkDotNet.Attributes;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Input.Recording;
using Gloop.Engine.Storage;
using Gloop.Game;

namespace Gloop.Bench;

/// <summary>
/// A whole level played headless, in process and warmed up: the game boots at the recording's
/// level and its shipped replay is played (shots, hook pulls, contacts, moving walls, stars, knobs)
/// until the last recorded input and the win. Game seconds per wall second is the recording's
/// frames / 60 divided by the mean. The allocated bytes include the boot of the scene; the play
/// itself allocates nothing per frame (the replay allocation test checks every frame of it).
/// <c>seeded-play.json</c> is a hundred seconds of play on the moving-ledge map, a shot every second
/// (written by the seeded shooter, <see cref="SeededPlay"/>): its mean over about 6,000 frames is the
/// cost of a frame of steady play.
/// </summary>
[MemoryDiagnoser]
public class PlayBench
{
    private InputRecording _recording = null!;

    [Params("level-02.json", "level-05.json", "level-07.json", "seeded-play.json")]
    public string Replay { get; set; } = "level-02.json";

    [GlobalSetup]
    public void Setup()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, Replay);
        _recording = InputRecording.Load(File.Exists(beside) ? beside : Path.Combine(ContentLibrary.DefaultRoot, "replays", Replay));
    }

    [Benchmark]
    public long PlayTheLevel()
    {
        using var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        host.Log.Enabled = false;
        GameBootstrap.Boot(host, new BootOptions { StartLevel = _recording.StartLevel!.Value - 1 });
        var replayer = new InputReplayer(host, _recording);
        var end = _recording.LastFrame + 60;
        while (host.Clock.FrameCount <= end)
        {
            replayer.BeforeTick();
            host.Tick(_recording.FrameTime);
        }

        return host.Clock.FrameCount;
    }
}
