using System.CommandLine;
using System.CommandLine.Completions;
using System.Globalization;
using System.Text;

namespace Gloop.Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options to run with, a request for help, or an error.</summary>
public sealed record ParseResult(GameOptions? Options, bool ShowHelp, string? Error, string? Completions = null)
{
    public static ParseResult Run(GameOptions options) => new(options, false, null);

    public static ParseResult Help() => new(null, true, null);

    public static ParseResult Fail(string error) => new(null, false, error);

    /// <summary>A shell asked what may come next (<c>[suggest]</c>, as System.CommandLine's completion tools do): print it.</summary>
    public static ParseResult Complete(string completions) => new(null, false, null, completions);
}

/// <summary>
/// Reads the program's options with System.CommandLine. Each option may be given as
/// <c>--name value</c>, <c>--name=value</c> or <c>--name:value</c>, at most once. Everything is
/// checked here, before the game starts, so a mistake is reported in one line that names the
/// option; when a line has several mistakes, the leftmost is reported. A shell's completion tool
/// gets the options through the <c>[suggest]</c> directive.
/// </summary>
public static class CommandLineParser
{
    private const int MaxWindowSide = 16384;
    private const int MinWindowSide = 64;

    // What each option that takes a value wants, for the message when it is missing.
    private static readonly Dictionary<string, string> ValueKinds = new(StringComparer.Ordinal);

    private static readonly Option<bool> Headless = new("--headless")
    {
        Arity = ArgumentArity.Zero,
        Description = "run without a window; frames run back to back, 1/60 s of game time each",
    };

    private static readonly Option<int?> Frames = Valued<int?>("--frames", "N", "a number of frames",
        "quit after N frames (N >= 1)",
        text => TryPositive(text, out var n) ? n : Refuse<int?>($"--frames expects a whole number of at least 1, got '{text}'"));

    private static readonly Option<string?> Screenshot = Valued<string?>("--screenshot", "FILE", "a file",
        "write a PNG of the last frame to FILE (needs the window)",
        text => !string.Equals(Path.GetExtension(text), ".png", StringComparison.OrdinalIgnoreCase)
            ? Refuse<string?>($"--screenshot writes a PNG file; the name must end in .png, got '{text}'")
            : NewFile("--screenshot", text));

    private static readonly Option<string?> DataDirectory = Valued<string?>("--data-dir", "DIR", "a folder",
        "folder for the save file and the log (default: the user's data folder)",
        Path.GetFullPath);

    private static readonly Option<string?> Content = Valued<string?>("--content", "DIR", "a folder",
        "play with another content folder (default: the one shipped with the game)",
        text => Directory.Exists(Path.GetFullPath(text)) ? Path.GetFullPath(text) : Refuse<string?>($"--content: no such folder '{text}'"));

    private static readonly Option<int?> Level = Valued<int?>("--level", "N", "a level number",
        "play level N (1 is the first level); saved progress is left as it is",
        text => TryPositive(text, out var n) ? n : Refuse<int?>($"--level expects a level number of at least 1, got '{text}'"));

    private static readonly Option<(int Width, int Height)?> Size = Valued<(int, int)?>("--size", "WxH", "WIDTHxHEIGHT",
        "window size in pixels (default: 540x960); the game is letterboxed to 9:16",
        text => TryParseSize(text, out var width, out var height)
            ? (width, height)
            : Refuse<(int, int)?>($"--size expects WIDTHxHEIGHT in pixels, each from {MinWindowSide} to {MaxWindowSide} (like 540x960), got '{text}'"));

    private static readonly Option<string?> Record = Valued<string?>("--record", "FILE", "a file",
        "record the input of a fresh run (no saved progress) at --level N to FILE",
        text => NewFile("--record", text));

    private static readonly Option<string?> Replay = Valued<string?>("--replay", "FILE", "a file",
        "play back a recording from a fresh run and quit when its level is over;\n" +
        "exit code 0 won, 3 lost, 4 not over 60 s of game time after the last input",
        text => File.Exists(Path.GetFullPath(text)) ? Path.GetFullPath(text) : Refuse<string?>($"--replay: no such file '{text}'"));

    private static readonly Option[] All = [Headless, Frames, Screenshot, DataDirectory, Content, Level, Size, Record, Replay];

    private static readonly RootCommand Command = BuildCommand();

    // Response files (@file) are off: an argument that starts with @ is a name, not a file to read options from.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>The help text: every option with its value and what it does.</summary>
    public static readonly string Usage = BuildUsage();

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        if (args.Any(a => a is "-h" or "--help")) return ParseResult.Help();

        var parsed = Command.Parse(args, Configuration);
        if (Command.Directives.OfType<SuggestDirective>().Any(d => parsed.GetResult(d) is not null))
        {
            using var completions = new StringWriter();
            parsed.Invoke(new InvocationConfiguration { Output = completions });
            return ParseResult.Complete(completions.ToString());
        }

