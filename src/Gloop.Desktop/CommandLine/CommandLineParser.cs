using System.Globalization;

namespace Gloop.Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options to run with, a request for help, or an error.</summary>
public sealed record ParseResult(GameOptions? Options, bool ShowHelp, string? Error)
{
    public static ParseResult Run(GameOptions options) => new(options, false, null);

    public static ParseResult Help() => new(null, true, null);

    public static ParseResult Fail(string error) => new(null, false, error);
}

/// <summary>
/// Reads the program's options. Each option may be given as <c>--name value</c> or
/// <c>--name=value</c>, at most once. Everything is checked here, before the game starts, so a
/// mistake is reported in one line that names the option.
/// </summary>
public static class CommandLineParser
{
    public const string Usage =
        """
        Usage: gloop [options]

          --headless          run without a window; frames run back to back, 1/60 s of game time each
          --frames N          quit after N frames (N >= 1)
          --screenshot FILE   write a PNG of the last frame to FILE (needs the window)
          --data-dir DIR      folder for the save file and the log (default: the user's data folder)
          --content DIR       play with another content folder (default: the one shipped with the game)
          --level N           start this run at level N (1 is the first level)
          --size WxH          window size in pixels (default: 540x960); the game is letterboxed to 9:16
          --record FILE       record the input of a fresh run (no saved progress) at --level N to FILE
          --replay FILE       play back a recording from a fresh run and quit when its level is over;
                              exit code 0 won, 3 lost, 4 not over 60 s of game time after the last input
          -h, --help          show this help and exit
        """;

    private const int MaxWindowSide = 16384;
    private const int MinWindowSide = 64;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "--help") return ParseResult.Help();
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                return ParseResult.Fail($"unexpected argument '{arg}'; options start with --");
            }

            string name;
            string? inlineValue = null;
            var equals = arg.IndexOf('=');
            if (equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }
            else
            {
                name = arg;
            }

            if (!IsKnown(name)) return ParseResult.Fail($"unknown option '{name}'");
            if (!seen.Add(name)) return ParseResult.Fail($"{name} is given more than once");

            if (name == "--headless")
            {
                if (inlineValue is not null) return ParseResult.Fail("--headless takes no value");
                options = options with { Headless = true };
                continue;
            }

            string value;
            if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else
            {
                return ParseResult.Fail($"{name} needs a value ({ValueName(name)})");
            }

            if (value.Length == 0) return ParseResult.Fail($"{name} needs a value ({ValueName(name)})");

            switch (name)
            {
                case "--frames":
                    if (!TryPositive(value, out var frames)) return ParseResult.Fail($"--frames expects a whole number of at least 1, got '{value}'");
                    options = options with { Frames = frames };
                    break;
                case "--level":
                    if (!TryPositive(value, out var level)) return ParseResult.Fail($"--level expects a level number of at least 1, got '{value}'");
                    options = options with { Level = level };
                    break;
                case "--size":
                    if (!TryParseSize(value, out var width, out var height))
                    {
                        return ParseResult.Fail($"--size expects WIDTHxHEIGHT in pixels, each from {MinWindowSide} to {MaxWindowSide} (like 540x960), got '{value}'");
                    }

                    options = options with { Width = width, Height = height };
                    break;
                case "--screenshot":
                    if (!string.Equals(Path.GetExtension(value), ".png", StringComparison.OrdinalIgnoreCase))
                    {
                        return ParseResult.Fail($"--screenshot writes a PNG file; the name must end in .png, got '{value}'");
                    }

                    options = options with { ScreenshotPath = Path.GetFullPath(value) };
                    break;
                case "--data-dir":
                    options = options with { DataDirectory = Path.GetFullPath(value) };
                    break;
                case "--content":
                    var content = Path.GetFullPath(value);
                    if (!Directory.Exists(content)) return ParseResult.Fail($"--content: no such folder '{value}'");
                    options = options with { ContentDirectory = content };
                    break;
                case "--record":
                    var record = Path.GetFullPath(value);
                    if (!Directory.Exists(Path.GetDirectoryName(record))) return ParseResult.Fail($"--record: no such folder for '{value}'");
                    // Found out now rather than when a whole session's recording is to be written.
                    if (Directory.Exists(record)) return ParseResult.Fail($"--record: '{value}' is a folder; expected a file name");
                    options = options with { RecordPath = record };
                    break;
                case "--replay":
                    var replay = Path.GetFullPath(value);
                    if (!File.Exists(replay)) return ParseResult.Fail($"--replay: no such file '{value}'");
                    options = options with { ReplayPath = replay };
                    break;
            }
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            return ParseResult.Fail("--screenshot needs the window and cannot be used with --headless");
        }

        if (options.RecordPath is not null && options.ReplayPath is not null)
        {
            return ParseResult.Fail("--record and --replay cannot be used together");
        }

        if (options.ReplayPath is not null && options.Level is not null)
        {
            return ParseResult.Fail("--level cannot be used with --replay; the recording names its level");
        }

        return ParseResult.Run(options);
    }

    private static bool IsKnown(string name) => name is "--headless" or "--frames" or "--screenshot" or "--data-dir"
        or "--content" or "--level" or "--size" or "--record" or "--replay";

    private static string ValueName(string name) => name switch
    {
        "--frames" => "a number of frames",
        "--level" => "a level number",
        "--size" => "WIDTHxHEIGHT",
        "--data-dir" or "--content" => "a folder",
        _ => "a file",
    };

    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= MinWindowSide and <= MaxWindowSide
               && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
