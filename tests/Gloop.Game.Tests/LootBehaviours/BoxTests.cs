/*
 * Plays the whole game through PlayFixture and reads the outcome from the loot models, their
 * bodies and their transforms. The constructor boots the game on the arena below and lets it
 * settle. Each test then has the slime swallow box 0 with a first shot to the right; in most of
 * them a second shot spits it out again. Loot.CollidedLootModel is the state they turn on: it
 * holds the loot the slime carries and is null once that is spat out.
 */
using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Controllers;
using Gloop.Game.Loot.Models;
using Gloop.Game.Tests.EndToEnd;
using R3;

namespace Gloop.Game.Tests.LootBehaviours;

/// <summary>
/// Boxes in the real game on a small walled floor: hooked and brought back, swallowed, spat out,
/// and what a thrown box does to walls and other loot. Box 0 lies 3 units right of the slime,
/// box 1 4 units left of it, a star floats 6 units above the floor over the slime.
/// </summary>
public sealed class BoxTests : IDisposable
{
    /// <summary>
    /// The floor's top is at y 0 (centre -0.5, height 1) and the side walls' inner faces are at x
    /// -10.5 and 10.5 (centres 11 out, width 1). The order of the boxes here sets their numbers in
    /// Box(nth), so the right one must stay first.
    /// </summary>
    private const string Arena = """
        {
          "name": "Box arena",
          "spawn": [0, 1],
          "finish": { "position": [0, 16] },
          "camera": { "min": [-12, -3], "max": [12, 20] },
          "walls": [
            { "id": "floor", "type": "Freeze", "position": [0, -0.5], "size": [22, 1] },
            { "id": "left", "type": "Slick", "position": [-11, 9], "size": [1, 18] },
            { "id": "right", "type": "Slick", "position": [11, 9], "size": [1, 18] }
          ],
          "loot": [
            { "kind": "Box", "position": [3, 0.4] },
            { "kind": "Box", "position": [-4, 0.4] },
            { "kind": "Star", "position": [0, 6] }
          ]
        }
        """;

    private readonly ArenaContent _content = new(("00-box-arena.json", Arena));
    private readonly PlayFixture _play;

    public BoxTests()
    {
        // The content is made by a field initialiser, which runs before this body, so its root is
        // there when the game boots.
        _play = new PlayFixture(contentRoot: _content.Root);
        _play.Settle();
    }

    public void Dispose()
    {
        // The game goes first, while the content it was booted from is still there.
        _play.Dispose();
        _content.Dispose();
    }

    private LootAdapter Loot => _play.Game.Resolve<LootAdapter>();

    /// <summary>
    /// Counts the boxes in model order, leaving out those under an inactive parent. The box's own
    /// active state is not looked at, so switching a box off does not shift the numbers. ElementAt
    /// throws when there are too few.
    /// </summary>
    private LootBoxModel Box(int nth) => Loot.LootModels.OfType<LootBoxModel>()
        .Where(b => b.LootEntity.Transform.Parent!.GameObject.ActiveInHierarchy).ElementAt(nth);

    private static Rigidbody Body(LootBoxModel box) => box.LootEntity.GetComponent<Rigidbody>()!;

    private static bool ColliderOn(LootBoxModel box) => box.LootEntity.GetComponent<BoxCollider>()!.Enabled;

