/*
 * Exercises how the slime, its hook, walls, loot and the player model react to each other in a
 * running game. Each test builds its own PlayFixture, causes an event and reads the outcome from
 * the model, the physics bodies or the scene hierarchy. Events enter as contacts pushed through
 * collision components, as shots from Fire or the joystick driver, or as direct writes to the
 * model. Expected hook force and range come from the game's own calculator, so those checks follow
 * the configured tuning.
 */
using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Storage;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Calculation;
using Gloop.Game.Core.Entities;
using Gloop.Game.Input.Controllers;
using Gloop.Game.Input.Installers;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Models;
using Gloop.Game.Tests.EndToEnd;
using Gloop.Game.UI.Elements;
using Gloop.Game.Walls.Adapters;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Tests.Player;

/// <summary>
/// The player manager's answers to contacts, shots and model changes in the real scene 0. Contacts
/// are handed to the slime's collision components directly, so that each case is exact.
/// </summary>
public sealed class PlayerManagerTests
{
    /// <summary>
    /// Maps are found by name, so the tests do not depend on a map's number.
    /// </summary>
    private static readonly int FirstHookMap = ShippedMaps.IndexOf("first-hook");
    private static readonly int HotFloorMap = ShippedMaps.IndexOf("hot-floor");

    /// <summary>A point of the first map with nothing around it.</summary>
    private static readonly Vector3 MidAir = new(-4f, 4f, 0f);

    private static CollisionController HookContacts(PlayFixture play) => play.Slime.Hook.GetComponent<CollisionController>()!;

    /// <summary>
    /// Reads the characteristic at the model's current level, so a call made after a level change
    /// gives the new value.
    /// </summary>
    private static float Value(PlayFixture play, CharacteristicEnum key) =>
        play.Game.Resolve<Calculator>().Calculate<CharacteristicEnum, float>(key, play.Model.Characteristics[key]);

    /// <summary>The hook flies toward a point, as a shot sends it (the slime's velocities are stopped).</summary>
    private static void Fly(PlayFixture play, Vector3 toward) => play.Hook.StartHook(toward - play.Root, null);

    /// <summary>The hook, in flight (sent toward the point if it is not), reports a contact at a point.</summary>
    private static void HookStrikes(PlayFixture play, Entity entity, Vector3 point)
    {
        // The contact must arrive during a flight. A hook already flying is left alone, so a shot
        // fired earlier keeps its target and the slime keeps its velocity.
        if (!play.Hook.Hook) Fly(play, point + Vector3.UnitY);
        HookContacts(play).Contact.OnNext((entity, new[] { new ContactPoint(point, Vector3.UnitX, 0f) }));
    }

    /// <summary>A loot thing the loot adapter knows, of no kind (so no controller reacts to it).</summary>
    private static LootModel Loot(PlayFixture play, bool attractive)
    {
        // A contact names only the entity, so the model also goes into the adapter's list, where
        // the strike can be matched to it.
        var entity = play.Game.Scene.CreateObject("Crate").AddComponent<Entity>().Author(EntityType.Loot);
        var model = new LootModel(entity, attractive);
        play.Game.Resolve<LootAdapter>().LootModels.Add(model);
        return model;
    }

    [Theory]
    [InlineData(3f, 0f, 0f)]
    [InlineData(3f, 2f, 0f)]
    [InlineData(-1.5f, -4f, 0.7f)]
    public void A_hook_striking_a_wall_pushes_the_root_by_the_offset_to_the_contact_times_the_hook_force_in_the_screen_plane(float x, float y, float z)
    {
        using var play = new PlayFixture(FirstHookMap);
        play.PlaceAt(MidAir);
        play.Game.Step(3);
        var wall = play.Wall(WallType.Slick).Entity;
        var root = play.Physics.Rigidbodies[0];
        // The flight starts before the velocity is sampled, because starting it stops the slime.
        // Left to HookStrikes, that stop would be mixed into the measured push.
        Fly(play, play.Root + new Vector3(x, y, z));
        var before = root.Velocity;
        var f = Value(play, CharacteristicEnum.HookForce);

        HookStrikes(play, wall, play.Root + new Vector3(x, y, z));

        // Impulse is the change of velocity times mass. An offset of (3, 2, 0) must give 3 and 2
        // times the hook force; in the last row the depth of 0.7 must add nothing, which keeps the
        // slime in its plane.
        var pushed = (root.Velocity - before) * root.Mass;
        // The tolerance grows with the force, so the relative precision stays the same whatever
        // the force is tuned to.
        Assert.Equal(x * f, pushed.X, 1e-3f * f);
        Assert.Equal(y * f, pushed.Y, 1e-3f * f);
        Assert.Equal(0f, pushed.Z);
        Assert.Same(wall, play.Model.HookedWall.Value);
        Assert.Same(wall.Transform, play.Slime.Transform.Parent);
        Assert.False(play.Hook.Hook);
    }

