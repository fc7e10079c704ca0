/*
 * Covers visual effects from their setters up to the places where the game plays them. The first
 * class builds single effects in a BareScene and also checks the VFXManager lookup and the loading
 * of EffectsConfig. The later classes run a full GameTestHost, cause a game event, and then read
 * the particle system that the manager returns for the matching key. Events are mostly forced by
 * moving objects or setting model values, and positions are noted beforehand because the event may
 * move or switch off its source.
 */
using System.Numerics;
using Gloop.Engine.Content;
using Gloop.Engine.Rendering;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Tests.Elements;
using Gloop.Game.Vfx;
using Gloop.Game.Vfx.Configs;
using Gloop.Game.Walls.Adapters;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Tests.Vfx;

/// <summary>Visual effects: the chainable setters on a bare scene, and where the game plays each one.</summary>
public sealed class VisualEffectTests
{
    /// <summary>
    /// The particles live on a child object and are placed after being parented, so the given point
    /// is their world position while the effect's own object stays at the origin.
    /// </summary>
    private static VisualEffect Effect(BareScene world, VisualEffectEnum key, Vector3 at)
    {
        var obj = world.Create($"{key}");
        var particles = world.Create("Particles", obj.Transform).AddComponent<ParticleEffect>();
        particles.Transform.Position = at;
        var effect = obj.AddComponent<VisualEffect>();
        effect.Key = key;
        effect.ParticleSystem = particles;
        return effect;
    }

