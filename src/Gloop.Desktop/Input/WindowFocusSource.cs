using Gloop.Desktop.Rendering;
using Gloop.Engine;
using Raylib_cs;

namespace Gloop.Desktop.Input;

/// <summary>
/// Tells the engine whether the window has the keyboard focus (the game pauses when it goes).
/// A window that has never had the focus, as under a virtual display with no window manager,
/// counts as focused, so only a real loss of focus reaches the game.
/// </summary>
public sealed class WindowFocusSource : IInputSource
{
    private bool _seenFocus;

    public void Poll(GameHost host, LetterboxLayout layout)
    {
        var focused = Raylib.IsWindowFocused();
        _seenFocus |= focused;
        host.Input.HasFocus = focused || !_seenFocus;
    }
}
