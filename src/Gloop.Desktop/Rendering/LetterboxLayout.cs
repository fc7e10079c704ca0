using System.Numerics;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Where the 9:16 game screen sits in the window: the largest 9:16 rectangle that fits the
/// framebuffer, centred, with black bars on the other two sides. The game renders at the
/// rectangle's size in framebuffer pixels, so nothing is scaled on a plain or high-DPI window.
/// </summary>
public readonly record struct LetterboxLayout(Vector2 WindowSize, Vector2 FramebufferSize, int GameX, int GameY, int GameWidth, int GameHeight)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The game screen's size in pixels.</summary>
    public Vector2 GameSize => new(GameWidth, GameHeight);

    /// <summary>The largest 9:16 size that fits in <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static (int Width, int Height) Fit(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        // Compare width/height with 9/16 without rounding: 16·w against 9·h.
        if ((long)width * AspectHeight > (long)height * AspectWidth)
        {
            return (Math.Max(1, (int)Math.Round(height * (double)AspectWidth / AspectHeight)), height);
        }

        return (width, Math.Max(1, (int)Math.Round(width * (double)AspectHeight / AspectWidth)));
    }

    public static LetterboxLayout For(Vector2 windowSize, int framebufferWidth, int framebufferHeight)
    {
        var (w, h) = Fit(framebufferWidth, framebufferHeight);
        return new LetterboxLayout(windowSize, new Vector2(framebufferWidth, framebufferHeight),
            (framebufferWidth - w) / 2, (framebufferHeight - h) / 2, w, h);
    }

    /// <summary>Framebuffer pixels per window unit (above 1 on high-DPI screens).</summary>
    public Vector2 PixelScale => new(
        WindowSize.X > 0f ? FramebufferSize.X / WindowSize.X : 1f,
        WindowSize.Y > 0f ? FramebufferSize.Y / WindowSize.Y : 1f);

    /// <summary>
    /// Turns a point in window coordinates (as the mouse reports them: top-left origin, y down)
    /// into game-screen pixels with the same orientation. Points on the bars fall outside
    /// 0..<see cref="GameSize"/>.
    /// </summary>
    public Vector2 WindowToGame(Vector2 windowPoint)
    {
        var fb = windowPoint * PixelScale;
        return new Vector2(fb.X - GameX, fb.Y - GameY);
    }

    public bool IsInsideGame(Vector2 windowPoint)
    {
        var p = WindowToGame(windowPoint);
        return p.X >= 0f && p.Y >= 0f && p.X < GameWidth && p.Y < GameHeight;
    }
}
