/*
 * Checks how a follow camera places itself from its target, offset, damping time and optional
 * confining box. Each test takes a scene from Rig, moves the target or swaps the box, ticks the
 * host and reads the camera's position. The first tick jumps straight to the target; later ones
 * ease towards it unless SnapToTarget is called beforehand.
 */
using System.Numerics;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Tests.Rendering;

public class FollowCameraTests
{
    /// <summary>
    /// The target stays at the origin and the offset is -10 along z, so the camera looks at the
    /// target's plane from a distance of 10. The portrait screen size sets the aspect, and with it
    /// the width of the view.
    /// </summary>
    private static (GameHost host, FollowCamera follow, Camera camera, Gloop.Engine.Scene.Transform target) Rig()
    {
        var host = TestHost.Create();
        host.Input.ScreenSize = new Vector2(540, 960);
        host.Scenes.Register(0, _ => { });
        var scene = host.Scenes.LoadScene(0);
        var target = scene.CreateObject("Slime").Transform;
        var cameraObject = scene.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.Target = target;
        follow.Offset = new Vector3(0, 0, -10);
        follow.Damping = 0.2f;
        return (host, follow, camera, target);
    }

    [Fact]
    public void Snaps_to_the_target_first_then_closes_the_gap_smoothly()
    {
        var (host, follow, _, target) = Rig();
        host.Tick(1 / 60f);
        Assert.Equal(new Vector3(0, 0, -10), follow.Transform.Position);

        target.Position = new Vector3(4, 0, 0);
        // A single tick as long as the damping time should leave the camera at 4 × 0.632, about
        // 2.53.
        host.Tick(0.2f);
        // One damping time closes 1 − 1/e of the gap.
        Assert.Equal(4f * (1f - MathF.Exp(-1f)), follow.Transform.Position.X, 3);

        // Two seconds is ten damping times, which shrinks the remaining gap to well under a
        // thousandth.
        for (var i = 0; i < 120; i++) host.Tick(1 / 60f);
        Assert.Equal(4f, follow.Transform.Position.X, 2);

        target.Position = new Vector3(-50, 0, 0);
        // Without the snap, one short tick would cover only a small part of the 54 units.
        follow.SnapToTarget();
        host.Tick(1 / 60f);
        Assert.Equal(-50f, follow.Transform.Position.X, 3);
    }

    [Fact]
    public void Keeps_the_whole_view_inside_the_confiner()
    {
        var (host, follow, camera, target) = Rig();
        follow.Confiner = Bounds.FromMinMax(new Vector3(-20, -30, -1), new Vector3(20, 30, 1));
        target.Position = new Vector3(100, -100, 0);

        host.Tick(1 / 60f);

        // The limits depend on the view's half size at the target's depth, so the camera's centre
        // stops that far inside the box's edges.
        var half = camera.ViewHalfExtentsAt(10f);
        Assert.Equal(20f - half.X, follow.Transform.Position.X, 3);
        Assert.Equal(-30f + half.Y, follow.Transform.Position.Y, 3);
        // Depth is not confined: -10 lies outside the box's z range of -1 to 1 and is kept.
        Assert.Equal(-10f, follow.Transform.Position.Z);
        // The corner of the view sits exactly on the corner of the box.
        var corner = camera.ViewportToWorldPoint(new Vector3(1, 0, 10));
        Assert.Equal(20f, corner.X, 3);
        Assert.Equal(-30f, corner.Y, 3);
    }

    [Fact]
    public void A_box_narrower_than_the_view_centres_it_and_a_new_box_replaces_the_old()
    {
        var (host, follow, _, target) = Rig();
        follow.Confiner = Bounds.FromMinMax(new Vector3(10, -100, -1), new Vector3(12, 100, 1));
        target.Position = new Vector3(0, 5, 0);
        host.Tick(1 / 60f);
        // Each axis is handled alone: x goes to the middle of 10 and 12, while y has room and
        // follows the target to 5.
        Assert.Equal(new Vector3(11, 5, -10), follow.Transform.Position);

        follow.Confiner = Bounds.FromMinMax(new Vector3(-100, -100, -1), new Vector3(100, 100, 1));
        // Snapping lets one tick show the new box's effect, with no easing from x = 11.
        follow.SnapToTarget();
        host.Tick(1 / 60f);
        Assert.Equal(new Vector3(0, 5, -10), follow.Transform.Position);
    }
}
