/*
 * Runs the full game on shipped maps and watches one wall through its entity's transform. Open
 * starts the game at a map and picks the wall, then each test advances time and compares positions
 * or angles. The expected numbers come from the shipped map files, so editing those maps can fail
 * these tests.
 */
using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Storage;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Walls.Adapters;
using Gloop.Game.Walls.Controllers;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Tests.Walls;

/// <summary>The shipped maps' moving and spinning walls, in the real game.</summary>
public class MovingWallsInGameTests
{
    /// <summary>
    /// The first step comes before the lookup because the current map's model is read straight
    /// after it. Single makes the test fail if the map has no matching wall or more than one. The
    /// caller must dispose the game.
    /// </summary>
    private static (GameTestHost Game, WallModel Wall) Open(int level, Func<WallModel, bool> which)
    {
        var game = new GameTestHost(new MemoryKeyValueStore(), new BootOptions { StartLevel = level });
        game.Step();
        var wall = game.Resolve<WallsAdapter>().CurrentMapModel.Value!.WallModels.Single(which);
        return (game, wall);
    }

    [Fact]
    public void A_moving_ledge_travels_to_its_points_in_turn_on_a_kinematic_body()
    {
        var (game, wall) = Open(ShippedMaps.IndexOf("moving-ledge"), w => w.Entity.GetComponent<WallMovementController>() is not null);
        using var _ = game;
        var start = wall.Entity.Transform.Position;
        Assert.True(wall.Entity.GetComponent<Rigidbody>()!.IsKinematic);

        // Legs of 2.5 s each, eased in and out: within a frame of each end the ledge is all but there.
        game.AdvanceSeconds(2.5f);
        Assert.InRange(Vector3.Distance(new Vector3(4, 8, 0), wall.Entity.Transform.Position), 0f, 0.01f);
        game.AdvanceSeconds(2.5f);
        Assert.InRange(Vector3.Distance(start, wall.Entity.Transform.Position), 0f, 0.01f);
    }

    [Fact]
    public void A_spinning_bar_turns_at_its_speed_and_stops_when_its_map_closes()
    {
        var (game, wall) = Open(ShippedMaps.IndexOf("spinner"), w => w.Entity.GetComponent<WallMovementController>() is not null);
        using var _ = game;
        var angle = () => wall.Entity.Transform.EulerAngles.Z;
        var before = angle();

        game.AdvanceSeconds(1f);
        // The range allows 2 degrees either side of 40 for one second of turning.
        Assert.InRange(angle() - before, 38f, 42f);

        game.Resolve<LevelsAdapter>().OnNext();
        game.Step();
        // Read only after the step that follows the map change, so that the later comparison can
        // be exact.
        var closed = angle();
        game.AdvanceSeconds(1f);
        Assert.Equal(closed, angle());
    }
}
