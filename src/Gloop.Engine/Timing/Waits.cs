namespace Gloop.Engine.Timing;

/// <summary>Something a routine can yield to wait on; the routine resumes once <see cref="KeepWaiting"/> is false.</summary>
public abstract class WaitInstruction
{
    internal abstract void Begin(GameClock clock);

    internal abstract bool KeepWaiting(GameClock clock);
}

/// <summary>Waits this many game seconds (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds) : WaitInstruction
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(GameClock clock) => _until = clock.Time + Seconds;

    internal override bool KeepWaiting(GameClock clock) => clock.Time < _until - 1e-5;
}

/// <summary>Waits while the condition holds (checked once a frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    internal override void Begin(GameClock clock) { }

    internal override bool KeepWaiting(GameClock clock) => condition();
}
