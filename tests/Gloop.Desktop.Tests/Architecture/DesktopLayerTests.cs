namespace Gloop.Desktop.Tests.Architecture;

/// <summary>The desktop draws with Raylib and plays the game through the engine; the physics library stays the engine's.</summary>
public class DesktopLayerTests
{
    [Fact]
    public void The_desktop_does_not_reference_the_physics_library()
    {
        var references = typeof(DesktopRunner).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("Jitter2", references);
        Assert.Contains("Raylib-cs", references);
    }
}
