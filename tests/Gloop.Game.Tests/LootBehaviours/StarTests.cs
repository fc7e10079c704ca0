/*
 * Tests stars from idling to being collected. StarTests runs the real game: it pushes entities
 * into a star's Collided stream, or moves the star onto the slime so that physics makes the touch,
 * then checks the star's parts, the currency and the shape signal counted in _shapes. The two
 * smaller classes put a single star behaviour into a bare scene to reach states the running game
 * passes through quickly: eyes that have no target yet, and an impact before the first frame.
 */
using System.Numerics;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Controllers;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Tests.Elements;
using Gloop.Game.Walls.Adapters;

namespace Gloop.Game.Tests.LootBehaviours;

/// <summary>The stars of the shipped map "First hook", in the real game with the player manager counting them.</summary>
public sealed class StarTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private int _shapes;

    public StarTests()
    {
        _game.Step();
        _game.Resolve<PlayerAdapter>().PlayerModel.StarShapeAction += () => _shapes++;
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Evaluated at each use. A collected star keeps its own object active, so the property goes on
    /// returning the same star after a touch, and the collect-once test relies on that when it
    /// reads Star again.
    /// </summary>
    private LootStarModel Star => _game.Resolve<LootAdapter>().LootModels.OfType<LootStarModel>()
        .First(s => s.LootEntity.GameObject.ActiveInHierarchy);

    private SlimeEntity Slime => _game.Resolve<PlayerAdapter>().PlayerEntity;

    private int Currency => _game.Resolve<PlayerAdapter>().PlayerModel.Currency.Value;

    /// <summary>
    /// Collecting switches off parts, not the whole star: the collider stops, the idle sequence is
    /// killed and the body is hidden, while the entity itself stays active and the impact particles
    /// play.
    /// </summary>
    private static void AssertCollected(LootStarModel star)
    {
        var entity = star.LootEntity;
        Assert.False(entity.GetComponent<CollisionController>()!.Collider!.Enabled);
        Assert.True(entity.GetComponent<StarImpactController>()!.Sequence!.IsKilled);
        Assert.True(entity.GetComponent<StarImpactController>()!.ImpactParticles!.IsPlaying);
        Assert.False(entity.Body!.GameObject.ActiveSelf);
        Assert.True(entity.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_idle_star_spins_bobs_and_watches_the_slime()
    {
        var star = Star.LootEntity.Transform;
        var rest = star.LocalPosition;
        var eyes = Star.LootEntity.GetComponent<StarEyeController>()!;
        var heights = new List<float>();
        var turned = false;
        for (var i = 0; i < 90; i++)
        {
            _game.Step();
            heights.Add(star.LocalPosition.Y - rest.Y);
            // A dot product below 0.5 in size means that the star faces more than 60 degrees away
            // from the Z axis, either way. The flag keeps its value once set, so one such frame
            // among the 90 is enough.
            turned |= MathF.Abs(Vector3.Dot(star.Forward, Vector3.UnitZ)) < 0.5f;
        }

        Assert.True(turned, "the star turned about its vertical axis");
        Assert.True(heights.Max() > 0.05f, $"it bobbed up, highest {heights.Max()}");
        Assert.Same(Slime.Root.Transform, eyes.Target);
        foreach (var eye in eyes.Eyes)
        {
            // The aim is taken to a point Radius short of the slime along Z, hence the subtraction
            // before normalizing. A dot product above 0.999 allows an error of about 2.5 degrees.
            var wanted = Vector3.Normalize(Slime.Root.Transform.Position - eye.Radius * Vector3.UnitZ - eye.Orbit.Position);
            Assert.True(Vector3.Dot(eye.Orbit.Forward, wanted) > 0.999f, $"eye looks {eye.Orbit.Forward}, wanted {wanted}");
        }
    }

    [Fact]
    public void The_slime_touching_a_star_collects_it_once_and_counts_one_currency()
    {
        var before = Currency;

        Star.Collided.OnNext(Slime);
        var star = Star;
        star.Collided.OnNext(Slime);
        star.Collided.OnNext(Slime);

        // No step runs between the touches and these checks, so collecting, counting and storing
        // must all be done by the time OnNext returns.
        AssertCollected(star);
        Assert.Equal(1, _shapes);
        Assert.Equal(before + 1, Currency);
        // The new total also has to be in the store, as culture-independent text.
        Assert.Equal((before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), _game.Store.GetString("Currency"));
    }

    [Fact]
    public void A_thrown_box_or_a_ragdoll_collects_a_star_the_same_way()
    {
        var star = Star;
        var ragdoll = _game.Scene.CreateObject("Ragdoll").AddComponent<Entity>().Author(EntityType.Enemy);

        star.Collided.OnNext(ragdoll);

        AssertCollected(star);
        // The shape signal is raised for a ragdoll's touch too, not only for the slime's.
        Assert.Equal(1, _shapes);
    }

    [Fact]
    public void The_slime_flying_into_a_star_picks_it_up_through_its_bones()
    {
        var star = Star;
        var before = Currency;

        // The star is put where the slime is: its bones enter the trigger on the next step.
        star.LootEntity.Transform.Position = Slime.Root.Transform.Position;
        _game.Step(5);

        AssertCollected(star);
        Assert.Equal(before + 1, Currency);
    }

    [Fact]
    public void Stars_of_other_maps_wait_switched_off_with_their_maps()
    {
        var stars = _game.Resolve<LootAdapter>().LootModels.OfType<LootStarModel>().ToList();
        Assert.True(stars.Count >= 8);
        var open = _game.Resolve<WallsAdapter>().CurrentMapModel.Value!.MapTransform;
        // Compares two booleans for each star: being a direct child of the open map's transform
        // must coincide with being active. This catches both a star left on in a closed map and
        // one switched off in the open map.
        Assert.All(stars, s => Assert.Equal(s.LootEntity.Transform.Parent == open, s.LootEntity.GameObject.ActiveInHierarchy));
    }
}

public sealed class StarEyeWithoutTargetTests : IDisposable
{
    private readonly BareScene _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Eyes_without_a_target_stay_as_they_are()
    {
        var star = _world.Create("Star");
        var orbit = _world.Create("Eye", star.Transform);
        var eyes = star.AddComponent<StarEyeController>();
        eyes.Eyes.Add(new Gloop.Game.Body.Face.EyeModel(orbit.Transform, null, Array.Empty<Gloop.Engine.Rendering.Renderer>(), 2f, Vector3.Zero));
        // The eye starts turned by 0.3 radians, so that a reset to the identity rotation would
        // show as a change.
        orbit.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var before = orbit.Transform.Rotation;

        _world.Step(3);
        Assert.Equal(before, orbit.Transform.Rotation);

        var target = _world.Create("Target");
        target.Transform.Position = new Vector3(0, 0, 5);
        eyes.SetTarget(target.Transform);
        _world.Step();
        // With the orbit at the origin and a radius of 2, the target at z 5 gives an aim of (0, 0,
        // 5 - 2), which is the (0, 0, 3) normalized here.
        Assert.True(Vector3.Dot(orbit.Transform.Forward, Vector3.Normalize(new Vector3(0, 0, 3))) > 0.999f);
    }
}

public sealed class StarImpactBeforeFirstFrameTests : IDisposable
{
    private readonly BareScene _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_star_collected_before_its_first_frame_never_starts_its_idle_animation()
    {
        // A star lying on the spawn point is touched in the fixed steps of the frame its map
        // opens, before its behaviours have had their first frame.
        var star = _world.Create("Star");
        var impact = star.AddComponent<StarImpactController>();
        var rest = star.Transform.LocalPosition;
        var turn = star.Transform.Rotation;

        // Impact is called before any step has run. A sequence started later would spin or lift
        // the star within the 30 steps that follow, so position and rotation are compared as well
        // as Sequence.
        impact.Impact();
        _world.Step(30);

        Assert.Null(impact.Sequence);
        Assert.Equal(rest, star.Transform.LocalPosition);
        Assert.Equal(turn, star.Transform.Rotation);
    }
}
