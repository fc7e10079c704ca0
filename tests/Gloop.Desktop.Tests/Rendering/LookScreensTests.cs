using System.Numerics;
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
        var low = strip with { Y = 560 };
        var top = shot.MeanLuminance(strip, _ => true);
        var bottom = shot.MeanLuminance(low, _ => true);
        Assert.True(top > bottom + 0.03f, $"no gradient: {top} at the top, {bottom} lower down");

        var levels = new HashSet<int>();
        for (var y = strip.Y; y < strip.Y + strip.Height; y++)
        {
            for (var x = strip.X; x < strip.X + strip.Width; x++) levels.Add((int)(255f * UIScreensTests.Luminance(shot.At(x, y))));
        }

        Assert.True(levels.Count >= 8, $"the backdrop is nearly flat: {levels.Count} grey levels in {strip}");
    }

    public static TheoryData<int> ShippedMaps() => new(Enumerable.Range(0, 8));

    [WindowTheory]
    [MemberData(nameof(ShippedMaps))]
    public void The_banner_lies_outside_the_field_of_play_so_it_covers_no_wall_and_not_the_slime(int map)
    {
        using var game = new WindowedGame(map);
        game.Frames(40);
        game.Window<StartWindow, StartWindowArguments>().Close();
        game.Frames(2);
        var shot = game.Shot($"banner-{map}.png");
        var camera = Camera.FindMain(game.Host)!;
        var screen = game.Host.Input.ScreenSize;
        var reserved = RenderWorld.Of(game.Host).ReservedBottom;
        Assert.True(reserved > 0.05f, $"the banner shows at the start of map {map} and keeps its strip: {reserved}");

        // The camera draws above the strip, and what it shows reaches right down to it.
        var bannerTop = (int)MathF.Round(screen.Y * reserved);
        Assert.Equal(bannerTop, camera.PixelRect.Y, 0.5f);
        var slime = camera.WorldToScreenPoint(game.Scene.Find("Slime")!.GetComponent<SlimeEntity>()!.Root.Transform.Position);
        Assert.True(slime.Y > bannerTop && slime.Y < screen.Y, $"the slime at {slime} is in the field above the banner ({bannerTop} px)");

        // Inside the strip only the banner is drawn: its white card, with its text and icon.
        var strip = new PixelRect(0, (int)screen.Y - bannerTop + 2, (int)screen.X, bannerTop - 4);
        var card = shot.Count(strip, c => c.R > 235 && c.G > 235 && c.B > 235);
        Assert.True(card > strip.Area * 0.8f, $"map {map}: only {card} of {strip.Area} pixels of the banner strip are the banner's card");
    }
}
