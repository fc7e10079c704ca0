/*
 * Plays the booted game through events that change a run: the slime's death, a temporary wall
 * breaking, a gate sliding open and a star being collected. Each test opens its own PlayFixture on
 * one map, brings the slime to the object by placing or shooting it, and steps frames until the
 * effect should have come. It then compares scene objects, models, windows, reports or saved
 * values with what was read beforehand. Where an effect must happen once, the test triggers it
 * again and checks that nothing more changes. Delays are measured on the game's clock, so they do
 * not depend on how fast the test runs.
 */
using System.Numerics;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Tests.EndToEnd;

/// <summary>Death, temporary walls, knobs and the portal in the real game.</summary>
public sealed class LifeCycleTests
{
    private static readonly int FirstHookMap = ShippedMaps.IndexOf("first-hook");
    private static readonly int TwoLedgesMap = ShippedMaps.IndexOf("caged-portal");
    private static readonly int CrumblingStepMap = ShippedMaps.IndexOf("crumbling-step");
    private static readonly int HotFloorMap = ShippedMaps.IndexOf("hot-floor");

    [Fact]
    public void A_damaging_wall_kills_once_bursts_the_particles_once_hides_the_slime_and_opens_the_lose_window_a_second_later()
    {
        using var play = new PlayFixture(HotFloorMap);
        var floor = play.Wall(WallType.Damaging);
        // A negative time means not killed yet.
        var killedAt = -1.0;
        // The filter lets only the first kill set the time, so the second one raised below cannot
        // shift the moment the lose window is measured from.
        using var kills = play.Model.Kill.Where(k => k && killedAt < 0).Subscribe(_ => killedAt = play.Game.Host.Clock.Time);
        var particles = play.Game.Resolve<PlayerAdapter>().PlayerContainer.DeathParticles!;

        // Dropped over the hot floor between the two ledges.
        play.PlaceAt(floor.Entity.Transform.Position + new Vector3(0f, 2.5f, 0f));
        Assert.True(play.RunUntil(() => killedAt >= 0, 2f), "the slime was killed");

        Assert.True(play.Manager.IsDead);
        Assert.Contains(floor.CollidedBone.Value, play.Slime.Bones.Append(play.Slime.Root));
        Assert.False(play.Slime.Armature.ActiveSelf);
        Assert.False(play.Hook.ShootEnabled);
        Assert.All(play.Physics.Rigidbodies, b => Assert.True(b.IsKinematic));
        Assert.True(particles.IsAlive);
        Assert.Equal(floor.Entity.Transform.Position.X, particles.Transform.Position.X, 1f);

        // A second kill while dead changes nothing: no report, no second burst.
        play.Game.AdvanceSeconds(0.5f);
        // The age of the first particle stands for the burst: no frame runs between the two
        // readings, so only a new burst could change it.
        var age = particles.Particles[0].Age;
        // A reactive property reports only a changed value, so it must go to false first for the
        // second true to be heard.
        play.Model.Kill.Value = false;
        play.Model.Kill.Value = true;
        Assert.Equal(age, particles.Particles[0].Age);

        var lose = play.LoseWindow;
        Assert.True(play.RunUntil(() => lose.IsOpen, 1f));
        // Half a second has already passed since the kill, and the window must open within 0.05 s
        // of the full second: a kill at 3.20 allows 4.15 to 4.25.
        Assert.True(Math.Abs(play.Game.Host.Clock.Time - killedAt - 1.0) < 0.05, $"the lose window opened {play.Game.Host.Clock.Time - killedAt} s after the kill");
        // Single also shows that the second kill sent no report of its own.
        var finish = Assert.Single(play.Finishes);
        // The report counts levels from one while the map index counts from zero, so index 3 is
        // reported as 4.
        Assert.Contains($"level_number:int={HotFloorMap + 1}", finish);
        Assert.EndsWith("result:string=lose}", finish);
    }

