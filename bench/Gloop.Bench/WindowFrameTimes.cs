using System.Diagnostics;
using System.Globalization;
using Gloop.Desktop.CommandLine;
using Gloop.Desktop.Rendering;
using Gloop.Desktop.UI;
using Gloop.Engine;
using Gloop.Game;
using Gloop.Game.SoftBody.Rendering;
using Gloop.Testing;

namespace Gloop.Bench;

/// <summary>
/// Frame times of the real game in a real window, with and without the metaball slime: boots the
/// game on a level, lets it settle, then runs unpaced frames (no frame-rate cap, no vertical sync)
/// in alternating blocks with the feature on and off, timing each whole frame (input, engine
/// frame, drawing, presenting), and prints the median and 95th percentile of each, and the
/// processor time per frame of all the program's threads. Needs a display
/// (run under <c>xvfb-run -a</c> for the software renderer).
/// <code>dotnet run -c Release --project bench/Gloop.Bench -- window-frames [--frames N] [--size WxH] [--level N]</code>
/// </summary>
public static class WindowFrameTimes
{
    public const string Command = "window-frames";

    public static int Run(string[] args)
    {
        var frames = 1200;
        var width = GameOptions.DefaultWidth;
        var height = GameOptions.DefaultHeight;
        var level = 1;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 20:
                    frames = n;
                    i++;
                    break;
                case "--level" when i + 1 < args.Length && int.TryParse(args[i + 1], out var l) && l >= 1:
                    level = l;
                    i++;
                    break;
                case "--size" when i + 1 < args.Length && TryParseSize(args[i + 1], out width, out height):
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"{Command}: unknown or bad option '{args[i]}'; expected --frames N (20 or more), --size WxH, --level N");
                    return 2;
            }
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine($"{Command}: no display; run it under xvfb-run -a");
            return 2;
        }

        var size = LetterboxLayout.Fit(width, height);
        using var game = new GameTestHost(options: new BootOptions { StartLevel = level - 1 }, screenSize: new System.Numerics.Vector2(size.Width, size.Height));
        var host = game.Host;

        using var ui = new UIDrawer(host.Content);
        var options = new GameOptions { Width = width, Height = height };
        using var window = new GameWindow(host, options, Array.Empty<Gloop.Desktop.IInputSource>(), new IOverlayRenderer[] { ui });

        // Settle: the slime lands and every list and target reaches its working size.
        for (var i = 0; i < 120; i++) Frame(window, host);

        const int Blocks = 6;
        var perBlock = frames / Blocks;
        var on = new List<double>(frames);
        var off = new List<double>(frames);
        var clock = new Stopwatch();
        var process = Process.GetCurrentProcess();
        var cpuOn = TimeSpan.Zero;
        var cpuOff = TimeSpan.Zero;
        for (var block = 0; block < Blocks; block++)
        {
            var feature = block % 2 == 0;
            MetaballsInstaller.SetActive(host, feature);
            // The first frames after a switch get or drop targets; they are not counted.
            for (var i = 0; i < 10; i++) Frame(window, host);
            var times = feature ? on : off;
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            for (var i = 0; i < perBlock; i++)
            {
                clock.Restart();
                Frame(window, host);
                times.Add(clock.Elapsed.TotalMilliseconds);
            }

            process.Refresh();
            if (feature) cpuOn += process.TotalProcessorTime - cpuBefore;
            else cpuOff += process.TotalProcessorTime - cpuBefore;
        }

        MetaballsInstaller.SetActive(host, true);
        var config = MetaballsInstaller.ConfigOf(host)!;
        Console.WriteLine($"Window frames at {size.Width}x{size.Height}, level {level}, {perBlock * Blocks / 2} frames each, " +
                          $"blur at 1/{config.Downsample} with {config.BlurPasses} passes");
        Report("with metaballs", on, cpuOn);
        Report("without metaballs", off, cpuOff);
        return 0;
    }

    private static void Frame(GameWindow window, GameHost host)
    {
        // Unpaced: the game asks for 60 frames per second, which would hide the frame's cost.
        host.Settings.TargetFrameRate = 0;
        host.Settings.VSyncCount = 0;
        host.UserSettings.VSync.Value = false;
        window.RunFrame();
    }

    /// <summary>
    /// Wall times of single frames, and the processor time of all the program's threads per frame
    /// (the software renderer draws on threads of its own); the latter suffers less when other
    /// programs compete for the machine.
    /// </summary>
    private static void Report(string name, List<double> times, TimeSpan cpu)
    {
        var cpuPerFrame = cpu.TotalMilliseconds / times.Count;
        times.Sort();
        var median = Percentile(times, 0.5);
        var p95 = Percentile(times, 0.95);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-18} median {median,6:F2} ms ({1000 / median,5:F0} fps)   p95 {p95,6:F2} ms ({1000 / p95,5:F0} fps)   max {times[^1],6:F2} ms   cpu {cpuPerFrame,6:F2} ms/frame"));
    }

    private static double Percentile(List<double> sorted, double q)
    {
        var index = (int)Math.Ceiling(q * sorted.Count) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Count - 1)];
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height) && width >= 90 && height >= 160;
    }
}