    [Fact]
    public void Offsets_add_to_where_the_particles_are_and_a_new_offset_is_kept_for_later_calls()
    {
        using var world = new BareScene();
        var effect = Effect(world, VisualEffectEnum.Smoke, new Vector3(2, 0, 0));

        effect.AddOffset(new Vector3(0, 1, 0));
        Assert.Equal(new Vector3(2, 1, 0), effect.ParticleSystem.Transform.Position);
        // Without an argument the last offset, (0, 1, 0), is added again, taking Y from 1 to 2.
        effect.AddOffset();
        Assert.Equal(new Vector3(2, 2, 0), effect.ParticleSystem.Transform.Position);
        // The component's own object stays where it was: the setters move the particles.
        Assert.Equal(Vector3.Zero, effect.Transform.Position);

        var parent = world.Create("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        // The parent stands at X = 10, but the particles must keep their world position when
        // attached; only their local scale changes.
        effect.SetParent(parent).SetScale(new Vector3(3, 3, 3));
        Assert.Equal(new Vector3(2, 2, 0), effect.ParticleSystem.Transform.Position);
        Assert.Equal(new Vector3(3, 3, 3), effect.ParticleSystem.Transform.LocalScale);
    }

    [Fact]
    public void Euler_angles_of_0_90_0_turn_the_effect_a_quarter_about_the_vertical_axis()
    {
        using var world = new BareScene();
        var effect = Effect(world, VisualEffectEnum.Firework, Vector3.Zero).SetRotation(new Vector3(0, 90, 0));
        // A quarter turn about Y carries +Z onto +X and leaves +Y alone, which fixes the direction
        // of rotation as well as its size.
        var forward = Vector3.Transform(Vector3.UnitZ, effect.ParticleSystem.Transform.Rotation);
        Assert.True(Vector3.Distance(forward, Vector3.UnitX) < 1e-4f, $"forward {forward}");
        var up = Vector3.Transform(Vector3.UnitY, effect.ParticleSystem.Transform.Rotation);
        Assert.True(Vector3.Distance(up, Vector3.UnitY) < 1e-4f, $"up {up}");
    }

    [Fact]
    public void Play_pause_and_stop_drive_the_particles_and_stop_can_clear_them()
    {
        using var world = new BareScene();
        var effect = Effect(world, VisualEffectEnum.Burst, Vector3.Zero);
        var particles = effect.ParticleSystem;
        // A lifetime this long keeps the particles from expiring during the few frames stepped, so
        // only the final clearing stop can end them.
        particles.Lifetime = 5f;

        effect.Play();
        world.Step(3);
        var at = particles.Particles[0].Position;
        effect.Pause();
        world.Step(3);
        // Three more frames pass while paused, so an unchanged position shows that the simulation
        // itself stood still.
        Assert.Equal(at, particles.Particles[0].Position);
        effect.Play().Stop();
        Assert.True(particles.IsAlive, "a plain stop lets the particles fly on");
        effect.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(particles.IsAlive);
    }

    [Fact]
    public void The_game_has_one_effect_per_key_and_the_first_of_a_key_answers_every_time()
    {
        using var game = new GameTestHost();
        var manager = game.Resolve<VFXManager>();
        // None is left out because it has no effect: the manager answers null for it, as checked
        // after the loop.
        foreach (var key in Enum.GetValues<VisualEffectEnum>().Where(k => k != VisualEffectEnum.None))
        {
            var effect = manager.GetVisualEffect(key);
            Assert.NotNull(effect);
            Assert.Same(effect, manager.GetVisualEffect(key));
            Assert.Equal(key, effect.Key);
        }

        Assert.Null(manager.GetVisualEffect(VisualEffectEnum.None));
        using var other = new BareScene();
        var twin = Effect(other, VisualEffectEnum.Confetti, Vector3.Zero);
        // The twin is added behind the game's own confetti effect, so a lookup that takes the
        // first match must not return it.
        manager.Effects.Add(twin);
        Assert.NotSame(twin, manager.GetVisualEffect(VisualEffectEnum.Confetti));
    }

    [Fact]
    public void Effects_are_tuned_from_content_and_a_bad_value_names_the_file_and_its_path()
    {
        var shipped = File.ReadAllText(Path.Combine(ContentLibrary.DefaultRoot, EffectsConfig.FileName));
        var config = EffectsConfig.Load(new ContentLibrary(ContentLibrary.DefaultRoot));
        Assert.Equal(7, config.Effects.Count);
        Assert.True(config.Effects[VisualEffectEnum.Vortex].Loop);

        // Each row breaks the shipped text in one way: an unknown look, an unknown effect name and
        // a negative count. The third item is the path the error must name.
        foreach (var (from, to, path) in new[]
        {
            ("\"look\": \"Flake\"", "\"look\": \"Paper\"", "$.confetti.look"),
            ("\"burst\": {", "\"bursts\": {", "$.bursts"),
            ("\"count\": 26", "\"count\": -1", "$.burst.count"),
        })
        {
            // Replace does nothing when the text is missing, so this check shows first that the
            // row still matches the shipped file.
            Assert.Contains(from, shipped);
            using var content = new TempContent((EffectsConfig.FileName, shipped.Replace(from, to)));
            var error = Assert.Throws<ContentException>(() => EffectsConfig.Load(content.Library));
            Assert.Contains("effects.json", error.Message);
            Assert.Contains(path, error.Message);
        }
    }
}

/// <summary>Where the game plays its effects, in the real scene 0.</summary>
public sealed class EffectUsesTests
{
    /// <summary>
    /// The null-forgiving mark means that a key without an effect fails here with a null reference,
    /// before any assertion.
    /// </summary>
    private static ParticleEffect Particles(GameTestHost game, VisualEffectEnum key) => game.Resolve<VFXManager>().GetVisualEffect(key)!.ParticleSystem;

    [Fact]
    public void The_vortex_turns_on_the_portal_from_the_first_frame_and_a_win_throws_confetti_from_it()
    {
        using var game = new GameTestHost();
        game.Step();
        var portal = game.Scene.FindAll<LootPortalConfig>().Single().Transform;
        var vortex = Particles(game, VisualEffectEnum.Vortex);
        game.Step(10);
        Assert.True(vortex.IsPlaying);
        Assert.True(vortex.IsAlive);
        // Each particle remembers where it was emitted, and that point has to lie within half a
        // unit of the vortex.
        foreach (var p in vortex.Particles) Assert.True(Vector3.Distance(p.Origin, vortex.Transform.Position) < 0.5f);
        Assert.True(Vector3.Distance(portal.Position, vortex.Transform.Position) < 1f, "the vortex sits on the portal");

        var confetti = Particles(game, VisualEffectEnum.Confetti);
        Assert.False(confetti.IsPlaying);
        // The slime's root is put straight into the portal, and the frames that follow let the
        // game notice the contact and declare the win.
        game.Resolve<PlayerAdapter>().PlayerEntity.Root.Transform.Position = portal.Position;
        game.Step(5);
        Assert.True(confetti.IsPlaying, "the slime in the portal throws confetti");
        Assert.True(Vector3.Distance(portal.Position, confetti.Transform.Position) < 1.5f);
    }

