/*
 * Checks how transforms combine a parent's and a child's pose, what reparenting keeps, and how
 * looking at a point relates to Euler angles. NewScene gives each test an empty scene, and results
 * are compared through AssertClose because rotations leave small rounding errors.
 */
using System.Numerics;

namespace Gloop.Engine.Tests.SceneGraph;

public class TransformTests
{
    private static Gloop.Engine.Scene.Scene NewScene()
    {
        var host = TestHost.Create();
        host.Scenes.Register(0, _ => { });
        return host.Scenes.LoadScene(0);
    }

    [Fact]
    public void World_pose_composes_parent_rotation_scale_and_translation()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("child", parent.Transform);
        // Scale makes this (0, 0, 2), the turn makes it (2, 0, 0), and the parent's position moves
        // it to (3, 0, 0) in the world.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Turning 90 degrees about y takes forward (+z) to +x.
        AssertClose(new Vector3(3, 0, 0), child.Transform.Position);
        AssertClose(Vector3.UnitX, child.Transform.Forward);
        AssertClose(new Vector3(2, 2, 2), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(1, 0, -2);
        // The setter undoes the same steps: (1, 0, -2) less the parent's position is (0, 0, -2),
        // turned back it is (2, 0, 0), and divided by the scale it is (1, 0, 0).
        AssertClose(new Vector3(1, 0, 0), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_or_drops_the_world_pose(bool worldPositionStays)
    {
        var scene = NewScene();
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var obj = scene.CreateObject("obj");
        obj.Transform.Position = new Vector3(1, 2, 3);

        obj.Transform.SetParent(parent.Transform, worldPositionStays);

        // When the world pose is dropped, (1, 2, 3) becomes the local position, and the parent's
        // offset of 5 gives (6, 2, 3).
        AssertClose(worldPositionStays ? new Vector3(1, 2, 3) : new Vector3(6, 2, 3), obj.Transform.Position);
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.DoesNotContain(obj, scene.RootObjects);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_euler_angles_round_trip()
    {
        var scene = NewScene();
        var obj = scene.CreateObject("obj");
        obj.Transform.LookAt(new Vector3(0, 0, -10));
        AssertClose(-Vector3.UnitZ, obj.Transform.Forward);
        AssertClose(new Vector3(0, 180, 0), obj.Transform.EulerAngles);

        obj.Transform.EulerAngles = new Vector3(30, 45, 60);
        AssertClose(new Vector3(30, 45, 60), obj.Transform.EulerAngles);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis separately.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
