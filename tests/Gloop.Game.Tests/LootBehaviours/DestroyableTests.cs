/*
 * Breaks props in the real game and checks what triggers it and what becomes of the pieces. The
 * constructor boots the arena with a haptics counter and lets it settle. The slime's own touch
 * must only raise that counter, while a thrown box or ragdoll must swap the prop's whole form for
 * its pieces. The last test raises the model's Collided event by hand and repeats the break in a
 * second game to compare the pieces' positions.
 */
using System.Numerics;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Controllers;
using Gloop.Game.Loot.Models;
using Gloop.Game.Tests.EndToEnd;

namespace Gloop.Game.Tests.LootBehaviours;

/// <summary>
/// Props in the real game on a wide floor: one stands 8 units left of the slime behind a guard
/// (4 units left, looking away from the slime), the other 7 units right of it behind a box
/// (3 units right).
/// </summary>
public sealed class DestroyableTests : IDisposable
{
    /// <summary>
    /// The floor's top is at y 0, so props 3 high centred at 1.5 stand on it; the side walls' inner
    /// faces are at x -13.5 and 13.5. The left prop is listed first and is Prop(0), the right one
    /// Prop(1).
    /// </summary>
    private const string Arena = """
        {
          "name": "Prop arena",
          "spawn": [0, 1],
          "finish": { "position": [0, 17] },
          "camera": { "min": [-14, -3], "max": [14, 20] },
          "walls": [
            { "type": "Freeze", "position": [0, -0.5], "size": [28, 1] },
            { "type": "Slick", "position": [-14, 9], "size": [1, 18] },
            { "type": "Slick", "position": [14, 9], "size": [1, 18] }
          ],
          "loot": [
            { "kind": "Destroyable", "position": [-8, 1.5], "size": [1, 3], "pieces": { "columns": 1, "rows": 3, "mass": 0.5 } },
            { "kind": "Stickman", "position": [-4, 0], "facing": "left" },
            { "kind": "Box", "position": [3, 0.4] },
            { "kind": "Destroyable", "position": [7, 1.5], "size": [1.2, 3], "pieces": { "columns": 2, "rows": 3, "mass": 0.5 } }
          ]
        }
        """;

    private readonly ArenaContent _content = new(("00-prop-arena.json", Arena));
    private readonly CountingHaptics _haptics = new();
    private readonly PlayFixture _play;

    public DestroyableTests()
    {
        // With this counter passed in, a test sees a light haptic as a rise in _haptics.Light.
        _play = new PlayFixture(contentRoot: _content.Root, haptics: _haptics);
        _play.Settle();
    }

    public void Dispose()
    {
        _play.Dispose();
        _content.Dispose();
    }

    private LootAdapter Loot => _play.Game.Resolve<LootAdapter>();

    /// <summary>
    /// Picks by model order among the props whose grandparent is active. The prop's own parts are
    /// not looked at, so a broken prop keeps its number. The cast holds because a DestroyableModel
    /// here has a DestroyableEntity as its loot entity.
    /// </summary>
    private DestroyableEntity Prop(int nth) => Loot.LootModels.OfType<DestroyableModel>()
        .Select(m => (DestroyableEntity)m.LootEntity)
        .Where(e => e.Transform.Parent!.Parent!.GameObject.ActiveInHierarchy).ElementAt(nth);

    /// <summary>
    /// Whole form on and pieces off. The negation already holds when only one of the two has
    /// flipped, which is why the tests check the parts separately after a break.
    /// </summary>
    private static bool Intact(DestroyableEntity prop) => prop.Main.ActiveSelf && !prop.PiecesParent.ActiveSelf;