    [Fact]
    public void A_star_picked_up_bursts_where_it_was()
    {
        using var game = new GameTestHost();
        game.Step(2);
        var star = game.Resolve<LootAdapter>().LootModels.OfType<LootStarModel>().First(s => s.LootEntity.GameObject.ActiveInHierarchy);
        var at = game.Resolve<PlayerAdapter>().PlayerEntity.Root.Transform.Position;
        // The star is brought to the slime, and the point is stored first because the slime may
        // move during the next frames.
        star.LootEntity.Transform.Position = at;
        game.Step(5);
        var burst = Particles(game, VisualEffectEnum.Burst);
        Assert.True(burst.IsAlive);
        Assert.True(Vector3.Distance(at, burst.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_temporary_wall_that_gives_way_leaves_smoke_where_it_stood()
    {
        using var game = new GameTestHost();
        game.Step();
        // With the slime switched off, the wall is touched only by the bone handed over below.
        game.Resolve<PlayerAdapter>().PlayerEntity.GameObject.SetActive(false);
        var walls = game.Resolve<WallsAdapter>();
        walls.SetCurrentMap(ShippedMaps.IndexOf("crumbling-step"));
        var wall = walls.CurrentMapModel.Value!.WallModels.First(w => w.Type == WallType.Temp);
        var smoke = Particles(game, VisualEffectEnum.Smoke);

        // Setting the collided bone stands for a touch and starts the wall's two-second countdown.
        wall.CollidedBone.Value = game.Resolve<PlayerAdapter>().PlayerEntity.Bones[0];
        // At 1.9 seconds the wall still holds; another 0.2 brings the total to 2.1, just past the
        // limit.
        game.AdvanceSeconds(1.9f);
        Assert.False(smoke.IsPlaying);
        game.AdvanceSeconds(0.2f);
        Assert.True(smoke.IsAlive);
        Assert.True(Vector3.Distance(((DestroyableEntity)wall.Entity).Transform.Position, smoke.Transform.Position) < 0.01f);
    }
}

/// <summary>A stickman knocked down by another's flung ragdoll explodes where it stood.</summary>
public sealed class KnockDownExplosionTests
{
    [Fact]
    public void A_stickman_knocked_down_explodes_at_its_body()
    {
        using var content = new ArenaContent(("00-two-guards.json", TestMaps.Stickmen((-1.5f, "left"), (1.5f, "right"))));
        using var game = new GameTestHost(contentRoot: content.Root);
        game.AdvanceSeconds(0.5f);
        var guards = game.Resolve<LootAdapter>().LootModels.OfType<LootStickmanModel>()
            .Where(s => s.LootEntity.GameObject.ActiveInHierarchy).ToList();
        // The tuple relies on the models coming in map order: the guard at X = -1.5 first, the one
        // at 1.5 second.
        var (target, thrower) = (guards[0], guards[1]);
        // The spot is taken before the hit, since the knocked-down guard is moved and switched off
        // afterwards.
        var at = (target.LootEntity.Body ?? target.LootEntity.Transform).Position;
        var explosion = game.Resolve<VFXManager>().GetVisualEffect(VisualEffectEnum.Explosion)!.ParticleSystem;

        // The right-hand guard goes as a swallowed one does, and its dead ragdoll is flung left, into the other guard.
        thrower.LootEntity.GetComponent<Gloop.Game.Loot.Controllers.StickmanController>()!.Force(-Vector3.UnitX, isDead: true);
        // Switches off the thrower's parent object, so only its flung ragdoll is left to reach the
        // other guard.
        thrower.LootEntity.Transform.Parent!.GameObject.SetActive(false);
        // The flight time depends on physics, so frames run until the explosion appears, 120 at
        // most.
        for (var i = 0; i < 120 && !explosion.IsAlive; i++) game.Step();

        Assert.True(explosion.IsAlive, "the knocked-down guard explodes");
        Assert.True(Vector3.Distance(at, explosion.Transform.Position) < 1f, $"at {explosion.Transform.Position}, the guard at {at}");
        // The explosion alone is not enough: the guard that was hit must also be gone from the
        // scene.
        Assert.False(target.LootEntity.Transform.Parent!.GameObject.ActiveSelf);
    }
}
