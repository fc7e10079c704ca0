/*
 * Checks the slime's soft body: a heavy root with eleven outer bodies tied to it by springs, and
 * the controller that pushes, freezes and releases them. Each test builds its own SlimeScene at a
 * chosen place, with a floor or another tuning where it needs one, acts through s.Physics or moves
 * a transform, and runs the simulation on with Steps or Seconds. Results are read from the bodies
 * and from BoneDrift, which gives how far each bone is from its place in the blob. Many limits
 * follow from the root's mass of 10 and radius of 0.5, so a change to either moves the expected
 * numbers.
 */
using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Game.Body.Configs;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Body.Prefabs;
using Gloop.Game.Core.Entities;
using R3;

namespace Gloop.Game.Tests.SoftBody;

public class SlimeBodyTests
{
    /// <summary>
    /// The order in which the bodies must be handed over, root first. Skipping the first name gives
    /// the order of the springs, so a bone added or moved in the build has to be changed here too.
    /// </summary>
    private static readonly string[] BuildOrder = { "root", "x", "x2", "y", "y2", "z", "z2", "x2z", "xz2", "z2x2", "zx", "shape" };

    [Fact]
    public void The_soft_body_hands_over_twelve_bodies_root_first_with_the_fixed_settings()
    {
        // Outer bones without gravity and with drag: the root keeps gravity and no damping all the same.
        using var s = new SlimeScene(Vector3.Zero, SlimeTuning.Default with { UseGravity = false, Drag = 3 });
        var bodies = s.Physics.Rigidbodies;

        Assert.Equal(BuildOrder, bodies.Select(b => b.GameObject.Name));
        Assert.All(bodies, b => Assert.Equal(10f, b.AngularDrag));
        Assert.All(bodies, b => Assert.Equal(RigidbodyConstraints.FreezeRotation, b.Constraints));
        Assert.All(bodies, b => Assert.Equal(CollisionDetectionMode.ContinuousDynamic, b.CollisionDetectionMode));
        Assert.Equal(10f, s.Root.Mass);
        Assert.Equal(0f, s.Root.Drag);
        Assert.True(s.Root.UseGravity);
        Assert.All(s.OuterBodies, b => Assert.False(b.UseGravity));
        Assert.All(s.OuterBodies, b => Assert.Equal(3f, b.Drag));
        Assert.All(s.OuterBodies, b => Assert.Equal(SlimeTuning.Default.RigidbodyMass, b.Mass));

        // Eleven springs, each on an outer bone, pulling toward the root.
        Assert.Equal(11, s.Body.Joints.Count);
        Assert.All(s.Body.Joints, j => Assert.Same(s.Root, j.ConnectedBody));
        Assert.Equal(BuildOrder.Skip(1), s.Body.Joints.Select(j => j.GameObject.Name));
        Assert.Null(s.Root.GetComponent<SpringJoint>());
    }

    [Fact]
    public void The_slime_is_one_unit_across()
    {
        using var s = new SlimeScene(Vector3.Zero);
        Assert.Equal(0.5f, SlimeScene.RadiusOf(s.Slime.Root), 4);
        var shape = s.Slime.Bones.Single(b => b.Name == "shape");
        Assert.Equal(0.5f, SlimeScene.RadiusOf(shape), 4);

        // The slime stands at the origin, so a bone's distance from zero plus its radius is how
        // far it reaches. The "shape" bone is left out because its radius has just been checked on
        // its own.
        var extent = s.Slime.Bones.Where(b => b.Name != "shape")
            .Max(b => b.Transform.Position.Length() + SlimeScene.RadiusOf(b));
        Assert.InRange(extent, 0.45f, 0.55f);

        // The overlays show a unit box at 0.6 and a unit-high stickman at about 1 when scaled as the player manager scales them.
        var holder = s.Slime.BoxShape.Transform.Parent!;
        // Both lines hold only if the holder's world scale is 30: 0.02 * 30 = 0.6 for the box and
        // 0.034 * 30 = 1.02 for the stickman.
        Assert.Equal(0.02f * 30f, 0.02f * holder.LossyScale.X, 3);
        Assert.Equal(0.034f * 30f, 0.034f * holder.LossyScale.X, 3);
    }

