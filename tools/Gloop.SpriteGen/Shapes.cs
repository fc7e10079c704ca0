using System.Numerics;

namespace Gloop.SpriteGen;

/// <summary>Distance functions of simple shapes, and ways to combine them.</summary>
internal static class Shapes
{
    public static Shape Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>A ring whose middle line has <paramref name="radius"/>, <paramref name="thickness"/> wide.</summary>
    public static Shape Ring(Vector2 centre, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f;

    public static Shape RoundBox(Vector2 centre, Vector2 halfSize, float cornerRadius) => p =>
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(cornerRadius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - cornerRadius;
    };

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends, <paramref name="radius"/> thick on each side.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float radius) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    };

    /// <summary>A closed polygon (any winding), optionally with its corners rounded by <paramref name="rounding"/>.</summary>
    public static Shape Polygon(Vector2[] points, float rounding = 0f) => p =>
    {
        var d = Vector2.DistanceSquared(p, points[0]);
        var sign = 1f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var e = points[j] - points[i];
            var w = p - points[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= points[i].Y;
            var c2 = p.Y < points[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }

        return sign * MathF.Sqrt(d) - rounding;
    };

    /// <summary>A star of <paramref name="points"/> points, the first pointing up.</summary>
    public static Shape Star(Vector2 centre, float outer, float inner, int points, float rounding)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / points;
            var r = (i % 2 == 0 ? outer : inner) - rounding;
            corners[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }

        return Polygon(corners, rounding);
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>A union that melts the shapes together over <paramref name="k"/> pixels, like drops of slime.</summary>
    public static Shape SmoothUnion(float k, params Shape[] shapes) => p =>
    {
        var d = shapes[0](p);
        for (var i = 1; i < shapes.Length; i++)
        {
            var e = shapes[i](p);
            var h = Math.Clamp(0.5f + 0.5f * (e - d) / k, 0f, 1f);
            d = float.Lerp(e, d, h) - k * h * (1f - h);
        }

        return d;
    };

    public static Shape Subtract(Shape shape, Shape cut) => p => MathF.Max(shape(p), -cut(p));

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    /// <summary>The band <paramref name="width"/> wide along the shape's edge.</summary>
    public static Shape Edge(Shape shape, float width) => p => MathF.Abs(shape(p)) - width * 0.5f;

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) about <paramref name="centre"/>.</summary>
    public static Shape Rotated(Shape shape, Vector2 centre, float degrees)
    {
        var (s, c) = MathF.SinCos(-degrees * MathF.PI / 180f);
        return p =>
        {
            var d = p - centre;
            return shape(centre + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c));
        };
    }

    public static Vector2 Polar(Vector2 centre, float radius, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        return centre + new Vector2(c, s) * radius;
    }
}

/// <summary>Colours for fills.</summary>
internal static class Paints
{
    public static Vector4 Grey(float value, float alpha = 1f) => new(value, value, value, alpha);

    public static Vector4 Rgb(float r, float g, float b, float alpha = 1f) => new(r, g, b, alpha);

    public static Paint Solid(Vector4 colour) => _ => colour;

    /// <summary>From <paramref name="top"/> at y = <paramref name="y0"/> to <paramref name="bottom"/> at y = <paramref name="y1"/>.</summary>
    public static Paint Vertical(Vector4 top, Vector4 bottom, float y0, float y1) =>
        p => Vector4.Lerp(top, bottom, Math.Clamp((p.Y - y0) / (y1 - y0), 0f, 1f));
}
