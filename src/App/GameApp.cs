using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Raylib;
using Kavel.Engine.Scenes;
using Kavel.Game.Host;
using Kavel.Game.Levels;
using Kavel.Game.Prefs;
using Kavel.Game.Save;

namespace Kavel.App;

/// <summary>One run of the game: picks the backend, starts the first scene, runs frames, writes the report.</summary>
public sealed class GameApp(AppOptions options)
{
    /// <summary>Unscaled seconds a headless level may take to bring its bike in before the run gives up.</summary>
    public const double LevelStartLimit = 30;

    /// <summary>A headless level run shorter than this is not judged on whether its bike arrived (loading takes about a second).</summary>
    public const double LevelStartGrace = 5;

    private readonly Stopwatch wall = new();
    private string sceneName = "";
    private string? failure;
    private string? lastError;
    private bool bikeArrived;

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
        if (options.Pad is not null)
        {
            if (backend.IsHeadless)
                Kavel.Engine.Input.HostInput.State.SetPad(0, options.Pad);
            else
                Log.Warning("GameApp :: --pad is for headless runs; the window reads the pads plugged in");
        }
        using var recorder = StartAudio(runtime);
        ApplyPrefs();
        Kavel.Game.Input.ControlsReportFields.Register();
        wall.Start();
        // Checked after every step too, so a ride ends after the same step at any frame rate.
        runtime.PhysicsStepEnded += () =>
        {
            if (RideOver())
                runtime.Quit();
        };
        sceneName = StartScene(runtime);
        Log.LineWritten += NoteError;
        try
        {
            while (!runtime.QuitRequested && !backend.CloseRequested && !StopConditionMet())
            {
                runtime.RunFrame();
                // F11 switches full screen; the choice is kept for the next start.
                if (!backend.IsHeadless && Kavel.Engine.Input.HostInput.GetKeyDown(Kavel.Engine.Input.KeyCode.F11))
                    PlayerPrefsManager.FullScreenEnabled = !Screen.FullScreen;
            }
            if (backend is WindowBackend window && options.Screenshot is not null && options.Frames is null)
            {
                // Without --frames the last frame is only known now: draw one more for the picture.
                window.RequestScreenshot(options.Screenshot);
                runtime.RunFrame();
            }
        }
        finally
        {
            // However the run ended (--seconds, --frames), a headless level whose bike never came did not start.
            if (failure is null && NeverStarted() && Time.UnscaledTime >= LevelStartGrace)
                failure = $"{options.Level} did not start in {Time.UnscaledTime:0.#} s: {lastError ?? "its bike never arrived"}";
            Log.LineWritten -= NoteError;
            wall.Stop();
            if (options.Report is not null)
                WriteReport(runtime);
            if (backend is WindowBackend && !options.WindowGiven)
                PlayerPrefsManager.RememberWindowState(Screen.Width, Screen.Height, Screen.FullScreen);
        }
        if (failure is not null)
        {
            Console.Error.WriteLine($"kavel: {failure}");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Headless runs skip the mixing nobody hears, unless the mix is recorded; with --audio-out
    /// every rendered frame goes to the file. Then the audio package is set up, as at every start.
    /// </summary>
    private WavRecorder? StartAudio(Runtime runtime)
    {
        WavRecorder? recorder = null;
        if (runtime.GetSystem<AudioSystem>() is { } audio)
        {
            if (options.Headless)
                audio.Output = new NullAudioOutput(audio.SampleRate, mix: options.AudioOut is not null);
            if (options.AudioOut is { } path)
            {
                try
                {
                    recorder = new WavRecorder(path, audio.SampleRate);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new StartupException($"--audio-out {path}: cannot write the file ({e.Message})");
                }
                audio.Recorder = recorder;
            }
        }
        Kavel.Game.Audio.AudioManager.Init();
        return recorder;
    }

    private void NoteError(LogLevel level, string line)
    {
        if (level == LogLevel.Error)
            lastError = line;
    }

    private bool NeverStarted() => options.Headless && options.Level is not null && !bikeArrived;

    /// <summary>A level that cannot start ends the app (exit 1) with the reason, rather than a black screen or a run that never ends.</summary>
    private bool LevelCannotStart()
    {
        var game = Kavel.Game.Core.GameManager.Instance;
        if (ContentErrors.First is string broken && !(game?.RunStarted ?? false))
        {
            failure = $"{ActiveSceneName() ?? sceneName} cannot start: {broken}";
            return true;
        }
        bikeArrived |= game?.BikeController is not null;
        if (NeverStarted() && Time.UnscaledTime >= LevelStartLimit)
        {
            failure = $"{options.Level} did not start within {LevelStartLimit} s: {lastError ?? "its bike never arrived"}";
            return true;
        }
        return false;
    }

    /// <summary>Loads the stored settings, then applies the command line's --pref values through their settings.</summary>
    private void ApplyPrefs()
    {
        PlayerPrefsManager.LoadPrefs();
        foreach (var (key, value) in options.Prefs)
            PrefTable.Apply(key, value);
    }

    private IBackend CreateBackend()
    {
        if (options.Headless)
            return new HeadlessBackend(options.Fps);
        // The window opens as the player last left it, unless the command line says otherwise.
        var (storedFull, storedWidth, storedHeight) = PlayerPrefsManager.StoredWindow();
        bool full = options.WindowGiven ? options.Fullscreen : storedFull ?? false;
        return new WindowBackend(new WindowOptions
        {
            Width = options.WindowGiven ? options.Width : storedWidth ?? options.Width,
            Height = options.WindowGiven ? options.Height : storedHeight ?? options.Height,
            FullScreen = full,
            ScreenshotPath = options.Frames is null ? null : options.Screenshot,
            ScreenshotFrame = options.Frames ?? 1,
            FixedFrameTime = options.FpsGiven ? 1.0 / options.Fps : null,
        }, [new RaylibInputDevice(), new RaylibAudioDevice()]);
    }

    private string StartScene(Runtime runtime)
    {
        LevelManager.Link();
        Kavel.Game.Input.CustomInputModule.Link();
        Kavel.Game.Leaderboards.LeaderboardsHelper.Link();
        if (options.Level is not null)
            return StartLevel(options.Level);
        string name = options.Scene ?? LevelManager.SplashScene;
        // A level scene started directly stores its run (and reports the player) like any other.
        if (options.Scene is not null)
            SaveManager.Initialise(null);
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

    /// <summary>Loads a level the way level selection does: its episode becomes the active one.</summary>
    private static string StartLevel(string level)
    {
        // The main menu normally loads the save; a level started directly needs it too.
        SaveManager.Initialise(null);
        LevelList? episode;
        LevelDef? def;
        try
        {
            (episode, def) = LevelCatalogue.FindLevel(level);
        }
        catch (ContentException e)
        {
            throw new StartupException(e.Message, e);
        }
        if (episode is null || def is null)
        {
            var known = LevelCatalogue.Episodes.SelectMany(ep => ep.levels ?? []).Where(l => l is not null).Select(l => l.sceneName);
            throw new StartupException($"--level {level}: no such level in the catalogue (levels: {string.Join(", ", known)})");
        }
        if (!SceneManager.Exists(LevelManager.SCENE_ADDRESS_PREFIX + episode.assetBundleName + "/" + def.sceneName))
            throw new StartupException($"--level {level}: the level's scene file Scenes/{def.sceneName}{SceneManager.SceneFileSuffix} is missing");
        LevelManager.activeEpisode = episode;
        LevelManager.LoadLevel(episode.GetLevelNumber(def));
        return def.sceneName;
    }

    private bool StopConditionMet()
    {
        if (LevelCannotStart())
            return true;
        if (options.Frames is long frames && Time.FrameCount >= frames)
            return true;
        return RideOver();
    }

    // What ends a ride by time or by its run; the frame count is the frame's business only.
    private bool RideOver()
    {
        // Headless, counted on the script's clock (from the level scene's start, a restart's load left
        // out), so a ride cut short ends after the same step at any frame rate; a window counts from start-up.
        double clock = options.Headless ? Kavel.Game.Input.InputManager.RideClock : Time.FixedUnscaledTime;
        if (options.Seconds is double seconds && clock >= seconds - 1e-9)
            return true;
        // A headless ride ends with its run: at the finish, or a second after a crash.
        return options.Headless && Kavel.Game.Core.GameManager.RunOver();
    }

    private static string? ActiveSceneName()
    {
        var name = LevelManager.IsLoading ? null : SceneManager.GetActiveScene()?.Name;
        return string.IsNullOrEmpty(name) ? null : name;
    }

    private void WriteReport(Runtime runtime)
    {
        var report = new JsonObject
        {
            // The scene being played when the app ends: a start scene may have moved on (splash, level load).
            ["scene"] = ActiveSceneName() ?? sceneName,
            ["edition"] = options.Edition.ToString().ToLowerInvariant(),
        };
        RunReport.Fill(report);
        report["frames"] = Time.FrameCount;
        report["physicsSteps"] = Time.PhysicsStepCount;
        if (runtime.GetSystem<Kavel.Engine.Physics.PhysicsWorld>() is { } physics)
            report["physicsHash"] = physics.RunHash.ToString("x16");
        report["wallSeconds"] = Math.Round(wall.Elapsed.TotalSeconds, 3);
        string path = Path.GetFullPath(options.Report!);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        File.Move(tmp, path, overwrite: true);
    }
}
