using System.Numerics;
using System.Reflection;
using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;
using Raylib_cs;

namespace Gloop.Desktop.UI;

/// <summary>
/// The font of every UI text: the TTF named in <c>config/ui.json</c>, from <c>content/fonts</c>,
/// turned into a signed-distance atlas at the configured base size and drawn through a small
/// shader, so that the same atlas gives sharp letters at any canvas scale. Without the file, with
/// a file that is not a sound TrueType font with the UI's letters (checked before the native
/// library sees it, see <see cref="TrueTypeCheck"/>), or if the shader cannot be built, texts fall
/// back to raylib's built-in font, said once in the log. The atlas and the glyphs' places in it
/// are built on the first run and then read from the built-picture cache
/// (<see cref="BuiltTextureCache"/>), as building them takes a good part of a start.
/// </summary>
public sealed unsafe class UIFont : IDisposable
{
    public const string Folder = "fonts";

    /// <summary>The characters put into the atlas: printable ASCII, Latin-1, and typographic punctuation.</summary>
    private static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(160, 96))
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026 })
        .ToArray();

    /// <summary>The characters a font must have to be used: printable ASCII, which every UI text is written in.</summary>
    private static ReadOnlySpan<int> Required => Codepoints.AsSpan(0, 95);

    /// <summary>The others are drawn when the font has them, and as its missing-character glyph when not.</summary>
    private static ReadOnlySpan<int> Optional => Codepoints.AsSpan(95);

    private readonly ContentLibrary _content;
    private readonly Log? _log;
    private readonly UIDrawingConfig _config;
    private readonly BuiltTextureCache _cache;
    private Font _font;
    private Shader _shader;
    private bool _ownsFont;
    private bool _loaded;

    public UIFont(ContentLibrary content, Log? log, UIDrawingConfig config, BuiltTextureCache? cache = null)
    {
        _content = content;
        _log = log;
        _config = config;
        _cache = cache ?? new BuiltTextureCache(null, log);
    }

    /// <summary>True once the content font and its shader are in use (false on the built-in fallback).</summary>
    public bool IsContentFont => _ownsFont;

    public float LineHeight => _config.LineHeight;

    public float LetterSpacing => _config.LetterSpacing;

    public Font Font
    {
        get
        {
            Load();
            return _font;
        }
    }

    /// <summary>Builds the atlas and the shader; needs the window's graphics context. Later calls do nothing.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        // The bytes checked are the bytes the native library gets.
        if (Read(_content, _config, out var bytes) is { } problem)
        {
            Fallback(problem);
            return;
        }

        var source = System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(ReadShader("ui-text-sdf.fs.glsl"));
        var shader = Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)source);
        System.Runtime.InteropServices.Marshal.FreeCoTaskMem(source);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Fallback("the text shader did not compile");
            return;
        }

        var key = BuiltTextureCache.KeyOf("font", bytes, $"sdf/{_config.FontBaseSize}/{string.Join(',', Codepoints)}/padding 0/pack 1");
        var font = new Font { BaseSize = _config.FontBaseSize, GlyphCount = Codepoints.Length, GlyphPadding = 0 };
        if (_cache.TryRead(key, out var cached, out var places) && TryReadGlyphs(places, ref font))
        {
            font.Texture = Raylib.LoadTextureFromImage(cached);
            Raylib.UnloadImage(cached);
            Use(font, shader);
            return;
        }

        if (cached.Data != null) Raylib.UnloadImage(cached);
        fixed (byte* data = bytes)
        fixed (int* codepoints = Codepoints)
        {
            font.Glyphs = Raylib.LoadFontData(data, bytes.Length, _config.FontBaseSize, codepoints, Codepoints.Length, FontType.Sdf);
        }

        if (font.Glyphs == null)
        {
            Raylib.UnloadShader(shader);
            Fallback($"the font file {_content.PathOf(Path.Combine(Folder, _config.FontFile))} could not be read");
            return;
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, font.BaseSize, 0, 1);
        font.Recs = recs;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        _cache.Write(key, atlas, WriteGlyphs(font));
        Raylib.UnloadImage(atlas);
        Use(font, shader);
    }

    private void Use(Font font, Shader shader)
    {
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _font = font;
        _shader = shader;
        _ownsFont = true;
    }

    /// <summary>Each glyph's codepoint, offsets, advance and place in the atlas, 32 bytes a glyph.</summary>
    private static byte[] WriteGlyphs(Font font)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            writer.Write(glyph.Value);
            writer.Write(glyph.OffsetX);
            writer.Write(glyph.OffsetY);
            writer.Write(glyph.AdvanceX);
            writer.Write(rec.X);
            writer.Write(rec.Y);
            writer.Write(rec.Width);
            writer.Write(rec.Height);
        }

        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>Fills the glyphs and their places from a cache entry (allocated by raylib, so unloading the font frees them).</summary>
    private static bool TryReadGlyphs(byte[] places, ref Font font)
    {
        if (places.Length != font.GlyphCount * 32) return false;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * font.GlyphCount));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * font.GlyphCount));
        using var reader = new BinaryReader(new MemoryStream(places));
        for (var i = 0; i < font.GlyphCount; i++)
        {
            glyphs[i] = new GlyphInfo
            {
                Value = reader.ReadInt32(),
                OffsetX = reader.ReadInt32(),
                OffsetY = reader.ReadInt32(),
                AdvanceX = reader.ReadInt32(),
            };
            recs[i] = new Rectangle(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            if (glyphs[i].Value != Codepoints[i])
            {
                Raylib.MemFree(glyphs);
                Raylib.MemFree(recs);
                return false;
            }
        }

        font.Glyphs = glyphs;
        font.Recs = recs;
        return true;
    }

    /// <summary>Starts drawing texts in this font (the distance-field shader); pair with <see cref="End"/>.</summary>
    public void Begin()
    {
        Load();
        if (_ownsFont) Raylib.BeginShaderMode(_shader);
    }

    public void End()
    {
        if (_ownsFont) Raylib.EndShaderMode();
    }

    /// <summary>The width in pixels of one NUL-terminated UTF-8 line at <paramref name="size"/> pixels.</summary>
    public float Measure(sbyte* line, float size) => Raylib.MeasureTextEx(Font, line, size, size * _config.LetterSpacing).X;

    /// <summary>Draws one NUL-terminated UTF-8 line with its top-left corner at <paramref name="at"/>.</summary>
    public void Draw(sbyte* line, Vector2 at, float size, Color colour) =>
        Raylib.DrawTextEx(Font, line, at, size, size * _config.LetterSpacing, colour);

    public void Dispose()
    {
        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
            Raylib.UnloadShader(_shader);
        }

        _font = default;
        _shader = default;
        _ownsFont = false;
        _loaded = false;
    }

    /// <summary>
    /// Null if the configured font file can be used; otherwise why not, as the warning says it.
    /// Reads the file, and nothing native: runs without a window check the font with it.
    /// </summary>
    public static string? Check(ContentLibrary content, UIDrawingConfig config) => Read(content, config, out _);

    private static string? Read(ContentLibrary content, UIDrawingConfig config, out byte[] bytes)
    {
        bytes = [];
        var relative = Path.Combine(Folder, config.FontFile);
        if (!content.Exists(relative)) return $"the font file {content.PathOf(relative)} is missing";
        try
        {
            bytes = File.ReadAllBytes(content.PathOf(relative));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the font file {content.PathOf(relative)} could not be read ({e.Message})";
        }

        var problem = TrueTypeCheck.Problem(bytes, Required, Optional);
        return problem is null ? null : $"the font file {content.PathOf(relative)} cannot be used: {problem}";
    }

    private void Fallback(string why)
    {
        _log?.System(LogLevel.Warning, $"UI font: {why}; texts use the built-in font.");
        _font = Raylib.GetFontDefault();
    }

    private static string ReadShader(string file)
    {
        var assembly = Assembly.GetExecutingAssembly();
        using var stream = assembly.GetManifestResourceStream($"Gloop.Desktop.Rendering.Shaders.{file}")
                           ?? throw new InvalidOperationException($"The desktop's shader {file} is not built into the program.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
