using System.Numerics;
using Gloop.Engine.Content;
using Gloop.Engine.Rendering;
using Gloop.Game.Walls.Configs;
using Gloop.Game.Walls.Models;
using Gloop.Game.Walls.Prefabs;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>
/// The shipped wall looks, drawn by the real renderer with the content shaders: every kind of wall
/// must be told from every other by its surface alone, in a grey picture (for players who cannot
/// tell the colours apart), and a temporary wall must show more cracks as it gives way.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WallLooksRenderingTests
{
    private static readonly WallLooksConfig Looks = WallLooksConfig.Load(new ContentLibrary(ContentLibrary.DefaultRoot));

    private const float WallWidth = 5f;
    private const float WallHeight = 1.3f;

    /// <summary>The looks side by side, top to bottom: the four kinds, then a temporary wall about to break.</summary>
    private static readonly (string Name, WallType Type, float Crack)[] Rows =
    {
        ("Freeze", WallType.Freeze, 0f),
        ("Slick", WallType.Slick, 0f),
        ("Damaging", WallType.Damaging, 0f),
        ("Temp", WallType.Temp, 0f),
        ("Temp breaking", WallType.Temp, 1f),
    };

    private static float RowY(int row) => 4.4f - row * 2.2f;

    private static SceneRendererTests.Frame DrawWalls(string? content = null) => SceneRendererTests.Render(scene =>
    {
        for (var row = 0; row < Rows.Length; row++)
        {
            var obj = scene.CreateObject(Rows[row].Name);
            obj.Transform.Position = new Vector3(0f, RowY(row), 0f);
            obj.Transform.LocalScale = new Vector3(WallWidth, WallHeight, 2f);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Cube;
            var material = MapsPrefab.WallMaterial(Looks, Rows[row].Type);
            material.SetFloat(WallLooksConfig.CrackProperty, Rows[row].Crack);
            renderer.Material = material;
        }
    }, content: content ?? ContentLibrary.DefaultRoot);

    /// <summary>Grey levels (0 to 1) of the middle of a wall's front face.</summary>
    private static float[,] FaceGreys(SceneRendererTests.Frame frame, int row)
    {
        var front = -1f;
        var low = frame.Camera.WorldToScreenPoint(new Vector3(-WallWidth / 2 + 0.2f, RowY(row) - WallHeight / 2 + 0.2f, front));
        var high = frame.Camera.WorldToScreenPoint(new Vector3(WallWidth / 2 - 0.2f, RowY(row) + WallHeight / 2 - 0.2f, front));
        int x0 = (int)low.X, x1 = (int)high.X;
        int y0 = SceneRendererTests.Height - 1 - (int)high.Y, y1 = SceneRendererTests.Height - 1 - (int)low.Y;
        var greys = new float[x1 - x0, y1 - y0];
        for (var x = x0; x < x1; x++)
        {
            for (var y = y0; y < y1; y++)
            {
                var c = frame.Pixels[x, y];
                greys[x - x0, y - y0] = (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;
            }
        }

        return greys;
    }

    /// <summary>What a grey surface looks like: its mean, its spread, and how much it changes along each diagonal.</summary>
    private readonly record struct Surface(float Mean, float Spread, float UpRight, float DownRight)
    {
        /// <summary>Stripes running up to the right change little along that diagonal and much along the other.</summary>
        public float Slant => (DownRight - UpRight) / MathF.Max(DownRight + UpRight, 1e-4f);

        public static Surface Of(float[,] g)
        {
            int w = g.GetLength(0), h = g.GetLength(1);
            double sum = 0, squares = 0, upRight = 0, downRight = 0;
            var n = 0;
            for (var x = 0; x < w - 1; x++)
            {
                for (var y = 1; y < h - 1; y++)
                {
                    var v = g[x, y];
                    sum += v;
                    squares += v * v;
                    // Image rows run down: y − 1 is up.
                    upRight += MathF.Abs(g[x + 1, y - 1] - v);
                    downRight += MathF.Abs(g[x + 1, y + 1] - v);
                    n++;
                }
            }

            var mean = sum / n;
            return new Surface((float)mean, (float)Math.Sqrt(Math.Max(0, squares / n - mean * mean)), (float)(upRight / n), (float)(downRight / n));
        }
    }

    private static bool Differ(Surface a, Surface b) =>
        MathF.Abs(a.Mean - b.Mean) > 0.08f || MathF.Abs(a.Spread - b.Spread) > 0.04f || MathF.Abs(a.Slant - b.Slant) > 0.3f;

    [WindowFact]
    public void Every_wall_kind_is_told_apart_in_grey_and_a_breaking_wall_shows_more_cracks()
    {
        var frame = DrawWalls();
        var surfaces = Enumerable.Range(0, Rows.Length).Select(r => Surface.Of(FaceGreys(frame, r))).ToArray();
        var report = string.Join("; ", Rows.Select((r, i) => $"{r.Name}: {surfaces[i]} slant {surfaces[i].Slant:F2}"));

        for (var a = 0; a < 4; a++)
        {
            for (var b = a + 1; b < 4; b++)
            {
                Assert.True(Differ(surfaces[a], surfaces[b]), $"{Rows[a].Name} and {Rows[b].Name} look alike in grey: {report}");
            }
        }

        // Every surface carries a pattern of its own, none is a flat fill.
        for (var i = 0; i < 4; i++) Assert.True(surfaces[i].Spread > 0.03f, $"{Rows[i].Name} is flat: {report}");

        // Cracks are dark: the breaking wall has many more dark pixels than the whole one.
        static int DarkCount(float[,] g) => g.Cast<float>().Count(v => v < 0.2f);
        var whole = DarkCount(FaceGreys(frame, 3));
        var breaking = DarkCount(FaceGreys(frame, 4));
        Assert.True(breaking > 2 * whole + 20, $"cracks: whole {whole} dark pixels, breaking {breaking}");
    }

    [WindowFact]
    public void Each_look_drawn_by_the_shader_built_for_it_is_the_picture_of_the_shader_reading_the_look()
    {
        // The shipped wall shader has each look built as a shader of its own; a copy without that
        // line reads the look as a value, one shader for all of them.
        const string FixedLine = "// fixed per material: " + WallLooksConfig.LookProperty;
        using var asValue = new TempContent();
        foreach (var file in new[] { "wall.fs.glsl", "wall.vs.glsl" })
        {
            var text = File.ReadAllText(Path.Combine(ContentLibrary.DefaultRoot, "shaders", file));
            if (file.EndsWith(".fs.glsl", StringComparison.Ordinal)) Assert.Contains(FixedLine, text);
            asValue.Write("shaders/" + file, text.Replace(FixedLine, "", StringComparison.Ordinal));
        }

        var built = DrawWalls();
        var read = DrawWalls(asValue.Root);

        var differing = 0;
        for (var y = 0; y < SceneRendererTests.Height; y++)
        {
            for (var x = 0; x < SceneRendererTests.Width; x++)
            {
                if (!built.Pixels[x, y].IsNear(read.Pixels[x, y], 1)) differing++;
            }
        }

        Assert.Equal(0, differing);
        // Every row was drawn in its own look (not all in the first one built).
        var surfaces = Enumerable.Range(0, 4).Select(r => Surface.Of(FaceGreys(built, r))).ToArray();
        for (var a = 0; a < 4; a++)
        {
            for (var b = a + 1; b < 4; b++) Assert.True(Differ(surfaces[a], surfaces[b]), $"{Rows[a].Name} and {Rows[b].Name} alike");
        }
    }
}
