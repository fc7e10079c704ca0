using System.IO.Compression;
using System.Security.Cryptography;
using Gloop.Engine.Diagnostics;
using Raylib_cs;

namespace Gloop.Desktop.UI;

/// <summary>
/// Pictures the UI builds from its content files at start (each sprite's chain of smaller copies,
/// the font's distance-field atlas), kept in the data folder's <c>cache</c> folder so that they are
/// built on the first run only. An entry is named by a hash of everything it is built from (the
/// source file's bytes and the settings), so a changed file or setting simply misses and is built
/// again. A missing, unreadable or damaged entry is never an error: the picture is built as on a
/// first run and the entry written anew. Writing is best effort (a temporary file renamed into
/// place, so a crash leaves no half entry); a failure is said once in the log.
/// </summary>
public sealed unsafe class BuiltTextureCache
{
    /// <summary>The folder under the data folder that holds the entries.</summary>
    public const string FolderName = "cache";

    private const uint Magic = 0x58544C47; // "GLTX"
    private const int Version = 1;

    private readonly Log? _log;
    private bool _reportedWriteFailure;

    /// <param name="folder">Where the entries live; null keeps nothing (every picture is built every time).</param>
    public BuiltTextureCache(string? folder, Log? log)
    {
        Folder = folder;
        _log = log;
    }

    public string? Folder { get; }

    /// <summary>The name of the entry built from <paramref name="source"/> with <paramref name="settings"/>.</summary>
    public static string KeyOf(string kind, ReadOnlySpan<byte> source, string settings)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes($"{kind}/{Version}/{settings}/"));
        hash.AppendData(source);
        return $"{kind}-{Convert.ToHexStringLower(hash.GetHashAndReset())}";
    }

    /// <summary>
    /// Reads an entry: an image (its data allocated by raylib, so <c>UnloadImage</c> frees it) and the
    /// entry's extra bytes. False when there is no usable entry.
    /// </summary>
    public bool TryRead(string key, out Image image, out byte[] extra)
    {
        image = default;
        extra = [];
        var path = PathOf(key);
        if (path is null || !File.Exists(path)) return false;
        try
        {
            using var file = File.OpenRead(path);
            using var reader = new BinaryReader(file);
            if (reader.ReadUInt32() != Magic || reader.ReadInt32() != Version) return false;
            var width = reader.ReadInt32();
            var height = reader.ReadInt32();
            var format = (PixelFormat)reader.ReadInt32();
            var mipmaps = reader.ReadInt32();
            var extraLength = reader.ReadInt32();
            var packedLength = reader.ReadInt32();
            if (width is < 1 or > 16384 || height is < 1 or > 16384 || mipmaps is < 1 or > 15
                || !Enum.IsDefined(format) || extraLength is < 0 or > 1 << 20
                || packedLength < 0 || packedLength != file.Length - file.Position - extraLength)
            {
                return false;
            }

            var size = DataSize(width, height, format, mipmaps);
            extra = reader.ReadBytes(extraLength);
            var packed = reader.ReadBytes(packedLength);
            if (extra.Length != extraLength || packed.Length != packedLength) return false;
            var data = (byte*)Raylib.MemAlloc((uint)size);
            using (var inflate = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress))
            {
                var span = new Span<byte>(data, size);
                if (inflate.ReadAtLeast(span, size, throwOnEndOfStream: false) != size || inflate.ReadByte() != -1)
                {
                    Raylib.MemFree(data);
                    return false;
                }
            }

            image = new Image { Data = data, Width = width, Height = height, Format = format, Mipmaps = mipmaps };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            return false;
        }
    }

    /// <summary>Keeps <paramref name="image"/> (all its mip levels) and <paramref name="extra"/> under <paramref name="key"/>.</summary>
    public void Write(string key, Image image, ReadOnlySpan<byte> extra)
    {
        var path = PathOf(key);
        if (path is null) return;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var packed = new MemoryStream();
            using (var deflate = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                deflate.Write(new ReadOnlySpan<byte>(image.Data, DataSize(image.Width, image.Height, image.Format, image.Mipmaps)));
            }

            using (var file = File.Create(temp))
            using (var writer = new BinaryWriter(file))
            {
                writer.Write(Magic);
                writer.Write(Version);
                writer.Write(image.Width);
                writer.Write(image.Height);
                writer.Write((int)image.Format);
                writer.Write(image.Mipmaps);
                writer.Write(extra.Length);
                writer.Write((int)packed.Length);
                writer.Write(extra);
                writer.Write(packed.GetBuffer(), 0, (int)packed.Length);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the entry is simply built again next time.
            }

            if (_reportedWriteFailure) return;
            _reportedWriteFailure = true;
            _log?.System(LogLevel.Warning, $"Built pictures cannot be kept in {Folder} ({e.Message}); they are built at every start.");
        }
    }

    /// <summary>Bytes of an image's data with all its mip levels, as raylib lays them out.</summary>
    public static int DataSize(int width, int height, PixelFormat format, int mipmaps)
    {
        var size = 0;
        for (var level = 0; level < mipmaps; level++)
        {
            size += Raylib.GetPixelDataSize(width, height, format);
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return size;
    }

    private string? PathOf(string key) => Folder is null ? null : Path.Combine(Folder, key + ".bin");
}
