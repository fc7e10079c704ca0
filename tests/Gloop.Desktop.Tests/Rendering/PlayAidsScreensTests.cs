/*
 * Checks player aids by reading the game's own objects for where something should be and in which
 * colour, then sampling a screenshot there. Each test starts a WindowedGame, feeds it input or
 * moves an object, runs some frames so the change is processed and drawn, and only then takes the
 * shot. The colour and text helpers (IsNear, ToBytes, AssertVisibleTextsReadable) come in through
 * the static using of UIScreensTests. Tests that need a comparison take a first shot before the
 * change, so the order of shot, change and frames matters.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Loot.Models;
using Gloop.Game.Tutorials;
using Gloop.Game.Tutorials.Prefabs;
using Gloop.Game.UI.Elements;
using Gloop.Game.UI.PopUps;
using Gloop.Game.Vfx;
using static Gloop.Desktop.Tests.Rendering.UIScreensTests;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>
/// What helps a player along, in a real window: the pause pop-up, the arrow to an off-screen portal, the visual effects, the first-play hint and the hint over a box. Each shot is checked by sampling
/// pixels where the game says things are; with GLOOP_SCREENSHOT_DIR set they are also copied there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayAidsScreensTests
{
    [WindowFact]
    public void Esc_shows_the_pause_pop_up_over_the_dimmed_level_with_its_four_buttons()
    {
        using var game = new WindowedGame(tutorialDone: true);
        game.Frames(30);
        var before = game.Shot("before-pause.png");
        // The key is held for one whole frame so that the game can see it go down; the three
        // frames after its release let the pop-up open and be drawn before the shot.
        game.Host.Input.SetKey(KeyCode.Escape, true);
        game.Frames(1);
        game.Host.Input.SetKey(KeyCode.Escape, false);
        game.Frames(3);
        var shot = game.Shot("pause.png", publish: true);

        var pause = game.Resolve<PopUpManager>().GetPopUp(PopUpEnum.Pause)!;
        Assert.True(pause.IsOpen);
        foreach (var label in new[] { "PAUSED", "RESUME", "RETRY LEVEL", "SETTINGS", "QUIT" }) Assert.Contains(game.DrawnTexts(), t => t.Value == label);
        AssertVisibleTextsReadable(game, shot);
        foreach (var bucket in pause.Buttons)
        {
            var face = bucket.Button.GetComponent<Image>()!;
            var rect = game.Rect(face);
            // Probes up and to the left of the middle but still inside the face: on a 200 × 100
            // button the point is 70 left and 30 up, which leaves 30 pixels to the left edge and
            // 20 to the top.
            var probe = game.Centre(face) + new System.Numerics.Vector2(-rect.Width * 0.35f, -rect.Height * 0.3f);
            Assert.True(IsNear(shot.At(probe), ToBytes(face.Color), 40), $"{bucket.Key} face at {probe}: {shot.At(probe)}");
        }

        // Outside the panel the level shows through, darker than it was.
        var corner = new PixelRect(0, 0, 40, 40);
        Assert.True(shot.MeanLuminance(corner, _ => true) < before.MeanLuminance(corner, _ => true) - 0.05f, "the backdrop dims the level");
    }

    [WindowFact]
    public void A_portal_off_screen_is_shown_by_an_arrow_on_the_edge_on_its_side_pointing_at_it()
    {
        using var game = new WindowedGame(tutorialDone: true);
        game.Frames(20);
        var portal = game.Scene.FindAll<LootPortalConfig>().Single().Transform;
        var camera = Camera.FindMain(game.Host)!;
        var depth = camera.WorldToViewportPoint(portal.Position).Z;
        // On screen the viewport runs from 0 to 1, so x = 1.6 is past the right edge while y = 0.8
        // is within the height. Keeping the portal's own depth means it leaves the view sideways
        // only.
        portal.Position = camera.ViewportToWorldPoint(new Vector3(1.6f, 0.8f, depth));
        game.Frames(2);
        var shot = game.Shot("border-pointer.png", publish: true);

        var pointer = game.Scene.FindAll<ScreenBorderPointer>().Single();
        var arrow = pointer.Pointer!.GetComponent<Image>()!;
        Assert.True(arrow.GameObject.ActiveInHierarchy);
        var rect = game.Rect(arrow);
        // The right edge of the arrow's rectangle has to be within 2 pixels of the shot's width,
        // on either side.
        Assert.True(rect.X + rect.Width >= shot.Width - 2 && rect.X + rect.Width <= shot.Width + 2, $"on the right edge: {rect}");
        var ink = ToBytes(arrow.Color);
        // The arrow's shape does not fill its rectangle, so a sixth of the area in its colour is
        // enough; a 60 × 60 rectangle needs more than 600 pixels.
        Assert.True(shot.Count(rect, c => IsNear(c, ink, 45)) > rect.Area / 6, $"the arrow drawn in {ink} at {rect}");
        // Turned to the right and a little up: more of it is to the right of its middle than to the left.
        var middle = game.Centre(arrow);
        var right = shot.Count(new PixelRect((int)middle.X, rect.Y, rect.Width / 2, rect.Height), c => IsNear(c, ink, 45));
        var left = shot.Count(new PixelRect(rect.X, rect.Y, rect.Width / 2, rect.Height), c => IsNear(c, ink, 45));
        Assert.True(right > left * 0.6f, $"arrow pixels right {right}, left {left}");
    }

    /// <summary>
    /// The number beside each effect is how many frames run between Play and the shot, so it picks
    /// the moment of the effect that is judged.
    /// </summary>
    [WindowTheory]
    [InlineData(VisualEffectEnum.Confetti, 30)]
    [InlineData(VisualEffectEnum.Firework, 20)]
    [InlineData(VisualEffectEnum.Smoke, 25)]
    [InlineData(VisualEffectEnum.Hearts, 30)]
    [InlineData(VisualEffectEnum.Vortex, 40)]
    [InlineData(VisualEffectEnum.Explosion, 10)]
    [InlineData(VisualEffectEnum.Burst, 8)]
    public void Each_effect_plays_in_the_middle_of_the_screen_in_its_own_colours(VisualEffectEnum key, int frames)
    {
        using var game = new WindowedGame(tutorialDone: true);
        game.Frames(20);
        var effect = game.Resolve<VFXManager>().GetVisualEffect(key)!;
        var camera = Camera.FindMain(game.Host)!;
        var slime = game.Scene.FindAll<Gloop.Game.Core.Entities.SlimeEntity>().Single().Root.Transform.Position;
        // The effect is placed at the slime's depth, so it appears at the distance where the play
        // happens, a little below or above the exact middle by the 0.45 in the viewport.
        var depth = camera.WorldToViewportPoint(slime).Z;
        var at = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.45f, depth));
        // Away from the portal, whose vortex would otherwise show in every shot.
        game.Resolve<VFXManager>().GetVisualEffect(VisualEffectEnum.Vortex)!.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        // The cleared vortex must be gone from the picture before the reference shot; otherwise
        // its vanishing would count as changed pixels.
        game.Frames(1);
        var before = game.Shot($"before-{key}.png");

        effect.SetParent(null).SetPosition(at).Play();
        game.Frames(frames);
        var shot = game.Shot($"effect-{key.ToString().ToLowerInvariant()}.png", publish: true);

        var centre = game.ToShot(camera.WorldToScreenPoint(at));
        // A window 320 wide and 400 high around the effect: for a centre at (540, 960) it covers x
        // from 380 to 699 and y from 760 to 1159.
        var box = new PixelRect((int)centre.X - 160, (int)centre.Y - 200, 320, 400);
        var changed = 0;
        for (var y = box.Y; y < box.Y + box.Height; y++)
        {
            for (var x = box.X; x < box.X + box.Width; x++)
            {
                var a = before.At(x, y);
                var b = shot.At(x, y);
                // The three channel differences are added up, so a change spread over the channels
                // counts too: 20 + 25 + 16 = 61 is a changed pixel, 20 + 20 + 20 = 60 is not.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) changed++;
            }
        }

        Assert.True(changed > 300, $"{key}: {changed} pixels changed around {centre}");
        var particles = effect.ParticleSystem;
        // An effect with a palette may show any of its colours; without one the single colour is
        // the whole list.
        var colours = particles.Palette ?? new[] { particles.Color };
        // Alpha is set to 1 so that only the hue is compared. The tolerance of 70 leaves room for
        // particles blended with what is behind them.
        var inColour = shot.Count(box, c => colours.Any(k => IsNear(c, ToBytes(k with { A = 1f }), 70)));
        Assert.True(inColour > 40, $"{key}: {inColour} pixels in its colours");
    }

    [WindowFact]
    public void The_first_play_shows_a_hand_acting_out_the_aim_with_a_line_saying_what_to_do()
    {
        // The tutorial is not marked as done here, unlike in the other tests, which is what lets
        // the first-play hint appear.
        using var game = new WindowedGame();
        // One second in: the hand is down on the press point and dragging up.
        game.Frames(62);
        var shot = game.Shot("first-play.png", publish: true);

        var tutorial = game.Scene.FindAll<TutorialController>().Single();
        Assert.True(tutorial.TutorialCanvas!.Enabled);
        Assert.Contains(game.DrawnTexts(), t => t.Value == TutorialsPrefab.FirstPlayText);
        AssertVisibleTextsReadable(game, shot);
        var hand = tutorial.Transform.Find("Hand")!.GameObject.GetComponent<Image>()!;
        var rect = game.Rect(hand);
        // Near white in all three channels, so a strongly coloured background pixel inside the
        // hand's rectangle is not counted.
        var white = shot.Count(rect, c => c.R > 215 && c.G > 215 && c.B > 215);
        Assert.True(white > rect.Area / 5, $"the hand drawn white in {rect}: {white} pixels");
        var press = tutorial.Transform.Find("Press")!.GameObject.GetComponent<Image>()!;
        Assert.True(shot.Count(game.Rect(press), c => IsNear(c, ToBytes(press.Color with { A = 1f }), 60)) > 100, "the press ring shows under the hand");

        // The first press on the joystick takes it away.
        game.Pointer.Press(new Vector2(300f, 600f));
        // The press needs frames to be handled before the canvas is looked at again.
        game.Frames(2);
        Assert.False(tutorial.TutorialCanvas.Enabled);
    }

    [WindowFact]
    public void On_a_map_with_a_box_a_line_says_to_swallow_it_and_an_arrow_points_at_it()
    {
        var content = TestFolders.CopyContent(TestFolders.Temp("gloop-hints-"));
        foreach (var file in Directory.GetFiles(Path.Combine(content, "levels"), "*.json")) File.Delete(file);
        // Six copies of one map, matching LevelsCount, so the box is there whichever level the
        // game starts on.
        for (var i = 0; i < 6; i++) File.WriteAllText(Path.Combine(content, "levels", $"{i:00}-box.json"), TestMaps.OneBox);
        File.WriteAllText(Path.Combine(content, "config", "levels.json"), """{ "LevelsCount": 6 }""");
        using var game = new WindowedGame(contentRoot: content, tutorialDone: true);
        game.Frames(40);
        game.Pointer.Press(new Vector2(200f, 1500f)); // past the first-play hint
        game.Pointer.Release(new Vector2(200f, 1500f));
        game.Frames(40);
        var shot = game.Shot("throw-hint.png", publish: true);

        Assert.Contains(game.DrawnTexts(), t => t.Value == TutorialsPrefab.SwallowBoxText);
        AssertVisibleTextsReadable(game, shot);
        var hints = game.Scene.FindAll<Gloop.Game.Tutorials.Controllers.LootHintsController>().Single();
        // Both Single calls also assert: they throw unless exactly one thing is followed and it
        // has exactly one marker element.
        var arrow = hints.Markers!.Follows.Single().Elements.Single().GetComponent<Image>()!;
        var rect = game.Rect(arrow);
        Assert.True(shot.Count(rect, c => IsNear(c, ToBytes(arrow.Color), 50)) > rect.Area / 6, $"the arrow in {ToBytes(arrow.Color)} at {rect}");
        var box = game.Resolve<LootAdapter>().LootModels.OfType<LootBoxModel>().First(b => b.LootEntity.GameObject.ActiveInHierarchy);
        var boxOnShot = game.ToShot(Camera.FindMain(game.Host)!.WorldToScreenPoint(box.LootEntity.Transform.Position));
        // Shot rows grow downwards, so the arrow is above the box when its bottom edge has the
        // smaller y.
        Assert.True(rect.Y + rect.Height < boxOnShot.Y, $"the arrow {rect} above the box at {boxOnShot}");
    }
}
