using System.Numerics;
using Gloop.Game.Tests.EndToEnd;

namespace Gloop.Game.Tests.Player;

/// <summary>Aiming runs every physics step while the finger is held; it must not allocate.</summary>
public sealed class AimingAllocationTests
{
    [Fact]
    public void Frames_spent_aiming_at_a_wall_allocate_nothing()
    {
        using var play = new PlayFixture(0);
        play.Settle();
        var driver = play.Driver;
        driver.Press();
        driver.Drag(new Vector2(0.3f, 1f));
        play.Game.Step(30);

        var allocated = Allocations.QuietestOf(3, () => play.Game.Step(120));

        Assert.Equal(0, allocated);
        Assert.True(play.Model.IsAiming.Value);
    }
}
