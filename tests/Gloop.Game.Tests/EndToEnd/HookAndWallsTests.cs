/*
 * Plays the booted game through PlayFixture to check how the hook, the walls and the slime's
 * bodies act on one another. Each test opens its own fixture on one map, lets the slime settle,
 * and reads the result from the entities, the player model and the physics controller. Order
 * matters: the slime is placed before the gesture, and subscriptions are made before the shot,
 * because they count only what comes after them. Expected ranges and forces are taken from the
 * game's own HookConfig and Calculator, so the checks follow the tuning.
 */
using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Configs;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Calculation;
using Gloop.Game.Core.Entities;
using Gloop.Game.Player.Models;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Tests.EndToEnd;

/// <summary>The hook and the walls in the real game, played with gestures on the joystick.</summary>
public sealed class HookAndWallsTests
{
    private static readonly int FirstHookMap = ShippedMaps.IndexOf("first-hook");
    private static readonly int SpinnerMap = ShippedMaps.IndexOf("spinner");

    [Fact]
    public void A_freeze_wall_holds_the_bone_that_touched_it_and_the_slime_hangs_on_that_wall()
    {
        using var play = new PlayFixture(FirstHookMap);
        play.Settle();
        var floor = play.Wall(WallType.Freeze);

        // Each bone (the root counts as one) that touched the floor in turn is held where it touched; the others hang on their springs.
        var held = play.Physics.Rigidbodies.Where(b => b.IsKinematic).ToList();
        // Guards the Assert.All below, which would pass on an empty list.
        Assert.NotEmpty(held);
        Assert.True(held.Count < play.Physics.Rigidbodies.Count);
        Assert.All(held, b => Assert.Contains(b.GameObject, play.Slime.Bones.Append(play.Slime.Root)));
        Assert.Contains(held, b => b.GameObject == floor.CollidedBone.Value);
        Assert.Same(floor.Entity.Transform, play.Slime.Transform.Parent);

        // The positions are copied into a list now; left as a lazy query, they would be read again
        // later and compared with themselves. The match after two more seconds is exact, so a held
        // bone may not drift at all.
        var where = held.Select(b => b.Transform.Position).ToList();
        play.Settle(2f);
        Assert.Equal(where, held.Select(b => b.Transform.Position));
        Assert.All(held, b => Assert.True(b.IsKinematic));
    }

    [Fact]
    public void Every_slime_object_carries_each_physics_part_once_and_the_hook_is_the_configured_sphere()
    {
        using var play = new PlayFixture(FirstHookMap);
        // Every object has a Transform, so this walks the whole slime, including parts that are
        // switched off at the start.
        foreach (var obj in play.Slime.GameObject.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.GameObject))
        {
            Assert.True(obj.GetComponents<Collider>().Count <= 1, $"{obj.Name} has more than one collider");
            Assert.True(obj.GetComponents<Rigidbody>().Count <= 1, $"{obj.Name} has more than one body");
            Assert.True(obj.GetComponents<CollisionController>().Count <= 1, $"{obj.Name} has more than one collision component");
            Assert.True(obj.GetComponents<SpringJoint>().Count <= 1, $"{obj.Name} has more than one spring");
        }

        var config = HookConfig.Load(play.Game.Host.Content);
        var sphere = Assert.IsType<SphereCollider>(Assert.Single(play.Slime.Hook.GetComponents<Collider>()));
        // The collider's radius is local, so it is scaled to world units before the comparison:
        // 0.5 at a scale of 0.4 would give 0.2. The absolute value keeps a mirrored scale from
        // giving a negative radius.
        Assert.Equal(config.HookRadius, sphere.Radius * MathF.Abs(sphere.Transform.LossyScale.X), 1e-5f);
        Assert.Single(play.Slime.Hook.GetComponents<Rigidbody>());
        Assert.Same(sphere, play.Slime.Hook.GetComponent<CollisionController>()!.Collider);

