using System.Numerics;
using Gloop.Engine;
using Raylib_cs;

namespace Gloop.Desktop.Rendering;

/// <summary>The frames per second in the game screen's top-left corner, while the player's settings ask for it.</summary>
internal sealed class FrameRateOverlay : IOverlayRenderer
{
    public void DrawOverlay(GameHost host, Vector2 screenSize)
    {
        if (!host.UserSettings.ShowFrameRate.Value) return;
        // Drawn natively from the native frame counter, so showing it allocates nothing.
        Raylib.DrawRectangle(0, 0, 112, 36, new Color(0, 0, 0, 140));
        Raylib.DrawFPS(8, 8);
    }
}
