namespace Gloop.Desktop.Tests;

/// <summary>A table of window tests: skipped without a display, like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay) Skip = "No display: window tests need DISPLAY (run them under xvfb-run -a, as .ci/run does).";
    }
}
