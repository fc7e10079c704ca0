using BenchmarkDotNet.Running;
using Gloop.Bench;

// Frame times in a real window are measured by hand, not by the benchmark runner.
if (args.Length > 0 && args[0] == WindowFrameTimes.Command) return WindowFrameTimes.Run(args[1..]);
// The long play recording is written by a seeded shooter.
if (args.Length > 0 && args[0] == SeededPlay.Command) return SeededPlay.Run(args[1..]);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
