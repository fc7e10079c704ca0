/*
 * Starts Gloop.dll through the dotnet command, collects both output streams and hands back an
 * Outcome with the exit code and the texts. Run and RunWithout let the program end by itself
 * within two minutes, while RunUntilSignalled waits for a condition, sends a signal and then
 * expects an end. Both paths read the streams through events while the child runs, because a full
 * pipe that nobody reads would block it. A child that overstays its time is killed with its
 * process tree and reported as a TimeoutException.
 */
using System.Diagnostics;
using System.Text;

namespace Gloop.Desktop.Tests;

/// <summary>Runs the built game program as a child process, the way a player starts it.</summary>
internal static class GloopProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Gloop.dll");

    public static Outcome Run(params string[] args) => RunWithout([], args);

    /// <summary>Runs the program with the environment variables <paramref name="unset"/> removed.</summary>
    public static Outcome RunWithout(string[] unset, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The start info begins with a copy of this process's environment, so removing a name here
        // affects the child alone.
        foreach (var name in unset) start.Environment.Remove(name);

        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        // The handlers run on other threads, hence the lock. A null Data marks the end of the
        // stream and is not a line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"gloop {string.Join(' ', args)} did not finish within two minutes.");
        }

        // The wait with a time limit can return before the last output events have been handled.
        // This one also waits for both streams to end, so the builders are complete when they are
        // read.
        process.WaitForExit();
        return new Outcome(process.ExitCode, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Starts the program, waits until <paramref name="ready"/> holds (polled), sends it the POSIX
    /// signal <paramref name="signal"/> (as a terminal's Ctrl+C or a system shutdown would) and
    /// waits for it to end.
    /// </summary>
    public static Outcome RunUntilSignalled(string signal, Func<bool> ready, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args) start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(1);
            while (!ready())
            {
                // Checked at each poll, so that a program that fails at its start is reported with
                // its error text at once and not as a timeout a minute later.
                if (process.HasExited) throw new InvalidOperationException($"gloop ended before it was ready: {errors}");
                if (DateTime.UtcNow > deadline) throw new TimeoutException($"gloop {string.Join(' ', args)} never got ready.");
                Thread.Sleep(50);
            }

            // The signal is named without its prefix: "INT" becomes the argument "-INT".
            using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            if (!process.WaitForExit(TimeSpan.FromMinutes(1))) throw new TimeoutException($"gloop did not end after SIG{signal}.");
        }
        finally
        {
            // Reached on success and on each exception above, so a child that never got ready or
            // ignored the signal does not outlive the test.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        return new Outcome(process.ExitCode, output.ToString(), errors.ToString());
    }

    /// <summary>A fresh, empty folder for one test's data.</summary>
    public static string TempDirectory() => Directory.CreateTempSubdirectory("gloop-test-").FullName;
}
