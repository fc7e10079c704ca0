using System.Numerics;
using static Gloop.SpriteGen.Paints;
using static Gloop.SpriteGen.Shapes;

namespace Gloop.SpriteGen;

/// <summary>
/// One sprite: its file name (without ".png"), its size in pixels, how it is drawn, and for
/// stretchable sprites the border (left, top, right, bottom, in pixels) that keeps its size while
/// the middle stretches.
/// </summary>
internal sealed record SpriteRecipe(string Name, int Width, int Height, Action<SpriteRaster> Draw, int[]? Border = null);

/// <summary>
/// The game's UI sprites. Most are white or grey so that the image colour the game gives them
/// tints them (aim markers take the aim kind's colour, buttons their button colour); the level
/// cells and the ad pictures carry their own colours. A dark rim keeps the small markers readable
/// over any background.
/// </summary>
internal static class SpriteCatalogue
{
    private static readonly Vector4 Rim = Grey(0.08f, 0.55f);
    private static readonly Vector4 White = Grey(1f);

    public static IEnumerable<SpriteRecipe> All()
    {
        yield return new("circle", 256, 256, r => r.Fill(Circle(r.Centre, 126f), White));
        // As thick as the ring drawn without a sprite: the inner edge at 82 % of the radius.
        yield return new("ring", 256, 256, r => r.Fill(Ring(r.Centre, 125f * 0.91f, 125f * 0.18f), White));

        yield return new("aim-enabled", 128, 128, AimEnabled);
        yield return new("aim-disabled", 128, 128, AimDisabled);
        yield return new("aim-enemy", 128, 128, AimEnemy);
        yield return new("aim-action", 128, 128, AimAction);
        yield return new("aim-shoot", 128, 128, AimShoot);
        yield return new("aim-freeze", 128, 128, AimFreeze);
        yield return new("aim-slick", 128, 128, AimSlick);
        yield return new("aim-temp", 128, 128, AimTemp);

        yield return new("star", 256, 256, StarIcon);

        yield return new("button", 160, 160, Button, new[] { 64, 64, 64, 64 });
        yield return new("panel", 200, 200, Panel, new[] { 80, 80, 80, 80 });

        yield return new("level_past", 256, 256, r => LevelCell(r, Rgb(0.62f, 0.88f, 0.6f), Rgb(0.45f, 0.76f, 0.47f), Rgb(0.17f, 0.47f, 0.27f), 10f));
        yield return new("level_present", 256, 256, LevelPresent);
        yield return new("level_future", 256, 256, r => LevelCell(r, Rgb(0.86f, 0.88f, 0.94f), Rgb(0.72f, 0.75f, 0.85f), Rgb(0.42f, 0.47f, 0.6f), 8f));

        yield return new("joystick_base", 256, 256, JoystickBase);
        yield return new("joystick_handle", 256, 256, JoystickHandle);
        yield return new("joystick_pointer", 128, 128, JoystickPointer);
        yield return new("hint_hand", 256, 256, HintHand);

        yield return new("icon_close", 128, 128, r => Icon(r, Union(Capsule(new(34, 34), new(94, 94), 12f), Capsule(new(94, 34), new(34, 94), 12f))));
        yield return new("icon_continue", 128, 128, r => Icon(r, Union(
            Capsule(new(24, 64), new(96, 64), 12f), Capsule(new(62, 28), new(100, 64), 12f), Capsule(new(62, 100), new(100, 64), 12f))));
        yield return new("icon_retry", 128, 128, IconRetry);
        yield return new("icon_skip", 128, 128, r => Icon(r, Union(
            Polygon(new Vector2[] { new(20, 30), new(60, 64), new(20, 98) }, 5f),
            Polygon(new Vector2[] { new(56, 30), new(96, 64), new(56, 98) }, 5f),
            Capsule(new(106, 34), new(106, 94), 8f))));

        yield return new("ad_card", 480, 320, AdCard);
        yield return new("ad_icon", 128, 128, r => Slime(r, new Vector2(64, 70), 50f));
    }

    private static void Marker(SpriteRaster r, Shape shape) => r.Outlined(shape, Vertical(White, Grey(0.86f), 10f, 118f), 4f, Rim);

