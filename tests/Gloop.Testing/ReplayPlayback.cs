using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Input.Recording;
using Gloop.Game;

namespace Gloop.Testing;

/// <summary>
/// A recording played back headless, frame by frame, the way <c>--replay</c> plays it: before each
/// frame the input recorded for it is handed to the engine, then the frame runs at the recording's
/// frame time. <see cref="Boot"/> starts a fresh game at the recording's level; the constructor
/// plays on a game already running (from the frame the recording was made from).
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    private readonly bool _ownsGame;

    public ReplayPlayback(GameTestHost game, InputRecording recording) : this(game, recording, ownsGame: false)
    {
    }

    private ReplayPlayback(GameTestHost game, InputRecording recording, bool ownsGame)
    {
        Game = game;
        Recording = recording;
        Replayer = new InputReplayer(game.Host, recording);
        _ownsGame = ownsGame;
    }

    /// <summary>The recordings shipped with the game, in <c>content/replays</c> next to the program.</summary>
    public static string ShippedFolder => Path.Combine(ContentLibrary.DefaultRoot, "replays");

    public GameTestHost Game { get; }

    public InputRecording Recording { get; }

    public InputReplayer Replayer { get; }

    /// <summary>The frame the game is at: the number of frames run since it booted.</summary>
    public long Frame => Game.Host.Clock.FrameCount;

    /// <summary>One shipped recording by its file name.</summary>
    public static InputRecording Shipped(string file) => InputRecording.Load(Path.Combine(ShippedFolder, file));

    /// <summary>
    /// Boots a fresh game at the recording's level, as <c>--replay</c> does; <paramref name="beforeBoot"/>
    /// registers platform services (a reporter to watch the level's end) before the game boots.
    /// </summary>
    public static ReplayPlayback Boot(InputRecording recording, Action<GameHost>? beforeBoot = null)
    {
        var level = recording.StartLevel ?? throw new ArgumentException("The recording names no level to start.", nameof(recording));
        return new ReplayPlayback(new GameTestHost(options: new BootOptions { StartLevel = level - 1 }, beforeBoot: beforeBoot), recording, ownsGame: true);
    }

    /// <summary>Plays one frame: the input recorded for it, then the frame.</summary>
    public void Step()
    {
        Replayer.BeforeTick();
        Game.Host.Tick(Recording.FrameTime);
    }

    /// <summary>
    /// Plays frames while the game is at or before <paramref name="lastFrame"/>. <paramref name="beforeFrame"/>
    /// runs before each frame; <paramref name="afterFrame"/> runs after each and ends the playback by
    /// returning false. Returns whether <paramref name="afterFrame"/> ended it (false: the frames ran out).
    /// </summary>
    public bool Play(long lastFrame, Func<bool>? afterFrame = null, Action? beforeFrame = null)
    {
        while (Frame <= lastFrame)
        {
            beforeFrame?.Invoke();
            Step();
            if (afterFrame?.Invoke() == false) return true;
        }

        return false;
    }

    public void Dispose()
    {
        if (_ownsGame) Game.Dispose();
    }
}