        var errors = new List<(int At, string Message)>();
        foreach (var token in parsed.UnmatchedTokens) errors.Add((IndexOf(args, token), Unexpected(token)));
        foreach (var option in All)
        {
            if (parsed.GetResult(option) is not { } result) continue;
            var at = IndexOf(args, option.Name);
            if (result.IdentifierTokenCount > 1) errors.Add((at, $"{option.Name} is given more than once"));
            else if (result.Tokens.Count == 0 && ValueKinds.TryGetValue(option.Name, out var kind)) errors.Add((at, NeedsValue(option.Name, kind)));
            else if (parsed.Errors.FirstOrDefault(e => e.SymbolResult == result || e.SymbolResult?.Parent == result) is { } error)
                errors.Add((at, error.Message));
        }

        // A value given to the flag lands among the unmatched tokens; say it of the flag.
        var flagValue = IndexOfValueGiven(args, Headless.Name);
        if (flagValue >= 0) errors.Add((flagValue, $"{Headless.Name} takes no value"));

        if (errors.Count > 0) return ParseResult.Fail(errors.MinBy(e => e.At).Message);

        var size = parsed.GetValue(Size);
        var options = new GameOptions
        {
            Headless = parsed.GetValue(Headless),
            Frames = parsed.GetValue(Frames),
            ScreenshotPath = parsed.GetValue(Screenshot),
            DataDirectory = parsed.GetValue(DataDirectory),
            ContentDirectory = parsed.GetValue(Content),
            Level = parsed.GetValue(Level),
            RecordPath = parsed.GetValue(Record),
            ReplayPath = parsed.GetValue(Replay),
            Width = size?.Width ?? GameOptions.DefaultWidth,
            Height = size?.Height ?? GameOptions.DefaultHeight,
            SizeGiven = size is not null,
        };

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

    /// <summary>
    /// An option that takes one value, read by <paramref name="read"/> (which returns the value or
    /// throws <see cref="RefusedValue"/> with the message). A missing value, or an option name where
    /// the value should be, is refused naming the option and the kind of value it takes.
    /// </summary>
    private static Option<T> Valued<T>(string name, string valueName, string valueKind, string description, Func<string, T> read)
    {
        ValueKinds[name] = valueKind;
        return new Option<T>(name)
        {
            HelpName = valueName,
            Description = description,
            CustomParser = result =>
            {
                var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                if (text.Length == 0 || text.StartsWith("--", StringComparison.Ordinal))
                {
                    result.AddError(NeedsValue(name, valueKind));
                    return default!;
                }

                try
                {
                    return read(text);
                }
                catch (RefusedValue refused)
                {
                    result.AddError(refused.Message);
                    return default!;
                }
            },
        };
    }

    private static string NeedsValue(string name, string valueKind) => $"{name} needs a value ({valueKind})";

    /// <summary>A file the run will write: its folder must exist and the name must not be a folder.</summary>
    private static string NewFile(string option, string text)
    {
        var path = Path.GetFullPath(text);
        if (!Directory.Exists(Path.GetDirectoryName(path))) Refuse($"{option}: no such folder for '{text}'");
        // Found out now rather than when the run, perhaps a long one, ends.
        if (Directory.Exists(path)) Refuse($"{option}: '{text}' is a folder; expected a file name");
        return path;
    }

    private static T Refuse<T>(string message) => throw new RefusedValue(message);

    private static void Refuse(string message) => throw new RefusedValue(message);

    private static RootCommand BuildCommand()
    {
        var command = new RootCommand("Gloop: fling a soft slime through hand-made levels with a grappling hook.");
        // Help is ours (the usage below); a version option is not offered.
        command.Options.Clear();
        foreach (var option in All) command.Options.Add(option);
        return command;
    }

    private static string BuildUsage()
    {
        var text = new StringBuilder("Usage: gloop [options]\n\n");
        foreach (var option in All) AddLine(text, option.HelpName is { } value ? $"{option.Name} {value}" : option.Name, option.Description!);
        AddLine(text, "-h, --help", "show this help and exit");
        return text.ToString().TrimEnd('\n');
    }

    private static void AddLine(StringBuilder text, string left, string description)
    {
        var lines = description.Split('\n');
        text.Append("  ").Append(left.PadRight(18)).Append("  ").Append(lines[0]).Append('\n');
        foreach (var more in lines.Skip(1)) text.Append(' ', 22).Append(more).Append('\n');
    }

    private static string Unexpected(string token)
    {
        if (!token.StartsWith('-')) return $"unexpected argument '{token}'; options start with --";
        var end = token.IndexOfAny(['=', ':']);
        return $"unknown option '{(end > 0 ? token[..end] : token)}'";
    }

    /// <summary>Where <paramref name="token"/> (an option name or a whole argument) first stands on the line.</summary>
    private static int IndexOf(IReadOnlyList<string> args, string token)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == token) return i;
            if (arg.Length > token.Length && arg.StartsWith(token, StringComparison.Ordinal) && arg[token.Length] is '=' or ':') return i;
        }

        return args.Count;
    }

    private static int IndexOfValueGiven(IReadOnlyList<string> args, string flag)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i].Length > flag.Length && args[i].StartsWith(flag, StringComparison.Ordinal) && args[i][flag.Length] is '=' or ':') return i;
        }

        return -1;
    }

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

    /// <summary>A value that its option does not take; the message names the option.</summary>
    private sealed class RefusedValue(string message) : Exception(message);
}