    [Fact]
    public void Dropped_onto_a_floor_the_slime_comes_to_rest_within_three_seconds_as_one_blob()
    {
        using var s = new SlimeScene(new Vector3(0, 2f, 0), floorTop: 0f);
        s.Seconds(3f);

        // The floor's top is at 0 and the root's radius is 0.5, so a root at rest has its centre
        // near 0.5.
        Assert.InRange(s.Root.Position.Y, 0.45f, 0.55f);
        Assert.All(s.Physics.Rigidbodies, b => Assert.True(b.Velocity.Length() < 0.05f, $"{b.GameObject.Name} still moves at {b.Velocity.Length()}"));
        // Gravity sags a bone by m g / k = 0.03.
        Assert.All(s.BoneDrift(), d => Assert.True(d.Off < 0.05f, $"{d.Name} is {d.Off} from its place"));
        Assert.All(s.Slime.Bones, b => Assert.True(b.Transform.Position.Y - SlimeScene.RadiusOf(b) > -0.02f, $"{b.Name} sinks into the floor"));
    }

    [Fact]
    public void A_hook_sized_impulse_moves_the_root_and_the_bones_follow()
    {
        using var s = new SlimeScene(new Vector3(0, 0.5f, 0), floorTop: 0f);
        // Lets the slime settle first, so that the drift measured later comes from the pull and
        // not from the landing.
        s.Seconds(1f);
        var start = s.Root.Position;

        // The hook's pull: the distance to the hooked point times the hook force, in the screen plane.
        s.Physics.AddForce(new Vector3(10f, 5f, 0f) * 2.8f, ForceMode.Impulse);
        // An impulse of 28 along X on the root's mass of 10 gives 2.8. It is read before any step,
        // so the springs have not yet shared the speed with the bones.
        Assert.Equal(2.8f, s.Root.Velocity.X, 3);
        s.Seconds(0.3f);

        Assert.True(s.Root.Position.X - start.X > 0.3f);
        Assert.All(s.BoneDrift(), d => Assert.True(d.Off < 0.2f, $"{d.Name} trails {d.Off} behind"));
        // The impulse is given to the root, so a bone gets its speed along X through its spring.
        Assert.All(s.OuterBodies, b => Assert.True(b.Velocity.X > 0.5f, $"{b.GameObject.Name} does not follow"));
    }

    [Fact]
    public void Pushing_is_dropped_while_switched_off()
    {
        using var s = new SlimeScene(Vector3.Zero);
        s.Physics.Enable(false);
        s.Physics.AddForce(new Vector3(50, 0, 0), ForceMode.Impulse);
        Assert.Equal(0f, s.Root.Velocity.X);
        s.Physics.ForceEnabled = true;
        s.Physics.AddForce(new Vector3(50, 0, 0), ForceMode.Impulse);
        // 50 / 10 = 5. A push that had been kept while switched off and applied now would make it
        // 10.
        Assert.Equal(5f, s.Root.Velocity.X, 4);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(100f)]
    [InlineData(200f)]
    public void A_flung_slime_never_passes_through_a_wall_nor_flies_apart(float impulse)
    {
        // 200 throws the slime at 15 m/s, well past the hook's strongest pull.
        using var s = new SlimeScene(new Vector3(0, 3f, 0));
        s.Wall("wall", new Vector3(3f, 3f, 0), new Vector3(0.3f, 6f, 4f));
        // There is no floor here, so gravity goes off to keep the slime level with the wall, which
        // spans heights 0 to 6.
        s.Physics.ToggleGravity(false);
        s.Physics.AddForce(new Vector3(impulse, 0, 0), ForceMode.Impulse);

        var reached = float.MinValue;
        for (var i = 0; i < 100; i++)
        {
            s.Steps(1);
            reached = MathF.Max(reached, s.Slime.Bones.Max(b => b.Transform.Position.X + SlimeScene.RadiusOf(b)));
            // The wall is 0.3 thick around X = 3, so its near face is at 2.85. A bone's centre is
            // compared, not its edge, which allows the surface to press in a little on impact.
            Assert.All(s.Slime.Bones, b => Assert.True(b.Transform.Position.X < 2.85f, $"{b.Name} went into the wall at step {i}"));
            // The limit is loose while the blob is squashed against the wall; the one after the
            // loop is tight, as the springs must have drawn each bone back by then.
            Assert.All(s.BoneDrift(), d => Assert.True(d.Off < 0.7f, $"{d.Name} flew {d.Off} off at step {i}"));
        }

        // Guards against an empty pass: a slime that stopped short of the wall would meet the
        // limits above without testing them. The foremost edge must come within 0.05 of the face.
        Assert.True(reached > 2.8f, "the slime reached the wall");
        Assert.All(s.BoneDrift(), d => Assert.True(d.Off < 0.05f, $"{d.Name} has not settled: {d.Off}"));
    }

