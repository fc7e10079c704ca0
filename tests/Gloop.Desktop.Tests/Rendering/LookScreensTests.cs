/*
 * Boots the game in a window for each case, closes the start window, lets a few frames run and
 * then judges screenshots by brightness, colour counts or changed pixels. Where a check concerns
 * an object in the scene, the main camera turns its world position into a screen point. Screen
 * points count up from the bottom while shot rows count down from the top, so positions are
 * converted before pixels are read. The cases share no running game, just the table of picture
 * names.
 */
using Gloop.Engine.Rendering;
using Gloop.Game.Core.Entities;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>The look of the booted game in a real window, checked on screenshots of the shipped levels.</summary>
[Collection(WindowCollection.Name)]
public sealed class LookScreensTests
{
    [WindowFact]
    public void The_backdrop_has_depth_a_gradient_and_a_quiet_pattern_not_a_flat_fill()
    {
        using var game = new WindowedGame();
        game.Frames(30);
        game.Window<StartWindow, StartWindowArguments>().Close();
        game.Frames(2);
        var shot = game.Shot("backdrop.png");

        // A strip down the left edge of the first map, clear of its walls and of the counter.
        var strip = new PixelRect(8, 120, 40, 180);
        // Same columns and size as the upper strip, moved to rows 560 to 739, so the two means
        // differ by height on the screen alone.
        var low = strip with { Y = 560 };
        var top = shot.MeanLuminance(strip, _ => true);
        var bottom = shot.MeanLuminance(low, _ => true);
        Assert.True(top > bottom + 0.03f, $"no gradient: {top} at the top, {bottom} lower down");

        // Luminance is scaled to 255 and cut to a whole number, so close shades count once: 0.500
        // and 0.501 both give 127. A flat fill would leave a single entry.
        var levels = new HashSet<int>();
        for (var y = strip.Y; y < strip.Y + strip.Height; y++)
        {
            for (var x = strip.X; x < strip.X + strip.Width; x++) levels.Add((int)(255f * UIScreensTests.Luminance(shot.At(x, y))));
        }

        Assert.True(levels.Count >= 8, $"the backdrop is nearly flat: {levels.Count} grey levels in {strip}");
    }

    /// <summary>The maps whose pictures the README shows, one for each look of wall.</summary>
    private static readonly Dictionary<int, string> Published = new()
    {
        [Gloop.Testing.ShippedMaps.IndexOf("crumbling-step")] = "walls-temporary.png",
        [Gloop.Testing.ShippedMaps.IndexOf("hot-floor")] = "walls-damaging.png",
        [Gloop.Testing.ShippedMaps.IndexOf("moving-ledge")] = "walls-moving.png",
        [Gloop.Testing.ShippedMaps.IndexOf("spinner")] = "walls-spinning.png",
    };

