using BenchmarkDotNet.Running;
using Kavel.Bench;

// "frametime [frames]" measures the sandbox in a window; "ride [rides]" rides the first level headless;
// "ride-frametime [frames] [quality]" rides it in a window. Otherwise run benchmarks, or pick with --filter (see --help).
int Count(int fallback) => args.Length > 1 && int.TryParse(args[1], out int n) ? n : fallback;
if (args.Length > 0 && args[0] == "frametime")
    return FrameTimeBenchmark.RunStandalone(Count(600));
if (args.Length > 0 && args[0] == "ride")
    return RideBenchmark.RunHeadless(Count(3));
if (args.Length > 0 && args[0] == "ride-frametime")
    return RideBenchmark.RunWindow(Count(1500), args.Length > 2 ? args[2] : null);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