    /// <summary>
    /// A stick pushed fully in a direction, counted anticlockwise from the right: 0 gives (1, 0),
    /// 90 gives (0, 1) and 180 gives (-1, 0), up to rounding.
    /// </summary>
    private static Vector2 Stick(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>Hooks box 0 (on the right) and waits until the slime has it.</summary>
    private void SwallowBoxOnTheRight()
    {
        _play.Fire(Stick(0));
        Assert.True(_play.RunUntil(() => Loot.CollidedLootModel is not null, 3f), "the hooked box never reached the slime");
        Assert.Same(Box(0), Loot.CollidedLootModel);
    }

    [Fact]
    public void A_hooked_box_rides_the_hook_back_and_is_swallowed_shrinking_into_the_slime()
    {
        var box = Box(0);
        // Vector3 is a struct, so this keeps the scale from before the swallowing while the
        // transform shrinks.
        var scale = box.LootEntity.Transform.LocalScale;

        SwallowBoxOnTheRight();

        Assert.True(_play.Model.BoxShape.Value);
        Assert.False(ColliderOn(box));
        Assert.True(Body(box).IsKinematic);
        // A box of scale 1 shrinks at 1 per second along its diagonal: about 1.73 seconds.
        _play.Game.AdvanceSeconds(1.5f);
        // After 1.5 of the 1.73 seconds about 0.23 of the diagonal is left, or roughly 0.13 on
        // each axis: small, but not yet zero.
        Assert.InRange(box.LootEntity.Transform.LocalScale.X, 0.01f, scale.X);
        // Makes 1.9 seconds in all, past the end of the shrink, so the scale must be exactly zero.
        _play.Game.AdvanceSeconds(0.4f);
        Assert.Equal(Vector3.Zero, box.LootEntity.Transform.LocalScale);
        Assert.InRange(Vector3.Distance(box.LootEntity.Transform.Position, _play.Root), 0f, 0.5f);
    }

    [Fact]
    public void A_box_touched_while_the_slime_carries_another_stays_where_it_is_with_its_collider()
    {
        SwallowBoxOnTheRight();
        var other = Box(1);
        var resting = other.LootEntity.Transform.Position;

        // The slime drops onto the other box.
        _play.PlaceAt(resting + new Vector3(0, 1.2f, 0));
        _play.Settle();

        Assert.Same(Box(0), Loot.CollidedLootModel);
        Assert.True(ColliderOn(other));
        Assert.False(Body(other).IsKinematic);
        // The slime lands on this box and may nudge it, hence 0.6 units of room; its scale,
        // checked next, must not change at all.
        Assert.InRange(Vector3.Distance(resting, other.LootEntity.Transform.Position), 0f, 0.6f);
        Assert.Equal(Vector3.One, other.LootEntity.Transform.LocalScale);
    }

    [Fact]
    public void Spitting_before_the_shrink_ends_places_the_box_one_unit_out_and_grows_it_back_in_half_a_second()
    {
        var box = Box(0);
        SwallowBoxOnTheRight();
        _play.Game.AdvanceSeconds(0.5f);
        var shrunk = box.LootEntity.Transform.LocalScale;
        // Half a second takes 0.5 off the diagonal of 1.73, leaving about 0.71 on each axis. The
        // wide range only makes sure that the shrink is under way and not over.
        Assert.InRange(shrunk.X, 0.05f, 0.95f);

        // Seen at the moment of the spit, after the box's own handler.
        (Vector3 Box, Vector3 Root, int Layer)? spat = null;
        // Force hands its current value to a new subscriber at once; Skip(1) drops that, so spat
        // is set by the shot alone.
        using var watch = box.Force.Skip(1).Subscribe(_ => spat = (box.LootEntity.Transform.Position, _play.Root, box.LootEntity.GameObject.Layer));
        _play.Fire(Stick(45));

        Assert.NotNull(spat);
        var direction = Vector3.Normalize(new Vector3(1, 1, 0));
        // At 45 degrees one unit out is about (0.71, 0.71, 0) from the slime's root.
        Assert.InRange(Vector3.Distance(spat.Value.Root + direction, spat.Value.Box), 0f, 1e-3f);
        Assert.Equal(LootBoxController.ThrownLayer, spat.Value.Layer);
        Assert.Null(Loot.CollidedLootModel);
        Assert.False(_play.Model.BoxShape.Value);
        Assert.True(ColliderOn(box));
        Assert.False(Body(box).IsKinematic);

        _play.Game.AdvanceSeconds(0.25f);
        var growing = box.LootEntity.Transform.LocalScale.X;
        Assert.InRange(growing, shrunk.X, 0.99f);
        // Makes 0.55 seconds since the spit, just past the half second of growth.
        _play.Game.AdvanceSeconds(0.3f);
        Assert.Equal(Vector3.One, box.LootEntity.Transform.LocalScale);
        // Long enough for the interrupted shrink to show itself if it were still running: the
        // scale has to stay at one.
        _play.Game.AdvanceSeconds(2f);
        Assert.Equal(Vector3.One, box.LootEntity.Transform.LocalScale);
    }

    [Fact]
    public void A_box_spat_straight_up_falls_through_the_slime_and_only_a_new_wall_puts_it_back_on_the_box_layer()
    {
        var box = Box(0);
        SwallowBoxOnTheRight();
        // Outlasts the shrink of about 1.73 seconds, so the box is spat from fully swallowed.
        _play.Game.AdvanceSeconds(2f);
        var controller = box.LootEntity.GetComponent<CollisionController>()!;
        var slimeTouched = false;
        // The |= keeps a touch once seen, so even a brief contact during the flight fails the
        // test.
        using var watch = controller.CollidedEntities.ObserveAdd().Subscribe(e => slimeTouched |= e.Value is SlimeEntity);

        _play.Fire(Stick(90));
        // Up and back down through the slime (on the thrown layer it does not meet the slime) onto the floor.
        Assert.True(_play.RunUntil(() => box.LootEntity.GameObject.Layer == LootBoxController.BoxLayer, 4f), "the box never came down on a wall");
        Assert.Null(Loot.CollidedLootModel);
        Assert.False(slimeTouched);
        Assert.InRange(box.LootEntity.Transform.Position.Y, 0f, 1.5f);

        // Marked thrown again by hand: bouncing and resting on the same floor leaves the mark...
        box.LootEntity.GameObject.Layer = LootBoxController.ThrownLayer;
        Body(box).Velocity = new Vector3(0, 3, 0);
        _play.Game.AdvanceSeconds(1.5f);
        Assert.Equal(LootBoxController.ThrownLayer, box.LootEntity.GameObject.Layer);

        // ...and the first touch of another wall takes it off.
        box.LootEntity.Transform.Position = new Vector3(9.5f, 2f, 0);
        // From x 9.5 the wall's face at 10.5 is at most an eighth of a second away at this speed,
        // well within the second allowed.
        Body(box).Velocity = new Vector3(8, 0, 0);
        Assert.True(_play.RunUntil(() => box.LootEntity.GameObject.Layer == LootBoxController.BoxLayer, 1f), "the right wall did not take the box back");
    }

    [Fact]
    public void A_box_spat_at_a_star_collects_it()
    {
        var collected = 0;
        // Skip(1) drops the value Currency holds on subscribing. What is counted is the changes,
        // not the amount.
        using var count = _play.Model.Currency.Skip(1).Subscribe(_ => collected++);
        SwallowBoxOnTheRight();
        _play.Game.AdvanceSeconds(2f);

        _play.Fire(Stick(90));

        Assert.True(_play.RunUntil(() => collected > 0, 2f), "the thrown box missed the star above the slime");
        // Runs on after the first change, so that a star counted twice would show.
        _play.Game.AdvanceSeconds(1f);
        Assert.Equal(1, collected);
    }

    [Fact]
    public void A_box_spat_at_another_box_hands_that_one_to_the_slime()
    {
        SwallowBoxOnTheRight();
        _play.Game.AdvanceSeconds(2f);
        var other = Box(1);

        _play.Fire(Stick(180));

        // The shot has to let go of box 0 for this wait to mean anything; the Same check below
        // fails if box 0 is still the one held.
        Assert.True(_play.RunUntil(() => Loot.CollidedLootModel is not null, 1f), "the thrown box did not hand the other one over");
        Assert.Same(other, Loot.CollidedLootModel);
        Assert.True(_play.Model.BoxShape.Value);
        Assert.False(ColliderOn(other));
        Assert.True(ColliderOn(Box(0)));
    }
}
