using Gloop.Engine.Content;

namespace Gloop.Desktop.UI;

/// <summary>How the desktop draws UI texts, from <c>config/ui.json</c>.</summary>
public sealed class UIDrawingConfig
{
    public const string FileName = "config/ui.json";

    /// <summary>The font's file name in <c>content/fonts</c>.</summary>
    public string FontFile { get; init; } = "Quicksand-Bold.ttf";

    /// <summary>The size in pixels at which the font's distance field is made.</summary>
    public int FontBaseSize { get; init; } = 64;

    /// <summary>The distance between the tops of two lines, as a multiple of the font size.</summary>
    public float LineHeight { get; init; } = 1.05f;

    /// <summary>Extra space between letters, as a fraction of the font size.</summary>
    public float LetterSpacing { get; init; }

    /// <summary>The shipped settings, or the defaults when the content folder has no such file.</summary>
    public static UIDrawingConfig Load(ContentLibrary content)
    {
        if (!content.Exists(FileName)) return new UIDrawingConfig();
        var root = content.Open(FileName).Root;
        root.ExpectOnly("font");
        var font = root.GetObject("font");
        font.ExpectOnly("file", "baseSize", "lineHeight", "letterSpacing");
        var file = font.GetString("file", nonEmpty: true);
        if (file.IndexOfAny(new[] { '/', '\\', '\0' }) >= 0 || file is "." or ".." || file.Length > 255)
            throw font.Get("file").Fail("expected a file name in the fonts folder (at most 255 characters)");
        return new UIDrawingConfig
        {
            FontFile = file,
            FontBaseSize = font.GetIntOr("baseSize", 64, 8, 256),
            LineHeight = font.GetFloatOr("lineHeight", 1.05f, 0.5f, 3f),
            LetterSpacing = font.GetFloatOr("letterSpacing", 0f, -0.5f, 1f),
        };
    }
}
