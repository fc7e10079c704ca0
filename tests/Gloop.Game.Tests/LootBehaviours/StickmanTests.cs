/*
 * Tests stickmen in the running game on two small maps written as JSON: how they patrol, see and
 * strike the slime, get swallowed and spat out, and react to boxes. Each test first calls Play to
 * boot one of the maps, then drops the slime with PlaceAt or shoots it with Fire and runs the game
 * until a state changes or a time limit passes. Loot.CollidedLootModel, the one thing the slime
 * carries, and the player model's StickmanShape and Kill values show the outcome.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Game.Body.Face;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Controllers;
using Gloop.Game.Loot.Models;
using Gloop.Game.Tests.EndToEnd;
using R3;

namespace Gloop.Game.Tests.LootBehaviours;

/// <summary>
/// Stickmen in the real game: a patrol on a known path, a guard that sees the slime, and two
/// guards back to back, one to swallow and spit at the other. The slime starts on a high ledge,
/// out of every stickman's sight.
/// </summary>
public sealed class StickmanTests : IDisposable
{
    /// <summary>
    /// The floor's top is at y 0 and the ledge, with its top at y 8, spans x 7 to 11. The order of
    /// the loot matters: Stickman(0) is the left guard at x -4 and Stickman(1) the right one at x
    /// 4.
    /// </summary>
    private const string Arena = """
        {
          "name": "Stickman arena",
          "spawn": [9, 9],
          "finish": { "position": [0, 17] },
          "camera": { "min": [-14, -3], "max": [14, 20] },
          "walls": [
            { "type": "Freeze", "position": [0, -0.5], "size": [28, 1] },
            { "type": "Freeze", "position": [9, 7.5], "size": [4, 1] },
            { "type": "Slick", "position": [-14, 9], "size": [1, 18] },
            { "type": "Slick", "position": [14, 9], "size": [1, 18] }
          ],
          "loot": [
            { "kind": "Stickman", "position": [-4, 0], "facing": "left" },
            { "kind": "Stickman", "position": [4, 0], "facing": "right" },
            { "kind": "Box", "position": [7.5, 8.4] }
          ]
        }
        """;

    /// <summary>
    /// The walker starts midway between its two points. There is no box on this map, and the
    /// carrying test asserts that before it makes its own.
    /// </summary>
    private const string Patrol = """
        {
          "name": "Patrol",
          "spawn": [9, 9],
          "finish": { "position": [0, 17] },
          "camera": { "min": [-14, -3], "max": [14, 20] },
          "walls": [
            { "type": "Freeze", "position": [0, -0.5], "size": [28, 1] },
            { "type": "Freeze", "position": [9, 7.5], "size": [4, 1] }
          ],
          "loot": [ { "kind": "Stickman", "position": [0, 0], "points": [[-4, 0], [4, 0]] } ]
        }
        """;

    /// <summary>
    /// The order of the files sets the level number passed to Play: 0 is the arena, 1 the patrol.
    /// </summary>
    private readonly ArenaContent _content = new(("00-stickman-arena.json", Arena), ("01-patrol.json", Patrol));
    /// <summary>
    /// Null until Play has run, so a test calls Play before it uses any helper below; Dispose needs
    /// it as well.
    /// </summary>
    private PlayFixture _play = null!;

    public void Dispose()
    {
        // The game runs on content from _content.Root, so it is shut down before that content is
        // disposed.
        _play.Dispose();
        _content.Dispose();
    }

    private void Play(int level)
    {
        _play = new PlayFixture(level, contentRoot: _content.Root);
        _play.Settle();
    }

    private LootAdapter Loot => _play.Game.Resolve<LootAdapter>();

    /// <summary>The stickmen of the open map, in placement order.</summary>
    private LootStickmanModel Stickman(int nth) => Loot.LootModels.OfType<LootStickmanModel>()
        .Where(s => s.LootEntity.Transform.Parent!.Parent!.GameObject.ActiveInHierarchy).ElementAt(nth);

    private static Animator AnimatorOf(LootStickmanModel stickman) => stickman.LootEntity.GetComponent<Animator>()!;

    private static StickmanController ControllerOf(LootStickmanModel stickman) => stickman.LootEntity.GetComponent<StickmanController>()!;

    private static Vector3 Feet(LootStickmanModel stickman) => stickman.LootEntity.Transform.Position;

    /// <summary>
    /// Turns an angle into a unit stick direction: 0 degrees gives (1, 0), to the right, and 180
    /// gives (-1, 0), to the left, apart from rounding.
    /// </summary>
    private static Vector2 Stick(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    [Fact]
    public void A_patrol_stops_within_a_unit_of_its_point_turns_round_and_walks_back_after_1_2_seconds()
    {
        Play(1);
        var walker = Stickman(0);
        Assert.True(Feet(walker).X < 0 && walker.LootEntity.Transform.Forward.X < -0.99f, "the patrol starts toward its first point, on the left");
        Assert.Equal("Walk", AnimatorOf(walker).CurrentStateName);

        // 1.5 units a second from x = 0 to within a unit of x = -4: about two seconds in all.
        Assert.True(_play.RunUntil(() => !ControllerOf(walker).LookAt, 2.5f), "the patrol never arrived");
        var arrived = Feet(walker);
        // One unit short of x = -4 is x = -3. The walker stops on the first step past that line,
        // so the range leaves 0.03 for the overshoot.
        Assert.InRange(arrived.X, -3.03f, -2.99f);
        _play.Game.Step();
        Assert.Equal("Turn", AnimatorOf(walker).CurrentStateName);

        // One step and 1.1 seconds stay just inside the 1.2-second wait, during which LookAt is
        // false and the feet must not move at all. The further 0.2 seconds pass its end.
        _play.Game.AdvanceSeconds(1.1f);
        Assert.Equal(arrived, Feet(walker));
        Assert.True(walker.LootEntity.Transform.Forward.X < -0.99f, "it faces the way it came until the wait is over");

        _play.Game.AdvanceSeconds(0.2f);
        Assert.True(ControllerOf(walker).LookAt);
        Assert.True(Feet(walker).X > arrived.X, "it walks back toward the other point");
        Assert.True(walker.LootEntity.Transform.Forward.X > 0.99f);
        Assert.Equal("Walk", AnimatorOf(walker).CurrentStateName);
    }

    [Fact]
    public void A_stickman_that_sees_the_slime_strikes_once_and_the_lose_window_opens_a_second_later()
    {
        Play(0);
        var guard = Stickman(1);
        Assert.Empty(_play.Finishes);

        // Dropped in front of the guard facing right, within its field of view.
        _play.PlaceAt(Feet(guard) + new Vector3(3f, 1.5f, 0));
        Assert.True(_play.RunUntil(() => _play.Model.Kill.Value, 1f), "the guard did not see the slime");

        Assert.Contains("lose", Assert.Single(_play.Finishes));
        // The field of view is switched off with the strike. The last check of the test confirms
        // that no second finish is reported while the window is on its way.
        Assert.False(guard.ViewFieldController!.GameObject.ActiveSelf);
        Assert.Equal("Hit", AnimatorOf(guard).CurrentStateName);
        // The blow lands at 0.7 of the 0.6-second hit clip: the hand's puff is the animation's event.
        var puff = guard.LootEntity.GameObject.GetComponentInChildren<HandAnimatorController>()!.Particles!;
        // 0.7 of 0.6 seconds is 0.42, so the puff must still be off at 0.35 seconds and on at
        // 0.45.
        _play.Game.AdvanceSeconds(0.35f);
        Assert.False(puff.IsPlaying);
        _play.Game.AdvanceSeconds(0.1f);
        Assert.True(puff.IsPlaying);
        // This brings the time since the strike to 0.9 seconds, with the window still shut; 0.15
        // more makes 1.05, just past the second.
        _play.Game.AdvanceSeconds(0.45f);
        Assert.False(_play.LoseWindow.IsOpen);
        _play.Game.AdvanceSeconds(0.15f);
        Assert.True(_play.LoseWindow.IsOpen);
        Assert.Single(_play.Finishes);
    }

    [Fact]
    public void A_slime_on_its_way_into_the_portal_is_not_seen_and_the_field_of_view_stays()
    {
        Play(0);
        var guard = Stickman(1);
        // Set before the slime is placed on the same spot where the guard strikes it in the test
        // above, so the flag alone accounts for the different outcome.
        _play.Model.IsInPortal = true;

        _play.PlaceAt(Feet(guard) + new Vector3(3f, 1.5f, 0));
        _play.Game.AdvanceSeconds(1f);

        Assert.False(_play.Model.Kill.Value);
        Assert.True(guard.ViewFieldController!.GameObject.ActiveSelf);
        Assert.Empty(_play.Finishes);
    }

    /// <summary>Drops the slime onto the left guard from behind (it faces left) and waits until it is swallowed.</summary>
    private LootStickmanModel SwallowLeftGuard()
    {
        var guard = Stickman(0);
        _play.PlaceAt(Feet(guard) + new Vector3(0.6f, 2.6f, 0));
        Assert.True(_play.RunUntil(() => Loot.CollidedLootModel is not null, 1.5f), "the slime never touched the guard");
        Assert.Same(guard, Loot.CollidedLootModel);
        return guard;
    }

    [Fact]
    public void A_swallowed_stickman_spat_at_another_flies_as_a_ragdoll_knocks_it_down_and_is_gone_4_seconds_later()
    {
        Play(0);
        var other = Stickman(1);
        var swallowed = SwallowLeftGuard();
        var (show, at) = _play.Model.StickmanShape.Value;
        Assert.True(show);
        Assert.Equal(swallowed.LootEntity.Body!.Position, at);
        Assert.False(swallowed.LootEntity.Transform.Parent!.GameObject.ActiveSelf);
        _play.Game.AdvanceSeconds(0.6f);
        // The slime has had 0.6 seconds to fall, yet must still be within 0.05 of the height at
        // which it took the shape.
        Assert.InRange(MathF.Abs(_play.Root.Y - at.Y), 0f, 0.05f);

        var ragdoll = ControllerOf(swallowed).Ragdoll!;
        var shapeInSpit = false;
        // Skip(1) passes over the first value that Force delivers, so the callback samples the
        // shape only when the spit pushes a new one. Reading it after Fire would be too late,
        // since the shape is cleared by then.
        using var watch = swallowed.Force.Skip(1).Subscribe(_ => shapeInSpit = _play.Model.StickmanShape.Value.Item1);
        _play.Fire(Stick(0));
        var spat = _play.Game.Host.Clock.Time;

        Assert.True(shapeInSpit, "the slime keeps the stickman's shape within the spit itself");
        Assert.False(_play.Model.StickmanShape.Value.Item1);
        Assert.True(ragdoll.ActiveInHierarchy);
        // With no parent, the ragdoll does not depend on the stickman's group, which was switched
        // off when it was swallowed.
        Assert.Null(ragdoll.Transform.Parent);
        Assert.Equal(new Vector3(StickmanController.RagdollScale), ragdoll.Transform.LocalScale);
        // IsDead tells the two ragdolls apart: false for the one spat out, true for the one that
        // the knocked-down guard leaves.
        Assert.False(ragdoll.GetComponentInChildren<RagdollController>()!.IsDead);

        // Flung right along the floor, it knocks the other guard down: that one vanishes and its own, dead, ragdoll flies on.
        Assert.True(_play.RunUntil(() => !other.LootEntity.Transform.Parent!.GameObject.ActiveSelf, 1.5f), "the ragdoll missed the other guard");
        var knocked = ControllerOf(other).Ragdoll!;
        Assert.True(knocked.ActiveInHierarchy);
        Assert.True(knocked.GetComponentInChildren<RagdollController>()!.IsDead);
        _play.Game.Step();
        // Averaged over all bodies of the ragdoll, because single limbs may swing against the
        // flight. A positive x is the direction of the spit.
        Assert.True(knocked.GetComponentsInChildren<Engine.Physics.Rigidbody>().Average(b => b.Velocity.X) > 1f, "knocked down the way the ragdoll was flying");
        Assert.Null(Loot.CollidedLootModel);

        Assert.True(_play.RunUntil(() => !ragdoll.ActiveSelf, 4.5f));
        // The four seconds run from the spit, in game time, and the knock-down in between does not
        // extend them.
        Assert.InRange(_play.Game.Host.Clock.Time - spat, 3.95, 4.05);
    }

    [Fact]
    public void A_stickman_touched_while_the_slime_carries_a_box_is_not_caught_and_keeps_patrolling()
    {
        Play(1);
        var walker = Stickman(0);
        var box = Loot.LootModels.OfType<LootBoxModel>().FirstOrDefault(b => b.LootEntity.Transform.Parent!.GameObject.ActiveInHierarchy);
        Assert.Null(box);
        // The patrol map has no box: the slime is handed one, as a touch would.
        var carried = new LootBoxModel(walker.LootEntity, false);
        Loot.CollidedLootModel = carried;

        _play.PlaceAt(Feet(walker) + new Vector3(0f, 2.6f, 0));
        _play.Game.AdvanceSeconds(1f);

        Assert.Same(carried, Loot.CollidedLootModel);
        Assert.True(walker.LootEntity.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(_play.Model.StickmanShape.Value.Item1);
        var x = Feet(walker).X;
        // A wait at a patrol point lasts 1.2 seconds, so a walker still on the same spot after two
        // would have stopped patrolling.
        _play.Game.AdvanceSeconds(2f);
        Assert.NotEqual(x, Feet(walker).X);
    }

    [Fact]
    public void A_box_thrown_at_a_stickman_catches_it_for_the_slime_rather_than_knocking_it_down()
    {
        Play(0);
        var guard = Stickman(1);
        // The box lies on the slime's ledge; the slime starts beside it.
        _play.Fire(Stick(180));
        Assert.True(_play.RunUntil(() => Loot.CollidedLootModel is LootBoxModel, 3f), "the slime never got the box");
        _play.Game.AdvanceSeconds(2f);

        // Between the two guards, behind both, and thrown straight at the right one's back.
        _play.PlaceAt(new Vector3(0, 1, 0));
        _play.Settle();
        _play.Fire(Stick(0));

        // The carried model changes from the box to the stickman, so the throw ends with the slime
        // holding the guard.
        Assert.True(_play.RunUntil(() => Loot.CollidedLootModel is LootStickmanModel, 2f), "the thrown box missed the guard");
        Assert.Same(guard, Loot.CollidedLootModel);
        Assert.True(_play.Model.StickmanShape.Value.Item1);
        // A knock-down would have brought out the guard's ragdoll, as in the spitting test; here
        // it must stay inactive.
        Assert.False(ControllerOf(guard).Ragdoll!.ActiveSelf);
    }
}
