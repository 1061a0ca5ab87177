/*
 * Sets up and tears down the scene shared by the run tests. The constructor creates the harness,
 * puts the fakes into the static hooks, and after that makes the scene objects that use them. The
 * coordinator is spawned once frames run, so Coordinator, Log and Score are usable after Start or
 * Step. Dispose resets the statics, which is why a rig belongs in a using and two should not
 * overlap.
 */
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Services;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Levels;
using Kavel.Game.Save;
using Kavel.Game.Tricks;

namespace Kavel.Game.Tests.Core;

/// <summary>A level scene over fakes: run manager, time controller, input manager and a spawned coordinator.</summary>
internal sealed class RunRig : IDisposable
{
    public RunRig(double fps = 60, LevelDef? level = null, bool startLine = false, bool keyboard = true, bool spawner = true, IControlMap? control = null)
    {
        Harness = new GameHarness(fps);
        Analytics.Current = AnalyticsLog;
        SaveManager.Reset();
        SaveManager.InstallForTests(Save);
        // These outlast a scene, so they are zeroed here; a test that needs other values sets them
        // after construction.
        GameManager.lastTrackedLevel = null;
        GameManager.manualRestartCount = 0;
        GameManager.crashRestartCount = 0;
        RunLinks.Hud = Hud;
        RunLinks.UiManager = Ui;
        RunLinks.LevelFlow = Flow;
        RunLinks.Leaderboards = Boards;
        // A control map passed in wins over the keyboard; with neither, ActiveControl is left as
        // it is.
        if (control is not null)
        {
            InputManager.ActiveControl = control;
        }
        else if (keyboard)
        {
            InputMapping.Activate(InputMapping.DefaultKeyboard);
            InputManager.ActiveControl = new InputMapping();
        }

        var root = new SceneObject("GameManager");
        Manager = root.AddComponent<GameManager>();
        // Assigned before any frame runs, so the manager works with this level and does not look
        // for one itself.
        Manager.LevelDef = level ?? Level();
        TimeCtl = root.AddComponent<TimeController>();
        TimeCtl.masterMixer = Mixer;
        Input = new SceneObject("InputManager").AddComponent<InputManager>();
        var generator = new SceneObject("BikeGenerator");
        // Switched before the component is added, so with spawner false the generator is inactive
        // from the start and no bike comes.
        generator.SetActive(spawner);
        Spawner = generator.AddComponent<FakeSpawner>();
        Spawner.Tricks = Tricks();
        if (startLine)
            new SceneObject("StartLine").AddComponent<FakeStartLine>();
    }

    public GameHarness Harness { get; }
    public RecordingAnalytics AnalyticsLog { get; } = new();
    public FakeSaveSystem Save { get; } = new();
    public FakeHud Hud { get; } = new();
    public FakeUi Ui { get; } = new();
    public FakeLevelFlow Flow { get; } = new();
    public FakeLeaderboards Boards { get; } = new();
    public FakeMixer Mixer { get; } = new();
    public GameManager Manager { get; }
    public TimeController TimeCtl { get; }
    public InputManager Input { get; }
    public FakeSpawner Spawner { get; }
    public FakePhysicsBike Bike => Spawner.Bike;
    public FakeRider Rider => Spawner.Rider;
    /// <summary>
    /// Throws until the bike is spawned, so a test that reads it, Log or Score too early fails with
    /// a clear message.
    /// </summary>
    public BikeController Coordinator => Spawner.Spawned ?? throw new InvalidOperationException("no bike spawned yet");
    public DataLogger Log => Coordinator.MyDataLogger!;
    public ScoreCalculator Score => Coordinator.MyScoreCalculator!;

    /// <summary>
    /// The scene name is also the key under which a run's result is found in the save. Without
    /// challenges the array is empty, not null.
    /// </summary>
    public static LevelDef Level(string scene = "Level_Test", params ChallengeDef[] challenges) =>
        new() { sceneName = scene, Challenges = challenges };

    /// <summary>
    /// Three slots are filled. Tests rely on the numbers: the Superman's 100 is paid per second
    /// held, so 1.2 s is worth 120 points before the combo is multiplied.
    /// </summary>
    public static TrickList Tricks() => new()
    {
        slot8 = new Trick { trickName = "Superman", animatorParameter = "superman", scoreValue = 100, tweakThreshold = 2f },
        slot7 = new Trick { trickName = "NoHander", animatorParameter = "nohander", scoreValue = 200, tweakThreshold = 3f, scoreTypeCount = true, animLoopLength = 0.5f },
        slot5 = new Trick { trickName = "Tabletop", animatorParameter = "tabletop", scoreValue = 100, tweakThreshold = 0f },
    };

    /// <summary>A scripted control map over <paramref name="script"/> (input-script text).</summary>
    public static ScriptedControlMap Script(string script) => new(InputScript.Parse(script, "test script", InputActions.IsKnown));

    public void Step(int frames = 1) => Harness.Step(frames);

    public void RunSeconds(double seconds) => Harness.RunSeconds(seconds);

    /// <summary>Holds or releases a key from the next frame on.</summary>
    public static void Key(KeyCode key, bool down) => HostInput.State.SetKey(key, down);

    /// <summary>Runs frames until the run has started.</summary>
    public void Start()
    {
        // Waits up to 2 s. A rig with a start line does not start by itself, so call StartRun
        // there. The run clock is already going in the wait below, so a started rig shows about
        // 0.3 s.
        Assert.True(Harness.RunUntil(() => Manager.RunStarted, 2), "run did not start");
        // The input cool-down after the block lifted.
        RunSeconds(0.3);
    }

    public void Dispose()
    {
        // The scene goes down while the fakes are still installed; after that the statics are
        // cleared for the next test.
        Harness.Dispose();
        Analytics.Reset();
        SaveManager.Reset();
        InputMapping.ResetStatics();
    }
}
