using Gloop.Engine;
using Gloop.Engine.Storage;

namespace Gloop.Desktop.Replay;

/// <summary>
/// A run whose input is recorded (<c>--record</c>) or played back (<c>--replay</c>). Such a run
/// is reproducible: every frame advances game time by the same <see cref="FrameTime"/>, and the
/// game starts from a fresh store at a given level (the boot stores that level and its loop)
/// instead of the player's saved progress, which it neither reads nor changes.
/// </summary>
internal abstract class InputSession
{
    /// <summary>Game time of every frame of a recorded run, and so of its playback.</summary>
    public const float RecordingFrameTime = 1f / 60f;

    protected InputSession(int level)
    {
        Level = level;
    }

    /// <summary>The level (1-based) the run starts on.</summary>
    public int Level { get; }

    public abstract float FrameTime { get; }

    /// <summary>False while playing back: the window's mouse, touch and keys are not read.</summary>
    public virtual bool UsesLiveInput => true;

    /// <summary>True when the run should end after the frame that just ran.</summary>
    public virtual bool IsOver => false;

    /// <summary>The run's store: empty, in memory, gone when the run ends.</summary>
    public IKeyValueStore CreateStore() => new MemoryKeyValueStore();

    /// <summary>Joins the engine before the game boots (after the platform's analytics reporter is installed).</summary>
    public abstract void Attach(GameHost host);

    /// <summary>Called before every frame.</summary>
    public virtual void BeforeTick()
    {
    }

    /// <summary>Called after every frame of a headless run.</summary>
    public virtual void AfterTick()
    {
    }

    /// <summary>Ends the session after the last frame; returns the run's exit code.</summary>
    public abstract int End(TextWriter output, TextWriter errors);
}
