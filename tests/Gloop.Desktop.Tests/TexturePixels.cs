using Raylib_cs;

namespace Gloop.Desktop.Tests;

/// <summary>Reads a texture the renderer drew back from the graphics card, top row first as the screen shows it.</summary>
internal static class TexturePixels
{
    public static unsafe Screenshot Read(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        // Render targets are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        var colours = Raylib.LoadImageColors(image);
        var pixels = new Rgba[image.Width * image.Height];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Rgba(colours[i].R, colours[i].G, colours[i].B, colours[i].A);
        Raylib.UnloadImageColors(colours);
        var shot = new Screenshot(pixels, image.Width, image.Height);
        Raylib.UnloadImage(image);
        return shot;
    }
}