    [Fact]
    public void A_temporary_wall_holds_the_slime_shakes_for_two_seconds_then_lets_it_fall_and_breaks()
    {
        using var play = new PlayFixture(CrumblingStepMap);
        play.Settle();
        var wall = play.Wall(WallType.Temp);
        var entity = (DestroyableEntity)wall.Entity;
        // Taken before the wall is touched, as the point the shaking is measured from.
        var rest = entity.Transform.LocalPosition;
        var crack = entity.Main.GetComponentInChildren<Gloop.Game.Walls.Controllers.WallCrackController>()!;
        Assert.Equal(0f, crack.Crack);

        // Up and a little left, at the underside of the crumbling step.
        play.Fire(new Vector2(-0.3f, 1f));
        Assert.True(play.RunUntil(() => wall.CollidedBone.Value is not null, 2f), "a bone touched the temporary wall");
        var touched = play.Game.Host.Clock.Time;
        Assert.Same(wall.Entity.Transform, play.Slime.Transform.Parent);
        Assert.Contains(play.Physics.Rigidbodies, b => b.IsKinematic && b.GameObject == wall.CollidedBone.Value);

        var shook = false;
        var cracked = 0f;
        // Stops 0.1 s short of the two seconds, so the wall must still be whole and holding the
        // slime in each of these frames.
        while (play.Game.Host.Clock.Time - touched < 1.9)
        {
            play.Game.Step();
            // Once true it stays true; a shaking wall can pass through its rest position, so a
            // single frame away from it is enough.
            shook |= (entity.Transform.LocalPosition - rest).Length() > 0.01f;
            // Its look cracks further the longer it shakes.
            Assert.True(crack.Crack >= cracked, $"the cracks closed again: {crack.Crack} after {cracked}");
            cracked = crack.Crack;
            Assert.Same(wall.Entity.Transform, play.Slime.Transform.Parent);
            Assert.True(entity.Main.ActiveSelf);
        }

        Assert.True(shook, "the wall shook while it held the slime");
        Assert.True(cracked > 0.8f, $"the wall about to break is cracked through: {cracked}");
        // Together with the loop above, this brackets the release: not before about 1.9 s, and no
        // later than about 2.1 s.
        Assert.True(play.RunUntil(() => play.Slime.Transform.Parent is null, 0.2f), "the wall let go after two seconds");
        Assert.Null(play.Model.HookedWall.Value);
        // The whole wall is switched off and its broken pieces are shown in its place.
        Assert.False(entity.Main.ActiveSelf);
        Assert.True(entity.PiecesParent.ActiveSelf);
        // The bone the wall held is freed as well, otherwise the slime would stay hanging in the
        // air.
        Assert.All(play.Physics.Rigidbodies, b => Assert.False(b.IsKinematic));
        var height = play.Root.Y;
        play.Game.AdvanceSeconds(0.3f);
        Assert.True(play.Root.Y < height - 0.1f, "the slime falls");
    }

    [Fact]
    public void A_knob_pressed_by_the_slime_slides_its_gate_once()
    {
        using var play = new PlayFixture(TwoLedgesMap);
        play.Settle();
        // Knobs that are not active in the scene are left out; Single throws unless exactly one
        // remains.
        var knob = play.Game.Resolve<LootAdapter>().LootModels.OfType<LootKnobModel>().Single(k => k.LootEntity.GameObject.ActiveInHierarchy);
        var gate = knob.EntityToInteract!.Transform;
        // Read before the knob is touched, because both checks measure the slide from here.
        var closed = gate.Position;

        // Put against the button of the knob that hangs under the left ledge.
        var atButton = knob.LootEntity.Transform.Position + Vector3.Transform(new Vector3(0f, 0.7f, 0f), knob.LootEntity.Transform.Rotation);
        // The point lies 0.7 along the knob's own up axis, turned into world space, so for a knob
        // hanging upside down it is 0.7 below.
        play.PlaceAt(atButton);
        play.Settle(2f);
        Assert.Equal(closed + knob.OpenWallDirection, gate.Position);

        // Touching it again does not move the gate any further.
        play.PlaceAt(atButton);
        play.Settle(2f);
        Assert.Equal(closed + knob.OpenWallDirection, gate.Position);
        // An equal position alone could hide a slide that had only just begun; no tween may be
        // running on the gate either.
        Assert.False(play.Game.Scene.Tweens.IsTweening(gate));
    }

    [Fact]
    public void A_star_adds_exactly_one_to_the_currency_saves_it_at_once_and_the_count_is_shown_after_a_reload()
    {
        using var play = new PlayFixture(FirstHookMap);
        play.Settle();
        var star = play.Game.Resolve<LootAdapter>().LootModels.OfType<LootStarModel>().First(m => m.LootEntity.GameObject.ActiveInHierarchy);
        // The fixture starts with a new in-memory store, so the count begins at zero.
        Assert.Equal("0", play.Hud.CurrencyCountText.Value);

        // Dropped onto the star, and then again where it was.
        play.PlaceAt(star.LootEntity.Transform.Position);
        // Stops at the first frame with any currency; the exact amount is checked after the second
        // drop.
        Assert.True(play.RunUntil(() => play.Model.Currency.Value > 0, 0.5f), "the star was collected");
        Assert.True(play.Slime.StarShape.ActiveSelf);
        play.Game.AdvanceSeconds(0.5f);
        play.PlaceAt(star.LootEntity.Transform.Position);
        play.Settle();

        Assert.Equal(1, play.Model.Currency.Value);
        // Read before the reload, so the value must already have been written when the star was
        // taken.
        Assert.Equal("1", play.Game.Store.GetString("Currency"));
        Assert.Equal("1", play.Hud.CurrencyCountText.Value);

        // The store outlives the scene, and the fixture looks up the model and the HUD anew on
        // each access, so the checks below see what the reloaded scene read back.
        play.Game.Host.Scenes.LoadScene(0);
        play.Game.Step();
        Assert.Equal(1, play.Model.Currency.Value);
        Assert.Equal("1", play.Hud.CurrencyCountText.Value);
    }
}
