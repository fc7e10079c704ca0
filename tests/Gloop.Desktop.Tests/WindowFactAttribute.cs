namespace Gloop.Desktop.Tests;

/// <summary>
/// A test that opens a real window. Without a display (DISPLAY unset) it is reported as skipped
/// with the reason, instead of failing; <c>.ci/run</c> provides a virtual display so these always run there.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay) Skip = "No display: window tests need DISPLAY (run them under xvfb-run -a, as .ci/run does).";
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
}

/// <summary>
/// Window tests that share the one raylib window of the test process run one at a time. Such a
/// test calls <see cref="TestWindow.Ensure"/> before drawing or making a game window, and never
/// opens or closes a window itself.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
