/*
 * Holds a picture of the game as rows of RGBA pixels and offers the measurements a test makes on
 * it: reading, counting and selecting pixels, grouping them into connected shapes and averaging
 * their brightness. A picture comes either from a ready pixel array or from a PNG file, which a
 * small built-in decoder checks, inflates and unfilters into the same array. Pixels lie row by row
 * from the top, so (x, y) is at y * Width + x throughout. Measurements over a rectangle clip it to
 * the picture first, which lets their loops index the array directly.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Gloop.Testing;

/// <summary>One pixel: 8-bit red, green, blue and alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Relative luminance from 0 (black) to 1 (white).</summary>
    public float Luminance => (0.2126f * R + 0.7152f * G + 0.0722f * B) / 255f;

    /// <summary>True when red, green and blue are each within <paramref name="tolerance"/> of <paramref name="other"/>'s (alpha is not compared).</summary>
    public bool IsNear(Rgba other, int tolerance) =>
        Math.Abs(R - other.R) <= tolerance && Math.Abs(G - other.G) <= tolerance && Math.Abs(B - other.B) <= tolerance;
}

/// <summary>A rectangle of pixels on a screenshot (top-left origin).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// A negative width or height counts as zero, so two negative sides cannot multiply into a
    /// positive area.
    /// </summary>
    public int Area => Math.Max(0, Width) * Math.Max(0, Height);

    /// <summary>
    /// Clamps both edges rather than the size, so cutting off the left or top also shortens the
    /// rectangle. On a picture 100 wide, X = -5 with Width = 20 gives edges 0 and 15, so a width of
    /// 15; X = 120 with Width = 10 gives 100 and 100, so a width of 0.
    /// </summary>
    public PixelRect ClipTo(int width, int height)
    {
        var x0 = Math.Clamp(X, 0, width);
        var y0 = Math.Clamp(Y, 0, height);
        var x1 = Math.Clamp(X + Width, 0, width);
        var y1 = Math.Clamp(Y + Height, 0, height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Right and bottom edges are exclusive, so rectangles that only touch do not overlap: X = 0
    /// with Width = 10 and X = 10 share no pixel.
    /// </summary>
    public bool Overlaps(PixelRect other) =>
        X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;
}

/// <summary>
/// A picture of the game as pixels, top-left origin and y down (the convention of
/// <see cref="CanvasPointer"/>): read from a PNG the game wrote, or made from pixels read back
/// from a render target.
/// </summary>
public sealed class Screenshot
{
    private readonly Rgba[] _pixels;

    /// <summary>
    /// Keeps the given array itself, without copying it, so later changes by the caller show in the
    /// picture. The length must match exactly because every lookup derives its index from Width.
    /// </summary>
    public Screenshot(Rgba[] pixels, int width, int height)
    {
        if (pixels.Length != width * height) throw new ArgumentException($"expected {width}×{height} pixels, found {pixels.Length}", nameof(pixels));
        _pixels = pixels;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y); a point off the picture reads its nearest edge pixel.</summary>
    public Rgba At(int x, int y) => _pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>
    /// The casts drop the fraction, so (3.9, 2.2) reads pixel (3, 2); a point off the picture is
    /// then clamped to the edge.
    /// </summary>
    public Rgba At(Vector2 p) => At((int)p.X, (int)p.Y);

    /// <summary>
    /// Does no clamping, unlike At: x must lie within 0 to Width - 1, since x = Width would land on
    /// the first pixel of the next row.
    /// </summary>
    public Rgba this[int x, int y] => _pixels[y * Width + x];

    /// <summary>Every pixel, row by row from the top.</summary>
    public IReadOnlyList<Rgba> Pixels => _pixels;

    public PixelRect Bounds => new(0, 0, Width, Height);

    public int Count(PixelRect rect, Func<Rgba, bool> match)
    {
        rect = rect.ClipTo(Width, Height);
        var n = 0;
        for (var y = rect.Y; y < rect.Y + rect.Height; y++)
        {
            for (var x = rect.X; x < rect.X + rect.Width; x++)
            {
                if (match(_pixels[y * Width + x])) n++;
            }
        }

        return n;
    }

    /// <summary>Every pixel from (x0, y0) up to, not including, (x1, y1) that <paramref name="keep"/> accepts.</summary>
    public IEnumerable<(int X, int Y)> Where(Func<Rgba, bool> keep, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                // Runs lazily: the test is called as the caller enumerates, and again on each new
                // enumeration.
                if (keep(_pixels[y * Width + x])) yield return (x, y);
            }
        }
    }

    /// <summary>The 4-connected groups of a set of pixels, largest first.</summary>
    public static List<HashSet<(int X, int Y)>> Groups(IEnumerable<(int X, int Y)> pixels)
    {
        // The set is a private copy that drops duplicates and holds the pixels not yet assigned to
        // a group.
        var left = pixels.ToHashSet();
        var groups = new List<HashSet<(int X, int Y)>>();
        while (left.Count > 0)
        {
            var group = new HashSet<(int X, int Y)>();
            var open = new Stack<(int X, int Y)>();
            open.Push(left.First());
            while (open.Count > 0)
            {
                var p = open.Pop();
                // Removing a pixel both checks that it belongs to the input and marks it visited.
                // A pixel pushed by several neighbours is therefore added once, and neighbours
                // outside the input end the spread here. Diagonal contact does not join: (0, 0)
                // and (1, 1) alone form two groups.
                if (!left.Remove(p)) continue;
                group.Add(p);
                open.Push((p.X + 1, p.Y));
                open.Push((p.X - 1, p.Y));
                open.Push((p.X, p.Y + 1));
                open.Push((p.X, p.Y - 1));
            }

            groups.Add(group);
        }

        return groups.OrderByDescending(g => g.Count).ToList();
    }

    /// <summary>The mean luminance of the pixels of <paramref name="rect"/> that <paramref name="include"/> accepts; NaN when none.</summary>
    public float MeanLuminance(PixelRect rect, Func<Rgba, bool> include)
    {
        rect = rect.ClipTo(Width, Height);
        double sum = 0;
        var n = 0;
        for (var y = rect.Y; y < rect.Y + rect.Height; y++)
        {
            for (var x = rect.X; x < rect.X + rect.Width; x++)
            {
                var c = _pixels[y * Width + x];
                if (!include(c)) continue;
                sum += c.Luminance;
                n++;
            }
        }

        return n == 0 ? float.NaN : (float)(sum / n);
    }

    /// <summary>Reads a PNG file (8-bit grey, grey-alpha, RGB or RGBA, not interlaced: what the game writes).</summary>
    public static Screenshot Read(string path)
    {
        try
        {
            return Png.Decode(File.ReadAllBytes(path));
        }
        catch (InvalidDataException e)
        {
            // Adds the path to the message, which the decoder cannot do because it sees only
            // bytes.
            throw new InvalidDataException($"{path} is not a readable PNG: {e.Message}", e);
        }
    }

    private static class Png
    {
        private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

        public static Screenshot Decode(byte[] file)
        {
            if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("no PNG signature");
            int width = 0, height = 0, channels = 0;
            using var data = new MemoryStream();
            // Each chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, hence
            // 12 bytes beyond the body. A 13-byte header chunk at 8 puts the next chunk at 33.
            for (var at = 8; at + 12 <= file.Length;)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
                var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
                var body = file.AsSpan(at + 8, length);
                if (type == "IHDR")
                {
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    var (depth, colour, interlace) = (body[8], body[9], body[12]);
                    // Maps the colour type to bytes per pixel at depth 8; 0 marks a type that is
                    // rejected below, such as palette images.
                    channels = colour switch { 0 => 1, 4 => 2, 2 => 3, 6 => 4, _ => 0 };
                    if (depth != 8 || channels == 0 || interlace != 0)
                    {
                        throw new InvalidDataException($"unsupported PNG (bit depth {depth}, colour type {colour}, interlace {interlace})");
                    }
                }
                else if (type == "IDAT")
                {
                    // The compressed stream may be split over several chunks, so the bodies are
                    // joined before inflating.
                    data.Write(body);
                }
                else if (type == "IEND")
                {
                    break;
                }

                at += 12 + length;
            }

            if (width <= 0 || height <= 0) throw new InvalidDataException("no image header");
            // Writing left the position at the end; inflating has to start from the first byte.
            data.Position = 0;
            using var inflate = new ZLibStream(data, CompressionMode.Decompress);
            var stride = width * channels;
            // Each row carries one leading filter byte. An RGB picture 2 pixels wide has a stride
            // of 6 and takes 7 bytes per row.
            var raw = new byte[(stride + 1) * height];
            inflate.ReadExactly(raw);
            return new Screenshot(Unfilter(raw, width, height, channels), width, height);
        }

        private static Rgba[] Unfilter(byte[] raw, int width, int height, int channels)
        {
            var stride = width * channels;
            // Starts as zeros, which is what the format prescribes for the row above the first.
            // The two buffers swap after each row, so this one holds the last row already
            // unfiltered.
            var previous = new byte[stride];
            var line = new byte[stride];
            var pixels = new Rgba[width * height];
            for (var y = 0; y < height; y++)
            {
                var filter = raw[y * (stride + 1)];
                Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
                for (var i = 0; i < stride; i++)
                {
                    // The line is decoded in place from left to right, so this reads a finished
                    // byte, one whole pixel back. The first pixel has no left neighbour and uses
                    // 0.
                    int left = i >= channels ? line[i - channels] : 0;
                    int up = previous[i];
                    int upLeft = i >= channels ? previous[i - channels] : 0;
                    // The filter adds a prediction modulo 256, and the byte cast keeps the low 8
                    // bits: 250 + 10 becomes 4.
                    line[i] = filter switch
                    {
                        0 => line[i],
                        1 => (byte)(line[i] + left),
                        2 => (byte)(line[i] + up),
                        3 => (byte)(line[i] + (left + up) / 2),
                        4 => (byte)(line[i] + Paeth(left, up, upLeft)),
                        _ => throw new InvalidDataException($"unknown row filter {filter}"),
                    };
                }

                for (var x = 0; x < width; x++)
                {
                    var p = x * channels;
                    pixels[y * width + x] = channels switch
                    {
                        1 => new Rgba(line[p], line[p], line[p]),
                        2 => new Rgba(line[p], line[p], line[p], line[p + 1]),
                        3 => new Rgba(line[p], line[p + 1], line[p + 2]),
                        _ => new Rgba(line[p], line[p + 1], line[p + 2], line[p + 3]),
                    };
                }

                (previous, line) = (line, previous);
            }

            return pixels;
        }

        /// <summary>
        /// Picks whichever of left, up and upper left is closest to left + up - upper left. For 10,
        /// 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and 20 is chosen. Ties must
        /// favour left, then up, or the bytes differ from those the encoder predicted.
        /// </summary>
        private static int Paeth(int a, int b, int c)
        {
            var p = a + b - c;
            var pa = Math.Abs(p - a);
            var pb = Math.Abs(p - b);
            var pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
