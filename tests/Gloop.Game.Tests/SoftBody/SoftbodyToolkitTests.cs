/*
 * Exercises the soft-body toolkit directly through Init and AddCollider, and then through the
 * slime and cube that are built with it. Tests that need a world open a SlimeScene, which already
 * contains a default slime, and take the toolkit from its host with Softbody.Of. Init stores
 * settings that later AddCollider calls read, so it has to come first. Debug lines are counted by
 * object name among the scene's root objects.
 */
using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Prefabs;
using Gloop.Game.SoftBody.Builders;

namespace Gloop.Game.Tests.SoftBody;

public class SoftbodyToolkitTests
{
    /// <summary>
    /// LineCount finds the drawn lines by this prefab's name, so the two strings must stay equal.
    /// </summary>
    private static readonly Prefab Line = new("line", root => root.AddComponent<LineRenderer>());

    private static int LineCount(Scene scene) => scene.RootObjects.Count(o => o.Name == "line");

    [Fact]
    public void Init_with_six_settings_switches_debug_lines_off_and_keeps_the_template()
    {
        var softbody = new Softbody();
        softbody.Init(Softbody.ColliderShape.Sphere, 1f, 1f, 1f, 1f, RigidbodyConstraints.None, Line, viewLines: true);
        Assert.True(softbody.ViewLines);

        // The template and viewLines are left out here: the template survives from the first call,
        // while viewLines falls back to off.
        softbody.Init(Softbody.ColliderShape.Box, 2f, 3f, 4f, 5f, RigidbodyConstraints.FreezeRotation);
        Assert.False(softbody.ViewLines);
        Assert.Same(Line, softbody.TemplateLine);
        Assert.Equal((Softbody.ColliderShape.Box, 2f, 3f, 4f, 5f, RigidbodyConstraints.FreezeRotation),
            (softbody.Shape, softbody.ColliderSize, softbody.RigidbodyMass, softbody.Spring, softbody.Damper, softbody.Constraints));
    }

    [Fact]
    public void AddCollider_gives_the_shape_asked_for_and_a_body_with_the_stored_constraints()
    {
        using var s = new SlimeScene(Vector3.Zero);
        var softbody = Softbody.Of(s.Host);
        softbody.Init(Softbody.ColliderShape.Box, 0.4f, 2f, 10f, 1f, RigidbodyConstraints.FreezePositionZ);
        var box = s.Scene.CreateObject("box");
        var rb = softbody.AddCollider(box);
        Assert.Equal(new Vector3(0.4f), box.GetComponent<BoxCollider>()!.Size);
        Assert.Equal((2f, 0f, 10f, RigidbodyConstraints.FreezePositionZ), (rb.Mass, rb.Drag, rb.AngularDrag, rb.Constraints));
        Assert.Contains(rb, softbody.Rigidbodies);

        // 7 is no named shape, so no collider is added, yet the object still gets its rigidbody.
        var odd = s.Scene.CreateObject("odd");
        softbody.AddCollider(odd, (Softbody.ColliderShape)7, 1f, 1f);
        Assert.Null(odd.GetComponent<Collider>());
        Assert.NotNull(odd.GetComponent<Rigidbody>());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 11)]
    public void The_slime_draws_one_debug_line_per_spring_when_asked(bool viewLines, int lines)
    {
        using var s = new SlimeScene(Vector3.Zero);
        // The scene's own slime has default tuning and draws nothing, as the false row shows, so
        // the 11 lines come from this second slime.
        var slime = s.Scene.Instantiate(new SlimePrefab(SlimeTuning.Default with { ViewLines = viewLines, TemplateLine = Line }));
        Assert.Equal(lines, LineCount(s.Scene));
        if (lines > 0)
        {
            var line = s.Scene.RootObjects.First(o => o.Name == "line").GetComponent<LineRenderer>()!;
            Assert.Equal(2, line.PositionCount);
            Assert.Equal(slime.GetComponent<BoneSphere>()!.x.Transform.Position, line.GetPosition(0));
        }
    }

    [Fact]
    public void The_cube_builds_eight_bodies_and_sixteen_springs_on_its_first_frame()
    {
        using var s = new SlimeScene(Vector3.Zero);
        var cube = s.Scene.CreateObject("cube").AddComponent<BoneCube>();
        var corners = new GameObject[8];
        for (var i = 0; i < 8; i++)
        {
            // The bits of i give the corner: i = 5 is binary 101, so object F sits at (1, 0, 1).
            corners[i] = s.Scene.CreateObject(((char)('A' + i)).ToString(), cube.Transform);
            corners[i].Transform.LocalPosition = new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1);
        }

        (cube.A, cube.B, cube.C, cube.D, cube.E, cube.F, cube.G, cube.H) =
            (corners[0], corners[1], corners[2], corners[3], corners[4], corners[5], corners[6], corners[7]);
        cube.TemplateLine = Line;
        // Adding the component builds nothing yet; the fields must be filled before the first
        // frame, which does the building.
        Assert.Null(corners[0].GetComponent<Rigidbody>());

        s.Steps(1);
        Assert.All(corners, c => Assert.NotNull(c.GetComponent<Rigidbody>()));
        Assert.All(corners, c => Assert.Equal(RigidbodyConstraints.None, c.GetComponent<Rigidbody>()!.Constraints));
        Assert.Equal(16, corners.Sum(c => c.GetComponents<SpringJoint>().Count));
        Assert.Equal(16, LineCount(s.Scene));
        // The order of springs matters here: the first one on A leads to D, across the face from
        // (0, 0, 0) to (1, 1, 0).
        Assert.Same(corners[3].GetComponent<Rigidbody>(), corners[0].GetComponents<SpringJoint>()[0].ConnectedBody);
    }

    [Fact]
    public void The_debug_push_lifts_every_body_the_toolkit_made()
    {
        using var s = new SlimeScene(Vector3.Zero);
        s.Body._force = 3f;
        s.Body.TEST();
        // The push changes velocity by force over mass, so 3 giving 0.3 means a root mass of 10.
        Assert.Equal(0.3f, s.Root.Velocity.Y, 4);
        Assert.All(s.OuterBodies, b => Assert.Equal(3f / b.Mass, b.Velocity.Y, 3));
    }
}
