using System.Numerics;
using Gloop.Engine.Scene;
using Gloop.Engine.Tweening;
using Gloop.Game.Tests.Body;
using Gloop.Game.Walls.Controllers;

namespace Gloop.Game.Tests.Walls;

public class WallMovementControllerTests
{
    /// <summary>A wall at the origin moving through the given points, legs of one second; frames of 0.1 s.</summary>
    private static (BodyScene Scene, WallMovementController Wall, Transform[] Points) Moving(bool loop, float spin, params Vector3[] points)
    {
        var s = new BodyScene();
        var targets = points.Select((p, i) => s.Point($"p{i}", p)).ToArray();
        // Built as a copy, so that its values are in place before it is created.
        var built = s.Scene.Instantiate(new Prefab("wall", root =>
            root.AddComponent<WallMovementController>().Author(targets, 1f, loop, Ease.Linear, Vector3.UnitZ, spin)));
        return (s, built.GetComponent<WallMovementController>()!, targets);
    }

    private static Vector3 At(WallMovementController wall) => wall.Transform.Position;

    // A leg that starts in the routine phase is already a frame along by the frame's end, so
    // positions near a leg's start are checked to within one frame of movement (0.4).
    private static readonly Vector3Comparer WithinAFrame = new(0.45f);

    [Fact]
    public void Without_loop_the_wall_visits_every_point_once_and_stays_at_the_last()
    {
        var (s, wall, _) = Moving(false, 0f, new Vector3(4, 0, 0), new Vector3(4, 4, 0));
        using var _ = s;
        s.Frames(5);
        Assert.Equal(new Vector3(2, 0, 0), At(wall), WithinAFrame);
        s.Frames(10);
        Assert.Equal(new Vector3(4, 2, 0), At(wall), WithinAFrame);
        s.Frames(10);
        Assert.Equal(new Vector3(4, 4, 0), At(wall));
        s.Frames(30);
        Assert.Equal(new Vector3(4, 4, 0), At(wall));
        Assert.Equal(0, s.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void With_loop_the_wall_starts_again_from_the_first_point_and_reads_each_point_as_its_leg_starts()
    {
        var (s, wall, points) = Moving(true, 0f, new Vector3(4, 0, 0), Vector3.Zero);
        using var _ = s;
        s.Frames(15);
        Assert.Equal(new Vector3(2, 0, 0), At(wall), WithinAFrame);
        s.Frames(10); // half way through the first point again
        Assert.Equal(new Vector3(2, 0, 0), At(wall), WithinAFrame);

        // Moved now, the first point is where the next round goes, not the leg under way.
        points[0].Position = new Vector3(0, 6, 0);
        s.Frames(4);
        Assert.Equal(new Vector3(3.6f, 0, 0), At(wall), WithinAFrame);
        s.Frames(20);
        Assert.Equal(new Vector3(0, 6, 0), At(wall), WithinAFrame);
    }

    [Fact]
    public void A_looping_single_point_is_reached_once_and_then_held_by_zero_length_legs()
    {
        var (s, wall, _) = Moving(true, 0f, new Vector3(0, 3, 0));
        using var _ = s;
        s.Frames(10);
        Assert.Equal(new Vector3(0, 3, 0), At(wall), new Vector3Comparer(0.05f));
        var tweens = s.Scene.Tweens.ActiveCount;
        s.Frames(25);
        Assert.Equal(new Vector3(0, 3, 0), At(wall), new Vector3Comparer(0.01f));
        Assert.Equal(tweens, s.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_looping_wall_without_points_ends_its_routine_instead_of_spinning()
    {
        var (s, wall, _) = Moving(true, 0f);
        using var _ = s;
        s.Frames(20);
        Assert.Equal(Vector3.Zero, At(wall));
        Assert.Equal(0, s.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Switched_off_the_legs_stop_and_switched_on_they_start_again_from_the_first_point()
    {
        var (s, wall, _) = Moving(false, 0f, new Vector3(4, 0, 0), new Vector3(4, 4, 0));
        using var _ = s;
        s.Frames(15); // half way through the second leg
        wall.GameObject.SetActive(false);
        s.Frames(20); // the running leg finishes on its own, and no leg follows
        Assert.Equal(new Vector3(4, 4, 0), At(wall));

        wall.GameObject.SetActive(true);
        s.Frames(5);
        Assert.Equal(new Vector3(4, 2, 0), At(wall), WithinAFrame);
        s.Frames(30);
        Assert.Equal(new Vector3(4, 4, 0), At(wall));
    }

    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(-90f, 270f)]
    [InlineData(0f, 0f)]
    public void The_wall_spins_in_place_about_its_axis(float degreesPerSecond, float afterOneSecond)
    {
        var (s, wall, _) = Moving(false, degreesPerSecond, new Vector3(2, 0, 0));
        using var _ = s;
        s.Frames(10);
        Assert.Equal(afterOneSecond, wall.Transform.EulerAngles.Z, 0);
        Assert.Equal(new Vector3(2, 0, 0), At(wall), new Vector3Comparer(0.05f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
