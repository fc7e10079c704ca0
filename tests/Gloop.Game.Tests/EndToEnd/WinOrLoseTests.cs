/*
 * Sends a portal catch and a damaging-wall contact one right after the other, with no step between
 * them, and checks that only the first decides the level. The result line, the two windows and the
 * kill flag must all agree on it.
 */
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Tests.EndToEnd;

/// <summary>A level ends once: a win and a loss in the same physics step never both count.</summary>
public sealed class WinOrLoseTests
{
    private static readonly int HotFloorMap = ShippedMaps.IndexOf("hot-floor");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Whichever_of_portal_and_damaging_wall_comes_first_decides_the_level(bool portalFirst)
    {
        using var play = new PlayFixture(HotFloorMap);
        play.Settle();
        var portal = play.Game.Resolve<LootAdapter>().GetLootByType<LootPortalModel>()!;
        var floor = play.Wall(WallType.Damaging);

        // Both contacts arrive from one step, in either order.
        if (portalFirst)
        {
            portal.Collided.OnNext(play.Slime);
            floor.CollidedBone.Value = play.Slime.Bones[0];
        }
        else
        {
            floor.CollidedBone.Value = play.Slime.Bones[0];
            portal.Collided.OnNext(play.Slime);
        }

        // Outlasts the longer of the two delays, the win window's 3 seconds, so a second outcome
        // that still counted would have opened its window by now.
        play.Game.AdvanceSeconds(3.5f);

        var finish = Assert.Single(play.Finishes);
        Assert.EndsWith(portalFirst ? "result:string=win}" : "result:string=lose}", finish);
        Assert.Equal(portalFirst, play.WinWindow.IsOpen);
        Assert.Equal(!portalFirst, play.LoseWindow.IsOpen);
        Assert.Equal(!portalFirst, play.Model.Kill.Value);
    }
}
