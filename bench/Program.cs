using BenchmarkDotNet.Running;
using Kavel.Bench;

// "frametime [frames]" measures the sandbox in a window; "ride [rides] [level]" rides the first level (or another) headless;
// "ride-frametime [frames] [quality] [level]" rides it in a window; "ride-alloc [level]" rides a level headless
// and lists what its steady-state frames allocate, by type; "audio [seconds]" measures the mixer. Otherwise run benchmarks, or pick with --filter (see --help).
int Count(int fallback) => args.Length > 1 && int.TryParse(args[1], out int n) ? n : fallback;
if (args.Length > 0 && args[0] == "frametime")
    return FrameTimeBenchmark.RunStandalone(Count(600));
if (args.Length > 0 && args[0] == "ride")
    return RideBenchmark.RunHeadless(Count(3), args.Length > 2 ? args[2] : RideBenchmark.ReferenceLevel);
if (args.Length > 0 && args[0] == "ride-alloc")
{
    using var sampler = new AllocationSampler();
    int code = RideBenchmark.RunHeadless(1, args.Length > 1 ? args[1] : RideBenchmark.ReferenceLevel, sampler);
    sampler.Print(Console.Out);
    return code;
}
if (args.Length > 0 && args[0] == "audio")
    return AudioMixBenchmark.RunStandalone(Count(60));
if (args.Length > 0 && args[0] == "ride-frametime")
    return RideBenchmark.RunWindow(Count(1500), args.Length > 2 ? args[2] : null, args.Length > 3 ? args[3] : RideBenchmark.ReferenceLevel);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
