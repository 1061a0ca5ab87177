using BenchmarkDotNet.Running;

// Run all benchmarks, or pick with --filter (see --help).
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