    [WindowFact]
    public void The_portal_swirls_and_winds_up_into_a_vortex_as_the_slime_is_drawn_in()
    {
        using var game = new WindowedGame(tutorialDone: true);
        game.Frames(30);
        game.Window<StartWindow, StartWindowArguments>().Close();
        game.Frames(2);
        var camera = Camera.FindMain(game.Host)!;
        var portal = game.Scene.Find("Portal")!;
        var swirl = portal.GetComponent<Gloop.Game.Loot.Controllers.PortalSwirlController>()!;
        var centre = game.ToShot(camera.WorldToScreenPoint(portal.Transform.Position));
        var calm = game.Shot("portal-calm.png");
        game.Frames(20);
        var later = game.Shot("portal-later.png");
        // The pull is still zero after both shots, so the change counted below comes from the idle
        // portal and not from a slime being drawn in.
        Assert.Equal(0f, swirl.Pull);

        // The swirl turns: pixels around the centre change from frame to frame.
        var ring = new PixelRect((int)centre.X - 25, (int)centre.Y - 25, 50, 50);
        var changed = 0;
        for (var y = ring.Y; y < ring.Y + ring.Height; y++)
        {
            for (var x = ring.X; x < ring.X + ring.Width; x++)
            {
                var (a, b) = (calm.At(x, y), later.At(x, y));
                // The channel differences are summed, so 10 in each makes 30 and does not count
                // yet; this keeps faint shading changes out.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30) changed++;
            }
        }

        // The square holds 2500 pixels, so more than 250 of them must have changed.
        Assert.True(changed > ring.Area / 10, $"the portal stands still: {changed} of {ring.Area} pixels changed");

        // The slime touches it: the pull rises while it is drawn in.
        var slime = game.Scene.Find("Slime")!.GetComponent<SlimeEntity>()!;
        var model = game.Resolve<Gloop.Game.Player.Adapters.PlayerAdapter>().PlayerModel;
        // The slime is put back on the portal before each frame, so its own motion cannot carry it
        // off. The loop gives up after 240 frames, and the assertion after it then fails instead
        // of the test hanging.
        for (var i = 0; i < 240 && !model.IsInPortal; i++)
        {
            slime.Root.Transform.Position = portal.Transform.Position;
            game.Frames(1);
        }

        Assert.True(model.IsInPortal, "the slime was drawn into the portal");
        game.Frames(10);
        Assert.True(swirl.Pull > 0.3f, $"no vortex: pull {swirl.Pull}");
        game.Shot("portal.png", publish: true);
    }

    /// <summary>
    /// Gives one case per level file, numbered from 0: five files give maps 0 to 4, so an added
    /// level is tested without a change here.
    /// </summary>
    public static TheoryData<int> ShippedMaps() =>
        new(Enumerable.Range(0, Directory.GetFiles(Path.Combine(Gloop.Engine.Content.ContentLibrary.DefaultRoot, "levels"), "*.json").Length));

    [WindowTheory]
    [MemberData(nameof(ShippedMaps))]
    public void The_banner_lies_outside_the_field_of_play_so_it_covers_no_wall_and_not_the_slime(int map)
    {
        using var game = new WindowedGame(map, tutorialDone: true);
        game.Frames(40);
        game.Window<StartWindow, StartWindowArguments>().Close();
        game.Frames(2);
        // A map in the table is shot under its listed name and published; any other gets a name
        // with its own number, so the cases do not overwrite each other's pictures.
        var shot = game.Shot(Published.TryGetValue(map, out var name) ? name : $"banner-{map}.png", publish: Published.ContainsKey(map));
        var camera = Camera.FindMain(game.Host)!;
        var screen = game.Host.Input.ScreenSize;
        var reserved = RenderWorld.Of(game.Host).ReservedBottom;
        Assert.True(reserved > 0.05f, $"the banner shows at the start of map {map} and keeps its strip: {reserved}");

        // The camera draws above the strip, and what it shows reaches right down to it.
        var bannerTop = (int)MathF.Round(screen.Y * reserved);
        // The strip's height was rounded to whole pixels, so the camera's lower edge may differ
        // from it by up to half a pixel.
        Assert.Equal(bannerTop, camera.PixelRect.Y, 0.5f);
        var slime = camera.WorldToScreenPoint(game.Scene.Find("Slime")!.GetComponent<SlimeEntity>()!.Root.Transform.Position);
        Assert.True(slime.Y > bannerTop && slime.Y < screen.Y, $"the slime at {slime} is in the field above the banner ({bannerTop} px)");

        // Inside the strip only the banner is drawn: its white card, with its text and icon.
        var strip = new PixelRect(0, (int)screen.Y - bannerTop + 2, (int)screen.X, bannerTop - 4);
        // The strip is measured in screen units but read from the shot, so both must be the same
        // size. It leaves out two rows at its top and two at its bottom, keeping the border rows
        // out of the count.
        var card = shot.Count(strip, c => c.R > 235 && c.G > 235 && c.B > 235);
        Assert.True(card > strip.Area * 0.8f, $"map {map}: only {card} of {strip.Area} pixels of the banner strip are the banner's card");
    }
}
