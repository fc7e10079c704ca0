using System.Numerics;
using Gloop.Desktop.Rendering;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.UI;
using Raylib_cs;
using EngineColor = Gloop.Engine.Rendering.Color;
using EngineImage = Gloop.Engine.UI.Image;

namespace Gloop.Desktop.UI;

/// <summary>
/// Draws the UI over the game: every graphic of <see cref="UISystem.DrawList"/>, in order, with its
/// colour, state tint and group alpha. Sprites come from <c>sprites/&lt;name&gt;.png</c> in the content
/// folder, loaded once; "circle" and "ring" without a file are drawn as shapes, and an image without
/// a sprite is a plain rectangle. Coordinates: the UI's screen points (y up) are flipped into the
/// render target's pixels (y down), offset by the game area's origin.
/// </summary>
public sealed class UIDrawer : IOverlayRenderer, IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private ContentLibrary? _content;

    public UIDrawer(ContentLibrary? content = null)
    {
        _content = content;
    }

    /// <summary>Draws the host's UI into the game screen the window has bound.</summary>
    public void DrawOverlay(GameHost host, Vector2 screenSize)
    {
        _content ??= host.Content;
        Draw(host.UI);
    }

    /// <summary>Lays out and draws the UI into the current render target; the game area starts at <paramref name="origin"/>.</summary>
    public void Draw(UISystem ui, Vector2 origin = default)
    {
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
                    DrawImage(image, quad, at, ToRaylib(colour));
                    break;
                case Text text:
                    DrawText(text, quad, at, ToRaylib(colour));
                    break;
            }
        }
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture is { } t) Raylib.UnloadTexture(t);
        }

        _textures.Clear();
    }

    internal static Color ToRaylib(EngineColor colour)
    {
        var (r, g, b, a) = colour.ToBytes();
        return new Color(r, g, b, a);
    }

    private void DrawImage(EngineImage image, UIQuad quad, Vector2 at, Color colour)
    {
        var size = quad.Size;
        var fill = image.Filled ? image.FillAmount : 1f;
        if (fill <= 0f) return;
        var origin = new Vector2(quad.Pivot.X * size.X, (1f - quad.Pivot.Y) * size.Y);
        var rotation = -quad.Rotation;
        var name = image.Sprite?.Name;
        var texture = name is null ? null : Texture(name);

        if (image.Filled && image.FillMethod == FillMethod.Radial360)
        {
            // A sweep clockwise from the top, drawn as a sector of the inscribed circle.
            var centre = at + Rotate(new Vector2(size.X * 0.5f, size.Y * 0.5f) - origin, rotation);
            var radius = MathF.Min(size.X, size.Y) * 0.5f;
            Raylib.DrawCircleSector(centre, radius, -90f + rotation, -90f + rotation + 360f * fill, 48, colour);
            return;
        }

        var width = size.X;
        var height = size.Y;
        var originY = origin.Y;
        var srcFractionX = 1f;
        var srcFractionY = 1f;
        if (image.Filled && image.FillMethod == FillMethod.Horizontal)
        {
            width *= fill;
            srcFractionX = fill;
        }
        else if (image.Filled && image.FillMethod == FillMethod.Vertical)
        {
            // Keep the lower part: the drawn rectangle starts lower, with the pivot where it was.
            height *= fill;
            originY -= size.Y * (1f - fill);
            srcFractionY = fill;
        }

        var dest = new Rectangle(at.X, at.Y, width, height);
        var drawOrigin = new Vector2(origin.X, originY);
        if (texture is { } t)
        {
            var src = new Rectangle(0, t.Height * (1f - srcFractionY), t.Width * srcFractionX, t.Height * srcFractionY);
            Raylib.DrawTexturePro(t, src, dest, drawOrigin, rotation, colour);
            return;
        }

        switch (name)
        {
            case "circle":
            case "ring":
            {
                var centre = at + Rotate(new Vector2(size.X * 0.5f, size.Y * 0.5f) - origin, rotation);
                var radius = MathF.Min(size.X, size.Y) * 0.5f;
                if (name == "circle") Raylib.DrawCircleV(centre, radius, colour);
                else Raylib.DrawRing(centre, radius * 0.82f, radius, 0f, 360f, 64, colour);
                break;
            }
            default:
                Raylib.DrawRectanglePro(dest, drawOrigin, rotation, colour);
                break;
        }
    }

    private static void DrawText(Text text, UIQuad quad, Vector2 at, Color colour)
    {
        if (string.IsNullOrEmpty(text.Value)) return;
        var scale = quad.Size.Y / Math.Max(text.RectTransform.Size.Y, 1e-3f);
        var fontSize = MathF.Max(1f, text.FontSize * scale);
        var font = Raylib.GetFontDefault();
        var spacing = fontSize / 10f;
        var measured = Raylib.MeasureTextEx(font, text.Value, fontSize, spacing);
        var topLeft = new Vector2(-quad.Pivot.X * quad.Size.X, -(1f - quad.Pivot.Y) * quad.Size.Y);
        var x = text.Alignment switch
        {
            TextAlignment.Left => topLeft.X,
            TextAlignment.Right => topLeft.X + quad.Size.X - measured.X,
            _ => topLeft.X + (quad.Size.X - measured.X) * 0.5f,
        };
        var y = topLeft.Y + (quad.Size.Y - measured.Y) * 0.5f;
        Raylib.DrawTextPro(font, text.Value, at, new Vector2(-x, -y), -quad.Rotation, fontSize, spacing, colour);
    }

    private Texture2D? Texture(string name)
    {
        if (_textures.TryGetValue(name, out var known)) return known;
        Texture2D? texture = null;
        if (_content is null) return null;
        var path = _content.PathOf(Path.Combine("sprites", name + ".png"));
        if (File.Exists(path))
        {
            var loaded = Raylib.LoadTexture(path);
            if (loaded.Id != 0)
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                texture = loaded;
            }
        }

        _textures[name] = texture;
        return texture;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
