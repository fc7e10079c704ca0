/*
 * Checks that a rope copies the positions of its points into the line renderer on the same object,
 * on being added, on each step and on being enabled again.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Game.Body.Controllers;

namespace Gloop.Game.Tests.Body;

public class RopeRendererTests
{
    [Fact]
    public void Rope_follows_its_points_every_frame_and_empties_while_disabled()
    {
        using var f = new AimFixture();
        var ropeObject = f.Scene.CreateObject("Rope");
        var line = ropeObject.AddComponent<LineRenderer>();
        // Points is filled before the component is added, because the line must hold both
        // positions without any step.
        var rope = new RopeRenderer { Points = new() { f.Centre, f.HookObject } };
        ropeObject.AddComponent(rope);
        Assert.Equal(2, line.PositionCount);

        f.Centre.Position = new Vector3(1, 1, 0);
        f.Step();
        Assert.Equal(new Vector3(1, 1, 0), line.GetPosition(0));
        Assert.Equal(f.HookObject.Position, line.GetPosition(1));

        rope.Enabled = false;
        Assert.Equal(0, line.PositionCount);
        rope.Enabled = true;
        Assert.Equal(2, line.PositionCount);
    }
}