    private static void AimEnabled(SpriteRaster r)
    {
        var c = r.Centre;
        Marker(r, Union(
            Ring(c, 38f, 9f),
            Circle(c, 7f),
            Capsule(c + new Vector2(0, -56), c + new Vector2(0, -32), 4.5f),
            Capsule(c + new Vector2(0, 56), c + new Vector2(0, 32), 4.5f),
            Capsule(c + new Vector2(-56, 0), c + new Vector2(-32, 0), 4.5f),
            Capsule(c + new Vector2(56, 0), c + new Vector2(32, 0), 4.5f)));
    }

    /// <summary>A freezing wall: a snowflake, six arms with a pair of twigs each.</summary>
    private static void AimFreeze(SpriteRaster r)
    {
        var c = r.Centre;
        var parts = new List<Shape> { Circle(c, 7f) };
        for (var i = 0; i < 6; i++)
        {
            var a = 90f + i * 60f;
            parts.Add(Capsule(c, Polar(c, 52f, a), 4.5f));
            var fork = Polar(c, 32f, a);
            parts.Add(Capsule(fork, Polar(fork, 16f, a + 45f), 3.5f));
            parts.Add(Capsule(fork, Polar(fork, 16f, a - 45f), 3.5f));
        }

        Marker(r, Union(parts.ToArray()));
    }

    /// <summary>A slick wall: a ring crossed by three slanted streaks, the way the hook slides off.</summary>
    private static void AimSlick(SpriteRaster r)
    {
        var c = r.Centre;
        Marker(r, Union(
            Ring(c, 40f, 8f),
            Capsule(c + new Vector2(-24, 10), c + new Vector2(-4, -26), 4.5f),
            Capsule(c + new Vector2(-8, 24), c + new Vector2(14, -16), 4.5f),
            Capsule(c + new Vector2(10, 28), c + new Vector2(26, 0), 4.5f)));
    }

    /// <summary>A temporary wall: a ring broken by a zigzag crack.</summary>
    private static void AimTemp(SpriteRaster r)
    {
        var c = r.Centre;
        var crack = Union(
            Capsule(c + new Vector2(-6, -50), c + new Vector2(6, -18), 6f),
            Capsule(c + new Vector2(6, -18), c + new Vector2(-8, 8), 6f),
            Capsule(c + new Vector2(-8, 8), c + new Vector2(6, 50), 6f));
        var line = Union(
            Capsule(c + new Vector2(-6, -30), c + new Vector2(6, -18), 3f),
            Capsule(c + new Vector2(6, -18), c + new Vector2(-8, 8), 3f),
            Capsule(c + new Vector2(-8, 8), c + new Vector2(2, 30), 3f));
        Marker(r, Union(Subtract(Ring(c, 40f, 9f), crack), line));
    }

    private static void AimDisabled(SpriteRaster r)
    {
        var c = r.Centre;
        Marker(r, Union(Ring(c, 40f, 10f), Capsule(c + new Vector2(-27, 27), c + new Vector2(27, -27), 5f)));
    }

    private static void AimEnemy(SpriteRaster r)
    {
        var c = r.Centre;
        var parts = new List<Shape> { Ring(c, 40f, 9f), Circle(c, 6f) };
        for (var i = 0; i < 4; i++)
        {
            var a = i * 90f;
            // Teeth pointing in at the diagonals, and short spikes out at the sides.
            parts.Add(Polygon(new[] { Polar(c, 16f, a + 45f), Polar(c, 38f, a + 27f), Polar(c, 38f, a + 63f) }, 2f));
            parts.Add(Capsule(Polar(c, 45f, a), Polar(c, 53f, a), 4.5f));
        }

        Marker(r, Union(parts.ToArray()));
    }

    private static void AimAction(SpriteRaster r)
    {
        var c = r.Centre;
        Marker(r, Union(Ring(c, 42f, 8f), Ring(c, 22f, 6f), Circle(c, 6f)));
    }

    private static void AimShoot(SpriteRaster r)
    {
        var c = r.Centre;
        const float h = 44f;
        const float arm = 20f;
        var parts = new List<Shape> { Circle(c, 9f) };
        for (var i = 0; i < 4; i++)
        {
            var sx = i % 2 == 0 ? -1f : 1f;
            var sy = i < 2 ? -1f : 1f;
            var corner = c + new Vector2(sx * h, sy * h);
            parts.Add(Capsule(corner, corner - new Vector2(sx * arm, 0), 5f));
            parts.Add(Capsule(corner, corner - new Vector2(0, sy * arm), 5f));
        }

        Marker(r, Union(parts.ToArray()));
    }