        // The ray reaches the hook's range plus its radius plus 2.
        var range = play.Game.Resolve<Calculator>().Calculate<CharacteristicEnum, float>(CharacteristicEnum.HookRange,
            play.Model.Characteristics[CharacteristicEnum.HookRange]);
        Assert.Equal(range + config.HookRadius + 2f, play.Ray.RayForce, 1e-4f);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(5f)]
    [InlineData(6.5f)]
    public void Hooking_a_wall_to_the_right_strikes_once_and_pushes_the_root_by_the_distance_times_the_hook_force(float distance)
    {
        // The distances 3, 5 and 6.5 start the slime at x = 4, 2 and 0.5.
        using var play = new PlayFixture(FirstHookMap);
        // On the floor, some units from the right wall's face (x = 7) ...
        play.PlaceAt(new Vector3(7f - distance, 0.6f, 0f));
        play.Settle();
        var root = play.Physics.Rigidbodies[0];
        var force = play.Game.Resolve<Calculator>().Calculate<CharacteristicEnum, float>(CharacteristicEnum.HookForce,
            play.Model.Characteristics[CharacteristicEnum.HookForce]);
        // Walls are told apart by their centres: the right wall's face is at x = 7, so its centre
        // lies beyond that. Single throws if a second wall is centred out there.
        var rightWall = play.Map.WallModels.Single(w => w.Entity.Transform.Position.X > 7f);
        var wallContacts = 0;
        var hookedWalls = 0;
        // Null means the hook has not struck yet; the wait below and the first-contact check both
        // rely on it.
        Vector3? pushed = null;
        Vector3 offset = default;
        var before = root.Velocity;
        // Runs after the manager's own handler of the same contact.
        using var probe = play.Slime.Hook.GetComponent<CollisionController>()!.Contact.Skip(1).Subscribe(c =>
        {
            // Contacts with anything other than a wall are neither counted nor measured.
            if (c.Entity is not Entity { Type: EntityType.Wall }) return;
            wallContacts++;
            // Later wall contacts still raise the count but leave the first measurement as it was.
            if (pushed is not null) return;
            offset = c.Points![0].Point - play.Root;
            // The push is already in the velocity here, so the change in velocity times the mass
            // gives the impulse.
            pushed = (root.Velocity - before) * root.Mass;
        });
        // A reactive property hands its current value to a new subscriber; Skip(1) drops that one,
        // and the filter ignores the wall being let go.
        using var hooked = play.Model.HookedWall.Skip(1).Where(w => w is not null).Subscribe(_ => hookedWalls++);

        // ... the hook is fired straight right.
        var driver = play.Driver;
        driver.Press();
        driver.Drag(new Vector2(1f, 0f));
        driver.Release();
        Assert.True(play.RunUntil(() => pushed is not null, 1f), "the hook struck the wall");
        // Runs on after the strike so that a second contact or a second hooking would show up in
        // the counts.
        play.Settle(0.5f);

        Assert.Equal(1, wallContacts);
        Assert.Equal(1, hookedWalls);
        Assert.Equal(distance, offset.X, 0.15f);
        Assert.Equal(0f, offset.Y, 0.1f);
        // The impulse is compared with the measured offset, not the nominal distance, so the 0.15
        // allowed for where the slime settled does not loosen the force check. With an offset of
        // 5, the push must be 5 times the force, give or take 0.02 times the force.
        Assert.Equal(offset.X * force, pushed!.Value.X, 0.02f * force);
        Assert.Equal(offset.Y * force, pushed.Value.Y, 0.02f * force);
        Assert.Equal(0f, pushed.Value.Z);
        Assert.Same(rightWall.Entity, play.Model.HookedWall.Value);
        Assert.Same(rightWall.Entity.Transform, play.Slime.Transform.Parent);
        // No body stays held, either by the floor the slime left or by the wall it struck.
        Assert.All(play.Physics.Rigidbodies, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void After_riding_the_spinner_and_a_new_map_opening_a_straight_up_stick_aims_and_flies_the_hook_the_same_way()
    {
        using var play = new PlayFixture(SpinnerMap);
        play.Settle();
        // The spinner is found by its place, a centre within 0.5 of (0, 9, 0), so moving it in the
        // map breaks this lookup.
        var spinner = play.Map.WallModels.Single(w => Vector3.Distance(w.Entity.Transform.Position, new Vector3(0, 9, 0)) < 0.5f);
        // Under the spinner, the hook fired straight up strikes it and the slime hangs on it.
        play.PlaceAt(new Vector3(0f, 6f, 0f));
        play.Fire(new Vector2(0f, 1f));
        Assert.True(play.RunUntil(() => play.Slime.Transform.Parent == spinner.Entity.Transform, 2f), "the slime hangs on the spinner");

        var turnedMost = 0f;
        // Stops early if the slime drops off, since only the frames spent riding the spinner
        // matter.
        for (var i = 0; i < 90 && play.Slime.Transform.Parent == spinner.Entity.Transform; i++)
        {
            play.Game.Step();
            // As the physics and the aim ray see them (the spinner turns after the frame's steps).
            play.Game.Scene.Physics.SyncTransforms();
            // Keeps the largest turn of any body over the whole ride, so a brief tilt is not
            // missed.
            turnedMost = MathF.Max(turnedMost, play.Physics.Rigidbodies.Max(b => AngleOf(b.Transform.Rotation)));
        }

        Assert.True(turnedMost < 0.5f, $"a body of the slime turned {turnedMost}° with the spinner");

        // The next map opens; the slime is placed at its spawn.
        play.Levels.OnNext();
        play.Settle();
        var driver = play.Driver;
        driver.Press();
        driver.Drag(new Vector2(0f, 1f));
        driver.StepPhysics();
        // The line has to be read before the release, which clears its points.
        var line = play.Ray.Line!;
        var aimed = Vector3.Normalize(line.GetPosition(1) - line.GetPosition(0));
        driver.Release();
        // A few frames of flight take the hook far enough from the root to give a clear direction.
        play.Game.Step(8);
        var flown = Vector3.Normalize(play.Slime.Hook.Transform.Position - play.Root);

        // For unit vectors 0.9998 is the cosine of about 1.1°, the largest error allowed here and
        // in the check below.
        Assert.True(aimed.Y > 0.9998f, $"the aim line points up ({aimed})");
        Assert.True(Vector3.Dot(aimed, flown) > 0.9998f, $"the hook flies along the aim line ({flown} against {aimed})");
    }

    /// <summary>
    /// W is the cosine of half the turn, so 0.7071 gives 45° doubled to 90°. The absolute value
    /// treats q and -q as the same rotation, and the clamp keeps rounding just above 1 from making
    /// Acos return NaN.
    /// </summary>
    private static float AngleOf(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;
}
