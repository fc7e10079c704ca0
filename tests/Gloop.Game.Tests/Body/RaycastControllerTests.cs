/*
 * Drives the aim ray through a new AimFixture per test, which supplies the ray, its line, the
 * slime centre and walls placed along X. Raycast is checked through two outlets that have to
 * agree: the point and kind passed to the callback, and the two points of the drawn line.
 * GetDistance is checked apart from them, as it returns the flight vector without a callback. The
 * expected numbers rest on a ray length of 10 and a held-item distance of 3.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Controllers;

namespace Gloop.Game.Tests.Body;

public class RaycastControllerTests
{
    [Theory]
    [InlineData("EnemyAim", "EnemyAim")]
    [InlineData(null, GameObject.Untagged)]
    public void A_hit_reports_the_point_and_the_objects_tag(string? tag, string expectedKind)
    {
        using var f = new AimFixture();
        f.WallAt(4f, tag);
        var reports = new List<(Vector3, string)>();
        // The direction has length 2, yet CurrentDirection must come out as UnitX, so the input's
        // length must not stretch the ray.
        f.Ray.Raycast(new Vector3(2, 0, 0), false, (p, kind) => reports.Add((p, kind)), true);
        var (point, kind) = Assert.Single(reports);
        Assert.Equal(expectedKind, kind);
        Assert.Equal(4f, point.X, 4);
        Assert.Equal(2, f.Line.PositionCount);
        Assert.Equal(Vector3.Zero, f.Line.GetPosition(0));
        Assert.Equal(4f, f.Line.GetPosition(1).X, 4);
        Assert.Equal(Vector3.UnitX, f.Ray.CurrentDirection);
    }

    [Fact]
    public void Nothing_in_range_or_only_other_layers_is_disabled_aim_at_the_ray_length()
    {
        using var f = new AimFixture();
        f.WallAt(12f);
        // Nearer than the wall at 12 and within the ray's 10, so it would be reported if its layer
        // were not masked out.
        f.WallAt(2f, "EnemyAim", layer: "Hook");
        var reports = new List<(Vector3 Point, string Kind)>();
        f.Ray.Raycast(Vector3.UnitX, false, (p, kind) => reports.Add((p, kind)), true);
        Assert.Equal(new[] { (new Vector3(10, 0, 0), RaycastController.DisabledAim) }, reports);
        Assert.Equal(new Vector3(10, 0, 0), f.Line.GetPosition(1));
    }

    [Fact]
    public void Holding_a_caught_item_aims_at_the_fixed_distance_without_casting()
    {
        using var f = new AimFixture();
        // Stands in front of the fixed distance of 3, so a cast would report 1 here.
        f.WallAt(1f, "EnemyAim");
        var reports = new List<(Vector3 Point, string Kind)>();
        f.Ray.Raycast(Vector3.UnitX, true, (p, kind) => reports.Add((p, kind)), true);
        Assert.Equal(new[] { (new Vector3(3, 0, 0), RaycastController.ShootAim) }, reports);
        Assert.Equal(new Vector3(3, 0, 0), f.Line.GetPosition(1));
    }

    [Fact]
    public void The_direction_is_local_to_the_slime_centre()
    {
        using var f = new AimFixture();
        // A quarter turn about Z carries local X onto world Y, so the ray of 10 ends at (0, 10).
        f.Centre.EulerAngles = new Vector3(0, 0, 90);
        var reports = new List<Vector3>();
        f.Ray.Raycast(Vector3.UnitX, false, (p, _) => reports.Add(p), false);
        Assert.Equal(0f, reports[0].X, 4);
        Assert.Equal(10f, reports[0].Y, 4);
        // The flight vector stays in the local frame.
        Assert.Equal(new Vector3(10, 0, 0), f.Ray.GetDistance(new Vector3(5, 0, 0)));
    }

    [Fact]
    public void Without_a_callback_the_line_is_still_drawn_and_hidden_lines_stay_hidden_when_not_drawing()
    {
        using var f = new AimFixture();
        f.Ray.Raycast(Vector3.UnitX, false, null, true);
        Assert.Equal(2, f.Line.PositionCount);

        f.Ray.HideLines();
        var reports = 0;
        // With drawing off the callback still runs, while the line keeps its zero points.
        f.Ray.Raycast(Vector3.UnitY, false, (_, _) => reports++, false);
        Assert.Equal(0, f.Line.PositionCount);
        Assert.Equal(1, reports);

        f.Ray.SetColor(Color.Red);
        Assert.Equal(Color.Red, f.Line.Color);
    }

    [Theory]
    [InlineData(3f, 3.3f)]
    [InlineData(null, 10f)]
    public void Flight_distance_is_a_tenth_past_the_hit_or_the_full_ray(float? wall, float expected)
    {
        using var f = new AimFixture();
        if (wall is { } distance) f.WallAt(distance);
        var flight = f.Ray.GetDistance(new Vector3(0.5f, 0, 0));
        Assert.Equal(expected, flight.X, 4);
        Assert.Equal(0f, flight.Y);

        // The new length replaces 10 in both cases: the wall at 3 is now out of reach, so the
        // result is 2 and not 3.3.
        f.Ray.SetRayForce(2f);
        Assert.Equal(2f, f.Ray.GetDistance(Vector3.UnitX).X, 4);
    }
}
