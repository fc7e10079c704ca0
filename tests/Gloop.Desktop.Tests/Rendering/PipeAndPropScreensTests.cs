/*
 * Drives two loot mechanics in a windowed game and judges them by the colours in screenshots.
 * Content writes a level set made only of the Arena map, and each test starts a WindowedGame on
 * it, runs frames until the state it needs, and takes a shot. World positions read from the live
 * game are projected through the main camera to shot pixels, and CountAround counts the pixels
 * there that match a colour rule. Shots and positions must belong to the same moment, so no frames
 * run between taking a shot and projecting onto it.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Controllers;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>
/// A pipe and a prop in a real window: the pipe's entrance glows and moves to the other end after
/// a passage, the slime is hidden inside the tube while it travels, and a broken prop's pieces are
/// drawn where their bodies lie.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PipeAndPropScreensTests
{
    private const string Arena = """
        {
          "name": "Pipe and prop",
          "spawn": [0, 1],
          "finish": { "position": [3, 15] },
          "camera": { "min": [-7, -3], "max": [7, 18] },
          "walls": [
            { "type": "Freeze", "position": [0, -0.5], "size": [14, 1] },
            { "type": "Slick", "position": [-6.5, 8], "size": [1, 18] },
            { "type": "Slick", "position": [6.5, 8], "size": [1, 18] }
          ],
          "loot": [
            { "kind": "Pipe", "position": [0, 0], "path": [[-3, 4], [-3, 9], [2, 9]], "duration": 2, "force": 60 },
            { "kind": "Box", "position": [-5, 0.4] },
            { "kind": "Destroyable", "position": [4, 1.5], "size": [1.2, 3], "pieces": { "columns": 2, "rows": 3, "mass": 0.5 } }
          ]
        }
        """;

    /// <summary>
    /// Works on a temporary copy of the content: it removes the level files there, then writes the
    /// same map six times, as 00-pipe.json to 05-pipe.json. With LevelsCount also 6, startLevel 2
    /// lands on the arena whichever file it picks.
    /// </summary>
    private static string Content()
    {
        var content = TestFolders.CopyContent(TestFolders.Temp("gloop-pipe-"));
        foreach (var file in Directory.GetFiles(Path.Combine(content, "levels"), "*.json")) File.Delete(file);
        for (var i = 0; i < 6; i++) File.WriteAllText(Path.Combine(content, "levels", $"{i:00}-pipe.json"), Arena);
        File.WriteAllText(Path.Combine(content, "config", "levels.json"), """{ "LevelsCount": 6 }""");
        return content;
    }

    /// <summary>
    /// Bright yellow: red and green high, blue held down. (230, 200, 90) passes, while white (255,
    /// 255, 255) fails on blue.
    /// </summary>
    private static bool IsGlow(Rgba c) => c.R > 170 && c.G > 150 && c.B < 160;

    private static bool IsTube(Rgba c) => c.G > c.R + 15 && c.G > c.B;

    private static bool IsStone(Rgba c) => c.R > c.G && c.G > c.B + 15 && c.R > 120;

    /// <summary>
    /// The square has sides of 2 × half pixels, so the thresholds below are shares of it: half 60
    /// gives 14400 pixels, half 8 gives 256 and half 4 gives 64.
    /// </summary>
    private static int CountAround(Screenshot shot, Vector2 at, int half, Func<Rgba, bool> match) =>
        shot.Count(new PixelRect((int)at.X - half, (int)at.Y - half, 2 * half, 2 * half), match);

    [WindowFact]
    public void The_slime_rides_hidden_in_the_tube_and_afterwards_the_other_end_glows_as_the_entrance()
    {
        using var game = new WindowedGame(startLevel: 2, contentRoot: Content(), tutorialDone: true);
        game.Frames(20);
        var camera = Camera.FindMain(game.Host)!;
        // Only a pipe whose object is active in the scene will do; First throws if there is none.
        var pipe = game.Resolve<LootAdapter>().LootModels.OfType<PipeModel>().First(p => p.LootEntity.GameObject.ActiveInHierarchy);
        var path = pipe.LootEntity.GetComponent<PipePathController>()!;
        var entrance = path.PathTransforms[0].Position;
        var exit = path.PathTransforms[^1].Position;
        var slime = game.Resolve<PlayerAdapter>().PlayerEntity;
        Vector2 OnShot(Vector3 world) => game.ToShot(camera.WorldToScreenPoint(world));

        var before = game.Shot("pipe-before.png");
        Assert.True(CountAround(before, OnShot(entrance), 60, IsGlow) > 1500, "no glow at the entrance");
        Assert.True(CountAround(before, OnShot(exit), 60, IsGlow) < 100, "a glow at the far end");

        // The slime drops into the entrance and is carried up.
        game.Resolve<PlayerAdapter>().PlayerModel.CurrentPosition.OnNext(entrance + new Vector3(0, 1.2f, 0));
        // Steps one frame at a time until FreezeDisabled turns true, for at most 120 frames.
        // Running out of frames does not fail here; the height check below then decides.
        for (var i = 0; i < 120 && !slime.GetComponent<Gloop.Game.Body.Controllers.PhysicsController>()!.FreezeDisabled; i++) game.Frames(1);
        game.Frames(50);
        var root = slime.Root.Transform.Position;
        // With the arena's path the entrance is at y = 4 and the exit at y = 9, so the slime must
        // be between 5 and 9: clear of the entrance and not past the top.
        Assert.InRange(root.Y, entrance.Y + 1f, exit.Y);
        var inside = game.Shot("pipe-passage.png", publish: true);
        Assert.True(CountAround(inside, OnShot(root), 8, IsTube) > 150, "the slime is not hidden inside the tube");

        // Out, and two seconds later turned round: the far end glows now, the first no longer.
        game.Frames(260);
        var after = game.Shot("pipe-turned.png");
        Assert.True(CountAround(after, OnShot(exit), 60, IsGlow) > 1500, "no glow at the new entrance");
        Assert.True(CountAround(after, OnShot(entrance), 60, IsGlow) < 100, "the old entrance still glows");
    }

    [WindowFact]
    public void A_broken_prop_is_drawn_as_its_pieces_where_their_bodies_came_to_rest()
    {
        using var game = new WindowedGame(startLevel: 2, contentRoot: Content(), tutorialDone: true);
        game.Frames(20);
        var camera = Camera.FindMain(game.Host)!;
        var loot = game.Resolve<LootAdapter>();
        var prop = loot.LootModels.OfType<DestroyableModel>().First(p => p.LootEntity.GameObject.ActiveInHierarchy);
        var box = loot.LootModels.OfType<LootBoxModel>().First(b => b.LootEntity.GameObject.ActiveInHierarchy);

        // The collision is pushed straight into the model's stream, so the break does not depend
        // on the box really hitting the prop.
        prop.Collided.OnNext(box.LootEntity);
        game.Frames(15);
        game.Shot("prop-break.png", publish: true);
        game.Frames(150);
        var shot = game.Shot("prop-rubble.png");

        var pieces = ((DestroyableEntity)prop.LootEntity).Pieces;
        foreach (var piece in pieces)
        {
            // Piece positions are read after the last frame has run, so they match the shot. The
            // sampled point lies half a unit along −z from the body's position.
            var at = game.ToShot(camera.WorldToScreenPoint(piece.Transform.Position + new Vector3(0, 0, -0.5f)));
            Assert.True(CountAround(shot, at, 4, IsStone) > 20, $"no stone drawn at the piece at {piece.Transform.Position} ({at})");
        }
    }
}
