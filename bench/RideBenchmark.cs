using System.Diagnostics;
using Kavel.Engine;
using Kavel.Engine.Raylib;
using Kavel.Engine.Rendering;
using Kavel.Engine.Scenes;
using Kavel.Engine.Storage;
using Kavel.Game.Core;
using Kavel.Game.Host;
using Kavel.Game.Levels;
using Kavel.Game.Save;

namespace Kavel.Bench;

/// <summary>
/// Whole rides of a shipped level as the command line starts them (<c>--level</c> with an input
/// script): simulated seconds per wall second, bytes allocated per steady-state frame, and in a
/// window the median frame time at 1280×720 while the ride runs.
/// </summary>
public static class RideBenchmark
{
    public const string ReferenceLevel = "Level_A1";

    // The reference ride: pedal from the first frame to the finish.
    private const string ReferenceScript = "0 Pedal 1\n";

    /// <summary>Frames skipped before steady-state figures: level load, spawn, the run start and the first slope.</summary>
    private const int WarmFrames = 600;

    /// <summary>Rides the reference ride headless at 60 fps <paramref name="rides"/> times and prints its figures.</summary>
    /// <remarks>With <paramref name="level"/> another shipped level is ridden; with <paramref name="sampler"/> its steady-state frames are sampled by allocated type.</remarks>
    public static int RunHeadless(int rides, string level = ReferenceLevel, AllocationSampler? sampler = null)
    {
        Console.WriteLine($"{level}, pedal to the finish, headless at 60 fps, {rides} rides");
        for (int i = 0; i < Math.Max(1, rides); i++)
        {
            using var session = new Session(new HeadlessBackend(60), level);
            var rt = session.Runtime;
            var wall = Stopwatch.StartNew();
            double steadyWall = 0, steadySimulated = 0;
            long steadyBytes = 0, steadyFrames = 0;
            while (!GameManager.RunOver() && Time.UnscaledTime < 120)
            {
                bool steady = Time.FrameCount >= WarmFrames;
                long before = GC.GetAllocatedBytesForCurrentThread();
                double wallBefore = wall.Elapsed.TotalSeconds, simBefore = Time.GameTime;
                if (sampler is not null)
                    sampler.On = steady;
                rt.RunFrame();
                if (!steady)
                    continue;
                steadyBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                steadyWall += wall.Elapsed.TotalSeconds - wallBefore;
                steadySimulated += Time.GameTime - simBefore;
                steadyFrames++;
            }
            wall.Stop();
            if (sampler is not null)
                sampler.On = false;
            var gm = SceneObject.FindObjectOfType<GameManager>();
            Console.WriteLine($"  ride {i + 1}: finished {gm?.RunFinished == true}, run time {gm?.FinishRunTime:0.00} s, " +
                $"{Time.FrameCount} frames, {Time.PhysicsStepCount} physics steps in {wall.Elapsed.TotalSeconds:0.00} s: " +
                $"{Time.GameTime / wall.Elapsed.TotalSeconds:0.0} simulated s per wall s " +
                $"(steady state {steadySimulated / Math.Max(1e-9, steadyWall):0.0}), " +
                $"{steadyBytes / (double)Math.Max(1, steadyFrames):0} B allocated per steady-state frame");
        }
        return 0;
    }

