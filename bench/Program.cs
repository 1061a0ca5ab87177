using BenchmarkDotNet.Running;
using Kavel.Bench;

// "frametime [frames]" measures the sandbox in a window; "ride [rides] [level]" rides the first level (or another) headless;
// "ride-frametime [frames] [quality] [level] [--scale S] [--shot FILE]" rides it in a window, with the frame's cost by stage; "ride-alloc [level|all]" rides every shipped level (or one)
// headless and lists what its steady frames allocate, by frame and by type; "audio [seconds]" measures the mixer.
// Otherwise run benchmarks, or pick with --filter (see --help).
int Count(int fallback) => args.Length > 1 && int.TryParse(args[1], out int n) ? n : fallback;
if (args.Length > 0 && args[0] == "frametime")
    return FrameTimeBenchmark.RunStandalone(Count(600));
if (args.Length > 0 && args[0] == "ride")
    return RideBenchmark.RunHeadless(Count(3), args.Length > 2 ? args[2] : RideBenchmark.ReferenceLevel);
if (args.Length > 0 && args[0] == "ride-alloc")
{
    // Every shipped level unless one is named.
    var levels = args.Length > 1 && args[1] != "all" ? [args[1]] : RideBenchmark.ShippedLevels();
    foreach (var level in levels)
    {
        using var sampler = new AllocationSampler();
        RideBenchmark.RunHeadless(1, level, sampler, listFrames: true);
        sampler.Print(Console.Out);
    }
    return 0;
}
if (args.Length > 0 && args[0] == "inventory")
    return LoadBenchmark.Inventory(args.Length > 1 ? args[1] : RideBenchmark.ReferenceLevel);
if (args.Length > 0 && args[0] == "load")
    return LoadBenchmark.Run(args.Length > 1 ? args[1] : RideBenchmark.ReferenceLevel, args.Length > 2 && int.TryParse(args[2], out int loads) ? loads : 5);
if (args.Length > 0 && args[0] == "audio")
    return AudioMixBenchmark.RunStandalone(Count(60));
if (args.Length > 0 && args[0] == "ride-frametime")
{
    // Options after the positional ones: --scale S (3D render scale), --shot FILE (PNG of the last frame).
    string? Option(string name) => Array.IndexOf(args, name) is int at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    var positional = args.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
    float scale = float.TryParse(Option("--scale"), System.Globalization.CultureInfo.InvariantCulture, out float s) ? s : 1f;
    return RideBenchmark.RunWindow(Count(1500), positional.Length > 2 ? positional[2] : null,
        positional.Length > 3 ? positional[3] : RideBenchmark.ReferenceLevel, scale, Option("--shot"));
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
