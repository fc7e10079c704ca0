using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;
using Raylib_cs;

namespace Gloop.Desktop.UI;

/// <summary>A sprite ready to draw: its texture and, for a stretchable sprite, the border that keeps its size.</summary>
public sealed class SpriteTexture
{
    internal SpriteTexture(string name, Texture2D texture, NPatchInfo? slices, bool isPlaceholder)
    {
        Name = name;
        Texture = texture;
        Slices = slices;
        IsPlaceholder = isPlaceholder;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    /// <summary>Set for a stretchable sprite: drawn in nine parts, the corners and edges keeping their size.</summary>
    public NPatchInfo? Slices { get; }

    /// <summary>True for the stand-in drawn for a sprite that has no file.</summary>
    public bool IsPlaceholder { get; }
}

/// <summary>
/// The UI's sprites, loaded once: every <c>sprites/*.png</c> of the content folder becomes a
/// texture (with mipmaps, so it stays smooth when drawn small) the first time the UI is drawn, so
/// no file is read while the game plays. <c>sprites/sprites.json</c> names the stretchable sprites
/// and their borders.
/// <para>
/// A name without a file is drawn as a magenta and black checkerboard, and said once in the log,
/// so a missing picture is plain to see without stopping the game. The names "circle" and "ring"
/// are the exception: without a file they are drawn as shapes (<see cref="TryGet"/> returns false).
/// </para>
/// </summary>
public sealed class SpriteCache : IDisposable
{
    public const string Folder = "sprites";
    public const string SlicesFile = "sprites/sprites.json";

    private readonly ContentLibrary _content;
    private readonly Log? _log;
    private readonly BuiltTextureCache _cache;
    private readonly Dictionary<string, SpriteTexture> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private Texture2D _placeholder;
    private bool _loaded;

    public SpriteCache(ContentLibrary content, Log? log, BuiltTextureCache? cache = null)
    {
        _content = content;
        _log = log;
        _cache = cache ?? new BuiltTextureCache(null, log);
    }

    /// <summary>How many sprite files were loaded.</summary>
    public int Count => _sprites.Count;

    /// <summary>The names asked for that have no file, in the order they were first asked for.</summary>
    public IReadOnlyCollection<string> Missing => _missing;

    /// <summary>Loads every sprite file; needs the window's graphics context. Later calls do nothing.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var slices = ReadSlices(_content);
        var folder = _content.PathOf(Folder);
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*.png"))
            {
                var name = Path.GetFileNameWithoutExtension(path);
                // Checked before the native decoder sees it: the bytes checked are the bytes it gets.
                if (ReadPng(path, out var png) is { } problem)
                {
                    _log?.System(LogLevel.Warning, $"Sprite '{name}' could not be read from {path} ({problem}); a placeholder is drawn instead.");
                    continue;
                }

                var texture = LoadWithMipmaps(png);
                if (texture.Id == 0)
                {
                    _log?.System(LogLevel.Warning, $"Sprite '{name}' could not be read from {path}; a placeholder is drawn instead.");
                    continue;
                }

                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                NPatchInfo? patch = null;
                if (slices.TryGetValue(name, out var border))
                {
                    patch = new NPatchInfo
                    {
                        Source = new Rectangle(0, 0, texture.Width, texture.Height),
                        Left = border[0],
                        Top = border[1],
                        Right = border[2],
                        Bottom = border[3],
                        Layout = NPatchLayout.NinePatch,
                    };
                }

                _sprites[name] = new SpriteTexture(name, texture, patch, isPlaceholder: false);
            }
        }

        var checker = Raylib.GenImageChecked(16, 16, 4, 4, new Color(255, 0, 255, 255), new Color(20, 20, 20, 255));
        _placeholder = Raylib.LoadTextureFromImage(checker);
        Raylib.UnloadImage(checker);
        Raylib.SetTextureFilter(_placeholder, TextureFilter.Point);
    }

    /// <summary>
    /// The texture of a checked PNG with its chain of smaller copies, which are made on the first
    /// run and then read from the built-picture cache. A texture id of 0 means it could not be decoded.
    /// </summary>
    private unsafe Texture2D LoadWithMipmaps(byte[] png)
    {
        var key = BuiltTextureCache.KeyOf("sprite", png, "mipmaps");
        if (!_cache.TryRead(key, out var image, out _))
        {
            image = Raylib.LoadImageFromMemory(".png", png);
            if (!Raylib.IsImageValid(image)) return default;
            Raylib.ImageMipmaps(ref image);
            _cache.Write(key, image, default);
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    /// <summary>
    /// The sprite of <paramref name="name"/>: its texture, or the placeholder (logged the first time)
    /// when it has no file. False only for "circle" and "ring" without a file, which are drawn as shapes.
    /// </summary>
    public bool TryGet(string name, out SpriteTexture sprite)
    {
        Load();
        if (_sprites.TryGetValue(name, out sprite!)) return true;
        if (name is "circle" or "ring") return false;
        if (_missing.Add(name))
        {
            _log?.System(LogLevel.Warning,
                $"Sprite '{name}' not found: expected {_content.PathOf(Path.Combine(Folder, name + ".png"))}; a placeholder is drawn instead.");
        }

        sprite = new SpriteTexture(name, _placeholder, null, isPlaceholder: true);
        _sprites[name] = sprite;
        return true;
    }

    public void Dispose()
    {
        foreach (var sprite in _sprites.Values)
        {
            if (!sprite.IsPlaceholder) Raylib.UnloadTexture(sprite.Texture);
        }

        _sprites.Clear();
        if (_placeholder.Id != 0) Raylib.UnloadTexture(_placeholder);
        _placeholder = default;
        _loaded = false;
    }

    /// <summary>
    /// Every sprite file that cannot be used, with why, for runs without a window: the same check
    /// the window makes before its decoder reads a file.
    /// </summary>
    public static IEnumerable<(string Path, string Problem)> DamagedFiles(ContentLibrary content)
    {
        var folder = content.PathOf(Folder);
        if (!Directory.Exists(folder)) yield break;
        foreach (var path in Directory.EnumerateFiles(folder, "*.png"))
        {
            if (ReadPng(path, out _) is { } problem) yield return (path, problem);
        }
    }

    private static string? ReadPng(string path, out byte[] bytes)
    {
        bytes = [];
        try
        {
            if (new FileInfo(path).Length > 64 * 1024 * 1024) return "it is larger than 64 MB";
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }

        return NativeInput.PngProblem(bytes);
    }

    /// <summary>The stretchable sprites' borders (left, top, right, bottom) from sprites.json; none when it is absent.</summary>
    public static Dictionary<string, int[]> ReadSlices(ContentLibrary content)
    {
        var result = new Dictionary<string, int[]>(StringComparer.Ordinal);
        if (!content.Exists(SlicesFile)) return result;
        var root = content.Open(SlicesFile).Root;
        root.ExpectOnly("sliced");
        if (!root.TryGet("sliced", out var sliced)) return result;
        foreach (var (name, node) in sliced.AsObject().Properties())
        {
            var entry = node.AsObject();
            entry.ExpectOnly("border");
            var border = entry.GetArray("border", 4, 4);
            result[name] = new[] { border[0].AsInt(0, 4096), border[1].AsInt(0, 4096), border[2].AsInt(0, 4096), border[3].AsInt(0, 4096) };
        }

        return result;
    }
}
