using Gloop.Desktop.Rendering;
using Gloop.Engine;

namespace Gloop.Desktop;

/// <summary>
/// Something that reads the window's input devices once per frame and queues what it saw on
/// <c>host.Input</c> (pointer events in game-screen pixels, key states). The window loop polls every
/// registered source just before the frame runs; the layout it is given maps window
/// coordinates into the letterboxed game screen.
/// </summary>
public interface IInputSource
{
    void Poll(GameHost host, LetterboxLayout layout);
}