    private static void StarIcon(SpriteRaster r)
    {
        var c = r.Centre + new Vector2(0, 6);
        var star = Star(c, 120f, 54f, 5, 10f);
        r.Shadow(star, new Vector2(0, 5), 6f, 0.3f);
        r.Outlined(star, Vertical(Grey(1f), Grey(0.78f), 20f, 230f), 7f, Grey(0.42f));
        // A shine on the upper left.
        r.Fill(Intersect(star, Circle(c + new Vector2(-30, -40), 34f)), Grey(1f, 0.45f));
    }

    private static void Button(SpriteRaster r)
    {
        var face = RoundBox(new Vector2(80, 76), new Vector2(76, 72), 48f);
        var lip = RoundBox(new Vector2(80, 83), new Vector2(76, 72), 48f);
        r.Shadow(lip, new Vector2(0, 2), 4f, 0.25f);
        r.Fill(lip, Grey(0.6f));
        r.Fill(face, Vertical(Grey(1f), Grey(0.86f), 4f, 148f));
        // A light band along the top edge.
        r.Fill(Intersect(Edge(RoundBox(new Vector2(80, 80), new Vector2(70, 70), 42f), 3f), p => p.Y - 40f), Grey(1f, 0.55f));
    }

    private static void Panel(SpriteRaster r)
    {
        var centre = new Vector2(100, 96);
        var body = RoundBox(centre, new Vector2(88, 88), 56f);
        r.Shadow(body, new Vector2(0, 7), 12f, 0.35f);
        r.Fill(body, White);
        r.Fill(Edge(RoundBox(centre, new Vector2(74, 74), 44f), 4f), Grey(0.86f));
    }

    // The cells fill their picture to the edge: the strip's pulse ring lies behind a cell at the
    // same size and must stay hidden until it swells.
    private static void LevelCell(SpriteRaster r, Vector4 top, Vector4 bottom, Vector4 rim, float rimWidth)
    {
        var c = r.Centre;
        var disc = Circle(c, 126f - rimWidth);
        r.Fill(Circle(c, 126f), rim);
        r.Fill(disc, Vertical(top, bottom, 20f, 236f));
        r.Fill(Intersect(disc, Circle(c + new Vector2(-26, -66), 70f)), Grey(1f, 0.25f));
    }

    private static void LevelPresent(SpriteRaster r)
    {
        var c = r.Centre;
        r.Fill(Circle(c, 126f), Rgb(0.55f, 0.35f, 0.05f));
        r.Fill(Circle(c, 121f), White);
        var disc = Circle(c, 104f);
        r.Fill(disc, Vertical(Rgb(1f, 0.86f, 0.36f), Rgb(0.98f, 0.66f, 0.16f), 24f, 232f));
        r.Fill(Intersect(disc, Circle(c + new Vector2(-24, -56), 60f)), Grey(1f, 0.3f));
    }

    private static void JoystickBase(SpriteRaster r)
    {
        var c = r.Centre;
        r.Fill(Circle(c, 114f), Grey(1f, 0.22f));
        r.Fill(Ring(c, 116f, 12f), White);
        for (var i = 0; i < 4; i++)
        {
            var a = i * 90f;
            r.Fill(Polygon(new[] { Polar(c, 100f, a), Polar(c, 84f, a - 9f), Polar(c, 84f, a + 9f) }, 2f), Grey(1f, 0.7f));
        }
    }

    private static void JoystickHandle(SpriteRaster r)
    {
        var c = r.Centre;
        r.Shadow(Circle(c, 112f), new Vector2(0, 6), 8f, 0.35f);
        r.Fill(Circle(c, 116f), Grey(0.62f));
        var face = Circle(c, 108f);
        r.Fill(face, Vertical(White, Grey(0.82f), 20f, 236f));
        r.Fill(Intersect(face, Circle(c + new Vector2(-20, -50), 60f)), Grey(1f, 0.4f));
    }

    private static void JoystickPointer(SpriteRaster r) =>
        Marker(r, Polygon(new Vector2[] { new(64, 16), new(106, 98), new(64, 82), new(22, 98) }, 5f));