    [Fact]
    public void While_the_hook_holds_loot_a_wall_it_strikes_stops_it_without_pulling_the_slime()
    {
        using var play = new PlayFixture(FirstHookMap);
        play.PlaceAt(MidAir);
        play.Game.Step(3);
        var crate = Loot(play, attractive: true);
        play.Fire(new Vector2(1f, 0f));
        HookStrikes(play, crate.LootEntity, play.Root + Vector3.UnitX);
        // The next strike depends on this: with the hook down, HookStrikes would launch a new
        // flight, and the case would no longer be about a hook that holds loot.
        Assert.True(play.Hook.Hook, "attractive loot keeps the hook flying");
        var root = play.Physics.Rigidbodies[0];
        // No physics step runs between this sample and the check, so gravity cannot change the
        // velocity and exact equality is fair.
        var before = root.Velocity;

        HookStrikes(play, play.Wall(WallType.Slick).Entity, play.Root + new Vector3(3f, 0f, 0f));

        Assert.False(play.Hook.Hook);
        Assert.Equal(before, root.Velocity);
        Assert.Null(play.Model.HookedWall.Value);
        Assert.Null(play.Slime.Transform.Parent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hook_striking_loot_tells_it_once_and_comes_back_unless_the_loot_pulls_it_in(bool attractive)
    {
        using var play = new PlayFixture(FirstHookMap);
        play.Settle();
        var crate = Loot(play, attractive);
        var hooked = 0;
        using var _ = crate.Hooked.Subscribe(_ => hooked++);
        play.Fire(new Vector2(1f, 0.2f));
        Assert.True(play.Hook.Hook);

        HookStrikes(play, crate.LootEntity, play.Slime.Hook.Transform.Position);

        Assert.Equal(1, hooked);
        Assert.Same(crate, play.Game.Resolve<LootAdapter>().HookedLootModel);
        // A returning hook is moved by a tween on its transform, so exactly one of the two is
        // expected: still flying for attractive loot, tweening back for the rest.
        Assert.Equal(attractive, play.Hook.Hook);
        Assert.Equal(!attractive, play.Game.Scene.Tweens.IsTweening(play.Slime.Hook.Transform));

        // The next shot forgets the hooked loot.
        play.Fire(new Vector2(0f, 1f));
        Assert.Null(play.Game.Resolve<LootAdapter>().HookedLootModel);
    }

    [Fact]
    public void Firing_while_carrying_loot_spits_it_along_the_aim_with_an_impulse_of_60_and_the_next_shot_fires_the_hook()
    {
        using var play = new PlayFixture(FirstHookMap);
        play.Settle();
        var crate = Loot(play, attractive: false);
        var loot = play.Game.Resolve<LootAdapter>();
        var spat = new List<Vector3>();
        // Skip(1) drops the value delivered on subscribing, so the list holds only what the shots
        // send.
        using var _ = crate.Force.Skip(1).Subscribe(spat.Add);
        // Setting the collided loot by hand puts the slime in the carrying state without a
        // collision.
        loot.CollidedLootModel = crate;

        play.Fire(new Vector2(0.6f, 0.8f));

        var force = Assert.Single(spat);
        // The aim (0.6, 0.8) has length 1, so an impulse of 60 splits into 0.6 × 60 = 36 and 0.8 ×
        // 60 = 48.
        Assert.Equal(36f, force.X, 1e-3f);
        Assert.Equal(48f, force.Y, 1e-3f);
        Assert.Null(loot.CollidedLootModel);
        // The first shot is spent on the loot; the hook flies only on the next one, when nothing
        // is carried any more.
        Assert.False(play.Hook.Hook);

        play.Fire(new Vector2(0.6f, 0.8f));
        Assert.True(play.Hook.Hook);
        Assert.Single(spat);
    }

    [Fact]
    public void Firing_while_the_hook_flies_does_not_start_another_flight()
    {
        using var play = new PlayFixture(FirstHookMap);
        play.Settle();
        play.Fire(new Vector2(0.5f, 1f));
        var target = play.Hook.TargetPosition;
        // Set in mid-flight to show that the second shot still clears the hooked loot, although it
        // leaves the flight and its target alone.
        play.Game.Resolve<LootAdapter>().HookedLootModel = Loot(play, attractive: false);

        play.Fire(new Vector2(-1f, 0f));

        Assert.True(play.Hook.Hook);
        Assert.Equal(target, play.Hook.TargetPosition);
        Assert.Null(play.Game.Resolve<LootAdapter>().HookedLootModel);
    }

    [Fact]
    public void A_shot_fired_as_soon_as_the_map_opens_flies_all_the_way_to_the_wall_it_aims_at()
    {
        // The map's opening sends the hook back to the slime; the shot comes before it is back.
        using var play = new PlayFixture(FirstHookMap);
        // The second argument picks among the map's walls of one type. Here freeze wall 1 is the
        // ceiling, while the call without an index gives the floor.
        var ceiling = play.Wall(WallType.Freeze, 1).Entity;

        // There is no Settle before this shot, since settling would step the game past the moment
        // being tested.
        play.Fire(new Vector2(0.3f, 1f));

        // The time limit turns a shot that never lands into a failed assertion instead of an
        // endless run.
        Assert.True(play.RunUntil(() => play.Model.HookedWall.Value is not null, 2f));
        Assert.Same(ceiling, play.Model.HookedWall.Value);
    }

    [Fact]
    public void A_flight_that_strikes_nothing_lets_go_of_the_hooked_wall_but_not_of_the_wall_the_slime_hangs_on()
    {
        using var play = new PlayFixture(FirstHookMap);
        // High beside the left wall, so that the slime is still falling when the flight ends.
        play.PlaceAt(new Vector3(-5.5f, 8f, 0f));
        play.Game.Step(3);
        var wall = play.Wall(WallType.Slick).Entity;
        // A contact at the root has a zero offset and so gives no push: the slime joins the wall
        // without being thrown by the pull.
        HookStrikes(play, wall, play.Root);

        // Right and a little down: nothing within the hook's range.
        play.Fire(new Vector2(1f, -0.1f));
        Assert.True(play.RunUntil(() => !play.Hook.Hook, 1.5f));

        // The hooked wall and the slime's parent are separate links. The empty flight clears the
        // first, while the second lasts until the slime leaves the wall.
        Assert.Null(play.Model.HookedWall.Value);
        Assert.Same(wall.Transform, play.Slime.Transform.Parent);
    }

    [Fact]
    public void A_bone_touching_a_damaging_wall_while_hooked_elsewhere_tells_that_wall_but_does_not_join_it()
    {
        using var play = new PlayFixture(HotFloorMap);
        play.Settle();
        var ceiling = play.Wall(WallType.Freeze, 2).Entity;
        // Striking at the root hooks the ceiling without a push, so the slime stays where it
        // settled.
        HookStrikes(play, ceiling, play.Root);
        var hot = play.Wall(WallType.Damaging);
        var bone = play.Slime.Bones[3];

        // A bone's contact is reported by adding to its collided entities, unlike the hook's,
        // which goes through the Contact stream.
        bone.GetComponent<CollisionController>()!.CollidedEntities.Add(hot.Entity);

        Assert.Same(bone, hot.CollidedBone.Value);
        // The parent is still the ceiling, so the touch did not move the slime to the hot wall,
        // yet the damage counts and sets Kill.
        Assert.Same(ceiling.Transform, play.Slime.Transform.Parent);
        Assert.True(play.Model.Kill.Value);
    }

    [Fact]
    public void A_temporary_wall_giving_way_releases_the_slime_only_from_the_wall_it_hangs_on()
    {
        using var play = new PlayFixture(FirstHookMap);
        play.Settle();
        var floor = play.Wall(WallType.Freeze).Entity;
        var ceiling = play.Wall(WallType.Freeze, 1).Entity;
        // The settled slime already hangs on the floor. The rest of the test needs this, as it
        // tells the slime's own wall from another.
        Assert.Same(floor.Transform, play.Slime.Transform.Parent);
        HookStrikes(play, floor, play.Root);
        // Freezing a bone makes a body kinematic, which gives the release something to undo.
        play.Model.FreezeBone.OnNext(play.Slime.Bones[3]);

        // Naming a wall the slime does not hang on must change nothing: parent, hooked wall and
        // frozen bone all stay.
        play.Model.LeaveWall.OnNext(ceiling.GameObject);
        Assert.Same(floor.Transform, play.Slime.Transform.Parent);
        Assert.Same(floor, play.Model.HookedWall.Value);
        Assert.Contains(play.Physics.Rigidbodies, b => b.IsKinematic);

        // Naming its own wall undoes all three links at once, with no step in between.
        play.Model.LeaveWall.OnNext(floor.GameObject);
        Assert.Null(play.Slime.Transform.Parent);
        Assert.Null(play.Model.HookedWall.Value);
        Assert.All(play.Physics.Rigidbodies, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void Raising_the_hook_range_sets_the_flight_force_and_the_ray_length_at_once()
    {
        using var play = new PlayFixture(FirstHookMap);
        var radius = ((SphereCollider)HookContacts(play).Collider!).Radius;
        // The ray is longer than the flight by the hook's radius plus 2. For example, a range of 8
        // and a radius of 0.5 would give 10.5.
        Assert.Equal(Value(play, CharacteristicEnum.HookRange) + radius + 2f, play.Ray.RayForce, 1e-4f);

        // No step follows this write, so the new range has to reach the hook and the ray through
        // the change notification itself.
        play.Model.Characteristics[CharacteristicEnum.HookRange] = 3;

        var range = Value(play, CharacteristicEnum.HookRange);
        Assert.Equal(range, play.Hook.Force);
        Assert.Equal(range + radius + 2f, play.Ray.RayForce, 1e-4f);
    }

    [Fact]
    public void A_pipe_switches_the_aiming_and_the_slimes_physics_off_and_on()
    {
        using var play = new PlayFixture(FirstHookMap);
        play.Settle();
        var joystick = play.Game.Resolve<JoystickClickController>(InputInstaller.MovementId);
        // OfType drops the nulls from bones that have no spring joint.
        var springs = play.Slime.Bones.Select(b => b.GetComponent<SpringJoint>()).OfType<SpringJoint>().ToList();

        // TogglePhysics is a nullable delegate on the model, so it must have been assigned by the
        // time a pipe calls it.
        play.Model.TogglePhysics!(false);
        Assert.False(joystick.IsActive);
        Assert.True(play.Physics.FreezeDisabled);
        // While switched off, the springs are ten times as stiff, 1000 against 100, and the bodies
        // stay dynamic with freezing disabled, so off does not mean held still.
        Assert.All(springs, s => Assert.Equal(1000f, s.Spring));
        Assert.All(play.Physics.Rigidbodies, b => Assert.False(b.IsKinematic));

        play.Model.TogglePhysics!(true);
        Assert.True(joystick.IsActive);
        Assert.False(play.Physics.FreezeDisabled);
        Assert.All(springs, s => Assert.Equal(100f, s.Spring));
    }

    [Fact]
    public void Swallowed_loot_shows_its_overlay_and_a_stickman_holds_the_slime_at_its_height_until_it_is_spat_out()
    {
        using var play = new PlayFixture(FirstHookMap);
        play.Settle();

        play.Model.BoxShape.Value = true;
        // Each wait outlasts the overlay's scaling, since the exact comparison holds only once the
        // final scale is reached.
        play.Game.AdvanceSeconds(0.6f);
        Assert.Equal(new Vector3(0.02f), play.Slime.BoxShape.Transform.LocalScale);
        play.Model.BoxShape.Value = false;
        play.Game.AdvanceSeconds(1.1f);
        Assert.Equal(Vector3.Zero, play.Slime.BoxShape.Transform.LocalScale);

        // The point is 2 to the side and 1.5 up from the root, so the height check needs a real
        // move of the slime.
        var at = play.Root + new Vector3(2f, 1.5f, 0f);
        play.Model.StickmanShape.Value = (true, at);
        Assert.Equal(at.Y, play.Root.Y, 1e-4f);
        Assert.All(play.Physics.Rigidbodies, b => Assert.True(b.IsKinematic));
        // A slime without a mesh counts as hidden.
        Assert.False(play.Slime.Mesh?.Enabled ?? false);
        play.Game.AdvanceSeconds(0.6f);
        Assert.Equal(new Vector3(0.034f), play.Slime.StickmanShape.Transform.LocalScale);

        // The bodies are released at once, before the overlay has had time to shrink, so the slime
        // does not wait for the animation.
        play.Model.StickmanShape.Value = (false, Vector3.Zero);
        Assert.All(play.Physics.Rigidbodies, b => Assert.False(b.IsKinematic));
        play.Game.AdvanceSeconds(0.3f);
        Assert.Equal(Vector3.Zero, play.Slime.StickmanShape.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slime_that_is_dead_or_in_the_portal_shows_no_aim_and_fires_no_hook_until_it_respawns(bool inPortal)
    {
        using var play = new PlayFixture(FirstHookMap);
        play.Settle();
        // The aim has two visible parts, checked separately: the marker by its active state, and
        // the line by its point count, 0 when hidden and 2 when drawn.
        var marker = play.Game.Resolve<UIElementsManager>().GetContainer(PointerEnum.Arrow)!.GetElement<UIElement>()!;
        var line = play.Ray.Line!;
        var driver = play.Driver;
        // Aiming when the slime leaves play: the marker and the line go with it.
        driver.Press();
        driver.Drag(new Vector2(0.3f, 1f));
        Assert.True(marker.GameObject.ActiveSelf);

        if (inPortal) play.Model.PortalCatchAction!();
        else play.Model.Kill.Value = true;
        // The finger is still down, so this drag shows that movement cannot bring the marker back
        // after the slime has left play.
        driver.Drag(new Vector2(0.4f, 1f));
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.Equal(0, line.PositionCount);
        // In play, letting go after a drag fires the hook, so this release must be swallowed.
        driver.Release();
        Assert.False(play.Hook.Hook);

        // A new aim while it is gone shows nothing either.
        driver.Press();
        driver.Drag(new Vector2(0.3f, 1f));
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.Equal(0, line.PositionCount);
        driver.Release();
        Assert.False(play.Hook.Hook);

        // Back in play, once the portal has drawn the slime in: respawned, or the next map opened.
        play.Game.AdvanceSeconds(0.5f);
        if (inPortal) play.Game.Resolve<WallsAdapter>().CurrentMapModel.OnNext(play.Map);
        else play.Model.Respawn.OnNext(Unit.Default);
        play.Settle();
        driver.Press();
        driver.Drag(new Vector2(0.3f, 1f));
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.Equal(2, line.PositionCount);
        driver.Release();
        // The same press, drag and release now fires, which shows that the earlier refusals came
        // from the slime's state and not from the gesture.
        Assert.True(play.Hook.Hook);
    }

    [Fact]
    public void The_saved_currency_is_loaded_at_start_and_shown_in_the_heads_up_window()
    {
        var store = new MemoryKeyValueStore();
        // The store is filled before the fixture is built, because the currency is read while the
        // game starts. It is kept as text and must reach the model as the number 7.
        store.SetString("Currency", "7");
        using var play = new PlayFixture(store: store);

        Assert.Equal(7, play.Model.Currency.Value);
        Assert.Equal("7", play.Hud.CurrencyCountText.Value);
    }
}
