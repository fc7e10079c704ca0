/*
 * Runs the game as a separate process with command-line options and judges it by its exit code,
 * its error text and the picture it saves. Each test makes its own temporary folder for the
 * screenshot and the data directory, and checks the exit code before it reads the picture, since a
 * failed run may leave none to read. Between them the tests cover the default window size,
 * letterboxing, refusal of an unusable screenshot path, and the slime's share of the picture at
 * two sizes.
 */
namespace Gloop.Desktop.Tests.Rendering;

/// <summary>The real program in a real window, checked through the screenshot it writes.</summary>
[Collection(WindowCollection.Name)]
public class ScreenshotTests
{
    private static (int Width, int Height, IReadOnlyList<Rgba> Pixels) ReadPng(string path)
    {
        var shot = Screenshot.Read(path);
        return (shot.Width, shot.Height, shot.Pixels);
    }

    /// <summary>
    /// Ignores alpha, so a transparent black pixel counts as black too; opacity needs its own
    /// check.
    /// </summary>
    private static bool IsBlack(Rgba c) => c.R == 0 && c.G == 0 && c.B == 0;

    [WindowFact]
    public void Sixty_frames_in_the_window_write_a_png_of_the_last_frame()
    {
        var folder = GloopProcess.TempDirectory();
        var shot = Path.Combine(folder, "shot.png");

        var result = GloopProcess.Run("--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));

        // The program's error text is the failure message, so a failed run explains itself in the
        // test report.
        Assert.True(result.ExitCode == 0, result.Errors);
        var (width, height, pixels) = ReadPng(shot);
        Assert.Equal((540, 960), (width, height));
        // Not blank: the game screen was drawn, not left black or unread.
        Assert.Contains(pixels, p => !IsBlack(p));
        Assert.All(pixels, p => Assert.Equal(255, p.A));
    }

    [WindowFact]
    public void A_wide_window_letterboxes_the_game_to_nine_by_sixteen_with_black_bars()
    {
        var folder = GloopProcess.TempDirectory();
        var shot = Path.Combine(folder, "wide.png");

        var result = GloopProcess.Run("--frames", "5", "--size", "800x960", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(result.ExitCode == 0, result.Errors);
        var (width, height, pixels) = ReadPng(shot);
        Assert.Equal((800, 960), (width, height));
        // The game is 540 wide, centred: bars of 130 pixels on each side, and the game drawn
        // right up to its edges.
        for (var y = 0; y < height; y++)
        {
            // A height of 960 at nine by sixteen gives a width of 540, and (800 - 540) / 2 = 130.
            // The loop checks columns 0 to 129 and, mirrored, 799 down to 670, which leaves 130 to
            // 669 for the game.
            for (var x = 0; x < 130; x++)
            {
                Assert.True(IsBlack(pixels[y * width + x]), $"left bar at ({x}, {y})");
                Assert.True(IsBlack(pixels[y * width + width - 1 - x]), $"right bar at ({width - 1 - x}, {y})");
            }
        }

        // One lit pixel in each outermost game column is enough, because the game's own picture
        // may hold black there. Without these two checks, bars that were too wide would pass.
        Assert.Contains(Enumerable.Range(0, height), y => !IsBlack(pixels[y * width + 130]));
        Assert.Contains(Enumerable.Range(0, height), y => !IsBlack(pixels[y * width + 669]));
    }

    [WindowFact]
    public void A_screenshot_in_a_folder_that_does_not_exist_is_refused_at_start_and_no_folder_is_made()
    {
        var folder = GloopProcess.TempDirectory();
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        var missing = Path.Combine(folder, "missing");

        // Here the parent path exists but is a file, so a check that merely asks whether something
        // is there would let it through. The second run has no parent at all.
        var underAFile = GloopProcess.Run("--frames", "1", "--screenshot", Path.Combine(blocker, "shot.png"), "--data-dir", Path.Combine(folder, "data"));
        var inNoFolder = GloopProcess.Run("--frames", "1", "--screenshot", Path.Combine(missing, "shot.png"), "--data-dir", Path.Combine(folder, "data"));

        Assert.Equal((2, 2), (underAFile.ExitCode, inNoFolder.ExitCode));
        Assert.StartsWith("gloop: --screenshot: no such folder", underAFile.Errors);
        Assert.False(Directory.Exists(missing));
        // The data directory must be absent too, which shows that the refusal comes before the
        // program creates it.
        Assert.False(Directory.Exists(Path.Combine(folder, "data")));
    }

    /// <summary>The slime's fill: its green, lit or in shade (not its dark rim, its eyes or the grass-free walls).</summary>
    private static bool SlimeGreen(Rgba c) => c.G > 150 && c.R < 150 && c.B < 115 && c.G > 1.3f * c.R;

    [WindowFact]
    public void The_slime_keeps_its_body_and_its_share_of_the_picture_from_a_tiny_window_to_a_full_size_one()
    {
        // Filled in loop order: index 0 is the tiny window, index 1 the full-size one.
        var shares = new List<float>();
        foreach (var (width, height) in new[] { (169, 300), (1080, 1920) })
        {
            var folder = GloopProcess.TempDirectory();
            var shot = Path.Combine(folder, "slime.png");
            var result = GloopProcess.Run("--frames", "90", "--size", $"{width}x{height}", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));
            Assert.True(result.ExitCode == 0, result.Errors);
            var picture = Screenshot.Read(shot);
            Assert.Equal((width, height), (picture.Width, picture.Height));
            shares.Add(picture.Count(picture.Bounds, SlimeGreen) / (float)(width * height));
        }

        // Resting on the first map's floor, the blob covers about 0.2 % of the picture at either size.
        Assert.True(shares[1] > 0.001f, $"the slime covers {shares[1]:P3} of the full-size picture");
        // The band is wide because the tiny picture has only 50,700 pixels: a 0.2 % share is about
        // 101 of them, so a few edge pixels shift the ratio noticeably.
        Assert.True(shares[0] > 0.6f * shares[1] && shares[0] < 1.5f * shares[1],
            $"the slime covers {shares[0]:P3} of the tiny picture and {shares[1]:P3} of the full-size one");
    }
}
