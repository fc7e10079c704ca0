using System.Numerics;
using Gloop.Desktop.Rendering;
using Gloop.Engine.Input;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Player.Adapters;
using Gloop.Game.UI.Elements;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using EngineColor = Gloop.Engine.Rendering.Color;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>
/// The game's screens as a player sees them, in a real window: the start of a level, aiming, and
/// the win and lose windows. Each shot is checked by sampling pixels where the game says things
/// are. With GLOOP_SCREENSHOT_DIR set, the start, aiming, win and lose shots are also copied
/// there (that is how docs/screenshots is made, from a Release build).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UIScreensTests
{
    [WindowFact]
    public void The_start_of_a_level_shows_the_currency_star_and_count_and_the_banner_readably()
    {
        using var game = new WindowedGame(tutorialDone: true);
        game.Frames(90);
        var shot = game.Shot("start.png", publish: true);

        var hud = game.Window<HudWindow, HudWindowArguments>();
        var star = hud.Transform.Find("StarIcon")!.GameObject.GetComponent<Image>()!;
        // The star sprite in gold: its middle is yellow, its corners (outside the star) are the sky.
        var middle = shot.At(game.Centre(star));
        Assert.True(middle.R > 200 && middle.G > 150 && middle.B < 120, $"star middle {middle}");
        Assert.True(shot.Count(game.Rect(star), c => c.R > 200 && c.G > 150 && c.B < 120) < game.Rect(star).Area * 0.75,
            "the star is drawn as a star, not as a filled square");

        AssertVisibleTextsReadable(game, shot);
        Assert.Contains(game.DrawnTexts(), t => t.Value == "0");
        Assert.Contains(game.DrawnTexts(), t => t.Value.Contains("house ad", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Aiming_draws_the_aim_line_and_the_marker_in_the_colour_of_what_is_aimed_at()
    {
        using var game = new WindowedGame(tutorialDone: true);
        game.Frames(60);
        var line = game.Scene.FindAll<RaycastController>().Single().Line!;
        var marker = game.Scene.FindAll<UIElementsManager>().Single().GetContainer(PointerEnum.Arrow)!.Elements[0];
        Assert.False(marker.GameObject.ActiveSelf);

        // Press on the open field, off to the side of the slime, and drag up: the floating joystick
        // aims that way while the finger is held.
        var press = new Vector2(110f, 700f);
        game.Input(PointerPhase.Down, press);
        game.Frames(2);
        for (var i = 1; i <= 8; i++)
        {
            game.Input(PointerPhase.Move, press + new Vector2(0f, -12f * i));
            game.Frames(1);
        }

        game.Frames(10);
        var shot = game.Shot("aiming.png", publish: true);

        Assert.True(marker.GameObject.ActiveInHierarchy, "the aim marker shows while aiming");
        Assert.Equal(2, line.PositionCount);
        var colour = ToBytes(line.Color);
        var image = marker.GetComponent<Image>()!;
        Assert.Equal(line.Color, image.Color);
        Assert.StartsWith("aim-", image.Sprite!.Name, StringComparison.Ordinal);

        // The marker sits at the aimed point, drawn in the aim's colour.
        var markerRect = game.Rect(image);
        Assert.True(shot.Count(markerRect, c => IsNear(c, colour, 40)) >= 30,
            $"marker pixels of {colour} around {game.Centre(image)}: {shot.Count(markerRect, c => IsNear(c, colour, 40))}");

        // The line runs from the slime to that point in the same colour.
        var camera = Camera.FindMain(game.Host)!;
        var from = game.ToShot(camera.WorldToScreenPoint(line.GetWorldPosition(0)));
        var to = game.ToShot(camera.WorldToScreenPoint(line.GetWorldPosition(1)));
        Assert.True(Vector2.Distance(from, to) > 40f, $"the line is long enough to see: {from} to {to}");
        var onLine = 0;
        for (var t = 0.3f; t <= 0.71f; t += 0.1f)
        {
            var p = Vector2.Lerp(from, to, t);
            if (shot.Count(new PixelRect((int)p.X - 3, (int)p.Y - 3, 7, 7), c => IsNear(c, colour, 40)) > 0) onLine++;
        }

        Assert.True(onLine >= 4, $"the line in {colour} between {from} and {to}: {onLine} of 5 samples");

        // Letting go fires: the marker and the line go away.
        game.Input(PointerPhase.Up, press + new Vector2(0f, -96f));
        game.Frames(3);
        Assert.False(marker.GameObject.ActiveInHierarchy);
    }

    [WindowFact]
    public void A_picked_up_star_flies_to_the_currency_counter_drawn_as_a_star()
    {
        using var game = new WindowedGame();
        game.Frames(60);
        var stars = game.Scene.FindAll<UIElementsManager>().Single().GetContainer(PointerEnum.CurrencyToaster)!.Elements;
        var first = stars[0].GetComponent<Image>()!;
        var counter = game.Centre(game.Window<HudWindow, HudWindowArguments>().Transform.Find("StarIcon")!.GameObject.GetComponent<Image>()!);

        game.Resolve<PlayerAdapter>().PlayerModel.StarShapeAction!();
        game.Frames(2);
        var from = game.Centre(first);
        AssertGoldAround(game.Shot("toaster-start.png"), from);
        game.Frames(20);
        var on = game.Centre(first);
        AssertGoldAround(game.Shot("toaster-flying.png"), on);
        Assert.True(Vector2.Distance(on, counter) < Vector2.Distance(from, counter) - 20f, $"from {from} to {on}, heading for {counter}");

        // The last star leaves 0.16 s after the first and flies for 0.8 s; each frame is 1/60 s of game time.
        game.Frames(90);
        Assert.All(stars, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.Contains(game.DrawnTexts(), t => t.Value == "1");

        static void AssertGoldAround(Screenshot shot, Vector2 at)
        {
            // Gold, faded over the dark sky as it flies.
            var gold = shot.Count(new PixelRect((int)at.X - 15, (int)at.Y - 15, 30, 30), c => c.R > 60 && c.R > c.B + 25 && c.G > c.B + 15);
            Assert.True(gold >= 60, $"a star at {at}: {gold} gold pixels");
        }
    }

    [WindowFact]
    public void The_lose_window_and_the_win_window_with_its_level_strip_are_readable()
    {
        using var game = new WindowedGame(tutorialDone: true);
        game.Frames(30);

        var lose = game.Window<LooseWindow, LooseWindowArguments>();
        lose.Open(new LooseWindowArguments());
        game.Frames(3);
        var loseShot = game.Shot("lose.png", publish: true);
        Assert.Contains(game.DrawnTexts(), t => t.Value == "TRY AGAIN");
        AssertVisibleTextsReadable(game, loseShot);
        // The buttons are drawn with their rounded button sprite: the corners of the rectangle show what is behind.
        var repeat = lose.RepeatButton.GetComponent<Image>()!;
        var rect = game.Rect(repeat);
        Assert.False(IsNear(loseShot.At(rect.X + 1, rect.Y + 1), ToBytes(repeat.Color), 30), "a rounded corner");
        Assert.True(IsNear(loseShot.At(game.Centre(repeat) + new Vector2(-rect.Width * 0.3f, -rect.Height * 0.3f)), ToBytes(repeat.Color), 40),
            $"the button face {loseShot.At(game.Centre(repeat))}");
        lose.Close();

        game.Window<WinWindow, WinWindowArguments>().Open(new WinWindowArguments());
        game.Frames(150);
        var winShot = game.Shot("win.png", publish: true);
        Assert.Contains(game.DrawnTexts(), t => t.Value == "LEVEL COMPLETE!");
        Assert.Contains(game.DrawnTexts(), t => t.Value == "CONTINUE");
        Assert.Contains(game.DrawnTexts(), t => t.Value == "0 shots, par 2");
        AssertVisibleTextsReadable(game, winShot);

        // The strip: the first cell is the present level (the gold sprite), the next ones are still to come.
        var start = game.Window<StartWindow, StartWindowArguments>();
        var present = start.Levels[0].Image;
        var future = start.Levels[1].Image;
        Assert.Equal(start.PresentLevelSprite, present.Sprite);
        var gold = winShot.At(game.Centre(present) + new Vector2(0f, game.Rect(present).Height * 0.3f));
        Assert.True(gold.R > 200 && gold.G > 140 && gold.B < 120, $"present cell {gold}");
        var pale = winShot.At(game.Centre(future) + new Vector2(0f, game.Rect(future).Height * 0.3f));
        Assert.True(pale.B > 160 && Math.Abs(pale.R - pale.B) < 60, $"future cell {pale}");
    }

    [WindowFact]
    public void A_pressed_button_is_drawn_darker_until_it_is_let_go()
    {
        using var game = new WindowedGame();
        game.Frames(30);
        var lose = game.Window<LooseWindow, LooseWindowArguments>();
        lose.Open(new LooseWindowArguments());
        game.Frames(2);
        var skip = lose.SkipLevelButton.GetComponent<Image>()!;
        var probe = game.Centre(skip) + new Vector2(-game.Rect(skip).Width * 0.3f, -game.Rect(skip).Height * 0.25f);
        var idle = game.Shot("idle.png").At(probe);

        game.Input(PointerPhase.Down, game.Centre(skip));
        game.Frames(2);
        var pressed = game.Shot("pressed.png").At(probe);
        game.Input(PointerPhase.Move, game.Centre(skip) + new Vector2(0f, 400f));
        game.Input(PointerPhase.Up, game.Centre(skip) + new Vector2(0f, 400f));
        game.Frames(2);
        var released = game.Shot("released.png").At(probe);

        Assert.True(pressed.B < idle.B - 25 && pressed.G < idle.G - 15, $"pressed {pressed} against idle {idle}");
        Assert.True(IsNear(released, idle, 6), $"released {released} against idle {idle}");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1000, 900)]
    [InlineData(400, 900)]
    public void The_ui_scales_from_its_reference_size_with_the_letterboxed_game_whatever_the_window(int width, int height)
    {
        var folder = GloopProcess.TempDirectory();
        var path = Path.Combine(folder, "shot.png");
        // Past the ads service's start-up, so that the banner is up.
        var result = GloopProcess.Run("--frames", "90", "--size", $"{width}x{height}", "--screenshot", path, "--data-dir", Path.Combine(folder, "data"));
        Assert.True(result.ExitCode == 0, result.Errors);
        var shot = Screenshot.Read(path);

        var (w, h) = LetterboxLayout.Fit(width, height);
        var x0 = (width - w) / 2;
        var y0 = (height - h) / 2;
        var scale = w / 1080f;
        // The heads-up star: 230 and 100 reference units in from the top-right corner of the game.
        var star = shot.At((int)(x0 + w - 230 * scale), (int)(y0 + 100 * scale));
        Assert.True(star.R > 200 && star.G > 150 && star.B < 120, $"star at its place: {star}");
        // The banner spans the game's width exactly, 150 reference units tall, on the bottom edge.
        var bannerRow = (int)(y0 + h - 75 * scale);
        Assert.True(IsNear(shot.At(x0 + 2, bannerRow), new Rgba(255, 255, 255, 255), 3), "banner at the game's left edge");
        Assert.True(IsNear(shot.At(x0 + w - 3, bannerRow), new Rgba(255, 255, 255, 255), 3), "banner at the game's right edge");
        if (x0 > 2) Assert.True(IsNear(shot.At(x0 - 2, bannerRow), new Rgba(0, 0, 0, 255), 0), "the bar beside it");
        Assert.False(IsNear(shot.At(x0 + w / 2, (int)(y0 + h - 165 * scale)), new Rgba(255, 255, 255, 255), 3), "above the banner");
    }

    /// <summary>
    /// Every text on screen that nothing opaque covers shows letters in its colour, standing out from
    /// what is around them.
    /// </summary>
    internal static void AssertVisibleTextsReadable(WindowedGame game, Screenshot shot)
    {
        var items = game.Host.UI.DrawList;
        var checkedTexts = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is not Text { Value.Length: > 0 } text) continue;
            var colour = text.Color * text.Tint;
            if (colour.A * items[i].Alpha < 0.95f) continue;
            var rect = game.Rect(text).ClipTo(shot.Width, shot.Height);
            if (rect.Area == 0 || CoveredLater(game, items, i, rect)) continue;

            var ink = ToBytes(colour);
            var inkPixels = shot.Count(rect, c => IsNear(c, ink, 30));
            Assert.True(inkPixels >= 25, $"'{text.Value}' shows {inkPixels} pixels of its colour {ink} in {rect}");
            var background = shot.MeanLuminance(rect, c => !IsNear(c, ink, 110));
            var contrast = MathF.Abs(Luminance(ink) - background);
            Assert.True(contrast > 0.3f, $"'{text.Value}' in {ink} on a background of luminance {background:0.00}: contrast {contrast:0.00}");
            checkedTexts++;
        }

        Assert.True(checkedTexts >= 2, "texts were on screen to check");
    }

    /// <summary>Whether anything visible drawn after the text lies over the middle of it (a backdrop, a panel).</summary>
    private static bool CoveredLater(WindowedGame game, IReadOnlyList<UIDrawItem> items, int index, PixelRect rect)
    {
        var middle = new PixelRect(rect.X + rect.Width / 4, rect.Y, rect.Width / 2, rect.Height);
        for (var j = index + 1; j < items.Count; j++)
        {
            if (items[j].Graphic is not Image image) continue;
            if ((image.Color * image.Tint).A * items[j].Alpha < 0.05f) continue;
            if (game.Rect(image).Overlaps(middle)) return true;
        }

        return false;
    }

    internal static Rgba ToBytes(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rgba(r, g, b, a);
    }

    internal static bool IsNear(Rgba a, Rgba b, int tolerance) => a.IsNear(b, tolerance);

    internal static float Luminance(Rgba c) => c.Luminance;
}
