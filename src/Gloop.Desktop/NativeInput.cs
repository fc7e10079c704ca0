using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Unicode;

namespace Gloop.Desktop;

/// <summary>
/// Checks of content files before they are handed to native code (the image decoder, the GPU's
/// shader compiler), which trusts what it is given: a damaged file is found here and reported as
/// one warning, and the game goes on without it, instead of the process crashing inside the native
/// library. Fonts have their own check (<see cref="UI.TrueTypeCheck"/>).
/// </summary>
internal static class NativeInput
{
    /// <summary>The largest picture side the game loads; larger ones are damage or a mistake.</summary>
    public const int MaxImageSide = 16384;

    /// <summary>The largest shader source read; the game's own are a few kilobytes.</summary>
    public const int MaxShaderBytes = 256 * 1024;

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Null if <paramref name="png"/> is a whole, sound PNG file; otherwise what is wrong with it.</summary>
    public static string? PngProblem(ReadOnlySpan<byte> png)
    {
        if (!png.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])) return "it is not a PNG file";
        var at = 8;
        var sawHeader = false;
        var needsPalette = false;
        var sawPalette = false;
        var width = 0;
        var height = 0;
        long expected = 0;
        using var compressed = new MemoryStream();
        while (true)
        {
            if (png.Length - at < 12) return "it is cut off";
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > (uint)(png.Length - at - 12)) return "it is cut off";
            var type = png.Slice(at + 4, 4);
            var data = png.Slice(at + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            if (Crc(png.Slice(at + 4, 4 + (int)length)) != crc) return "a chunk is damaged (its checksum does not match)";
            at += 12 + (int)length;

            if (!sawHeader)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return "it does not start with an image header";
                sawHeader = true;
                width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data), int.MaxValue);
                height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[4..]), int.MaxValue);
                if (width is < 1 or > MaxImageSide || height is < 1 or > MaxImageSide) return $"its size is out of range (sides from 1 to {MaxImageSide})";
                var (depth, colour) = (data[8], data[9]);
                var channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                var depthFits = colour switch
                {
                    0 => depth is 1 or 2 or 4 or 8 or 16,
                    3 => depth is 1 or 2 or 4 or 8,
                    _ => depth is 8 or 16,
                };
                if (channels == 0 || !depthFits || data[10] != 0 || data[11] != 0 || data[12] > 1) return "its image header is not valid";
                needsPalette = colour == 3;
                expected = ImageBytes(width, height, channels * depth, interlaced: data[12] == 1);
                continue;
            }

            if (type.SequenceEqual("PLTE"u8)) sawPalette = true;
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
        }

        if (needsPalette && !sawPalette) return "its palette is missing";
        if (compressed.Length == 0) return "it has no image data";
        compressed.Position = 0;
        try
        {
            // Inflated in pieces and never past what the header promises, so a small file cannot
            // stand for a huge one.
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            var buffer = new byte[16 * 1024];
            long total = 0;
            int read;
            while ((read = inflate.Read(buffer, 0, (int)Math.Min(buffer.Length, expected + 1 - total))) > 0)
            {
                total += read;
                if (total > expected) return "its image data is longer than its size says";
            }

            if (total != expected) return "its image data is cut off";
        }
        catch (InvalidDataException)
        {
            return "its image data is damaged";
        }

        return null;
    }

    /// <summary>The largest sound file read (the game's own are short effects and one loop of music).</summary>
    public const int MaxSoundBytes = 64 * 1024 * 1024;

    /// <summary>
    /// Null if <paramref name="wav"/> is a whole WAV file of plain samples (integer PCM of 8 to 32
    /// bits, or 32- or 64-bit floats; 1 to 8 channels) whose sample data lies within the file;
    /// otherwise what is wrong with it.
    /// </summary>
    public static string? WavProblem(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav.StartsWith("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8)) return "it is not a WAV file";
        var at = 12;
        var sawFormat = false;
        while (wav.Length - at >= 8)
        {
            var id = wav.Slice(at, 4);
            var length = BinaryPrimitives.ReadUInt32LittleEndian(wav[(at + 4)..]);
            if (length > (uint)(wav.Length - at - 8)) return "it is cut off";
            var data = wav.Slice(at + 8, (int)length);
            if (id.SequenceEqual("fmt "u8))
            {
                if (length < 16) return "its format chunk is cut off";
                var format = BinaryPrimitives.ReadUInt16LittleEndian(data);
                var channels = BinaryPrimitives.ReadUInt16LittleEndian(data[2..]);
                var rate = BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
                var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data[12..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(data[14..]);
                var plain = format switch
                {
                    1 or 0xFFFE => bits is 8 or 16 or 24 or 32,
                    3 => bits is 32 or 64,
                    _ => false,
                };
                if (!plain) return "its samples are not plain PCM or floats";
                if (channels is < 1 or > 8 || rate is < 1000 or > 384000 || blockAlign != channels * bits / 8)
                    return "its format is not valid";
                sawFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!sawFormat) return "its samples come before their format";
                return length == 0 ? "it has no samples" : null;
            }

            at += 8 + (int)length + (int)(length & 1);
        }

        return sawFormat ? "it has no samples" : "it has no format chunk";
    }

    /// <summary>Null if <paramref name="source"/> can be a shader's source text; otherwise what is wrong with it.</summary>
    public static string? ShaderSourceProblem(ReadOnlySpan<byte> source)
    {
        if (source.Length == 0) return "it is empty";
        if (source.Length > MaxShaderBytes) return $"it is larger than {MaxShaderBytes / 1024} KB";
        if (!Utf8.IsValid(source)) return "it is not UTF-8 text";
        if (source.Contains((byte)0)) return "it holds a NUL byte";
        return null;
    }

    /// <summary>The bytes the image data inflates to: each row a filter byte and its pixels, per interlace pass.</summary>
    private static long ImageBytes(int width, int height, int bitsPerPixel, bool interlaced)
    {
        static long Rows(long w, long h, int bits) => w == 0 || h == 0 ? 0 : h * (1 + (w * bits + 7) / 8);
        if (!interlaced) return Rows(width, height, bitsPerPixel);
        long total = 0;
        // The seven passes: start and step in x and y.
        ReadOnlySpan<int> passes = [0, 8, 0, 8, 4, 8, 0, 8, 0, 4, 4, 8, 2, 4, 0, 4, 0, 2, 2, 4, 1, 2, 0, 2, 0, 1, 1, 2];
        for (var p = 0; p < passes.Length; p += 4)
        {
            long w = (width - passes[p] + passes[p + 1] - 1) / passes[p + 1];
            long h = (height - passes[p + 2] + passes[p + 3] - 1) / passes[p + 3];
            total += Rows(Math.Max(0, w), Math.Max(0, h), bitsPerPixel);
        }

        return total;
    }

    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }
}
