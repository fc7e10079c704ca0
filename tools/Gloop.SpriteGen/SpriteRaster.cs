using System.Numerics;
using Raylib_cs;

namespace Gloop.SpriteGen;

/// <summary>A signed distance in pixels at a point: negative inside the shape, positive outside.</summary>
internal delegate float Shape(Vector2 p);

/// <summary>A colour (straight RGBA, 0 to 1) at a point.</summary>
internal delegate Vector4 Paint(Vector2 p);

/// <summary>
/// A small picture drawn from distance functions: each fill covers the pixels inside its shape,
/// with a one-pixel soft edge, over what is already there. Coordinates are pixels, origin top-left,
/// y down, pixel centres at half-integers.
/// </summary>
internal sealed class SpriteRaster
{
    private readonly Vector4[] _pixels; // premultiplied RGBA

    public SpriteRaster(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Centre => new(Width * 0.5f, Height * 0.5f);

    /// <summary>Covers the shape with <paramref name="paint"/>; <paramref name="edge"/> is the width of the soft edge in pixels.</summary>
    public void Fill(Shape shape, Paint paint, float edge = 1f)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - shape(p) / edge, 0f, 1f);
                if (coverage <= 0f) continue;
                var c = paint(p);
                var a = c.W * coverage;
                var i = y * Width + x;
                _pixels[i] = new Vector4(c.X * a, c.Y * a, c.Z * a, a) + _pixels[i] * (1f - a);
            }
        }
    }

    public void Fill(Shape shape, Vector4 colour, float edge = 1f) => Fill(shape, _ => colour, edge);

    /// <summary>A soft shadow of the shape, moved by <paramref name="offset"/> and blurred over <paramref name="blur"/> pixels.</summary>
    public void Shadow(Shape shape, Vector2 offset, float blur, float alpha) =>
        Fill(p => shape(p - offset), new Vector4(0f, 0f, 0f, alpha), blur);

    /// <summary>The shape with a dark rim <paramref name="width"/> pixels wide around it, then the shape itself.</summary>
    public void Outlined(Shape shape, Paint paint, float width, Vector4 rim)
    {
        Fill(p => shape(p) - width, rim);
        Fill(shape, paint);
    }

    /// <summary>
    /// Writes a PNG. Fully transparent pixels take the colour of their visible neighbours, so that
    /// bilinear filtering at the edges blends towards the shape's colour instead of towards black.
    /// </summary>
    public unsafe void Save(string path)
    {
        var rgb = new Vector3[_pixels.Length];
        var known = new bool[_pixels.Length];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            if (p.W * 255f < 0.5f) continue;
            rgb[i] = new Vector3(p.X, p.Y, p.Z) / p.W;
            known[i] = true;
        }

        Bleed(rgb, known);

        var image = Raylib.GenImageColor(Width, Height, Color.Blank);
        var bytes = (byte*)image.Data;
        for (var i = 0; i < _pixels.Length; i++)
        {
            var c = Vector3.Clamp(rgb[i], Vector3.Zero, Vector3.One) * 255f;
            bytes[i * 4 + 0] = (byte)MathF.Round(c.X);
            bytes[i * 4 + 1] = (byte)MathF.Round(c.Y);
            bytes[i * 4 + 2] = (byte)MathF.Round(c.Z);
            bytes[i * 4 + 3] = (byte)MathF.Round(Math.Clamp(_pixels[i].W, 0f, 1f) * 255f);
        }

        if (!Raylib.ExportImage(image, path)) throw new IOException($"could not write {path}");
        Raylib.UnloadImage(image);
    }

    private void Bleed(Vector3[] rgb, bool[] known)
    {
        for (var pass = 0; pass < 6; pass++)
        {
            var next = (bool[])known.Clone();
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var i = y * Width + x;
                    if (known[i]) continue;
                    var sum = Vector3.Zero;
                    var count = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || !known[ny * Width + nx]) continue;
                            sum += rgb[ny * Width + nx];
                            count++;
                        }
                    }

                    if (count == 0) continue;
                    rgb[i] = sum / count;
                    next[i] = true;
                }
            }

            Array.Copy(next, known, known.Length);
        }
    }
}
