using System.Numerics;
using Gloop.Desktop.Ads;
using Gloop.Desktop.CommandLine;
using Gloop.Desktop.Rendering;
using Gloop.Desktop.Replay;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Input.Recording;
using Gloop.Game;

namespace Gloop.Desktop.Tests.Replay;

/// <summary>
/// A recording keeps its pointer positions in the UI's reference units, so it plays the same run
/// headless and in a window of any shape: every shipped replay wins on the same frame headless at
/// the pictures of windows of 300 × 300 (169 × 300, not quite 9:16), 320 × 568, 540 × 960,
/// 1280 × 720 and 1080 × 1920, and one of them in real windows of three sizes too.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowSizesTests
{
    private static readonly (int Width, int Height)[] WindowSizes = { (300, 300), (540, 960), (1280, 720) };

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentLibrary.DefaultRoot, "replays"), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_shipped_replay_wins_on_the_same_frame_headless_at_every_window_shape(string file)
    {
        var recording = Load(file);
        var expected = Play(recording, window: null, inWindow: false);
        Assert.Matches(@"^replay: level \d+ won after \d+ frames$", expected);

        // --headless --size WxH gives the game the picture a window of that size would.
        foreach (var size in WindowSizes.Append((320, 568)).Append((1080, 1920)))
        {
            Assert.Equal((size, expected), (size, Play(recording, size, inWindow: false)));
        }
    }

    [WindowFact]
    public void The_shortest_shipped_replay_wins_on_the_same_frame_in_windows_of_three_sizes()
    {
        var recording = Directory.GetFiles(Path.Combine(ContentLibrary.DefaultRoot, "replays"), "*.json").Select(InputRecording.Load)
            .MinBy(r => r.LastFrame)!;
        var expected = Play(recording, window: null, inWindow: false);
        TestWindow.Ensure();
        foreach (var size in WindowSizes)
        {
            Assert.Equal((size, expected), (size, Play(recording, size, inWindow: true)));
        }
    }

    private static InputRecording Load(string file) => InputRecording.Load(Path.Combine(ContentLibrary.DefaultRoot, "replays", file));

    /// <summary>Plays the recording as <c>--replay</c> does, headless or in the window at a size; gives the replay's closing line.</summary>
    private static string Play(InputRecording recording, (int Width, int Height)? window, bool inWindow)
    {
        var session = new ReplaySession(recording);
        using var host = new GameHost(session.CreateStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        var options = new GameOptions { Width = window?.Width ?? GameOptions.DefaultWidth, Height = window?.Height ?? GameOptions.DefaultHeight };
        var picture = LetterboxLayout.Fit(options.Width, options.Height);
        host.Input.ScreenSize = new Vector2(picture.Width, picture.Height);
        using var ads = DesktopAds.Install(host);
        session.Attach(host);
        GameBootstrap.Boot(host, new BootOptions { StartLevel = session.Level - 1 });

        if (!inWindow)
        {
            while (!session.IsOver)
            {
                session.BeforeTick();
                host.Tick(session.FrameTime);
            }
        }
        else
        {
            using var gameWindow = new GameWindow(host, options, Array.Empty<IInputSource>(), Array.Empty<IOverlayRenderer>(), session);
            while (!session.IsOver)
            {
                gameWindow.RunFrame();
                // The game asks for 60 frames a second; the test runs them back to back (each is still 1/60 s of game time).
                host.Settings.TargetFrameRate = 0;
                host.Settings.VSyncCount = 0;
            }

            Assert.Equal(picture, (Width: (int)host.Input.ScreenSize.X, Height: (int)host.Input.ScreenSize.Y));
        }

        var output = new StringWriter();
        session.End(output, new StringWriter());
        return output.ToString().Trim();
    }
}
