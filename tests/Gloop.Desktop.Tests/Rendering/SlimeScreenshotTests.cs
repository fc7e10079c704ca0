using Gloop.Engine.Content;
using Gloop.Game.SoftBody.Rendering;
using Raylib_cs;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>The real program on the first level, checked through its screenshot: the slime is one blob with eyes.</summary>
[Collection(WindowCollection.Name)]
public sealed class SlimeScreenshotTests
{
    private static readonly MetaballsConfig Shipped = MetaballsConfigLoader.Load(new ContentLibrary(ContentLibrary.DefaultRoot));

    private sealed class Shot(int width, int height, Raylib_cs.Color[] pixels)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;

        public Raylib_cs.Color this[int x, int y] => pixels[y * Width + x];

        public IEnumerable<(int X, int Y)> Where(Func<Raylib_cs.Color, bool> keep, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
        {
            for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            {
                for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                {
                    if (keep(this[x, y])) yield return (x, y);
                }
            }
        }

        /// <summary>The 4-connected groups of a set of pixels, largest first.</summary>
        public static List<HashSet<(int X, int Y)>> Groups(IEnumerable<(int X, int Y)> pixels)
        {
            var left = pixels.ToHashSet();
            var groups = new List<HashSet<(int X, int Y)>>();
            while (left.Count > 0)
            {
                var group = new HashSet<(int X, int Y)>();
                var open = new Stack<(int X, int Y)>();
                open.Push(left.First());
                while (open.Count > 0)
                {
                    var p = open.Pop();
                    if (!left.Remove(p)) continue;
                    group.Add(p);
                    open.Push((p.X + 1, p.Y));
                    open.Push((p.X - 1, p.Y));
                    open.Push((p.X, p.Y + 1));
                    open.Push((p.X, p.Y - 1));
                }

                groups.Add(group);
            }

            return groups.OrderByDescending(g => g.Count).ToList();
        }
    }

    private static unsafe Shot ReadPng(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable PNG");
        var colors = Raylib.LoadImageColors(image);
        var pixels = new Raylib_cs.Color[image.Width * image.Height];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        var shot = new Shot(image.Width, image.Height, pixels);
        Raylib.UnloadImage(image);
        return shot;
    }

    /// <summary>Any part of the blob, fill or rim: nothing else in the level is this green.</summary>
    private static bool IsSlime(Raylib_cs.Color c) => c.G > c.R + 40 && c.G > c.B + 40;

    private static bool IsSlimeFill(Raylib_cs.Color c)
    {
        var (r, g, b, _) = Shipped.Color.ToBytes();
        return Math.Abs(c.R - r) < 35 && Math.Abs(c.G - g) < 35 && Math.Abs(c.B - b) < 35;
    }

    private static bool IsEyeWhite(Raylib_cs.Color c) => c.R > 190 && c.G > 190 && c.B > 190;

    private static bool IsPupil(Raylib_cs.Color c) => c.R < 50 && c.G < 50 && c.B < 60;

    [WindowFact]
    public void The_first_level_shows_the_slime_as_one_round_blob_of_its_colour_with_two_eyes()
    {
        var folder = GloopProcess.TempDirectory();
        var path = Path.Combine(folder, "level1.png");

        var result = GloopProcess.Run("--frames", "120", "--level", "1", "--screenshot", path, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(result.ExitCode == 0, result.Errors);
        var shot = ReadPng(path);
        var groups = Shot.Groups(shot.Where(IsSlime));
        Assert.NotEmpty(groups);
        var blob = groups[0];
        // One blob: the biggest group holds nearly every slime pixel (a few may touch the eyes' edges).
        Assert.True(blob.Count >= 0.95 * groups.Sum(g => g.Count), $"the slime is in {groups.Count} pieces: {string.Join(", ", groups.Select(g => g.Count))}");

        var x0 = blob.Min(p => p.X);
        var x1 = blob.Max(p => p.X) + 1;
        var y0 = blob.Min(p => p.Y);
        var y1 = blob.Max(p => p.Y) + 1;
        var (w, h) = (x1 - x0, y1 - y0);
        // About one unit across on a 540 × 960 screen, and round rather than a scatter of balls.
        Assert.InRange(w, 25, 160);
        Assert.InRange(h / (float)w, 0.7f, 1.4f);
        var face = shot.Where(p => IsEyeWhite(p) || IsPupil(p), x0, y0, x1, y1).Count();
        Assert.True(blob.Count + face >= 0.6 * w * h, $"the blob fills {blob.Count + face} of its {w}×{h} box");
        Assert.True(blob.Count(p => IsSlimeFill(shot[p.X, p.Y])) >= 0.5 * blob.Count, "the blob is not mostly the slime's colour");

        // Two eyes on it: two white eyeballs, each with a dark pupil, inside the blob's box.
        var eyes = Shot.Groups(shot.Where(IsEyeWhite, x0, y0, x1, y1)).Where(g => g.Count >= 8).ToList();
        Assert.Equal(2, eyes.Count);
        Assert.True(shot.Where(IsPupil, x0, y0, x1, y1).Count() >= 8, "no pupils");
        // Side by side, in the upper half of the blob.
        var centres = eyes.Select(g => (X: g.Average(p => p.X), Y: g.Average(p => p.Y))).OrderBy(c => c.X).ToList();
        Assert.True(centres[1].X - centres[0].X > w * 0.15, "the eyes are not side by side");
        Assert.All(centres, c => Assert.InRange(c.Y, y0, y0 + h * 0.65));
    }
}
