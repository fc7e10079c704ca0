using Gloop.Engine;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Draws on top of the game's 3-D view, inside the game screen, once per frame (the UI does this).
/// It is called with the game screen bound as the target and 2-D drawing set up in its pixels:
/// origin at the top-left corner, y down, as wide and tall as the game screen it is given.
/// </summary>
public interface IOverlayRenderer
{
    void DrawOverlay(GameHost host, System.Numerics.Vector2 screenSize);
}
