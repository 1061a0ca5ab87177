/*
 * Times a pedalling bike over one continuous ride. Open finds the content folder, creates the
 * runtime, lays the ground mesh, adds the game manager and bike generator, and holds the pedal
 * down. Setup settles that ride and prints its speed against the wall clock, and each Step call
 * advances the same ride by one more frame.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Scenes;
using Kavel.Game.Bikes;
using Kavel.Game.Core;
using Kavel.Game.Input;

namespace Kavel.Bench;

/// <summary>
/// A generated bike pedalling headless over flat ground and rollers, one physics step a frame:
/// cost and bytes allocated per steady-state step, and simulated seconds per wall second.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BikeRideBenchmark
{
    private Runtime? runtime;

    [GlobalSetup]
    public void Setup()
    {
        runtime = Open();
        runtime.Run(300); // settle, start pedalling, fill caches
        var watch = Stopwatch.StartNew();
        // Game time already includes the settling frames, so only the difference counts: 20
        // simulated seconds in 0.5 wall seconds would print 40.0.
        double start = Time.GameTime;
        runtime.Run(2000);
        double simulated = Time.GameTime - start;
        Console.WriteLine($"// bike ride: {simulated / watch.Elapsed.TotalSeconds:0.0} simulated seconds per wall second");
    }

    [Benchmark(Description = "bike ride: one frame with one physics step")]
    public void Step() => runtime!.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => runtime?.Dispose();

    private static Runtime Open()
    {
        Resources.Root = FindContent();
        var rt = new Runtime(new HeadlessBackend(100));
        InputManager.ResetStatics();
        new SceneObject("GameManager").AddComponent<GameManager>();
        Terrain();
        new SceneObject("StartPoint").AddComponent<BikeGenerator>();
        // Set after ResetStatics, so that the reset cannot undo it.
        InputManager.PedalPressed = true;
        return rt;
    }

    // Flat run-in, then long gentle rollers toward +x.
    private static void Terrain()
    {
        var o = new SceneObject("Terrain") { Layer = Layers.Terrain };
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= 8000; i++)
        {
            float x = -20f + i * 0.5f;
            // The rollers start at height 0 with no slope, so they join the flat without a step;
            // they repeat every 12 units and peak at 0.6, first at x = 46.
            float y = x < 40f ? 0f : 0.3f * (1f - MathF.Cos((x - 40f) * MathF.PI / 6f));
            verts.Add(new Vector3(x, y, -2f));
            verts.Add(new Vector3(x, y, 2f));
            if (i == 0)
                continue;
            int a = (i - 1) * 2;
            idx.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }
        o.AddComponent<MeshCollider>().SetMesh(verts, idx);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Resources");
            // Asking for BikeConfigs passes over a content/Resources folder that lacks the bike
            // data, and the search goes on upward.
            if (Directory.Exists(Path.Combine(candidate, "BikeConfigs")))
                return candidate;
        }
        throw new DirectoryNotFoundException("content/Resources with BikeConfigs not found above " + AppContext.BaseDirectory);
    }
}
