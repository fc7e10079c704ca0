using Gloop.Desktop.Haptics;
using Gloop.Desktop.Rendering;
using Gloop.Desktop.UI;
using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;

namespace Gloop.Desktop;

/// <summary>
/// The content only the window reads: the UI's drawing settings, the sprites and their borders,
/// the font, the haptic nudges, the shaders. Every run reads it at start, headless ones too, so
/// that a headless check of a content folder finds what a player's window would trip on.
/// </summary>
internal static class DesktopContent
{
    /// <summary>
    /// Reads and checks every window-only settings file, throwing a <see cref="ContentException"/>
    /// on the first fault. With <paramref name="files"/> it also checks the font, sprite and shader
    /// files the way the window does before handing them to native code, and logs one warning for
    /// each that the window would replace (the window makes these checks itself as it loads them).
    /// </summary>
    public static void Check(ContentLibrary content, Log log, bool files)
    {
        var ui = UIDrawingConfig.Load(content);
        SpriteCache.ReadSlices(content);
        HapticsConfig.Load(content);
        if (!files) return;

        if (UIFont.Check(content, ui) is { } font) log.System(LogLevel.Warning, $"UI font: {font}; texts use the built-in font.");
        foreach (var (path, problem) in SpriteCache.DamagedFiles(content))
        {
            log.System(LogLevel.Warning, $"Sprite '{Path.GetFileNameWithoutExtension(path)}' could not be read from {path} ({problem}); a placeholder is drawn instead.");
        }

        var shaders = content.PathOf("shaders");
        if (!Directory.Exists(shaders)) return;
        foreach (var path in Directory.EnumerateFiles(shaders, "*.glsl").Order(StringComparer.Ordinal))
        {
            if (SceneRenderer.ReadShaderFile(path, out _) is { } problem)
                log.System(LogLevel.Warning, $"Shader '{Path.GetFileName(path)}' cannot be used ({problem}); copying without it.");
        }
    }
}
