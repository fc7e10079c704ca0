namespace Gloop.Engine.Timing;

/// <summary>
/// The engine's time. Game time advances by the frame time multiplied by <see cref="TimeScale"/>;
/// unscaled time by the frame time alone. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameClock
{
    private float _frameDelta;

    /// <summary>Length of one physics step, in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the game simulates; slower frames are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Game seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds simulated by fixed steps so far.</summary>
    public double FixedTime { get; internal set; }

    public double UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The frame's game time, or the fixed step while a fixed step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    public bool InFixedStep { get; internal set; }

    public long FrameCount { get; private set; }

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = Math.Max(0f, unscaledDelta);
        UnscaledTime += UnscaledDeltaTime;
        _frameDelta = Math.Min(UnscaledDeltaTime, MaximumDeltaTime) * Math.Max(0f, TimeScale);
        Time += _frameDelta;
        FrameCount++;
    }
}
