using BenchmarkDotNet.Running;
using Blackout.Benchmarks.Figures;

// "figure NAME" and "load ..." are the short paired measurements bench/figures runs; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && FigureCommand.TryRun(args, out var exitCode)) return exitCode;
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
