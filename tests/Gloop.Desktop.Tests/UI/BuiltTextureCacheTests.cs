/*
 * Checks the disk cache of built pictures at two levels. Most tests write small images from
 * Gradient into a temporary folder and read them back whole, damaged or blocked by a file, while
 * the last one draws the game's first screen twice over one cache folder and compares pixels and
 * file times. Images live in native memory, so a test unloads both the ones it made and the ones
 * TryRead handed out. The class shares the window collection because the screen test draws in the
 * process's one window.
 */
using System.Numerics;
using Gloop.Desktop.Ads;
using Gloop.Desktop.CommandLine;
using Gloop.Desktop.UI;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Gloop.Game;
using Raylib_cs;

namespace Gloop.Desktop.Tests.UI;

/// <summary>The cache of pictures built from the content: entries read back as written, and anything else is a miss.</summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class BuiltTextureCacheTests
{
    [Fact]
    public void An_entry_reads_back_every_mip_level_and_its_extra_bytes()
    {
        var cache = new BuiltTextureCache(TestFolders.Temp(), null);
        // Four levels take 8×4 down to a single pixel: 8×4, 4×2, 2×1, 1×1.
        var image = Gradient(8, 4, mipmaps: 4);
        cache.Write("sprite-a", image, [1, 2, 3]);

        Assert.True(cache.TryRead("sprite-a", out var read, out var extra));
        Assert.Equal((8, 4, 4, PixelFormat.UncompressedR8G8B8A8), (read.Width, read.Height, read.Mipmaps, read.Format));
        Assert.Equal([1, 2, 3], extra);
        var size = BuiltTextureCache.DataSize(8, 4, PixelFormat.UncompressedR8G8B8A8, 4);
        // Worked out by hand to check DataSize itself: 32 + 8 + 2 + 1 = 43 pixels of 4 bytes, so
        // 172 bytes. A side that has reached 1 stays 1 instead of halving to 0.
        Assert.Equal((8 * 4 + 4 * 2 + 2 * 1 + 1 * 1) * 4, size);
        Assert.True(new ReadOnlySpan<byte>(image.Data, size).SequenceEqual(new ReadOnlySpan<byte>(read.Data, size)));
        Raylib.UnloadImage(image);
        Raylib.UnloadImage(read);
    }

    [Fact]
    public void A_changed_source_or_setting_names_another_entry()
    {
        // The same input must give the same key, or nothing would be found again. Each inequality
        // below changes one of the three parts alone: a source byte, the setting, then the kind.
        var key = BuiltTextureCache.KeyOf("font", [1, 2, 3], "sdf/64");
        Assert.Equal(key, BuiltTextureCache.KeyOf("font", [1, 2, 3], "sdf/64"));
        Assert.NotEqual(key, BuiltTextureCache.KeyOf("font", [1, 2, 4], "sdf/64"));
        Assert.NotEqual(key, BuiltTextureCache.KeyOf("font", [1, 2, 3], "sdf/48"));
        Assert.NotEqual(key, BuiltTextureCache.KeyOf("sprite", [1, 2, 3], "sdf/64"));
    }

    public static TheoryData<string> Damages() => new() { "cut short", "another kind of file", "bytes after the end", "empty", "absurd size" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_a_miss_and_is_written_anew(string damage)
    {
        var folder = TestFolders.Temp();
        var cache = new BuiltTextureCache(folder, null);
        var image = Gradient(16, 16, mipmaps: 5);
        cache.Write("sprite-b", image, default);
        var path = Path.Combine(folder, "sprite-b.bin");
        var bytes = File.ReadAllBytes(path);
        // The last arm stands for "absurd size": it keeps the file's length and replaces bytes 8
        // to 11, which read as a little-endian int give 2147483647. The bytes added after the end
        // are a complete zlib stream, so they are not refused merely for failing to decompress.
        File.WriteAllBytes(path, damage switch
        {
            "cut short" => bytes[..(bytes.Length / 2)],
            "another kind of file" => [0x89, (byte)'P', (byte)'N', (byte)'G', .. bytes[4..]],
            "bytes after the end" => [.. bytes, .. Deflated([9, 9, 9])],
            "empty" => [],
            _ => [.. bytes[..8], 0xFF, 0xFF, 0xFF, 0x7F, .. bytes[12..]],
        });

        Assert.False(cache.TryRead("sprite-b", out _, out _));
        // The damaged file still exists under this name, so a write that skipped existing files
        // would leave the entry a miss for good.
        cache.Write("sprite-b", image, default);
        Assert.True(cache.TryRead("sprite-b", out var read, out _));
        Raylib.UnloadImage(read);
        Raylib.UnloadImage(image);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_once_and_nothing_is_kept()
    {
        // A plain file at the folder's path blocks the folder even for a user whom file
        // permissions would not stop.
        var blocked = Path.Combine(TestFolders.Temp(), "cache");
        File.WriteAllText(blocked, "a file where the folder should be");
        var log = new Log();
        var warnings = new List<string>();
        log.AddSink((level, message) => { if (level == LogLevel.Warning) warnings.Add(message); });
        var cache = new BuiltTextureCache(blocked, log);
        var image = Gradient(4, 4, mipmaps: 1);

        cache.Write("sprite-c", image, default);
        cache.Write("sprite-d", image, default);

        Assert.Single(warnings);
        Assert.False(cache.TryRead("sprite-c", out _, out _));
        Raylib.UnloadImage(image);
    }

    [WindowFact]
    public void The_games_first_screen_looks_the_same_drawn_from_the_cache_as_when_its_pictures_were_built()
    {
        var folder = TestFolders.Temp();
        var built = DrawFirstScreen(folder);
        var entries = Directory.GetFiles(folder, "*.bin");
        var sprites = Directory.GetFiles(Path.Combine(ContentLibrary.DefaultRoot, SpriteCache.Folder), "*.png").Length;
        // One entry for each sprite file and one for the font.
        Assert.Equal(sprites + 1, entries.Length);
        var written = entries.ToDictionary(f => f, File.GetLastWriteTimeUtc);

        var cached = DrawFirstScreen(folder);

        // Unchanged write times show that the second drawing took the entries as they were and did
        // not build and write them again.
        Assert.All(written, e => Assert.Equal(e.Value, File.GetLastWriteTimeUtc(e.Key)));
        Assert.Equal(built.Width, cached.Width);
        Assert.True(built.Pixels.SequenceEqual(cached.Pixels), "the cached sprites and font draw the same picture");
    }

    /// <summary>
    /// Both runs boot a new game on an empty store and take one step of the same length, so a
    /// difference in the pictures comes from the drawer's textures.
    /// </summary>
    private static Screenshot DrawFirstScreen(string cacheFolder)
    {
        using var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        host.Input.ScreenSize = new Vector2(GameOptions.DefaultWidth, GameOptions.DefaultHeight);
        using var ads = DesktopAds.Install(host);
        GameBootstrap.Boot(host, new BootOptions());
        host.Tick(1f / 60f);
        TestWindow.Ensure();
        var target = Raylib.LoadRenderTexture(GameOptions.DefaultWidth, GameOptions.DefaultHeight);
        // A drawer of its own, because one that already holds its textures would not go to the
        // cache folder.
        using var drawer = new UIDrawer(host.Content, host.Log) { CacheFolder = cacheFolder };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        drawer.Draw(host.UI);
        Raylib.EndTextureMode();
        var shot = TexturePixels.Read(target.Texture);
        Raylib.UnloadRenderTexture(target);
        return shot;
    }

    /// <summary>An RGBA image whose bytes all differ from level to level, with <paramref name="mipmaps"/> levels.</summary>
    private static Image Gradient(int width, int height, int mipmaps)
    {
        var size = BuiltTextureCache.DataSize(width, height, PixelFormat.UncompressedR8G8B8A8, mipmaps);
        // Allocated by raylib because UnloadImage later frees Data with raylib's own allocator.
        var data = (byte*)Raylib.MemAlloc((uint)size);
        // The cast wraps: index 36 gives 255 and index 37 gives 262, stored as 6.
        for (var i = 0; i < size; i++) data[i] = (byte)(i * 7 + 3);
        return new Image { Data = data, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private static byte[] Deflated(byte[] bytes)
    {
        using var stream = new MemoryStream();
        // The compressor is closed before the stream is read, since closing it writes the last
        // block and the checksum.
        using (var deflate = new System.IO.Compression.ZLibStream(stream, System.IO.Compression.CompressionLevel.Fastest)) deflate.Write(bytes);
        return stream.ToArray();
    }
}
