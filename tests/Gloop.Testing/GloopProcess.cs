using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gloop.Testing;

/// <summary>
/// Runs the built game program as a child process, the way a player starts it. The program is
/// the <c>Gloop.dll</c> next to the running assembly, so a project that uses this references the
/// desktop program.
/// </summary>
public static class GloopProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Gloop.dll");

    public static Outcome Run(params string[] args) => RunWithout([], args);

    /// <summary>Runs the program with the environment variables <paramref name="unset"/> removed.</summary>
    public static Outcome RunWithout(string[] unset, params string[] args) => RunIn(unset, new Dictionary<string, string>(), args);

    /// <summary>Runs the program with the environment variables <paramref name="set"/> set.</summary>
    public static Outcome RunWith(IReadOnlyDictionary<string, string> set, params string[] args) => RunIn([], set, args);

    private static Outcome RunIn(string[] unset, IReadOnlyDictionary<string, string> set, string[] args)
    {
        using var run = new Running(args, unset, set);
        if (!run.Process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            throw new TimeoutException($"gloop {string.Join(' ', args)} did not finish within two minutes.");
        }

        return run.Finish();
    }

    /// <summary>
    /// How long a started program may take to show it is ready, and to end once signalled. Both are
    /// far beyond what a run needs (about a second each), so that a machine under heavy load, where
    /// starting the runtime alone can take many seconds, does not fail a test that is right.
    /// </summary>
    public static readonly TimeSpan SignalBound = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Starts the program, waits until <paramref name="ready"/> holds (a sign the program itself
    /// gives, such as a file it writes; polled), sends it the POSIX signal <paramref name="signal"/>
    /// (as a terminal's Ctrl+C or a system shutdown would) and waits for it to end. A program that
    /// is not ready, or does not end, within <see cref="SignalBound"/> fails with what it wrote.
    /// </summary>
    public static Outcome RunUntilSignalled(string signal, Func<bool> ready, params string[] args)
    {
        using var run = new Running(args, [], new Dictionary<string, string>());
        var waited = Stopwatch.StartNew();
        while (!ready())
        {
            if (run.Process.HasExited) throw new InvalidOperationException($"gloop ended before it was ready: {run.Errors}");
            if (waited.Elapsed > SignalBound) throw new TimeoutException($"gloop {string.Join(' ', args)} was not ready after {SignalBound.TotalMinutes} minutes: {run.Errors}");
            Thread.Sleep(20);
        }

        using (var kill = Process.Start("kill", ["-" + signal, run.Process.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        if (!run.Process.WaitForExit(SignalBound)) throw new TimeoutException($"gloop did not end within {SignalBound.TotalMinutes} minutes of SIG{signal}: {run.Errors}");
        return run.Finish();
    }

    /// <summary>A fresh, empty folder for one test's data.</summary>
    public static string TempDirectory() => TestFolders.Temp("gloop-test-");

    /// <summary>One started program with its output gathered; disposing it ends a program still running.</summary>
    private sealed class Running : IDisposable
    {
        private readonly StringBuilder _output = new();
        private readonly StringBuilder _errors = new();

        public Running(string[] args, string[] unset, IReadOnlyDictionary<string, string> set)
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
            foreach (var name in unset) start.Environment.Remove(name);
            foreach (var (name, value) in set) start.Environment[name] = value;

            Process = Process.Start(start)!;
            Process.OutputDataReceived += (_, e) => Append(_output, e.Data);
            Process.ErrorDataReceived += (_, e) => Append(_errors, e.Data);
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Errors
        {
            get
            {
                lock (_errors) return _errors.ToString();
            }
        }

        /// <summary>Waits for the output to be read to its end and gives the outcome.</summary>
        public Outcome Finish()
        {
            Process.WaitForExit();
            string output;
            lock (_output) output = _output.ToString();
            return new Outcome(Process.ExitCode, output, Errors);
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }

        private static void Append(StringBuilder to, string? line)
        {
            if (line is null) return;
            lock (to) to.AppendLine(line);
        }
    }
}
