
namespace Gloop.Game.Tests.EndToEnd;

/// <summary>
/// A level left running (slime at rest, stars spinning, a bar spinning) must not allocate per frame.
/// A wall travelling between points makes one tween per leg, which is an allocation per leg, not
/// per frame, so the levels here are ones without travelling walls.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Idle_frames_of_a_level_allocate_nothing(int level)
    {
        using var play = new PlayFixture(level);
        play.Settle();
        play.Game.Step(120);

        var allocated = Allocations.QuietestOf(3, () => play.Game.Step(300));

        Assert.Equal(0, allocated);
    }
}
