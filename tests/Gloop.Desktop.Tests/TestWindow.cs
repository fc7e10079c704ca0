using Gloop.Desktop.CommandLine;
using Gloop.Desktop.Rendering;
using Gloop.Desktop.UI;
using Gloop.Engine;
using Gloop.Engine.Content;
using Raylib_cs;

namespace Gloop.Desktop.Tests;

/// <summary>
/// The one hidden raylib window of the test process. Opening and closing windows over and over in
/// one process crashes the graphics stack under a virtual display (a segmentation fault after a
/// few cycles), so window tests open it here once, at the game's default size, and never close
/// it; a <see cref="Gloop.Desktop.Rendering.GameWindow"/> made in a test reuses it. Tests that use it belong to
/// <see cref="WindowCollection"/>, so only one draws at a time.
/// </summary>
internal static class TestWindow
{
    private static readonly object Gate = new();
    private static bool _open;

    public static void Ensure()
    {
        lock (Gate)
        {
            if (_open) return;
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(GameOptions.DefaultWidth, GameOptions.DefaultHeight, "Gloop tests");
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The test window could not be opened.");
            _open = true;
        }
    }

    private static UIDrawer? _ui;

    /// <summary>
    /// The UI drawer every window test of the shipped content draws with: the font atlas and the
    /// sprites are loaded once for the test process, not for every test. Nobody disposes it (it
    /// lives, like the window, until the process ends).
    /// </summary>
    public static UIDrawer SharedDrawer
    {
        get
        {
            lock (Gate)
            {
                return _ui ??= new UIDrawer(new ContentLibrary(ContentLibrary.DefaultRoot));
            }
        }
    }

    /// <summary>The shared drawer as a game window's overlay that the window does not own, so closing the window leaves it loaded.</summary>
    public static IOverlayRenderer SharedUI => new KeptOverlay(SharedDrawer);

    /// <summary>The shared drawer, seen by a window as an overlay it does not own (it is not disposable).</summary>
    private sealed class KeptOverlay(UIDrawer drawer) : IOverlayRenderer
    {
        public void DrawOverlay(GameHost host, System.Numerics.Vector2 screenSize) => drawer.DrawOverlay(host, screenSize);
    }
}
