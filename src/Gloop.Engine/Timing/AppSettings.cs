namespace Gloop.Engine.Timing;

/// <summary>Frame pacing the game asks for; the window backend honours it.</summary>
public sealed class AppSettings
{
    /// <summary>Frames per second to aim for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 for no vertical sync, 1 to wait for every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;
}