    private static Vector2 Stick(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    [Fact]
    public void The_slime_touching_a_prop_only_feels_it()
    {
        var prop = Prop(1);
        _play.Game.AdvanceSeconds(0.5f);
        // Taken after the start has run for a while, so haptics from before the drop are not
        // mistaken for the touch.
        var before = _haptics.Light;

        // Dropped against the prop's left side, the slime rests on the floor touching it.
        _play.PlaceAt(prop.Transform.Position + new Vector3(-1.1f, 0, 0));
        Assert.True(_play.RunUntil(() => _haptics.Light > before, 1.5f), "no haptic on the slime's touch");

        _play.Settle();
        Assert.True(Intact(prop));
        // The prop is 1.2 wide, so its left face is 0.6 from its centre; a slime held by it stays
        // more than 0.5 to the left.
        Assert.True(_play.Root.X < prop.Transform.Position.X - 0.5f, "the slime went through the prop");
    }

    [Fact]
    public void A_thrown_box_breaks_a_prop_and_is_used_up_and_the_pieces_tumble_and_settle()
    {
        var prop = Prop(1);
        // Looked up before the throw: once used up the box is inactive, and this filter would no
        // longer find it.
        var box = Loot.LootModels.OfType<LootBoxModel>().First(b => b.LootEntity.GameObject.ActiveInHierarchy);
        _play.Fire(Stick(0));
        Assert.True(_play.RunUntil(() => Loot.CollidedLootModel is not null, 3f), "the box never reached the slime");
        // Leaves time for the swallowing to end before the second shot.
        _play.Game.AdvanceSeconds(2f);

        // A little up, so that it meets the prop before the floor (which would end its throw).
        _play.Fire(Stick(25));

        Assert.True(_play.RunUntil(() => !Intact(prop), 1.5f), "the thrown box did not break the prop");
        Assert.False(box.LootEntity.GameObject.ActiveSelf);
        Assert.False(prop.Main.ActiveSelf);
        Assert.True(prop.PiecesParent.ActiveSelf);
        Assert.True(_haptics.Light > 0);

        // Tumbling first, then at rest on the floor, within reach of where the prop stood.
        _play.Game.Step();
        // One piece that spins or moves is enough, since the others may hardly be pushed.
        Assert.Contains(prop.Pieces, p => p.AngularVelocity.Length() > 0.1f || p.Velocity.Length() > 0.5f);
        _play.Game.AdvanceSeconds(4f);
        Assert.All(prop.Pieces, p =>
        {
            // Nearly at rest after 4 seconds, not exactly, as the physics may leave a small
            // remainder.
            Assert.InRange(p.Velocity.Length(), 0f, 0.2f);
            Assert.InRange(p.Transform.Position.Y, 0f, 3f);
            // From 4 units left of the prop at x 7 to the right wall's inner face at 13.5.
            Assert.InRange(p.Transform.Position.X, 3f, 13.5f);
            // The play is in the XY plane, so tumbling must not carry a piece out of it.
            Assert.Equal(0f, p.Transform.Position.Z, 1e-3f);
        });
    }

    [Fact]
    public void A_flung_ragdoll_breaks_a_prop_and_stays()
    {
        var prop = Prop(0);
        var guard = Loot.LootModels.OfType<LootStickmanModel>().First(s => s.LootEntity.GameObject.ActiveInHierarchy);
        // Dropped onto the guard from behind, the slime swallows it.
        _play.PlaceAt(guard.LootEntity.Transform.Position + new Vector3(0.6f, 2.6f, 0));
        Assert.True(_play.RunUntil(() => Loot.CollidedLootModel is not null, 1.5f), "the slime never swallowed the guard");
        _play.Game.AdvanceSeconds(0.6f);
        // Ragdoll can be null, so it is read only after the guard has been swallowed.
        var ragdoll = guard.LootEntity.GetComponent<StickmanController>()!.Ragdoll!;

        // The guard stood at x -4 and the prop stands at -8, so a shot to the left sends the
        // ragdoll straight at it.
        _play.Fire(Stick(180));

        Assert.True(_play.RunUntil(() => !Intact(prop), 1.5f), "the ragdoll did not break the prop");
        // Unlike a thrown box, which is switched off by the break, the ragdoll stays in play.
        Assert.True(ragdoll.ActiveInHierarchy);
        Assert.True(prop.PiecesParent.ActiveSelf);
    }

    [Fact]
    public void A_broken_prop_breaks_again_pushing_its_pieces_once_more_the_same_way_each_run()
    {
        var prop = Prop(1);
        var model = (DestroyableModel)Loot.GetModelByEntity(prop)!;

        var box = Loot.LootModels.OfType<LootBoxModel>().First(b => b.LootEntity.GameObject.ActiveInHierarchy).LootEntity;
        // Raised by hand, the contact needs no throw and comes at the same moment in both games,
        // which the comparison below depends on.
        model.Collided.OnNext(box);
        _play.Game.AdvanceSeconds(1f);
        // ToList takes the positions now; a lazy query would read them after the second break has
        // moved the pieces.
        var first = prop.Pieces.Select(p => p.Transform.Position).ToList();
        model.Collided.OnNext(box);
        Assert.False(prop.Main.ActiveSelf);
        // Checked with no step in between, so the push must show in the velocities at once.
        Assert.Contains(prop.Pieces, p => p.Velocity.Length() > 0.5f);

        // Another game from the same start breaks the same way.
        using var again = new PlayFixture(contentRoot: _content.Root);
        again.Settle();
        // The right-hand prop, as Prop(1) above: of the two only that one has a positive x.
        var other = again.Game.Resolve<LootAdapter>().LootModels.OfType<DestroyableModel>()
            .First(m => m.LootEntity.Transform.Parent!.Parent!.GameObject.ActiveInHierarchy && m.LootEntity.Transform.Position.X > 0);
        other.Collided.OnNext(again.Game.Resolve<LootAdapter>().LootModels.OfType<LootBoxModel>().First(b => b.LootEntity.GameObject.ActiveInHierarchy).LootEntity);
        // The same second as in the first game, or the positions could not be compared.
        again.Game.AdvanceSeconds(1f);
        var pieces = ((DestroyableEntity)other.LootEntity).Pieces.Select(p => p.Transform.Position).ToList();
        Assert.Equal(first.Count, pieces.Count);
        // Compared index by index, so the pieces must come in the same order as well as land in
        // the same places.
        for (var i = 0; i < first.Count; i++) Assert.True(Vector3.Distance(first[i], pieces[i]) < 1e-3f, $"piece {i}: {first[i]} and {pieces[i]}");
    }
}
