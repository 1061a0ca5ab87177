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
        var rt = new Runtime(new WindowBackend(new WindowOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "Kavel 2 bench" }));
        SandboxBuilder.Build();
        return rt;
    }

    /// <summary>Runs <paramref name="frames"/> frames and prints the median and 95th-percentile frame time, draw calls and allocations.</summary>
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
            double p95 = times[(int)(times.Length * 0.95)];
            Console.WriteLine($"sandbox 1280x720, {times.Length} frames after 120 warm-up frames");
            Console.WriteLine($"  median frame   {median:0.00} ms ({1000 / median:0} fps)");
            Console.WriteLine($"  95th percentile {p95:0.00} ms");
            Console.WriteLine($"  draw calls     {drawCalls / times.Length} a frame (shadow pass included)");
            Console.WriteLine($"  triangles      {triangles / times.Length} a frame");
            Console.WriteLine($"  allocated      {allocated / (double)times.Length:0} bytes a frame");
        }
        return 0;
    }
}
