using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Game.Core.Calculation;
using Gloop.Game.Core.Entities;
using Gloop.Game.Player.Models;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Tests.EndToEnd;

/// <summary>The hook and the walls in the real game, played with gestures on the joystick.</summary>
public sealed class HookAndWallsTests
{
    private const int FirstHookMap = 0;

    [Fact]
    public void A_freeze_wall_holds_the_bone_that_touched_it_and_the_slime_hangs_on_that_wall()
    {
        using var play = new PlayFixture(FirstHookMap);
        play.Settle();
        var floor = play.Wall(WallType.Freeze);

        // Each bone (the root counts as one) that touched the floor in turn is held where it touched; the others hang on their springs.
        var held = play.Physics.Rigidbodies.Where(b => b.IsKinematic).ToList();
        Assert.NotEmpty(held);
        Assert.True(held.Count < play.Physics.Rigidbodies.Count);
        Assert.All(held, b => Assert.Contains(b.GameObject, play.Slime.Bones.Append(play.Slime.Root)));
        Assert.Contains(held, b => b.GameObject == floor.CollidedBone.Value);
        Assert.Same(floor.Entity.Transform, play.Slime.Transform.Parent);

        var where = held.Select(b => b.Transform.Position).ToList();
        play.Settle(2f);
        Assert.Equal(where, held.Select(b => b.Transform.Position));
        Assert.All(held, b => Assert.True(b.IsKinematic));
    }

    [Fact]
    public void Hooking_a_wall_three_units_to_the_right_pushes_the_root_by_three_times_the_hook_force()
    {
        using var play = new PlayFixture(FirstHookMap);
        // On the floor, 3 units from the right wall's face (x = 7) ...
        play.PlaceAt(new Vector3(4f, 0.6f, 0f));
        play.Settle();
        var root = play.Physics.Rigidbodies[0];
        var force = play.Game.Resolve<Calculator>().Calculate<CharacteristicEnum, float>(CharacteristicEnum.HookForce,
            play.Model.Characteristics[CharacteristicEnum.HookForce]);
        var rightWall = play.Map.WallModels.Single(w => w.Entity.Transform.Position.X > 7f);
        Vector3? pushed = null;
        Vector3 offset = default;
        var before = root.Velocity;
        // Runs after the manager's own handler of the same contact.
        using var probe = play.Slime.Hook.GetComponent<Gloop.Game.Body.Controllers.CollisionController>()!.Contact.Skip(1).Subscribe(c =>
        {
            if (pushed is not null || c.Entity is not Entity { Type: EntityType.Wall }) return;
            offset = c.Points![0].Point - play.Root;
            pushed = (root.Velocity - before) * root.Mass;
        });

        // ... the hook is fired straight right.
        var driver = play.Driver;
        driver.Press();
        driver.Drag(new Vector2(1f, 0f));
        driver.Release();
        Assert.True(play.RunUntil(() => pushed is not null, 1f), "the hook struck the wall");

        Assert.Equal(3f, offset.X, 0.15f);
        Assert.Equal(0f, offset.Y, 0.1f);
        Assert.Equal(offset.X * force, pushed!.Value.X, 0.02f * force);
        Assert.Equal(offset.Y * force, pushed.Value.Y, 0.02f * force);
        Assert.Equal(0f, pushed.Value.Z);
        Assert.Same(rightWall.Entity, play.Model.HookedWall.Value);
        Assert.Same(rightWall.Entity.Transform, play.Slime.Transform.Parent);
        Assert.All(play.Physics.Rigidbodies, b => Assert.False(b.IsKinematic));
    }
}
