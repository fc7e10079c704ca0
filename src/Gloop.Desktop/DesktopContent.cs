using Gloop.Desktop.Haptics;
using Gloop.Desktop.UI;
using Gloop.Engine.Content;

namespace Gloop.Desktop;

/// <summary>
/// The content only the window reads (the UI's drawing settings, the sprites' borders, the
/// haptic nudges). Every run reads it at start, headless ones too, so that a headless check of a
/// content folder refuses what would stop a player's window.
/// </summary>
internal static class DesktopContent
{
    /// <summary>Reads and checks every window-only content file; throws a <see cref="ContentException"/> on the first fault.</summary>
    public static void Check(ContentLibrary content)
    {
        UIDrawingConfig.Load(content);
        SpriteCache.ReadSlices(content);
        HapticsConfig.Load(content);
    }
}
