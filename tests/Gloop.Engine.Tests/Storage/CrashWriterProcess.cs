using System.Diagnostics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;

namespace Gloop.Engine.Tests.Storage;

/// <summary>
/// A child process that saves without pause, so a test can kill it in the middle of its writes.
/// The test assembly doubles as the child's program (see <see cref="TestAssemblyProgram"/>).
/// </summary>
internal static class CrashWriterProcess
{
    public const string Command = "crash-writer";
    public const string CounterKey = "counter";
    public const string TextKey = "text";

    // Large enough that a write takes a while, so that kills land inside writes too.
    public static string TextFor(int n) => $"{n}:" + new string((char)('a' + n % 26), 20_000 + n % 1000);

    /// <summary>The child: counts up from the saved counter, flushing every tenth value.</summary>
    public static int Run(string dataDirectory)
    {
        var store = new FileKeyValueStore(dataDirectory, new Log());
        for (var n = store.GetInt(CounterKey) + 1; ; n++)
        {
            store.SetString(TextKey, TextFor(n));
            store.SetInt(CounterKey, n);
            if (n % 10 != 0) continue;
            store.Flush();
            Console.Out.WriteLine($"flushed {n}");
            Console.Out.Flush();
        }
    }

    /// <summary>
    /// Starts the child, lets it report <paramref name="flushes"/> flushed values, kills it
    /// outright, and returns the last value it reported as flushed.
    /// </summary>
    public static int RunAndKill(string dataDirectory, int flushes)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(CrashWriterProcess).Assembly.Location);
        start.ArgumentList.Add(Command);
        start.ArgumentList.Add(dataDirectory);

        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the writer process");
        var last = 0;
        try
        {
            for (var seen = 0; seen < flushes;)
            {
                // The wait only guards against a hung child; it is no speed check.
                var read = child.StandardOutput.ReadLineAsync();
                if (!read.Wait(TimeSpan.FromSeconds(60)))
                    throw new TimeoutException("the writer process stopped reporting");
                var line = read.Result
                    ?? throw new InvalidOperationException("the writer process ended: " + child.StandardError.ReadToEnd());
                if (!line.StartsWith("flushed ", StringComparison.Ordinal)) continue;
                last = int.Parse(line["flushed ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                seen++;
            }
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }

        return last;
    }
}

/// <summary>
/// The test assembly's entry point. The test runner never calls it; tests start the assembly as
/// a child process through it when they need a process they can kill.
/// </summary>
public static class TestAssemblyProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == CrashWriterProcess.Command) return CrashWriterProcess.Run(args[1]);
        Console.Error.WriteLine("This is a test assembly; run it with dotnet test.");
        return 2;
    }
}
