/*
 * Boots the game with the desktop ads and draws it in a real GameWindow, using the graphics
 * context that TestWindow.Ensure prepares. One test follows the lifetime of an overlay's resources
 * when the window closes. The other opens the lose window, the win window and a rewarded ad in
 * turn, saves a screenshot of each and compares single pixels with the expected colours. Frames
 * gives the game time to reach each state, and Shot writes the picture and reads it back.
 */
using System.Numerics;
using Gloop.Desktop.Ads;
using Gloop.Desktop.CommandLine;
using Gloop.Desktop.Rendering;
using Gloop.Engine;
using Gloop.Engine.Composition;
using Gloop.Engine.Content;
using Gloop.Engine.Storage;
using Gloop.Game;
using Gloop.Game.Ads.Managers;
using Gloop.Game.Ads.Mediation;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>The game's windows and the house ads in a real window, checked on screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameScreensTests
{
    [WindowFact]
    public void Closing_the_game_window_unloads_what_its_overlays_loaded_while_the_graphics_context_is_there()
    {
        using var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        host.Input.ScreenSize = new Vector2(GameOptions.DefaultWidth, GameOptions.DefaultHeight);
        using var ads = DesktopAds.Install(host);
        GameBootstrap.Boot(host, new BootOptions());
        TestWindow.Ensure();
        // Uses a drawer of its own, since closing the window unloads it; the shared one must stay
        // usable for other tests.
        var drawer = new Gloop.Desktop.UI.UIDrawer();
        var window = new GameWindow(host, new GameOptions(), Array.Empty<IInputSource>(), new IOverlayRenderer[] { drawer }, session: null);
        window.RunFrame();
        // The drawer has loaded its sprites by the end of the first frame. Without this check, the
        // null checks below would also pass for a drawer that never loaded anything.
        Assert.NotNull(drawer.Sprites);

        window.Dispose();

        Assert.Null(drawer.Sprites);
        Assert.Null(drawer.Font);
        // Its owner disposing it as well does nothing more.
        drawer.Dispose();
    }

    [WindowFact]
    public void The_lose_window_the_win_window_with_its_level_strip_and_the_house_ads_are_drawn()
    {
        var folder = GloopProcess.TempDirectory();
        using var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        host.Input.ScreenSize = new Vector2(GameOptions.DefaultWidth, GameOptions.DefaultHeight);
        using var ads = DesktopAds.Install(host);
        GameBootstrap.Boot(host, new BootOptions());
        var options = new GameOptions();
        TestWindow.Ensure();
        using var window = new GameWindow(host, options, Array.Empty<IInputSource>(), new IOverlayRenderer[] { TestWindow.SharedUI },
            session: null);

        Frames(window, 60);
        // The four pictures are taken first and their pixels compared at the end, so when a colour
        // is wrong the whole set is already in the folder.
        var plain = Shot(window, folder, "plain.png");
        var windows = SceneContext.Of(host.Scenes.Active!)!.Container.Resolve<WindowsManager>();

        var lose = windows.GetWindow<LooseWindow, LooseWindowArguments>()!;
        lose.Open(new LooseWindowArguments());
        Frames(window, 2);
        var loseShot = Shot(window, folder, "lose.png");
        // Closed before the win window opens, so that its red backdrop does not tint the next
        // picture.
        lose.Close();

        windows.GetWindow<WinWindow, WinWindowArguments>()!.Open(new WinWindowArguments());
        // Far more frames than the lose window gets, so that the panel and its level strip are in
        // place before the picture is taken.
        Frames(window, 150);
        var winShot = Shot(window, folder, "win.png");

        // The cast holds because DesktopAds.Install put the house ads in as the mediation; with
        // any other kind it would throw here.
        var mediation = (HouseAdMediation)host.Services.Get<IAdMediation>();
        Frames(window, 120);
        AdsManager.InstanceOf(host)!.ShowRewardVideo("skipping_level", null);
        Frames(window, 30);
        var adShot = Shot(window, folder, "rewarded.png");
        Assert.NotNull(mediation.OpenOverlay);

        // The banner: the white strip across the bottom of the plain game screen.
        Assert.True(IsNear(plain.At(270, 955), new Rgba(255, 255, 255, 255)), $"banner pixel {plain.At(270, 955)}");
        // The lose window darkens everything with its red backdrop.
        Assert.True(loseShot.At(40, 480).R > loseShot.At(40, 480).G + 20, $"lose backdrop {loseShot.At(40, 480)}");
        // The win window's light panel sits in the lower half.
        Assert.True(IsNear(winShot.At(270, 700), new Rgba(250, 245, 230, 255), 12), $"win panel {winShot.At(270, 700)}");
        // The rewarded house ad's green card covers the middle of the screen.
        var card = adShot.At(270, 430);
        // Compares the channels with each other and not with one exact colour. A pixel of (60,
        // 180, 80) passes, as 180 is above both 120 and 140, while grey or white fails.
        Assert.True(card.G > card.R + 60 && card.G > card.B + 60, $"ad card {card}");
    }

    /// <summary>
    /// Counts frames and not seconds, so how much game time passes depends on what each RunFrame
    /// adds.
    /// </summary>
    private static void Frames(GameWindow window, int count)
    {
        for (var i = 0; i < count; i++) window.RunFrame();
    }

    private static Screenshot Shot(GameWindow window, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        // The arguments are evaluated from left to right, so the error text is already set when it
        // is passed on as the failure message.
        Assert.True(window.WriteScreenshot(path, out var error), error);
        return Screenshot.Read(path);
    }

    private static bool IsNear(Rgba a, Rgba b, int tolerance = 6) => a.IsNear(b, tolerance);
}