    /// <summary>A hand pointing up with its index finger, the fingertip at the top middle: the tutorial's press.</summary>
    private static void HintHand(SpriteRaster r)
    {
        // The index finger stands at the left; the other three fold over the palm as knuckles, the thumb lies along its left side.
        var hand = SmoothUnion(8f,
            Capsule(new(92, 26), new(92, 128), 18f),
            Circle(new(132, 118), 19f),
            Circle(new(168, 124), 18f),
            Circle(new(200, 134), 16f),
            RoundBox(new(146, 176), new(60, 48), 28f),
            Capsule(new(78, 176), new(52, 138), 16f));
        r.Shadow(hand, new Vector2(0, 6), 8f, 0.35f);
        r.Outlined(hand, Vertical(White, Grey(0.88f), 20f, 230f), 7f, Rim);
    }

    private static void Icon(SpriteRaster r, Shape shape)
    {
        r.Shadow(shape, new Vector2(0, 4), 5f, 0.3f);
        r.Fill(shape, White);
    }

    private static void IconRetry(SpriteRaster r)
    {
        // Three quarters of a ring, open at the upper right, with an arrowhead at its end.
        var c = r.Centre + new Vector2(-4, 6);
        var arc = Subtract(Ring(c, 34f, 17f), Polygon(new[] { c, Polar(c, 90f, -100f), Polar(c, 90f, -20f) }));
        var end = Polar(c, 34f, -20f);
        var (sin, cos) = MathF.SinCos(-20f * MathF.PI / 180f);
        var along = new Vector2(sin, -cos); // the way the arc runs on into its gap
        var across = new Vector2(cos, sin);
        var head = Polygon(new[] { end + across * 21f, end + along * 24f, end - across * 21f }, 3f);
        Icon(r, Union(arc, head));
    }

    /// <summary>The house ads' picture: the slime on a sunny sky with sparkles.</summary>
    private static void AdCard(SpriteRaster r)
    {
        var frame = RoundBox(r.Centre, new Vector2(236, 156), 36f);
        r.Fill(frame, Vertical(Rgb(0.45f, 0.72f, 1f), Rgb(0.82f, 0.92f, 1f), 4f, 316f));
        r.Fill(Intersect(frame, RoundBox(new Vector2(240, 320), new Vector2(300, 56), 40f)), Rgb(0.45f, 0.8f, 0.5f));
        r.Fill(Intersect(frame, Circle(new Vector2(400, 70), 40f)), Rgb(1f, 0.9f, 0.45f));
        foreach (var (at, size) in new[] { (new Vector2(80, 70), 22f), (new Vector2(130, 130), 14f), (new Vector2(360, 190), 18f) })
        {
            r.Fill(Star(at, size, size * 0.4f, 4, 1f), Grey(1f, 0.9f));
        }

        Slime(r, new Vector2(240, 190), 92f);
    }

    /// <summary>A slime: a round purple blob with two eyes.</summary>
    private static void Slime(SpriteRaster r, Vector2 centre, float radius)
    {
        var body = SmoothUnion(radius * 0.25f,
            Circle(centre, radius),
            Circle(centre + new Vector2(-radius * 0.7f, radius * 0.45f), radius * 0.45f),
            Circle(centre + new Vector2(radius * 0.75f, radius * 0.5f), radius * 0.4f),
            Circle(centre + new Vector2(radius * 0.1f, -radius * 0.75f), radius * 0.45f));
        r.Shadow(body, new Vector2(0, radius * 0.08f), radius * 0.12f, 0.35f);
        r.Outlined(body, Vertical(Rgb(0.66f, 0.4f, 0.95f), Rgb(0.42f, 0.18f, 0.72f), centre.Y - radius, centre.Y + radius), radius * 0.05f,
            Rgb(0.2f, 0.05f, 0.35f));
        r.Fill(Circle(centre + new Vector2(-radius * 0.35f, -radius * 0.45f), radius * 0.22f), Grey(1f, 0.35f));
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = centre + new Vector2(side * radius * 0.32f, -radius * 0.05f);
            r.Fill(Circle(eye, radius * 0.22f), White);
            r.Fill(Circle(eye + new Vector2(radius * 0.04f, radius * 0.06f), radius * 0.11f), Rgb(0.1f, 0.05f, 0.18f));
        }
    }
}
