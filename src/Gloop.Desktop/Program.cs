using Gloop.Desktop.CommandLine;

namespace Gloop.Desktop;

public static class Program
{
    /// <summary>
    /// Exit codes: 0 a normal end (a replay: its level won), 1 the game could not run (broken content,
    /// unwritable files), 2 bad options (a malformed recording too), 3 a replay's level lost, 4 a
    /// replay without an outcome in time.
    /// </summary>
    public static int Main(string[] args)
    {
        var parsed = CommandLineParser.Parse(args);
        if (parsed.Completions is { } completions)
        {
            Console.Out.Write(completions);
            return 0;
        }

        if (parsed.ShowHelp)
        {
            Console.Out.WriteLine(CommandLineParser.Usage);
            return 0;
        }

        if (parsed.Error is not null)
        {
            Console.Error.WriteLine($"gloop: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLineParser.Usage);
            return 2;
        }

        return new DesktopRunner(parsed.Options!, Console.Error).Run();
    }
}