    [Fact]
    public void FreezeAll_stops_every_body_and_UnfreezeAll_releases_them_with_the_default_constraints()
    {
        using var s = new SlimeScene(new Vector3(0, 3f, 0));
        s.Physics.AddForce(new Vector3(30, 0, 0), ForceMode.Impulse);
        s.Steps(10);

        s.Physics.FreezeAll();
        // Taken while the slime was in flight at about 3 m/s, so a body that kept any speed would
        // leave its place in the second that follows.
        var held = s.Physics.Rigidbodies.Select(b => b.Position).ToArray();
        s.Seconds(1f);
        Assert.All(s.Physics.Rigidbodies, b => Assert.True(b.IsKinematic && !b.UseGravity && b.Velocity == Vector3.Zero));
        Assert.Equal(held, s.Physics.Rigidbodies.Select(b => b.Position));

        // The soft body's frozen rotation gives way to the default constraints.
        s.Physics.UnfreezeAll();
        Assert.All(s.Physics.Rigidbodies, b => Assert.Equal(SlimeTuning.Default.DefaultConstraints, b.Constraints));
        Assert.All(s.Physics.Rigidbodies, b => Assert.True(!b.IsKinematic && b.UseGravity));
        s.Seconds(0.3f);
        Assert.True(s.Root.Position.Y < held[0].Y - 0.2f);
    }

