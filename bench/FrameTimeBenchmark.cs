/*
 * Measures whole sandbox frames in a real window, by two routes that share Open. Under the
 * benchmark runner, Setup warms the scene up and Frame runs one frame per call. RunStandalone
 * instead steps through the quality levels itself, lets each settle and passes it to Measure,
 * which times the frames and prints one line per level.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Kavel.App.Sandbox;
using Kavel.Engine;
using Kavel.Engine.Raylib;
using Kavel.Engine.Rendering;

namespace Kavel.Bench;

/// <summary>
/// Whole frames of the engine sandbox in a 1280×720 window without v-sync: frame time, draw calls
/// and bytes allocated per frame. Needs a display (run under xvfb-run on a server).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameTimeBenchmark
{
    private Runtime? runtime;

    [GlobalSetup]
    public void Setup()
    {
        runtime = Open();
        runtime.Run(120); // warm caches and the driver
        Console.WriteLine($"// sandbox: {RenderStats.DrawCalls} draw calls, {RenderStats.Triangles} triangles, {RenderStats.VisibleRenderers} visible and {RenderStats.CulledRenderers} culled renderers a frame");
    }

    [Benchmark(Description = "sandbox frame at 1280x720")]
    public void Frame() => runtime!.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => runtime?.Dispose();

    private static Runtime Open()
    {
        // Without v-sync the display's refresh rate does not cap the figures, and a fixed size
        // keeps the pixel count the same between runs.
        var rt = new Runtime(new WindowBackend(new WindowOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "Kavel 2 bench" }));
        SandboxBuilder.Build();
        return rt;
    }

    private static void Measure(Runtime rt, int frames, string level)
    {
        // At least one sample, so zero or negative frames still leave a valid median and no
        // division by zero. Created before the allocation count starts, so the array is not
        // charged to the frames.
        var times = new double[Math.Max(1, frames)];
        long drawCalls = 0, triangles = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (int i = 0; i < times.Length; i++)
        {
            watch.Restart();
            rt.RunFrame();
            times[i] = watch.Elapsed.TotalMilliseconds;
            drawCalls += RenderStats.DrawCalls;
            triangles += RenderStats.Triangles;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        double median = times[times.Length / 2];
        // For 600 sorted samples the median is entry 300 and this is entry 570; the cast rounds
        // down, so the index stays inside the array even for one sample.
        double p95 = times[(int)(times.Length * 0.95)];
        Console.WriteLine($"  {level,-6} median {median,7:0.00} ms ({1000 / median,4:0} fps)  p95 {p95,7:0.00} ms  " +
            $"{drawCalls / times.Length} draw calls  {triangles / times.Length} triangles  {allocated / (double)times.Length:0} B allocated a frame");
    }

    /// <summary>Runs <paramref name="frames"/> frames at each quality level and prints the median and 95th-percentile frame time, draw calls and allocations.</summary>
    public static int RunStandalone(int frames)
    {
        Runtime rt;
        try
        {
            rt = Open();
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"frametime: {e.Message}");
            return 1;
        }
        using (rt)
        {
            rt.Run(120);
            Console.WriteLine($"sandbox 1280x720, {frames} frames per quality level after warm-up");
            for (int level = QualitySettings.LevelCount - 1; level >= 0; level--)
            {
                QualitySettings.SetLevel(level);
                SceneObject.FindObjectOfType<PostProcessLayer>()?.ApplyQuality(level);
                // Run after the switch and before timing, to keep the cost of changing level out
                // of the figures.
                rt.Run(30);
                Measure(rt, frames, QualitySettings.Names[level]);
            }
        }
        return 0;
    }
}
