using System.Diagnostics;
using Kavel.Engine;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Bench;

/// <summary>
/// Level loads headless, in one process: the first load (a new process: JIT and first reads), later
/// loads of the same level, and restarts through the run's own restart. A load counts from the
/// request to the frame the cover starts to lift (the load routine finished), in wall time.
/// </summary>
public static class LoadBenchmark
{
    public static int Run(string level, int loads)
    {
        var total = Stopwatch.StartNew();
        using var session = new RideBenchmark.Session(new HeadlessBackend(60), level);
        var rt = session.Runtime;
        double first = WaitLoaded(rt, Stopwatch.StartNew(), out int firstFrames);
        Console.WriteLine($"{level} headless loads, wall time from the request to the load's end (frames of game time in brackets):");
        Console.WriteLine($"  first load in a new process: {first * 1000:0} ms ({firstFrames} frames); process start to loaded {total.Elapsed.TotalMilliseconds:0} ms");
        var (episode, def) = LevelCatalogue.FindLevel(level);
        var later = new List<double>();
        for (int i = 0; i < loads; i++)
        {
            RideFor(rt, 1.0);
            var watch = Stopwatch.StartNew();
            LevelManager.LoadLevel(episode!.GetLevelNumber(def!));
            later.Add(WaitLoaded(rt, watch, out _));
        }
        Console.WriteLine($"  later loads: median {Median(later) * 1000:0} ms ({string.Join(", ", later.Select(t => $"{t * 1000:0}"))} ms)");
        var restarts = new List<double>();
        for (int i = 0; i < loads; i++)
        {
            RideFor(rt, 1.0);
            var gm = GameManager.Instance;
            if (gm is null)
                break;
            var watch = Stopwatch.StartNew();
            gm.ResetLevel();
            restarts.Add(WaitLoaded(rt, watch, out _));
        }
        Console.WriteLine($"  restarts: median {Median(restarts) * 1000:0} ms ({string.Join(", ", restarts.Select(t => $"{t * 1000:0}"))} ms)");
        return 0;
    }

    private static double Median(List<double> values) => values.Count == 0 ? 0 : values.Order().ElementAt(values.Count / 2);

    private static void RideFor(Runtime rt, double seconds)
    {
        double end = Time.UnscaledTime + seconds;
        while (Time.UnscaledTime < end)
            rt.RunFrame();
    }

    /// <summary>Runs frames until the load routine is over; returns the wall seconds since <paramref name="watch"/> started.</summary>
    private static double WaitLoaded(Runtime rt, Stopwatch watch, out int frames)
    {
        frames = 0;
        do
        {
            rt.RunFrame();
            frames++;
        }
        while (LevelManager.IsLoading && frames < 6000);
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>Prints the level's renderers grouped by mesh and material: how many, and their triangles.</summary>
    public static int Inventory(string level)
    {
        using var session = new RideBenchmark.Session(new HeadlessBackend(60), level);
        WaitLoaded(session.Runtime, Stopwatch.StartNew(), out _);
        var rows = SceneObject.FindObjectsOfType<Kavel.Engine.Rendering.MeshRenderer>()
            .Where(r => r.Mesh is not null)
            .GroupBy(r => (Mesh: r.Mesh!.Name, Tris: r.Mesh!.Triangles.Length / 3, Mat: r.SharedMaterial.Name))
            .Select(g => (g.Key, Count: g.Count()))
            .OrderByDescending(x => x.Key.Tris * x.Count);
        long total = 0;
        foreach (var (key, count) in rows)
        {
            total += (long)key.Tris * count;
            Console.WriteLine($"  {count,4} x {key.Tris,7} triangles  {key.Mesh} / {key.Mat}");
        }
        Console.WriteLine($"  {total} triangles in all");
        return 0;
    }
}
