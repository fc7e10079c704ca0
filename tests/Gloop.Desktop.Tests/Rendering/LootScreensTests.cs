using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Controllers;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.Walls.Adapters;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>
/// Boxes and stickmen on the shipped maps, in a real window: a patrol walking and turning under
/// its cone of sight, a box swallowed and spat, a stickman swallowed and its ragdoll flung at
/// another. Each shot is checked by sampling pixels where the game says things are; with
/// GLOOP_SCREENSHOT_DIR set the README's ones are also copied there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LootScreensTests
{
    private static readonly int SneakPast = ShippedMaps.IndexOf("sneak-past");
    private static readonly int FirstCrate = ShippedMaps.IndexOf("first-crate");
    private static readonly int SwallowAndKnock = ShippedMaps.IndexOf("swallow-and-knock");

    private static WindowedGame Open(int map)
    {
        var game = new WindowedGame(map, tutorialDone: true);
        game.Frames(20);
        game.Window<StartWindow, StartWindowArguments>().Close();
        game.Frames(2);
        return game;
    }

    private static LootAdapter Loot(WindowedGame game) => game.Resolve<LootAdapter>();

    /// <summary>The loot of kind <typeparamref name="T"/> on the open map, in placement order.</summary>
    private static List<T> OnMap<T>(WindowedGame game) where T : LootModel
    {
        var map = game.Resolve<WallsAdapter>().CurrentMapModel.Value!.MapTransform;
        return Loot(game).LootModels.OfType<T>().Where(m => IsUnder(m.LootEntity.Transform, map)).ToList();
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }

        return false;
    }

    /// <summary>Where a world point is drawn on the shot.</summary>
    private static Vector2 At(WindowedGame game, Vector3 world) => game.ToShot(Camera.FindMain(game.Host)!.WorldToScreenPoint(world));

    /// <summary>Aims with the stick toward <paramref name="degrees"/> (0 right, 90 up) and lets go.</summary>
    private static void Fire(WindowedGame game, float degrees)
    {
        var joystick = game.Resolve<Gloop.Game.Input.Adapters.InputAdapter>().Config.MovementJoystick;
        var radius = joystick.Radius * MathF.Abs(joystick.Background!.Transform.LossyScale.X) / game.Pointer.Scale;
        var centre = game.Pointer.Centre;
        var angle = degrees * MathF.PI / 180f;
        game.Pointer.Press(centre);
        game.Pointer.Drag(centre + new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * radius);
        game.Frames(3);
        game.Pointer.Release(centre + new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * radius);
    }

    private static bool RunUntil(WindowedGame game, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && !done(); i++) game.Frames(1);
        return done();
    }

    private static bool IsStickmanRed(Rgba c) => c.R > c.G + 60 && c.R > c.B + 50;

    private static bool IsCrateBrown(Rgba c) => c.R > c.B + 50 && c.G > c.B + 15 && c.R > c.G;

    /// <summary>Whether wood shows anywhere within a fifth of a unit of <paramref name="world"/>: the crate in the slime, between its eyes.</summary>
    private static bool CrateNear(WindowedGame game, Screenshot shot, Vector3 world)
    {
        for (var x = -2; x <= 2; x++)
        {
            for (var y = -2; y <= 2; y++)
            {
                if (IsCrateBrown(shot.At(At(game, world + new Vector3(x, y, 0) * 0.1f)))) return true;
            }
        }

        return false;
    }

    /// <summary>The stickman-red pixels in a box around a point, as a set of offsets from it.</summary>
    private static HashSet<(int, int)> RedAround(Screenshot shot, Vector2 centre, int half)
    {
        var set = new HashSet<(int, int)>();
        for (var dy = -half; dy <= half; dy++)
        {
            for (var dx = -half; dx <= half; dx++)
            {
                if (IsStickmanRed(shot.At((int)centre.X + dx, (int)centre.Y + dy))) set.Add((dx, dy));
            }
        }

        return set;
    }

    /// <summary>The cone tints the pixel at <paramref name="at"/> of <paramref name="shot"/>: switched off for a frame, that pixel is darker.</summary>
    private static void AssertConeTints(WindowedGame game, MeshRenderer cone, Screenshot shot, Vector2 at, string withoutName)
    {
        var tinted = shot.At(at);
        cone.Enabled = false;
        game.Frames(1);
        var plain = game.Shot(withoutName).At(at);
        cone.Enabled = true;
        var difference = Math.Abs(tinted.R - plain.R) + Math.Abs(tinted.G - plain.G) + Math.Abs(tinted.B - plain.B);
        Assert.True(difference > 12 && tinted.Luminance > plain.Luminance, $"the cone shows at {at}: {tinted} under it, {plain} without");
    }

    [WindowFact]
    public void A_patrol_walks_with_swinging_legs_under_a_faint_cone_of_sight_and_turns_round_at_its_point()
    {
        using var game = Open(SneakPast);
        var walker = OnMap<LootStickmanModel>(game).Single();
        var body = walker.LootEntity.Body!;
        game.Frames(6);
        var first = game.Shot("patrol.png", publish: true);
        var legs = At(game, body.Position - new Vector3(0, 0.5f, 0));
        var before = RedAround(first, legs, 14);
        Assert.True(before.Count > 20, $"the legs are drawn in the stickman's red: {before.Count} pixels");
        Assert.True(IsStickmanRed(first.At(At(game, body.Position + new Vector3(0, 1f, 0)))), "the head is drawn");

        // Half a stride later the legs are elsewhere about the hips.
        game.Frames(12);
        var second = game.Shot("patrol-stride.png");
        var after = RedAround(second, At(game, body.Position - new Vector3(0, 0.5f, 0)), 14);
        var moved = before.Count + after.Count - 2 * before.Intersect(after).Count();
        Assert.True(moved > 15, $"the walk shows: {moved} leg pixels changed");

        // The cone ahead of the eyes tints what lies under it: switched off, the same pixel changes.
        var cone = walker.ViewFieldController!.GameObject.GetComponentInChildren<MeshRenderer>()!;
        var eyes = walker.ViewFieldController.Transform;
        AssertConeTints(game, cone, second, At(game, eyes.Position + eyes.Forward * 2.5f), "patrol-no-cone.png");

        Assert.True(RunUntil(game, () => walker.LootEntity.GetComponent<Animator>()!.CurrentStateName == "Turn", 240), "the patrol never turned");
        game.Frames(30);
        game.Shot("patrol-turn.png");
        var yaw = body.LocalRotation;
        Assert.True(MathF.Abs(yaw.Y) > 0.3f, $"halfway through the turn the figure is turned about the vertical: {yaw}");
    }

    [WindowFact]
    public void A_cone_of_sight_reaching_into_view_from_a_stickman_just_off_screen_is_drawn()
    {
        using var game = Open(SneakPast);
        var walker = OnMap<LootStickmanModel>(game).Single();
        var camera = Camera.FindMain(game.Host)!;
        camera.GetComponent<FollowCamera>()!.Enabled = false;
        var eyes = walker.ViewFieldController!.Transform;
        var cone = walker.ViewFieldController.GameObject.GetComponentInChildren<MeshRenderer>()!;
        const float length = Gloop.Game.Loot.Prefabs.StickmanPrefab.SightLength;

        // The camera turns its back on the stickman: the eyes stand beyond the screen's edge by
        // seven tenths of the cone's length, so only the far part of the cone, its wide end, is in view.
        var side = MathF.Sign(eyes.Forward.X);
        var depth = eyes.Position.Z - camera.Transform.Position.Z;
        var halfWidth = depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * camera.Aspect;
        camera.Transform.Position = new Vector3(eyes.Position.X + side * (halfWidth + 0.7f * length), eyes.Position.Y, camera.Transform.Position.Z);
        game.Frames(1);

        var shot = game.Shot("cone-at-edge.png");
        var body = At(game, walker.LootEntity.Body!.Position);
        Assert.True(body.X < 0 || body.X >= shot.Width, $"the stickman is off screen, at {body}");
        var inside = At(game, eyes.Position + eyes.Forward * (0.92f * length));
        Assert.True(inside.X >= 0 && inside.X < shot.Width, $"the far end of the cone is on screen, at {inside}");
        AssertConeTints(game, cone, shot, inside, "cone-at-edge-off.png");
    }

    [WindowFact]
    public void A_swallowed_box_shows_as_a_crate_inside_the_slime_and_flies_out_as_one_when_spat()
    {
        using var game = Open(FirstCrate);
        var box = OnMap<LootBoxModel>(game).Single();
        var slime = game.Resolve<PlayerAdapter>().PlayerEntity;
        Assert.True(IsCrateBrown(game.Shot("crate.png").At(At(game, box.LootEntity.Transform.Position))), "the crate is drawn in wood");

        Fire(game, 0);
        Assert.True(RunUntil(game, () => Loot(game).CollidedLootModel is not null, 180), "the hooked box never reached the slime");
        game.Frames(40);
        var swallowed = game.Shot("swallow.png", publish: true);
        Assert.True(CrateNear(game, swallowed, slime.Root.Transform.Position), $"a crate shows inside the slime: {swallowed.At(At(game, slime.Root.Transform.Position))} at its middle");

        Fire(game, 10);
        game.Frames(6);
        var spat = game.Shot("spit.png", publish: true);
        Assert.True(IsCrateBrown(spat.At(At(game, box.LootEntity.Transform.Position))), "the spat box flies as a crate");
        game.Frames(50);
        Assert.False(CrateNear(game, game.Shot("spat.png"), slime.Root.Transform.Position), "the crate inside the slime is gone");
    }

    [WindowFact]
    public void A_spat_stickman_tumbles_as_a_ragdoll_into_the_other_one_which_falls_dead()
    {
        using var game = Open(SwallowAndKnock);
        var guards = OnMap<LootStickmanModel>(game);
        var model = game.Resolve<PlayerAdapter>().PlayerModel;
        model.CurrentPosition.OnNext(guards[0].LootEntity.Transform.Position + new Vector3(-0.55f, 2.6f, 0));
        Assert.True(RunUntil(game, () => Loot(game).CollidedLootModel is LootStickmanModel, 90), "the slime never landed on the guard");
        game.Frames(30);
        var slime = game.Resolve<PlayerAdapter>().PlayerEntity;
        Assert.True(IsStickmanRed(game.Shot("swallowed-stickman.png").At(At(game, slime.Root.Transform.Position + new Vector3(0, 0.25f, 0)))), "a stickman shows curled up in the slime");

        Fire(game, 0);
        game.Frames(12);
        var flung = game.Shot("ragdoll.png", publish: true);
        var torso = guards[0].LootEntity.GetComponent<StickmanController>()!.RagdollBodies.Single(b => b.GameObject.Name == "Torso");
        Assert.True(IsStickmanRed(flung.At(At(game, torso.Position))), "the ragdoll's torso is drawn where its body flies");

        Assert.True(RunUntil(game, () => !guards[1].LootEntity.Transform.Parent!.GameObject.ActiveSelf, 90), "the ragdoll missed the other guard");
        game.Frames(4);
        game.Shot("knocked-down.png");
        var dead = guards[1].LootEntity.GetComponent<StickmanController>()!.Ragdoll!;
        Assert.True(dead.ActiveInHierarchy);
        foreach (var limb in dead.GetComponentsInChildren<MeshRenderer>())
        {
            var c = limb.Material!.Color;
            Assert.True(MathF.Abs(c.R - c.B) < 0.15f, $"the knocked-down ragdoll's {limb.Transform.Parent!.GameObject.Name} is dead grey: {c}");
        }
    }
}