    /// <summary>Rides the reference level in a 1280×720 window without v-sync and prints frame times over <paramref name="frames"/> frames after warm-up.</summary>
    /// <remarks>With <paramref name="quality"/> (a quality level's name or number) the ride is drawn at that level.</remarks>
    public static int RunWindow(int frames, string? quality = null, string level = ReferenceLevel)
    {
        Session session;
        try
        {
            session = new Session(new WindowBackend(
                new WindowOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "Kavel 2 ride bench" },
                [new RaylibInputDevice(), new RaylibAudioDevice()]), level);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"ride-frametime: {e.Message}");
            return 1;
        }
        using (session)
        {
            var rt = session.Runtime;
            if (quality is not null)
            {
                int qualityLevel = int.TryParse(quality, out int n) ? n : QualitySettings.Names.ToList().FindIndex(q => q.Equals(quality, StringComparison.OrdinalIgnoreCase));
                if (qualityLevel < 0 || qualityLevel >= QualitySettings.LevelCount)
                {
                    Console.Error.WriteLine($"ride-frametime: no quality level '{quality}' (levels: {string.Join(", ", QualitySettings.Names)})");
                    return 2;
                }
                QualitySettings.SetLevel(qualityLevel);
            }
            while (Time.FrameCount < WarmFrames / 4 && !GameManager.RunOver())
                rt.RunFrame();
            var times = new List<double>(frames);
            long drawCalls = 0, bytes = 0;
            var watch = new Stopwatch();
            while (times.Count < frames && !GameManager.RunOver())
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                rt.RunFrame();
                times.Add(watch.Elapsed.TotalMilliseconds);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                drawCalls += RenderStats.DrawCalls;
            }
            if (times.Count == 0)
            {
                Console.Error.WriteLine("ride-frametime: the ride ended before any frame was measured");
                return 1;
            }
            var sorted = times.Order().ToArray();
            double median = sorted[sorted.Length / 2];
            double p95 = sorted[(int)(sorted.Length * 0.95)];
            Console.WriteLine($"{level} ride at 1280x720 (quality {QualitySettings.Names[QualitySettings.Level]}), {times.Count} frames after warm-up:");
            Console.WriteLine($"  median {median:0.00} ms ({1000 / median:0} fps)  p95 {p95:0.00} ms  " +
                $"{drawCalls / times.Count} draw calls  {bytes / (double)times.Count:0} B allocated a frame");
            Console.WriteLine($"  paused (no physics steps: drawing, UI and the frame's behaviours): {PausedBytes(rt, Math.Min(frames, 120)):0} B allocated a frame");
        }
        return 0;
    }

    /// <summary>Bytes allocated a frame over <paramref name="frames"/> frames with time stopped, after a few to settle.</summary>
    private static double PausedBytes(Runtime rt, int frames)
    {
        TimeController.ManualPause = true;
        try
        {
            for (int i = 0; i < 5; i++)
                rt.RunFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
                rt.RunFrame();
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Math.Max(1, frames);
        }
        finally
        {
            TimeController.ManualPause = false;
        }
    }

    /// <summary>A runtime on a temporary data folder with the reference level started the way <c>--level</c> starts it.</summary>
    internal sealed class Session : IDisposable
    {
        private readonly string dir;

        public Session(IBackend backend, string level = ReferenceLevel)
        {
            dir = Directory.CreateTempSubdirectory("kavel-ride-bench-").FullName;
            DataFolder.Path = Path.Combine(dir, "data");
            SettingsStore.Reset();
            SettingsStore.Open();
            RunReport.Clear();
            string script = Path.Combine(dir, "ride.txt");
            File.WriteAllText(script, ReferenceScript);
            GameHost.InputScriptPath = script;
            SceneManager.Root = FindContent("Scenes");
            Resources.Root = FindContent("Resources");
            Runtime = new Runtime(backend);
            LevelManager.Link();
            SaveManager.Initialise(null);
            var (episode, def) = LevelCatalogue.FindLevel(level);
            if (episode is null || def is null)
                throw new InvalidOperationException($"{level} is not in the level catalogue");
            LevelManager.activeEpisode = episode;
            LevelManager.LoadLevel(episode.GetLevelNumber(def));
        }

        public Runtime Runtime { get; }

        public void Dispose()
        {
            Runtime.Dispose();
            GameHost.InputScriptPath = null;
            SettingsStore.Reset();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        private static string FindContent(string folder)
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "content", folder);
                if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "content", "Scenes", ReferenceLevel + SceneManager.SceneFileSuffix)))
                    return candidate;
            }
            throw new DirectoryNotFoundException($"content/{folder} with {ReferenceLevel} not found above {AppContext.BaseDirectory}");
        }
    }
}
