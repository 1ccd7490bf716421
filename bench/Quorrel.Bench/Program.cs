using BenchmarkDotNet.Running;

// Runs the benchmarks picked on the command line, e.g. `--filter *Physics*`; with no
// arguments BenchmarkDotNet asks which ones to run.
BenchmarkSwitcher.FromAssembly(typeof(Quorrel.Bench.Game.GameSceneFrameBenchmarks).Assembly).Run(args);
