using Gloop.Engine.Content;
using Gloop.Game.SoftBody.Rendering;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>The real program on the first level, checked through its screenshot: the slime is one blob with eyes.</summary>
[Collection(WindowCollection.Name)]
public sealed class SlimeScreenshotTests
{
    private static readonly MetaballsConfig Shipped = MetaballsConfigLoader.Load(new ContentLibrary(ContentLibrary.DefaultRoot));

    /// <summary>Any part of the blob, fill or rim: nothing else in the level is this green.</summary>
    private static bool IsSlime(Rgba c) => c.G > c.R + 40 && c.G > c.B + 40;

    private static bool IsSlimeFill(Rgba c)
    {
        var (r, g, b, _) = Shipped.Color.ToBytes();
        return Math.Abs(c.R - r) < 35 && Math.Abs(c.G - g) < 35 && Math.Abs(c.B - b) < 35;
    }

    private static bool IsEyeWhite(Rgba c) => c.R > 190 && c.G > 190 && c.B > 190;

    private static bool IsPupil(Rgba c) => c.R < 50 && c.G < 50 && c.B < 60;

    [WindowFact]
    public void The_first_level_shows_the_slime_as_one_round_blob_of_its_colour_with_two_eyes()
    {
        var folder = GloopProcess.TempDirectory();
        var path = Path.Combine(folder, "level1.png");

        var result = GloopProcess.Run("--frames", "120", "--level", "1", "--screenshot", path, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(result.ExitCode == 0, result.Errors);
        var shot = Screenshot.Read(path);
        var groups = Screenshot.Groups(shot.Where(IsSlime));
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
        var eyes = Screenshot.Groups(shot.Where(IsEyeWhite, x0, y0, x1, y1)).Where(g => g.Count >= 8).ToList();
        Assert.Equal(2, eyes.Count);
        Assert.True(shot.Where(IsPupil, x0, y0, x1, y1).Count() >= 8, "no pupils");
        // Side by side, in the upper half of the blob.
        var centres = eyes.Select(g => (X: g.Average(p => p.X), Y: g.Average(p => p.Y))).OrderBy(c => c.X).ToList();
        Assert.True(centres[1].X - centres[0].X > w * 0.15, "the eyes are not side by side");
        Assert.All(centres, c => Assert.InRange(c.Y, y0, y0 + h * 0.65));
    }
}
