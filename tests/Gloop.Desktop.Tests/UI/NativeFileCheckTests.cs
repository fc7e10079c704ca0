/*
 * Holds the checks on fonts, pictures, sounds and shaders to both of their duties: shipped files
 * pass, and damaged ones are refused with a short reason. The damage tables pair a function that
 * spoils a good file with words the reason must contain, and the helpers at the end patch single
 * fields in a copy, so that one thing is wrong at a time. Two tests go further: one hands mutated
 * fonts that passed the check to raylib itself, and one runs the whole game on damaged content in
 * another process and reads its error output.
 */
using System.Diagnostics;
using Gloop.Desktop.UI;
using Gloop.Engine.Content;
using Raylib_cs;

namespace Gloop.Desktop.Tests.UI;

/// <summary>
/// The checks made before a font, a picture, a sound or a shader reaches native code: what they let
/// through, the native library reads without crashing; what they refuse, the game replaces.
/// </summary>
public sealed unsafe class NativeFileCheckTests
{
    /// <summary>
    /// Codes 32 to 126, the printable ASCII characters.
    /// </summary>
    private static readonly int[] Ascii = Enumerable.Range(32, 95).ToArray();
    /// <summary>
    /// Codes 160 to 255, then eight marks beyond Latin-1: two dashes, four curly quotes, the bullet
    /// and the ellipsis.
    /// </summary>
    private static readonly int[] Extra = Enumerable.Range(160, 96).Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026]).ToArray();

    private static byte[] ShippedFont() => File.ReadAllBytes(Path.Combine(ContentLibrary.DefaultRoot, UIFont.Folder, "Quicksand-Bold.ttf"));

    [Fact]
    public void The_shipped_font_and_sprites_pass()
    {
        // A null result means that no problem was found; otherwise the result is the reason in
        // words.
        Assert.Null(TrueTypeCheck.Problem(ShippedFont(), Ascii, Extra));
        Assert.Empty(SpriteCache.DamagedFiles(new ContentLibrary(ContentLibrary.DefaultRoot)));
        foreach (var file in Directory.GetFiles(Path.Combine(ContentLibrary.DefaultRoot, "sounds"), "*.wav"))
        {
            var bytes = File.ReadAllBytes(file);
            Assert.Null(NativeInput.WavProblem(bytes));
            // The bytes checked are decoded from memory, as the sound backend does (no device needed for that).
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            Assert.True(Raylib.IsWaveValid(wave), file);
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// Rows hold a name, the damage and words from the expected reason. An empty string accepts
    /// whatever reason is given, as for the font cut in half. Offsets follow the TrueType layout:
    /// the table directory starts at byte 12 with 16-byte records whose table offset is at +8, so
    /// 12 + 8 patches the first table's offset. The glyph count is at maxp + 4, the glyph offset
    /// format at head + 50, and the ascent and descent at hhea + 4 and + 6.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> DamagedFonts => new()
    {
        { "empty", _ => [], "it is not a TrueType font" },
        { "text", _ => "not a font at all"u8.ToArray(), "it is not a TrueType font" },
        { "cut after the directory", f => f[..200], "cut off" },
        { "cut in half", f => f[..(f.Length / 2)], "" },
        { "a collection", f => [.. "ttcf"u8, .. f[4..]], "font collection" },
        { "PostScript outlines", f => [.. "OTTO"u8, .. f[4..]], "PostScript" },
        { "a table past the end", f => SetU32(f, 12 + 8, (uint)f.Length), "past the end" },
        { "no glyphs", f => SetU16(f, Table(f, "maxp") + 4, 0), "no glyphs" },
        { "glyph offsets in an unknown format", f => SetU16(f, Table(f, "head") + 50, 7), "unknown format" },
        { "a line height of nothing", f => SetU16(SetU16(f, Table(f, "hhea") + 4, 0), Table(f, "hhea") + 6, 0), "line height" },
    };

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_is_refused_in_a_few_words(string name, Func<byte[], byte[]> damage, string words)
    {
        var problem = TrueTypeCheck.Problem(damage(ShippedFont()), Ascii, Extra);

        Assert.NotNull(problem);
        Assert.Contains(words, problem);
        Assert.True(problem.Length < 100, name);
    }

    [Fact]
    public void Mutated_fonts_are_either_refused_or_read_by_the_native_library_without_a_crash()
    {
        // Seeded, with a fixed time budget: a crash here takes the whole test run down, which is the point.
        var font = ShippedFont();
        var random = new Random(1234);
        var clock = Stopwatch.StartNew();
        var accepted = 0;
        // Ends at 400 rounds or ten seconds, whichever comes first, so a slow machine tries fewer
        // fonts but the same ones in the same order.
        for (var round = 0; round < 400 && clock.Elapsed < TimeSpan.FromSeconds(10); round++)
        {
            var mutated = Mutate(font, random);
            if (TrueTypeCheck.Problem(mutated, Ascii, Extra) is not null) continue;
            accepted++;
            // Both arrays are pinned because the native call holds raw pointers into them, and the
            // garbage collector could otherwise move them meanwhile.
            fixed (byte* data = mutated)
            fixed (int* codepoints = Ascii)
            {
                var glyphs = Raylib.LoadFontData(data, mutated.Length, 16, codepoints, Ascii.Length, FontType.Sdf);
                // A null result is fine here, as the library may decline a font; what matters is
                // that the process survives. The count must match the one loaded, since it tells
                // raylib how many glyphs to free.
                if (glyphs != null) Raylib.UnloadFontData(glyphs, Ascii.Length);
            }
        }

        // Without this the test would pass with nothing tried if the check refused all the
        // mutations.
        Assert.True(accepted > 0, "no mutation passed the check, so the native side was never tried");
    }

    /// <summary>
    /// Offsets follow the PNG layout: the width is at byte 16, the height at 20 and the header's
    /// checksum at 29. The file ends with a 12-byte end chunk, so cutting 20 bytes takes that and a
    /// little more, while 30 bytes from the end lies before it and the 4-byte checksum ahead of it.
    /// The two size rows repair the header checksum, otherwise they would be refused for that and
    /// the size tests never reached.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> DamagedPictures => new()
    {
        { "empty", _ => [], "not a PNG" },
        { "cut short", p => p[..(p.Length - 20)], "cut off" },
        { "a flipped byte in the pixels", p => Flip(p, p.Length - 30), "checksum" },
        { "a huge size", p => Recrc(SetU32(p, 16, 1_000_000)), "size is out of range" },
        { "more rows than data", p => Recrc(SetU32(p, 20, ReadU32(p, 20) + 1)), "cut off" },
    };

    [Theory]
    [MemberData(nameof(DamagedPictures))]
    public void A_damaged_picture_is_refused_before_the_decoder_sees_it(string name, Func<byte[], byte[]> damage, string words)
    {
        // Sorted so that the choice does not hang on the order in which the file system lists the
        // files.
        var sprite = Directory.GetFiles(Path.Combine(ContentLibrary.DefaultRoot, SpriteCache.Folder), "*.png").Order().First();
        var problem = NativeInput.PngProblem(damage(File.ReadAllBytes(sprite)));

        Assert.NotNull(problem);
        Assert.Contains(words, problem);
        Assert.True(problem.Length < 100, name);
    }

    /// <summary>
    /// Offsets count from the format chunk's fields: the sample format is at +0 (1 is plain PCM, so
    /// 2 is not), the channel count at +2 and the block size at +12. A block is channels times
    /// bytes per sample, which 7 does not fit for ordinary mono or stereo samples.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> DamagedSounds => new()
    {
        { "empty", _ => [], "not a WAV file" },
        { "cut short", w => w[..(w.Length / 2)], "cut off" },
        { "compressed samples", w => SetU16Le(w, FormatAt(w), 2), "not plain PCM" },
        { "no channels", w => SetU16Le(w, FormatAt(w) + 2, 0), "format is not valid" },
        { "a block size that does not fit", w => SetU16Le(w, FormatAt(w) + 12, 7), "format is not valid" },
    };

    [Theory]
    [MemberData(nameof(DamagedSounds))]
    public void A_damaged_sound_is_refused_before_the_decoder_sees_it(string name, Func<byte[], byte[]> damage, string words)
    {
        var sound = Directory.GetFiles(Path.Combine(ContentLibrary.DefaultRoot, "sounds"), "*.wav").Order().First();
        var problem = NativeInput.WavProblem(damage(File.ReadAllBytes(sound)));

        Assert.NotNull(problem);
        Assert.Contains(words, problem);
        Assert.True(problem.Length < 100, name);
    }

    /// <summary>
    /// In the last row 0xC3 opens a two-byte UTF-8 sequence whose second byte is absent.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "empty")]
    [InlineData(new byte[] { (byte)'v', 0, (byte)'x' }, "NUL")]
    [InlineData(new byte[] { (byte)'v', 0xC3 }, "not UTF-8")]
    public void A_shader_file_that_is_not_source_text_is_refused(byte[] source, string words)
    {
        Assert.Contains(words, NativeInput.ShaderSourceProblem(source));
        // The accepted case, so that a check refusing everything would fail. The literal's span
        // leaves out its closing NUL, which would otherwise be refused.
        Assert.Null(NativeInput.ShaderSourceProblem("void main() { }"u8));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_with_a_damaged_font_sprite_and_shader_plays_on_with_one_warning_for_each(bool headless)
    {
        // Without a display the windowed case returns early and counts as passed.
        if (!headless && !WindowFactAttribute.HasDisplay) return;
        var folder = GloopProcess.TempDirectory();
        // The damage is done to a copy, because the other tests read the shipped content.
        var content = TestFolders.CopyContent(Path.Combine(folder, "content"));
        var font = Path.Combine(content, UIFont.Folder, "Quicksand-Bold.ttf");
        File.WriteAllBytes(font, File.ReadAllBytes(font)[..5000]);
        var sprite = Directory.GetFiles(Path.Combine(content, SpriteCache.Folder), "*.png").Order().First();
        File.WriteAllBytes(sprite, "junk"u8.ToArray());
        File.WriteAllBytes(Path.Combine(content, "shaders", "kawase-blur.fs.glsl"), [0xFF, 0xFE, 0]);

        // Run as a separate process, so that a native crash shows up as an exit code and does not
        // end the test run.
        var result = GloopProcess.Run([.. headless ? ["--headless"] : Array.Empty<string>(), "--frames", "30",
            "--data-dir", Path.Combine(folder, "data"), "--content", content]);

        Assert.True(result.ExitCode == 0, result.Errors);
        // Exactly one matching line is allowed, so a warning repeated in each of the 30 frames
        // would fail too.
        Assert.Single(result.Errors.Split('\n'), l => l.Contains("UI font: the font file") && l.Contains("cannot be used"));
        Assert.Single(result.Errors.Split('\n'), l => l.Contains($"Sprite '{Path.GetFileNameWithoutExtension(sprite)}' could not be read"));
        // The blur's shader is read when the slime is first drawn, in the window; headless runs check every shader.
        Assert.Single(result.Errors.Split('\n'), l => l.Contains("kawase-blur.fs.glsl") && l.Contains("not UTF-8"));
    }

    /// <summary>
    /// Returns a new array with one of four kinds of damage, picked with equal chance; the font
    /// passed in stays intact for the next round.
    /// </summary>
    private static byte[] Mutate(byte[] font, Random random)
    {
        var copy = (byte[])font.Clone();
        switch (random.Next(4))
        {
            case 0: // cut anywhere
                // The length runs from 0 to one less than the whole, so at least one byte is lost
                // and the result can be empty.
                return copy[..random.Next(copy.Length)];
            case 1: // a few junk bytes anywhere
                for (var i = random.Next(1, 8); i > 0; i--) copy[random.Next(copy.Length)] = (byte)random.Next(256);
                return copy;
            case 2: // junk in the tables' own fields, where offsets and counts live
                // 332 bytes: the 12-byte header and room for twenty directory records of 16 bytes.
                var head = Math.Min(copy.Length, 12 + 16 * 20);
                copy[random.Next(head)] = (byte)random.Next(256);
                return copy;
            default: // a run of junk
                var start = random.Next(copy.Length);
                // At most 63 bytes, shortened near the end: a start 10 bytes before the end gives
                // a run of 10 or fewer.
                var length = Math.Min(copy.Length - start, random.Next(1, 64));
                random.NextBytes(copy.AsSpan(start, length));
                return copy;
        }
    }

    /// <summary>
    /// Finds a table's offset by walking the directory: the big-endian count is at bytes 4 and 5,
    /// and a record holds its tag at +0 and the offset at +8. It trusts the directory, so it has to
    /// be given the undamaged font.
    /// </summary>
    private static int Table(byte[] font, string tag)
    {
        int count = font[4] << 8 | font[5];
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag) return (int)ReadU32(font, record + 8);
        }

        throw new InvalidOperationException($"no {tag} table");
    }

    private static uint ReadU32(byte[] bytes, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));

    /// <summary>
    /// The setters work on a copy, so calls can be nested and the input stays as it was.
    /// </summary>
    private static byte[] SetU32(byte[] bytes, int at, uint value)
    {
        var copy = (byte[])bytes.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at), value);
        return copy;
    }

    private static byte[] SetU16(byte[] bytes, int at, int value)
    {
        var copy = (byte[])bytes.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(at), (ushort)value);
        return copy;
    }

    /// <summary>Where the format chunk's fields start in a WAV file.</summary>
    private static int FormatAt(byte[] wav)
    {
        // Chunks start after the 12-byte RIFF header, each with a 4-byte name and a 4-byte length.
        for (var at = 12; at + 8 <= wav.Length;)
        {
            var length = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(at + 4));
            if (System.Text.Encoding.ASCII.GetString(wav, at, 4) == "fmt ") return at + 8;
            // A chunk of odd length is followed by a padding byte: one of 5 bytes at 12 puts the
            // next at 12 + 8 + 5 + 1 = 26.
            at += 8 + length + (length & 1);
        }

        throw new InvalidOperationException("no format chunk");
    }

    private static byte[] SetU16Le(byte[] bytes, int at, int value)
    {
        var copy = (byte[])bytes.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(at), (ushort)value);
        return copy;
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a value other than zero is sure to change the byte, whatever it was.
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>Sets the header chunk's checksum to match its (changed) content, so that only the change is wrong.</summary>
    private static byte[] Recrc(byte[] png)
    {
        // The checksum covers the chunk's 4-byte name and 13 bytes of content but not its length
        // field, so it runs from byte 12 up to 29, where it is stored.
        var crc = NativeInput.Crc(png.AsSpan(12, 17));
        return SetU32(png, 29, crc);
    }
}