    [Fact]
    public void Freeze_holds_only_the_bone_it_is_given()
    {
        using var s = new SlimeScene(new Vector3(0, 3f, 0));
        var bone = s.Slime.Bones[0];
        s.Physics.Freeze(bone);
        var held = bone.Transform.Position;
        s.Seconds(0.5f);
        Assert.Equal(held, bone.Transform.Position);
        // The held bone's spring drags on the root, so a drop of only 0.1 from its start at 3 is
        // asked for.
        Assert.True(s.Root.Position.Y < 2.9f);
        Assert.All(s.OuterBodies.Where(b => b.GameObject != bone), b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void Physics_off_stiffens_the_outer_springs_switches_colliders_off_and_ignores_freezing_until_it_ends()
    {
        // Authored with another stiffness: switching physics on again still gives the default of 100.
        using var s = new SlimeScene(new Vector3(0, 3f, 0), SlimeTuning.Default with { Spring = 150f });
        Assert.All(s.Body.Joints, j => Assert.Equal(150f, j.Spring));
        s.Physics.FreezeAll();

        // The bodies were frozen just before, so this also shows that switching physics off
        // releases bodies already held, not just that it blocks later freezing.
        s.Physics.DisableFreeze(true, 1000);
        Assert.True(s.Physics.FreezeDisabled);
        Assert.All(s.Body.Joints, j => Assert.Equal(1000f, j.Spring));
        Assert.All(s.Physics.Rigidbodies, b => Assert.False(b.GetComponent<Collider>()!.Enabled));
        Assert.All(s.Physics.Rigidbodies, b => Assert.False(b.IsKinematic));

        // Both the call for the whole body and the one for a single bone must do nothing while
        // FreezeDisabled is set.
        s.Physics.FreezeAll();
        s.Physics.Freeze(s.Slime.Bones[2]);
        Assert.All(s.Physics.Rigidbodies, b => Assert.False(b.IsKinematic));
        s.Seconds(0.5f);
        Assert.All(s.BoneDrift(), d => Assert.True(d.Off < 0.05f, $"{d.Name} is {d.Off} off with stiff springs"));

        s.Physics.EnableFreeze(true);
        Assert.False(s.Physics.FreezeDisabled);
        Assert.All(s.Body.Joints, j => Assert.Equal(100f, j.Spring));
        Assert.All(s.Physics.Rigidbodies, b => Assert.True(b.GetComponent<Collider>()!.Enabled));
        // Freezing takes hold again, which shows that the block ended along with the stiff
        // springs.
        s.Physics.FreezeAll();
        Assert.All(s.Physics.Rigidbodies, b => Assert.True(b.IsKinematic));
    }

    [Fact]
    public void A_second_portal_catch_is_ignored_and_one_reset_frees_the_slime_and_shows_the_hook()
    {
        using var s = new SlimeScene(new Vector3(0, 3f, 0));
        s.Physics.EnterPortal();
        // Catches are not counted: if they were, the single reset below would leave the slime
        // held.
        s.Physics.EnterPortal();
        Assert.True(s.Physics.IsCatchedByPortal);
        Assert.False(s.Slime.Hook.ActiveSelf);
        Assert.All(s.Physics.Rigidbodies, b => Assert.True(b.IsKinematic && !b.UseGravity));

        s.Physics.ResetPortal();
        Assert.False(s.Physics.IsCatchedByPortal);
        Assert.True(s.Slime.Hook.ActiveSelf);
        Assert.All(s.Physics.Rigidbodies, b => Assert.True(!b.IsKinematic && b.UseGravity));
        s.Seconds(0.3f);
        Assert.True(s.Root.Position.Y < 2.8f);
    }

    [Fact]
    public void Moving_the_armature_carries_the_whole_body()
    {
        using var s = new SlimeScene(new Vector3(0, 0.5f, 0), floorTop: 0f);
        s.Seconds(1f);
        var armature = s.Slime.Armature.Transform;
        armature.Position += new Vector3(5, 2, 0);
        // A single step is too short for the springs to haul the bones over 5 units, so a small
        // drift means that they moved with the armature.
        s.Steps(1);
        Assert.InRange(s.Root.Position.X, 4.9f, 5.1f);
        Assert.All(s.BoneDrift(), d => Assert.True(d.Off < 0.1f, $"{d.Name} stayed behind"));
    }

    [Fact]
    public void The_hook_reports_the_wall_it_flies_into_and_rides_inside_the_slime_untouched_while_idle()
    {
        using var s = new SlimeScene(new Vector3(0, 0.5f, 0), floorTop: 0f);
        var wall = s.Wall("wall", new Vector3(5, 2, 0), new Vector3(1, 4, 4));
        SlimeAimParts.AddHookBody(s.Slime, HookConfig.Load(s.Host.Content));
        var hook = s.Slime.Hook.GetComponent<CollisionController>()!;
        var hits = new List<IEntity<EntityType>?>();
        // The first value arrives on subscribing and is no hit, so it is skipped; the list then
        // holds only contacts made from here on.
        using var _ = hook.Contact.Skip(1).Subscribe(c => hits.Add(c.Entity));

        // Idle inside the resting slime, the hook touches nothing: the slime is on layers it ignores.
        s.Slime.Hook.Transform.Position = s.Root.Position + new Vector3(0, 0, 0.3f);
        s.Seconds(0.5f);
        Assert.Empty(hits);

        // Moves the hook from X = 1 to 4.6 in strides of 0.4, with a step at each place so that
        // the physics sees it. The wall's near face is at 4.5, so the centre is still outside at
        // 4.2 and inside at the last place.
        for (var i = 0; i <= 9; i++)
        {
            s.Slime.Hook.Transform.Position = new Vector3(1f + 0.4f * i, 2, 0);
            s.Steps(1);
        }

        // Exactly one entry is expected: the wall is reported once, and neither the floor nor the
        // slime appears.
        Assert.Equal(new IEntity<EntityType>?[] { wall.GetComponent<Entity>() }, hits);
    }
}
