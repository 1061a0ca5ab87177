using BenchmarkDotNet.Running;
using Kavel.Bench;

// "frametime [frames]" measures the sandbox in a window; otherwise run benchmarks, or pick with --filter (see --help).
if (args.Length > 0 && args[0] == "frametime")
    return FrameTimeBenchmark.RunStandalone(args.Length > 1 && int.TryParse(args[1], out int n) ? n : 600);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
