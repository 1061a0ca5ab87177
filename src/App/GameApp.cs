using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kavel.Engine;
using Kavel.Engine.Raylib;
using Kavel.Engine.Scenes;
using Kavel.Game.Host;

namespace Kavel.App;

/// <summary>One run of the game: picks the backend, starts the first scene, runs frames, writes the report.</summary>
public sealed class GameApp(AppOptions options)
{
    private readonly Stopwatch wall = new();
    private string sceneName = "";

    public int Run()
    {
        var backend = CreateBackend();
        Runtime rt;
        try
        {
            rt = new Runtime(backend);
        }
        catch (WindowUnavailableException e)
        {
            throw new StartupException(e.Message);
        }
        using var runtime = rt;
        wall.Start();
        sceneName = StartScene(runtime);
        try
        {
            while (!runtime.QuitRequested && !backend.CloseRequested && !StopConditionMet())
                runtime.RunFrame();
            if (backend is WindowBackend window && options.Screenshot is not null && options.Frames is null)
            {
                // Without --frames the last frame is only known now: draw one more for the picture.
                window.RequestScreenshot(options.Screenshot);
                runtime.RunFrame();
            }
        }
        finally
        {
            wall.Stop();
            if (options.Report is not null)
                WriteReport(runtime);
        }
        return 0;
    }

    private IBackend CreateBackend()
    {
        if (options.Headless)
            return new HeadlessBackend(options.Fps);
        return new WindowBackend(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            FullScreen = options.Fullscreen,
            ScreenshotPath = options.Frames is null ? null : options.Screenshot,
            ScreenshotFrame = options.Frames ?? 1,
        }, [new RaylibInputDevice(), new RaylibAudioDevice()]);
    }

    private string StartScene(Runtime runtime)
    {
        if (options.Level is not null)
            throw new StartupException("--level needs level loading, which has not landed yet; use --scene");
        string name = options.Scene ?? "Splash";
        try
        {
            SceneManager.LoadScene(name);
        }
        catch (ArgumentException e)
        {
            throw new StartupException(e.Message, e);
        }
        catch (ContentException e)
        {
            throw new StartupException(e.Message, e);
        }
        // The sandbox's lit set (track slab, props, camera, sun) is built in code on top of its scene file.
        if (name == Sandbox.SandboxBuilder.SceneName)
            Sandbox.SandboxBuilder.Build();
        return SceneManager.GetActiveScene().Name;
    }

    private bool StopConditionMet()
    {
        if (options.Frames is long frames && Time.FrameCount >= frames)
            return true;
        if (options.Seconds is double seconds && Time.UnscaledTime >= seconds - 1e-9)
            return true;
        return false;
    }

    private void WriteReport(Runtime runtime)
    {
        var report = new JsonObject
        {
            ["scene"] = sceneName,
            ["edition"] = options.Edition.ToString().ToLowerInvariant(),
        };
        RunReport.Fill(report);
        report["frames"] = Time.FrameCount;
        report["physicsSteps"] = Time.PhysicsStepCount;
        report["wallSeconds"] = Math.Round(wall.Elapsed.TotalSeconds, 3);
        string path = Path.GetFullPath(options.Report!);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        File.Move(tmp, path, overwrite: true);
    }
}
