/*
 * Pins down what the command line parser returns for each kind of line: options, a request for
 * help, completions or an error. Arguments are passed as arrays, as the program would receive
 * them, and the results are compared as values without starting the game. Some options are checked
 * against the disk while parsing, so the tests create real folders and files where a path has to
 * exist. The error texts are part of the contract, and changing their wording means changing the
 * cases here.
 */
using Gloop.Desktop.CommandLine;

namespace Gloop.Desktop.Tests.CommandLine;

public class CommandLineParserTests
{
    [Fact]
    public void No_options_open_the_default_window_and_play_from_saved_progress()
    {
        var options = CommandLineParser.Parse([]).Options!;

        Assert.False(options.Headless);
        // Null means "not given", which keeps an absent option distinct from a value the player
        // chose.
        Assert.Null(options.Frames);
        Assert.Null(options.Level);
        Assert.Null(options.DataDirectory);
        Assert.Null(options.ContentDirectory);
        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.EndsWith("Gloop", GameOptions.DefaultDataDirectory);
    }

    [Fact]
    public void Every_option_is_read_in_either_form()
    {
        // The folder must really exist, because the parser refuses a --content path that it cannot
        // find.
        var content = Directory.CreateTempSubdirectory("gloop-content-").FullName;

        // Mixes a value given as the next argument with one joined by '='; the colon form follows
        // further down with --frames:1.
        var options = CommandLineParser.Parse(["--headless", "--frames", "300", "--data-dir=saves", "--content", content,
            "--level", "3", "--size=720x1280"]).Options!;

        Assert.True(options.Headless);
        Assert.Equal(300, options.Frames);
        // A relative folder is resolved against the current directory during parsing. This test
        // never creates "saves", so a data folder need not exist yet.
        Assert.Equal(Path.GetFullPath("saves"), options.DataDirectory);
        Assert.Equal(Path.GetFullPath(content), options.ContentDirectory);
        Assert.Equal(3, options.Level);
        Assert.Equal((720, 1280), (options.Width, options.Height));

        // The capital extension shows that the PNG check ignores case, while the path itself comes
        // back unchanged.
        var shot = CommandLineParser.Parse(["--screenshot", Path.Combine(content, "shot.PNG"), "--frames:1"]).Options!;
        Assert.Equal(Path.Combine(content, "shot.PNG"), shot.ScreenshotPath);
        Assert.Equal(1, shot.Frames);
    }

    [Fact]
    public void Record_and_replay_take_a_file_and_recording_may_name_its_level()
    {
        var folder = Directory.CreateTempSubdirectory("gloop-replay-").FullName;
        var existing = Path.Combine(folder, "won.json");
        // The parser checks that a replay exists but not what it holds, so an empty JSON object is
        // enough. A file to record needs just its folder, which is why new.json is not created.
        File.WriteAllText(existing, "{}");

        var record = CommandLineParser.Parse(["--record", Path.Combine(folder, "new.json"), "--level=4"]).Options!;
        Assert.Equal(Path.Combine(folder, "new.json"), record.RecordPath);
        Assert.Equal(4, record.Level);
        Assert.Null(record.ReplayPath);

        var replay = CommandLineParser.Parse(["--headless", "--replay=" + existing]).Options!;
        Assert.Equal(existing, replay.ReplayPath);
        Assert.Null(replay.RecordPath);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked_for_anywhere_on_the_line(string help)
    {
        // Help wins over an unknown option on the same line, even one that comes after it.
        Assert.True(CommandLineParser.Parse(["--frames", "3", help, "--bogus"]).ShowHelp);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("level", "unexpected argument 'level'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "--frames expects a whole number of at least 1, got '0'")]
    [InlineData("--frames -5", "--frames expects a whole number of at least 1, got '-5'")]
    [InlineData("--frames ten", "--frames expects a whole number of at least 1, got 'ten'")]
    [InlineData("--frames 99999999999", "--frames expects a whole number")]
    [InlineData("--frames=", "--frames needs a value")]
    [InlineData("--level 0", "--level expects a level number of at least 1, got '0'")]
    [InlineData("--size 540", "--size expects WIDTHxHEIGHT")]
    [InlineData("--size 540x", "--size expects WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "--size expects WIDTHxHEIGHT")]
    [InlineData("--size 540x-960", "--size expects WIDTHxHEIGHT")]
    [InlineData("--screenshot shot.jpg", "--screenshot writes a PNG file")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs the window and cannot be used with --headless")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--headless:yes", "--headless takes no value")]
    [InlineData("--bogus=3 --frames 0", "unknown option '--bogus'")]
    [InlineData("--frames 0 --bogus=3", "--frames expects a whole number of at least 1, got '0'")]
    [InlineData("--level 2 --level 2", "--level is given more than once")]
    [InlineData("--data-dir", "--data-dir needs a value (a folder)")]
    [InlineData("--version", "unknown option '--version'")]
    [InlineData("[diagram] --headless", "unexpected argument '[diagram]'")]
    [InlineData("--data-dir @saves --frames 0", "--frames expects a whole number")]
    [InlineData("--screenshot /no/such/folder/for/gloop/shot.png", "--screenshot: no such folder")]
    [InlineData("--frames 1 --frames 2", "--frames is given more than once")]
    [InlineData("--content /no/such/folder/for/gloop", "--content: no such folder")]
    [InlineData("--record /no/such/folder/for/gloop/run.json", "--record: no such folder")]
    [InlineData("--record .", "--record: '.' is a folder; expected a file name")]
    [InlineData("--replay /no/such/folder/for/gloop/run.json", "--replay: no such file")]
    [InlineData("--record a.json --replay Gloop.dll", "--record and --replay cannot be used together")]
    [InlineData("--replay Gloop.dll --level 2", "--level cannot be used with --replay")]
    public void Bad_options_fail_with_a_message_naming_the_option(string line, string message)
    {
        // Splitting at single spaces means a case cannot hold an argument that itself contains a
        // space.
        var result = CommandLineParser.Parse(line.Split(' '));

        Assert.Null(result.Options);
        Assert.False(result.ShowHelp);
        // Compares the start alone, so a case may give just the stable beginning of a longer
        // message.
        Assert.StartsWith(message, result.Error);
    }

    [Fact]
    public void A_shell_asking_for_completions_gets_the_options_that_fit()
    {
        var result = CommandLineParser.Parse(["[suggest]", "--re"]);

        // The completions are one text with a name per line; trimming removes the carriage return
        // left by Windows line ends.
        Assert.Equal(["--record", "--replay"], result.Completions!.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // Without options the caller has no run to start, so a shell asking for completions does
        // not open the game.
        Assert.Null(result.Options);
    }

    [Fact]
    public void The_usage_lists_every_option()
    {
        // This list is kept by hand: a new option must be added here, or its absence from the
        // usage goes unnoticed.
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--data-dir", "--content", "--level", "--size", "--record", "--replay", "--help" })
        {
            Assert.Contains(option, CommandLineParser.Usage);
        }
    }
}
