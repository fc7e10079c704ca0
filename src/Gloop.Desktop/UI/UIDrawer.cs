using System.Numerics;
using Gloop.Desktop.Rendering;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.UI;
using Raylib_cs;
using EngineColor = Gloop.Engine.Rendering.Color;
using EngineImage = Gloop.Engine.UI.Image;

namespace Gloop.Desktop.UI;

/// <summary>
/// Draws the UI over the game: every graphic of <see cref="UISystem.DrawList"/>, in order, tinted by
/// its colour, its button state (a pressed button is darker) and its groups' alpha.
/// <para>
/// Images show their sprite (see <see cref="SpriteCache"/>): whole, or in nine parts for the
/// stretchable ones, whose borders scale with the canvas; partly filled images cut the sprite from
/// the right, from the top, or sweep it clockwise from the top. An image without a sprite is a plain
/// rectangle. Texts use the UI font (see <see cref="UIFont"/>), aligned in their rectangle, vertically
/// centred, at their font size scaled with the canvas; a line too wide for its rectangle is drawn
/// smaller so that it fits.
/// </para>
/// <para>
/// Coordinates: the UI's screen points (y up) are flipped into the render target's pixels (y down),
/// offset by the game area's origin. Rotated rectangles are drawn through the transform stack, so
/// every kind of graphic turns the same way.
/// </para>
/// </summary>
public sealed unsafe class UIDrawer : IOverlayRenderer, IDisposable
{
    /// <summary>How often (in frames) buffers of texts that are no longer drawn are freed.</summary>
    private const int TextSweepFrames = 300;

    private readonly Dictionary<Text, TextLineBuffer> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _gone = new();
    private ContentLibrary? _content;
    private Log? _log;
    private SpriteCache? _sprites;
    private UIFont? _font;
    private bool _inText;
    private long _frame;

    public UIDrawer(ContentLibrary? content = null, Log? log = null)
    {
        _content = content;
        _log = log;
    }

    /// <summary>
    /// Where the pictures built from the content (sprite mipmaps, the font atlas) are kept between
    /// runs; null builds them at every start. Set before the first frame is drawn.
    /// </summary>
    public string? CacheFolder { get; set; }

    /// <summary>The sprites in use, once the first frame has been drawn.</summary>
    public SpriteCache? Sprites => _sprites;

    /// <summary>The font in use, once the first frame has been drawn.</summary>
    public UIFont? Font => _font;

    /// <summary>Draws the host's UI into the game screen the window has bound.</summary>
    public void DrawOverlay(GameHost host, Vector2 screenSize)
    {
        _content ??= host.Content;
        _log ??= host.Log;
        Draw(host.UI);
    }

    /// <summary>Lays out and draws the UI into the current render target; the game area starts at <paramref name="origin"/>.</summary>
    public void Draw(UISystem ui, Vector2 origin = default)
    {
        EnsureLoaded();
        _frame++;
        ui.Layout();
        var height = ui.ScreenSize.Y;
        var items = ui.DrawList;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var graphic = item.Graphic;
            var colour = graphic.Color * graphic.Tint;
            colour = colour with { A = colour.A * item.Alpha };
            if (colour.A <= 0.002f) continue;
            var quad = graphic.RectTransform.GetScreenQuad();
            if (quad.Size.X <= 0f || quad.Size.Y <= 0f) continue;
            var at = new Vector2(origin.X + quad.Position.X, origin.Y + height - quad.Position.Y);
            switch (graphic)
            {
                case EngineImage image:
                    EndText();
                    DrawImage(image, quad, at, ToRaylib(colour));
                    break;
                case Text text:
                    DrawText(text, quad, at, ToRaylib(colour));
                    break;
            }
        }

