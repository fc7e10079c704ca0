/*
 * Pins down what a raycast returns and what it skips: the nearest hit on the layer mask, its
 * distance, point, normal and tag, and the treatment of triggers and disabled colliders. No test
 * here runs a step, so each query has to see objects as they were just created, moved or switched
 * off.
 */
using System.Numerics;
using Gloop.Engine.Physics;

namespace Gloop.Engine.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void A_ray_reports_the_nearest_collider_on_its_mask_with_point_distance_normal_and_tag()
    {
        var s = new PhysicsScene();
        var near = s.StaticBox("near", new Vector3(3, 0, 0), Vector3.One, layer: 8, tag: "EnemyAim");
        var far = s.StaticBox("far", new Vector3(6, 0, 0), Vector3.One, layer: 10, tag: "EnabledAim");

        // The direction has length 2, yet the distance comes out in world units: the near face
        // lies at 3 - 0.5 = 2.5.
        Assert.True(s.Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var hit));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.Equal(2.5f, hit.Point.X, 4);
        Assert.Equal(-1f, hit.Normal.X, 4);
        Assert.Equal("EnemyAim", hit.Tag);

        // The mask leaves out layer 8, so the ray passes through the nearer box.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, layerMask: 1 << 10));
        Assert.Same(far, hit.Collider.GameObject);
        Assert.Equal("EnabledAim", hit.Tag);

        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, layerMask: 1 << 9));
        // The limit of 2 ends short of the face at 2.5.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance: 2f));
        Assert.False(s.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _));
        // A zero direction is answered with no hit and not with an exception.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void An_untagged_object_reports_the_default_tag_and_a_ray_from_inside_a_collider_passes_out_of_it()
    {
        var s = new PhysicsScene();
        // Encloses the origin, so the ray starts within it; the box is not reported, neither at
        // distance zero nor at its far side.
        s.StaticBox("around", Vector3.Zero, Vector3.One, tag: "Wall");
        s.StaticBox("plain", new Vector3(4, 0, 0), Vector3.One);

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("plain", hit.Collider.GameObject.Name);
        Assert.Equal("Untagged", hit.Tag);
    }

    [Fact]
    public void Rays_strike_triggers_unless_asked_not_to_and_see_colliders_moved_since_the_last_step()
    {
        var s = new PhysicsScene();
        s.StaticBox("zone", new Vector3(2, 0, 0), Vector3.One, trigger: true);
        var wall = s.StaticBox("wall", new Vector3(5, 0, 0), Vector3.One);

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("zone", hit.Collider.GameObject.Name);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, hitTriggers: false));
        Assert.Equal("wall", hit.Collider.GameObject.Name);

        // Moved without a step; the ray upwards meets its lower face at 5 - 0.5 = 4.5.
        wall.Transform.Position = new Vector3(0, 5, 0);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitY, out hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitY, out _));
    }
}
