using System.Numerics;
using Gloop.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Draws a particle effect's live particles in 3-D mode, each in its effect's look: balls, flat
/// spinning flakes, hearts, streaks along the flight, soft puffs. The flat looks lie in the
/// screen's plane (the camera looks along the world's z), so they face the player; they are drawn
/// with both windings, as the world's mirroring into OpenGL turns faces over.
/// </summary>
internal static class ParticleDrawer
{
    private const int HeartSegments = 10;
    private const int PuffSegments = 12;

    public static void Draw(ParticleEffect effect)
    {
        var look = effect.Look;
        if (look != ParticleLook.Ball) Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var p in effect.Particles)
        {
            var colour = SceneRenderer.ToRaylib(effect.ColorOf(p));
            var size = effect.SizeOf(p);
            var centre = p.Position;
            switch (look)
            {
                case ParticleLook.Flake:
                    DrawFlake(centre, size, p.Rotation, colour);
                    break;
                case ParticleLook.Heart:
                    DrawHeart(centre, size, colour);
                    break;
                case ParticleLook.Spark:
                    DrawSpark(centre, p.Velocity, size, colour);
                    break;
                case ParticleLook.Puff:
                    DrawDisc(centre, size * 0.5f, colour);
                    break;
                default:
                    Raylib.DrawSphereEx(SceneRenderer.ToGl(centre), size * 0.5f, 4, 6, colour);
                    break;
            }
        }

        if (look != ParticleLook.Ball) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A square piece of paper turned by <paramref name="degrees"/>, foreshortened as it tumbles.</summary>
    private static void DrawFlake(Vector3 c, float size, float degrees, Color colour)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        // The flake flips over as it spins: its height shrinks and grows with the turn.
        var half = size * 0.5f;
        var a = new Vector3(cos, sin, 0f) * half;
        var b = new Vector3(-sin, cos, 0f) * (half * MathF.Max(0.2f, MathF.Abs(cos)));
        Quad(c - a - b, c + a - b, c + a + b, c - a + b, colour);
    }

    private static void DrawHeart(Vector3 c, float size, Color colour)
    {
        var r = size * 0.28f;
        var left = c + new Vector3(-r, r * 0.6f, 0f);
        var right = c + new Vector3(r, r * 0.6f, 0f);
        DrawDisc(left, r, colour, HeartSegments);
        DrawDisc(right, r, colour, HeartSegments);
        var bottom = c + new Vector3(0f, -size * 0.55f, 0f);
        Triangle(left + new Vector3(-r, 0f, 0f), right + new Vector3(r, 0f, 0f), bottom, colour);
        Triangle(left + new Vector3(-r * 0.7f, -r * 0.7f, 0f), c + new Vector3(0f, r * 0.6f, 0f), bottom, colour);
    }

    private static void DrawSpark(Vector3 c, Vector3 velocity, float size, Color colour)
    {
        var speed = velocity.Length();
        var along = speed > 1e-4f ? velocity / speed : Vector3.UnitY;
        var across = Vector3.Normalize(new Vector3(-along.Y, along.X, 0f) + new Vector3(0f, 0f, 1e-6f)) * (size * 0.18f);
        var tail = c - along * (size * (1f + speed * 0.08f));
        var head = c + along * (size * 0.3f);
        Quad(tail - across * 0.3f, head - across, head + across, tail + across * 0.3f, colour);
    }

    private static void DrawDisc(Vector3 c, float radius, Color colour, int segments = PuffSegments)
    {
        var step = MathF.PI * 2f / segments;
        var previous = c + new Vector3(radius, 0f, 0f);
        for (var i = 1; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * step);
            var next = c + new Vector3(cos * radius, sin * radius, 0f);
            Triangle(c, previous, next, colour);
            previous = next;
        }
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        Triangle(a, b, c, colour);
        Triangle(a, c, d, colour);
    }

    private static void Triangle(Vector3 a, Vector3 b, Vector3 c, Color colour) =>
        Raylib.DrawTriangle3D(SceneRenderer.ToGl(a), SceneRenderer.ToGl(b), SceneRenderer.ToGl(c), colour);
}