        EndText();
        if (_frame % TextSweepFrames == 0) SweepTexts();
    }

    public void Dispose()
    {
        foreach (var buffer in _texts.Values) buffer.Dispose();
        _texts.Clear();
        _sprites?.Dispose();
        _sprites = null;
        _font?.Dispose();
        _font = null;
    }

    internal static Color ToRaylib(EngineColor colour)
    {
        var (r, g, b, a) = colour.ToBytes();
        return new Color(r, g, b, a);
    }

    private void EnsureLoaded()
    {
        if (_sprites is not null) return;
        _content ??= new ContentLibrary(ContentLibrary.DefaultRoot);
        var cache = new BuiltTextureCache(CacheFolder, _log);
        _sprites = new SpriteCache(_content, _log, cache);
        _sprites.Load();
        _font = new UIFont(_content, _log, UIDrawingConfig.Load(_content), cache);
        _font.Load();
    }

    /// <summary>
    /// Moves the drawing origin to the rectangle's pivot and turns it with the rectangle; the
    /// rectangle's top-left corner is then at the returned point, in pixels (y down).
    /// </summary>
    private static Vector2 BeginLocal(UIQuad quad, Vector2 at)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(at.X, at.Y, 0f);
        if (quad.Rotation != 0f) Rlgl.Rotatef(-quad.Rotation, 0f, 0f, 1f);
        return new Vector2(-quad.Pivot.X * quad.Size.X, -(1f - quad.Pivot.Y) * quad.Size.Y);
    }

    private void DrawImage(EngineImage image, UIQuad quad, Vector2 at, Color colour)
    {
        var fill = image.Filled ? image.FillAmount : 1f;
        if (fill <= 0f) return;
        var size = quad.Size;
        var name = image.Sprite?.Name;
        SpriteTexture? sprite = null;
        if (name is not null && _sprites!.TryGet(name, out var found)) sprite = found;

        var topLeft = BeginLocal(quad, at);
        var local = new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y);
        try
        {
            if (image.Filled && image.FillMethod == FillMethod.Radial360 && fill < 1f)
            {
                var texture = sprite?.Texture.Id ?? Rlgl.GetTextureIdDefault();
                DrawRadial(texture, local, fill, colour);
                return;
            }

            if (sprite is null && name is "circle" or "ring")
            {
                DrawShape(name, local, colour);
                return;
            }

            var dest = local;
            var src = sprite is null ? default : new Rectangle(0, 0, sprite.Texture.Width, sprite.Texture.Height);
            if (image.Filled && image.FillMethod == FillMethod.Horizontal)
            {
                dest.Width *= fill;
                src.Width *= fill;
            }
            else if (image.Filled && image.FillMethod == FillMethod.Vertical)
            {
                // Keep the lower part.
                dest.Y += dest.Height * (1f - fill);
                dest.Height *= fill;
                src.Y += src.Height * (1f - fill);
                src.Height *= fill;
            }

            if (sprite is null)
            {
                Raylib.DrawRectangleRec(dest, colour);
            }
            else if (sprite.Slices is { } slices && !image.Filled)
            {
                DrawSliced(sprite.Texture, slices, dest, image.RectTransform.Size, colour);
            }
            else
            {
                Raylib.DrawTexturePro(sprite.Texture, src, dest, Vector2.Zero, 0f, colour);
            }
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }

    /// <summary>
    /// A stretchable sprite: its borders are as many reference units as the sprite has pixels, so
    /// they scale with the canvas like everything else (and shrink when the rectangle is too small).
    /// </summary>
    private static void DrawSliced(Texture2D texture, NPatchInfo slices, Rectangle dest, Vector2 referenceSize, Color colour)
    {
        var scale = referenceSize.X > 0f ? dest.Width / referenceSize.X : 1f;
        if (scale <= 0f) return;
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1f);
        var inUnits = new Rectangle(dest.X / scale, dest.Y / scale, dest.Width / scale, dest.Height / scale);
        Raylib.DrawTextureNPatch(texture, slices, inUnits, Vector2.Zero, 0f, colour);
        Rlgl.PopMatrix();
    }

    /// <summary>"circle" and "ring" without a sprite file: drawn whole (a cut fill does not apply to them).</summary>
    private static void DrawShape(string name, Rectangle local, Color colour)
    {
        var centre = new Vector2(local.X + local.Width * 0.5f, local.Y + local.Height * 0.5f);
        var radius = MathF.Min(local.Width, local.Height) * 0.5f;
        if (name == "circle") Raylib.DrawCircleV(centre, radius, colour);
        else Raylib.DrawRing(centre, radius * 0.82f, radius, 0f, 360f, 64, colour);
    }

    /// <summary>
    /// The part of the rectangle swept clockwise from straight up through <paramref name="fill"/> of a
    /// turn, as a fan of triangles from the centre to points on the rectangle's edge (its corners
    /// included), textured so that the sprite stays where it is.
    /// </summary>
    private static void DrawRadial(uint texture, Rectangle local, float fill, Color colour)
    {
        var hw = local.Width * 0.5f;
        var hh = local.Height * 0.5f;
        var centre = new Vector2(local.X + hw, local.Y + hh);
        var end = fill * MathF.Tau;
        var corner = MathF.Atan2(hw, hh);
        Span<float> angles = stackalloc float[6];
        var count = 0;
        angles[count++] = 0f;
        var corners = (stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner });
        foreach (var a in corners)
        {
            if (a < end) angles[count++] = a;
        }

        angles[count++] = end;

        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var previous = EdgePoint(angles[0]);
        for (var i = 1; i < count; i++)
        {
            var next = EdgePoint(angles[i]);
            // Counter-clockwise on screen, the way raylib faces its own shapes.
            Vertex(centre);
            Vertex(next);
            Vertex(previous);
            previous = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 EdgePoint(float angle)
        {
            var (s, c) = MathF.SinCos(angle);
            var d = new Vector2(s, -c);
            var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
            var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
            return centre + d * MathF.Min(tx, ty);
        }

        void Vertex(Vector2 p)
        {
            Rlgl.TexCoord2f((p.X - local.X) / local.Width, (p.Y - local.Y) / local.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private void DrawText(Text text, UIQuad quad, Vector2 at, Color colour)
    {
        if (string.IsNullOrEmpty(text.Value)) return;
        var font = _font!;
        var buffer = BufferOf(text);
        var scale = quad.Size.Y / Math.Max(text.RectTransform.Size.Y, 1e-3f);
        var size = MathF.Max(1f, text.FontSize * scale);

        // Shrink a text that does not fit its rectangle, across or down.
        var widest = 0f;
        for (var i = 0; i < buffer.LineCount; i++) widest = MathF.Max(widest, font.Measure(buffer.Line(i), size));
        var lineHeight = font.LineHeight;
        var blockHeight = size * (1f + (buffer.LineCount - 1) * lineHeight);
        var shrink = MathF.Min(widest > quad.Size.X ? quad.Size.X / widest : 1f, blockHeight > quad.Size.Y ? quad.Size.Y / blockHeight : 1f);
        if (shrink < 1f)
        {
            size = MathF.Max(1f, size * shrink);
            blockHeight *= shrink;
        }

        BeginText();
        var topLeft = BeginLocal(quad, at);
        var y = topLeft.Y + (quad.Size.Y - blockHeight) * 0.5f;
        for (var i = 0; i < buffer.LineCount; i++)
        {
            var line = buffer.Line(i);
            var x = topLeft.X;
            if (text.Alignment != TextAlignment.Left)
            {
                var width = font.Measure(line, size);
                x += text.Alignment == TextAlignment.Right ? quad.Size.X - width : (quad.Size.X - width) * 0.5f;
            }

            font.Draw(line, new Vector2(x, y), size, colour);
            y += size * lineHeight;
        }

        Rlgl.PopMatrix();
    }

    private TextLineBuffer BufferOf(Text text)
    {
        if (!_texts.TryGetValue(text, out var buffer))
        {
            buffer = new TextLineBuffer();
            _texts.Add(text, buffer);
        }

        buffer.Set(text.Value);
        buffer.LastUsedFrame = _frame;
        return buffer;
    }

    private void BeginText()
    {
        if (_inText) return;
        _font!.Begin();
        _inText = true;
    }

    private void EndText()
    {
        if (!_inText) return;
        _font!.End();
        _inText = false;
    }

    /// <summary>Frees the buffers of texts that were destroyed or have not been drawn for a while.</summary>
    private void SweepTexts()
    {
        foreach (var (text, buffer) in _texts)
        {
            if (text.IsDestroyed || _frame - buffer.LastUsedFrame > TextSweepFrames) _gone.Add(text);
        }

        foreach (var text in _gone)
        {
            _texts[text].Dispose();
            _texts.Remove(text);
        }

        _gone.Clear();
    }
}
