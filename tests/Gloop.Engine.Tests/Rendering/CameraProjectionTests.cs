using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    private const float Tan30 = 0.57735026f;

    /// <summary>The game's camera: at (0, 0, −10), looking along +z, 60° tall, on a 540 × 960 screen.</summary>
    private static (GameHost host, Camera camera) GameCamera()
    {
        var host = TestHost.Create();
        host.Input.ScreenSize = new Vector2(540, 960);
        host.Scenes.Register(0, _ => { });
        var scene = host.Scenes.LoadScene(0);
        var obj = scene.CreateObject("Main Camera");
        obj.Transform.Position = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        return (host, camera);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // The point looked at sits in the middle, at depth 10.
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f, 10f)]
    // +x is on the right, +y at the top.
    [InlineData(1f, 0f, 0f, 0.65396f, 0.5f, 10f)]
    [InlineData(0f, 10f * Tan30, 0f, 0.5f, 1f, 10f)]
    [InlineData(-10f * Tan30 * 0.5625f, 0f, 0f, 0f, 0.5f, 10f)]
    // Twice as far, half as far from the centre.
    [InlineData(1f, 0f, 10f, 0.57698f, 0.5f, 20f)]
    // Behind the camera: negative depth and mirrored through the centre.
    [InlineData(1f, 0f, -20f, 0.34604f, 0.5f, -10f)]
    public void World_to_viewport_of_the_game_camera(float x, float y, float z, float vx, float vy, float depth)
    {
        var (_, camera) = GameCamera();

        Near(new Vector3(vx, vy, depth), camera.WorldToViewportPoint(new Vector3(x, y, z)));
    }

    [Fact]
    public void A_strip_the_platform_keeps_is_left_out_of_the_cameras_rectangle_and_projections_follow()
    {
        var (host, camera) = GameCamera();
        var world = RenderWorld.Of(host);
        world.ReservedBottom = 0.1f;
        world.ReservedTop = 0.05f;

        var rect = camera.PixelRect;
        Near(new Vector3(0f, 96f, 540f), new Vector3(rect.X, rect.Y, rect.Width));
        Assert.Equal(816f, rect.Height, 0.01f);
        Assert.Equal(540f / 816f, camera.Aspect, 4);
        // The bottom edge of the view lands on the strip's edge, the top on the top strip's; a point
        // a whole screen's height of view above the middle is at the top of the rectangle.
        Near(new Vector3(270f, 96f + 408f, 10f), camera.WorldToScreenPoint(Vector3.Zero), 0.01f);
        Near(new Vector3(270f, 96f + 816f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 10f * Tan30, 0f)), 0.01f);
        // Screen points go back to the same world points.
        var point = new Vector3(1.5f, -2f, 4f);
        Near(point, camera.ScreenToWorldPoint(camera.WorldToScreenPoint(point)));
        Near(new Vector3(0.5f, 0f, 10f), camera.ScreenToViewportPoint(new Vector3(270f, 96f, 10f)));

        world.ReservedBottom = 0f;
        world.ReservedTop = 0f;
        Assert.Equal((0f, 0f, 540f, 960f), camera.PixelRect);
    }

    [Fact]
    public void Screen_points_are_viewport_points_in_pixels_of_the_hosts_screen()
    {
        var (host, camera) = GameCamera();
        var point = new Vector3(1f, 2f, 3f);
        var v = camera.WorldToViewportPoint(point);

        Near(new Vector3(v.X * 540f, v.Y * 960f, v.Z), camera.WorldToScreenPoint(point), 1e-2f);

        host.Input.ScreenSize = new Vector2(1080, 1920);
        Near(new Vector3(540, 960, 10), camera.WorldToScreenPoint(Vector3.Zero), 1e-2f);
        // A wider screen shows more to the sides, so the same point moves towards the centre.
        host.Input.ScreenSize = new Vector2(1920, 1080);
        Assert.True(camera.WorldToViewportPoint(new Vector3(1, 0, 0)).X < v.X);
    }

    [Fact]
    public void A_turned_camera_projects_in_its_own_axes()
    {
        var (_, camera) = GameCamera();
        camera.Transform.Position = Vector3.Zero;
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // looks along +x, right is −z

        var ahead = camera.WorldToViewportPoint(new Vector3(10, 0, 0));
        var rightOfIt = camera.WorldToViewportPoint(new Vector3(10, 0, -1));

        Near(new Vector3(0.5f, 0.5f, 10f), ahead);
        Assert.True(rightOfIt.X > 0.5f, $"{rightOfIt}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(3f, -2f, 5f, 0f, 0f)]
    [InlineData(-4f, 7f, 30f, 20f, -35f)]
    [InlineData(0.5f, 0.5f, -3f, 80f, 10f)]
    public void Viewport_to_world_undoes_world_to_viewport(float x, float y, float z, float yaw, float pitch)
    {
        var (_, camera) = GameCamera();
        camera.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
        var world = new Vector3(x, y, z);

        var v = camera.WorldToViewportPoint(world);
        Near(world, camera.ViewportToWorldPoint(v));

        var s = camera.WorldToScreenPoint(world);
        Near(world, camera.ScreenToWorldPoint(s));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 3f, 0f)]
    [InlineData(-4f, -1f, 15f)]
    public void A_screen_ray_through_a_projected_point_passes_through_it(float x, float y, float z)
    {
        var (_, camera) = GameCamera();
        camera.Transform.EulerAngles = new Vector3(10f, -15f, 0f);
        var world = new Vector3(x, y, z);
        var screen = camera.WorldToScreenPoint(world);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // Starts on the near plane, points away from the camera, and the point lies on it.
        Assert.Equal(camera.NearClipPlane, camera.WorldToCameraPoint(ray.Origin).Z, 3);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Near(world, ray.GetPoint(along), 2e-3f);
    }

    [Fact]
    public void A_point_in_the_cameras_own_plane_still_projects_to_finite_numbers()
    {
        var (_, camera) = GameCamera();

        var v = camera.WorldToViewportPoint(new Vector3(1, 0, -10));

        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), $"{v}");
        Assert.Equal(0f, v.Z);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_main_else_any()
    {
        var (host, first) = GameCamera();
        first.Tag = GameObject.Untagged;
        var scene = host.Scenes.Active!;
        var second = scene.CreateObject("Tagged").AddComponent<Camera>();
        second.Tag = Camera.MainCameraTag;

        Assert.Same(second, Camera.FindMain(host));

        second.Enabled = false;
        Assert.Same(first, Camera.FindMain(host));

        scene.DestroyImmediate(first.GameObject);
        Assert.Null(Camera.FindMain(host));
    }
}
