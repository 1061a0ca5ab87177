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
    /// <remarks>
    /// With <paramref name="level"/> another shipped level is ridden; with <paramref name="sampler"/> its
    /// steady-state frames are sampled by allocated type; with <paramref name="listFrames"/> every steady
    /// frame that allocated is listed. Steady frames begin a second after the run started.
    /// </remarks>
    public static int RunHeadless(int rides, string level = ReferenceLevel, AllocationSampler? sampler = null, bool listFrames = false)
    {
        Console.WriteLine($"{level}, pedal to the finish, headless at 60 fps, {rides} ride(s)");
        for (int i = 0; i < Math.Max(1, rides); i++)
        {
            using var session = new Session(new HeadlessBackend(60), level);
            var rt = session.Runtime;
            var wall = Stopwatch.StartNew();
            double steadyWall = 0, steadySimulated = 0, runStart = double.NaN;
            long steadyBytes = 0, steadyFrames = 0, allocatingFrames = 0;
            var listed = new List<string>();
            while (!GameManager.RunOver() && Time.UnscaledTime < 120)
            {
                if (double.IsNaN(runStart) && GameManager.Instance is { RunStarted: true })
                    runStart = Time.UnscaledTime;
                bool steady = Time.UnscaledTime >= runStart + 1.0;
                long before = GC.GetAllocatedBytesForCurrentThread();
                double wallBefore = wall.Elapsed.TotalSeconds, simBefore = Time.GameTime;
                if (sampler is not null)
                    sampler.On = steady;
                rt.RunFrame();
                if (!steady || GameManager.RunOver())
                    continue;
                long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                steadyBytes += frameBytes;
                if (frameBytes > 0)
                {
                    allocatingFrames++;
                    if (listFrames && listed.Count < 40)
                        listed.Add($"{Time.UnscaledTime:0.00} s: {frameBytes} B");
                }
                steadyWall += wall.Elapsed.TotalSeconds - wallBefore;
                steadySimulated += Time.GameTime - simBefore;
                steadyFrames++;
            }
            wall.Stop();
            if (sampler is not null)
                sampler.On = false;
            var gm = GameManager.Instance;
            Console.WriteLine($"  ride {i + 1}: finished {gm?.RunFinished == true}, run time {gm?.FinishRunTime:0.00} s, " +
                $"{Time.FrameCount} frames, {Time.PhysicsStepCount} physics steps in {wall.Elapsed.TotalSeconds:0.00} s: " +
                $"{Time.GameTime / wall.Elapsed.TotalSeconds:0.0} simulated s per wall s " +
                $"(steady state {steadySimulated / Math.Max(1e-9, steadyWall):0.0}), " +
                $"{steadyBytes / (double)Math.Max(1, steadyFrames):0.0} B allocated per steady frame, " +
                $"{allocatingFrames} of {steadyFrames} steady frames allocated");
            if (listed.Count > 0)
                Console.WriteLine($"    frames that allocated: {string.Join(", ", listed)}");
        }
        return 0;
    }

    /// <summary>The shipped levels, in catalogue order.</summary>
    public static List<string> ShippedLevels()
    {
        using var session = new Session(new HeadlessBackend(60), ReferenceLevel);
        return LevelCatalogue.Episodes.SelectMany(e => e.levels ?? []).Where(l => l is not null).Select(l => l.sceneName).ToList();
    }

    /// <summary>Rides the reference level in a 1280×720 window without v-sync and prints frame times over <paramref name="frames"/> frames after warm-up.</summary>
    /// <remarks>With <paramref name="quality"/> (a quality level's name or number) the ride is drawn at that level.</remarks>
    /// <remarks>With <paramref name="renderScale"/> the 3D scene is drawn at that fraction of the window; with <paramref name="screenshot"/> the last frame is written there as a PNG.</remarks>
    public static int RunWindow(int frames, string? quality = null, string level = ReferenceLevel, float renderScale = 1f, string? screenshot = null)
    {
        Session session;
        WindowBackend backend;
        try
        {
            backend = new WindowBackend(
                new WindowOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "Kavel 2 ride bench" },
                [new RaylibInputDevice(), new RaylibAudioDevice()]);
            session = new Session(backend, level);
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
            Screen.RenderScale = renderScale;
            while (Time.FrameCount < WarmFrames / 4 && !GameManager.RunOver())
                rt.RunFrame();
            var times = new List<double>(frames);
            long drawCalls = 0, bytes = 0, triangles = 0, visible = 0;
            var watch = new Stopwatch();
            var process = System.Diagnostics.Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            while (times.Count < frames && !GameManager.RunOver())
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                rt.RunFrame();
                times.Add(watch.Elapsed.TotalMilliseconds);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                drawCalls += RenderStats.DrawCalls;
                triangles += RenderStats.Triangles;
                visible += RenderStats.VisibleRenderers;
            }
            if (times.Count == 0)
            {
                Console.Error.WriteLine("ride-frametime: the ride ended before any frame was measured");
                return 1;
            }
            process.Refresh();
            double cpuPerFrame = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, times.Count);
            var sorted = times.Order().ToArray();
            double median = sorted[sorted.Length / 2];
            double p95 = sorted[(int)(sorted.Length * 0.95)];
            Console.WriteLine($"{level} ride at 1280x720 (quality {QualitySettings.Level} {QualitySettings.Names[QualitySettings.Level]}, render scale {Screen.RenderScale:0.##}), {times.Count} frames after warm-up:");
            Console.WriteLine($"  median {median:0.00} ms ({1000 / median:0} fps)  p95 {p95:0.00} ms  " +
                $"{drawCalls / times.Count} draw calls  {triangles / times.Count / 1000}k triangles  {visible / times.Count} renderers in view  {bytes / (double)times.Count:0} B allocated a frame");
            // CPU time of every thread (the software rasteriser's too): less swayed than wall time by other work on the machine.
            Console.WriteLine($"  {cpuPerFrame:0.0} ms of CPU a frame over all threads (machine load {(File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?")})");
            PrintStages(rt, Math.Min(120, Math.Max(10, frames / 4)));
            Console.WriteLine($"  paused (no physics steps: drawing, UI and the frame's behaviours): {PausedBytes(rt, Math.Min(frames, 120)):0} B allocated a frame");
            if (screenshot is not null)
            {
                backend.RequestScreenshot(Path.GetFullPath(screenshot));
                rt.RunFrame();
                Console.WriteLine($"  screenshot: {Path.GetFullPath(screenshot)}");
            }
        }
        return 0;
    }

    /// <summary>
    /// Rides <paramref name="frames"/> more frames with the renderer waiting for the driver after each
    /// of its stages, and prints the median cost of each stage. Waiting removes the overlap of CPU and
    /// GPU, so the stages add up to more than an untimed frame.
    /// </summary>
    private static void PrintStages(Runtime rt, int frames)
    {
        var probe = new StageProbe();
        rt.AddSystem(probe); // last: its hooks run after every other system's
        RenderStats.TimeStages = true;
        var stages = new List<double>[7];
        for (int i = 0; i < stages.Length; i++)
            stages[i] = new List<double>(frames);
        try
        {
            for (int f = 0; f < frames && !GameManager.RunOver(); f++)
            {
                long start = Stopwatch.GetTimestamp();
                rt.RunFrame();
                long end = Stopwatch.GetTimestamp();
                double render = RenderStats.CullingMilliseconds + RenderStats.DrawMilliseconds + RenderStats.PostMilliseconds + RenderStats.UiMilliseconds;
                stages[0].Add(Ms(start, probe.AfterPhysicsAt));
                stages[1].Add(Ms(probe.AfterPhysicsAt, probe.LateFrameAt));
                stages[2].Add(RenderStats.CullingMilliseconds);
                stages[3].Add(RenderStats.DrawMilliseconds);
                stages[4].Add(RenderStats.PostMilliseconds);
                stages[5].Add(RenderStats.UiMilliseconds);
                stages[6].Add(Math.Max(0, Ms(probe.LateFrameAt, end) - render));
            }
        }
        finally
        {
            RenderStats.TimeStages = false;
        }
        string[] names = ["simulation (input, physics steps, fixed updates)", "update, animation and IK, audio", "culling and sorting",
            "draw submission (shadow map and scene)", "post effects and copy to the window", "UI (labels, images)", "swap and end of frame"];
        Console.WriteLine($"  by stage (median of {stages[0].Count} frames, the driver waited for after each drawing stage):");
        for (int i = 0; i < names.Length; i++)
        {
            var v = stages[i].Order().ToArray();
            Console.WriteLine($"    {names[i],-50} {(v.Length == 0 ? 0 : v[v.Length / 2]),7:0.00} ms");
        }
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Marks when the frame's physics and its updates ended (a system added last runs its hooks last).</summary>
    private sealed class StageProbe : IRuntimeSystem
    {
        public long AfterPhysicsAt;
        public long LateFrameAt;

        public void AfterPhysics(float interpolation) => AfterPhysicsAt = Stopwatch.GetTimestamp();

        public void LateFrame() => LateFrameAt = Stopwatch.GetTimestamp();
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
