using System.Diagnostics;
using System.Text.Json.Nodes;
using Kavel.App;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Host;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Save;

namespace Kavel.Game.Tests.Regression;

/// <summary>
/// Replays, ghosts and leaderboard checks need a ride to come out the same every time it is
/// replayed from its input script: in another process, and at another frame rate.
/// </summary>
public class ReplayDeterminismTests
{
    private const string Level = "Level_A1";

    private static string PedalScript(string folder)
    {
        string path = Path.Combine(folder, "pedal.txt");
        File.WriteAllText(path, "0 Pedal 1\n");
        return path;
    }

    /// <summary>Runs the built game in a process of its own and returns its report.</summary>
    private static JsonNode RideInOwnProcess(string folder, string script, string name) => RideInOwnProcess(folder, Level, script, name);

    private static JsonNode RideInOwnProcess(string folder, string level, string script, string name)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Kavel.dll");
        Assert.True(File.Exists(app), $"the built game is missing at {app}");
        string report = Path.Combine(folder, name + ".json");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        foreach (var arg in new[] { app, "--headless", "--level", level, "--input", script, "--seconds", "20",
                     "--report", report, "--data-dir", Path.Combine(folder, name + "-data") })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the game did not finish its 20 s ride within two minutes");
        Assert.True(process.ExitCode == 0, $"the game exited with {process.ExitCode}: {stderr.Result}");
        return JsonNode.Parse(File.ReadAllText(report))!;
    }

    [Fact]
    public void SameInputScript_InTwoProcesses_GivesABitIdenticalRide()
    {
        using var folder = new SaveTestFolder();
        string script = PedalScript(folder.Path);

        var first = RideInOwnProcess(folder.Path, script, "first");
        var second = RideInOwnProcess(folder.Path, script, "second");

        // The ride went somewhere: the bike left the spawn and rolled over the terrain.
        Assert.True((double)first["bike"]!["distance"]! > 50, first.ToJsonString());
        Assert.False(string.IsNullOrEmpty((string?)first["physicsHash"]));
        Assert.Equal((string?)first["physicsHash"], (string?)second["physicsHash"]);
        Assert.Equal((double)first["bike"]!["x"]!, (double)second["bike"]!["x"]!);
        Assert.Equal((double)first["bike"]!["y"]!, (double)second["bike"]!["y"]!);
        // And so is everything the run decided: time, score, combos and their elements.
        Assert.Equal(Decided(first), Decided(second));
    }

    [Fact]
    public void ACrashInTwoProcesses_GivesTheSameFallOfBikeAndRider()
    {
        using var folder = new SaveTestFolder();
        string script = Path.Combine(Rides.RideScript.ScriptFolder, "over-the-bars.txt");

        var first = RideInOwnProcess(folder.Path, Level, script, "first");
        var second = RideInOwnProcess(folder.Path, Level, script, "second");

        Assert.True((bool?)first["crashed"] == true, first.ToJsonString());
        // The digest runs on through the second after the crash: the limp body and the loose bike fell alike.
        Assert.Equal(Decided(first), Decided(second));
    }

    /// <summary>A report without the figures that follow the frames and the wall clock.</summary>
    private static string Decided(JsonNode report)
    {
        var copy = (JsonObject)report.DeepClone();
        // The level loads over frames, and physics steps while it loads: the steps before the run count the frames.
        foreach (var key in new[] { "frames", "wallSeconds", "physicsSteps" })
            copy.Remove(key);
        return copy.ToJsonString();
    }

    [Theory]
    [InlineData("Level_A1")]
    [InlineData("Level_A3")]
    [InlineData("Level_B1")]
    public void PedallingToTheFinish_At30_60And144FramesASecond_GivesTheSameReport(string level)
    {
        // Each level's finish script: pedal alone, but for Level_B1's brake before its fastest berm.
        var rides = new[] { 60.0, 30.0, 144.0 }.Select(fps => (fps, ride: Rides.RideScript.Ride(level, $"{level}/finish.txt", fps))).ToList();
        var reference = rides[0].ride;
        Assert.True(reference.RunFinished, reference.ToString());
        foreach (var (fps, ride) in rides)
            Assert.True(Decided(reference.Report) == Decided(ride.Report), $"{level} at {fps} fps: {ride}\n60 fps: {reference}");
    }

    [Fact]
    public void ATrickScript_At30_60And144FramesASecond_ScoresTheSameCombosAndRunTime()
    {
        // A trick slot held over the first drop, a lean back, a tap of spin, a hop.
        var rides = new[] { 60.0, 30.0, 144.0 }.Select(fps => (fps, ride: Rides.RideScript.Ride("Level_A3", "tricks-at-any-frame-rate.txt", fps, 30))).ToList();
        var reference = rides[0].ride;
        Assert.NotEmpty(reference.Combos);
        foreach (var (fps, ride) in rides)
        {
            Assert.Equal(reference.RunTime, ride.RunTime);
            Assert.Equal(reference.Score, ride.Score);
            Assert.Equal(reference.Crashed, ride.Crashed);
            Assert.True(reference.Combos.ToJsonString() == ride.Combos.ToJsonString(), $"{fps} fps: {ride}\n60 fps: {reference}");
            // And the rest of the report, the digest of the fall after the crash included.
            Assert.True(Decided(reference.Report) == Decided(ride.Report), $"{fps} fps: {ride.Report.ToJsonString()}\n60 fps: {reference.Report.ToJsonString()}");
        }
    }

    /// <summary>Rides that end in a crash, and the second after it in which bike and rider fall.</summary>
    public static TheoryData<string, string, double> Crashes => new()
    {
        // Pedalling alone ends in a crash on these three.
        { "Level_A2", "pedal.txt", 60 },
        { "Level_A4", "pedal.txt", 60 },
        { "Level_B2", "pedal.txt", 60 },
        // A trick pulled late lands in the first half of its animation: the trick crash, judged in the step.
        { "Level_A3", "land-holding-trick.txt", 30 },
        // Thrown over the bars: the rider's crash volume meets the slope.
        { "Level_A1", "over-the-bars.txt", 30 },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void ACrash_At30_60And144FramesASecond_GivesTheSameReport(string level, string script, double seconds)
    {
        var rides = new[] { 60.0, 30.0, 144.0 }.Select(fps => (fps, ride: Rides.RideScript.Ride(level, script, fps, seconds))).ToList();
        var reference = rides[0].ride;
        Assert.True(reference.Crashed, reference.ToString());
        Assert.NotNull(reference.Trace.CrashedAt);
        foreach (var (fps, ride) in rides)
            Assert.True(Decided(reference.Report) == Decided(ride.Report), $"{level} with {script} at {fps} fps: {ride.Report.ToJsonString()}\n60 fps: {reference.Report.ToJsonString()}");
    }

    [Fact]
    public void ARestartAfterACrash_At30_60And144FramesASecond_RidesTheSameSecondRun_AsAFreshStartWould()
    {
        // Over the bars, Reset in the crash run-down, then pedal on to the finish.
        var rides = new[] { 60.0, 30.0, 144.0 }.Select(fps => (fps, ride: Rides.RideScript.Ride(Level, "crash-then-restart.txt", fps, 120))).ToList();
        var reference = rides[0].ride;
        foreach (var (fps, ride) in rides)
        {
            Assert.NotNull(ride.Trace.CrashedAt);
            Assert.True(ride.RunFinished, $"{fps} fps: {ride}");
            Assert.True(Decided(reference.Report) == Decided(ride.Report), $"{fps} fps: {ride.Report.ToJsonString()}\n60 fps: {reference.Report.ToJsonString()}");
        }
        // The script holds pedal alone when the restart comes, and its clock waits for the new level
        // scene: the second run is the one a pedal script rides from a fresh start, step for step.
        var fresh = Rides.RideScript.Ride(Level, "pedal.txt", 60, 120);
        Assert.Equal((string?)fresh.Report["physicsHash"], (string?)reference.Report["physicsHash"]);
        Assert.Equal(fresh.RunTime, reference.RunTime);
        Assert.Equal(fresh.Score, reference.Score);
        Assert.Equal(fresh.Combos.ToJsonString(), reference.Combos.ToJsonString());
    }

    [Fact]
    public void ARideCutShortAfterARestart_EndsAtTheSameStepAtAnyFrameRate()
    {
        // --seconds counts the ride, not the restart's load: 20 s ends the second run part-way.
        var rides = new[] { 60.0, 30.0, 144.0 }.Select(fps => (fps, ride: Rides.RideScript.Ride(Level, "crash-then-restart.txt", fps, 20))).ToList();
        var reference = rides[0].ride;
        Assert.True(reference.RunStarted && !reference.RunFinished && !reference.Crashed, reference.ToString());
        // Run time plus the start's lead-in and the script time before the restart.
        Assert.InRange(reference.RunTime, 5, 20 - 7.2);
        foreach (var (fps, ride) in rides)
            Assert.True(Decided(reference.Report) == Decided(ride.Report), $"{fps} fps: {ride.Report.ToJsonString()}\n60 fps: {reference.Report.ToJsonString()}");
    }

    /// <summary>Notes the physics digest at every step once bodies are in the world.</summary>
    private sealed class StepTrace : IRuntimeSystem
    {
        private readonly Runtime runtime;

        public StepTrace(Runtime runtime) => this.runtime = runtime;

        public List<ulong> Digests { get; } = new();

        // Called before the world's own step (it was added first): each entry is the state the previous step left.
        public void PhysicsStep(float dt)
        {
            if (runtime.GetSystem<PhysicsWorld>() is { BodyCount: > 0 } world)
                Digests.Add(world.RunHash);
        }
    }

    private static List<ulong> RideInProcess(double fps)
    {
        using var folder = new SaveTestFolder();
        LevelCatalogue.SetEpisodes(null);
        StepTrace? trace = null;
        void Attach(Runtime rt) => rt.AddSystem(trace = new StepTrace(rt));
        Runtime.Created += Attach;
        GameHost.InputScriptPath = PedalScript(folder.Path);
        try
        {
            var app = new GameApp(new AppOptions { Headless = true, Level = Level, Fps = fps, FpsGiven = true, Seconds = 12 });
            Assert.Equal(0, app.Run());
        }
        finally
        {
            Runtime.Created -= Attach;
            GameHost.InputScriptPath = null;
        }
        return trace!.Digests;
    }

    [Fact]
    public void SameInputScript_At30_60And144FramesASecond_GivesTheSamePhysicsSteps()
    {
        var at60 = RideInProcess(60);
        // The level loads over frames, so the bike arrives a few steps later or earlier: compare from its first step.
        const int steps = 1000;
        Assert.True(at60.Count > steps, $"only {at60.Count} steps with the bike in the world");
        foreach (double fps in new[] { 60.0, 30.0, 144.0 })
        {
            var other = RideInProcess(fps);
            Assert.True(other.Count > steps, $"only {other.Count} steps with the bike in the world at {fps} fps");
            int first = Enumerable.Range(0, steps).FirstOrDefault(i => at60[i] != other[i], -1);
            Assert.True(first < 0, $"at {fps} fps the ride leaves the 60 fps one at its step {first}");
        }
    }

    /// <summary>Plays the keyboard as a player would: pedal held from the start, Left Shift tapped between two polls.</summary>
    private sealed class Player(double restartAt = double.NaN) : IRuntimeSystem
    {
        private bool tapped;
        private bool restarted;

        // Written at the end of a frame, so the next frame's poll sees it (as the window's device does).
        public void EndFrame()
        {
            Kavel.Engine.Input.HostInput.State.SetKey(Kavel.Engine.Input.KeyCode.UpArrow, true);
            if (!tapped && Time.UnscaledTime >= 10)
            {
                tapped = true;
                Kavel.Engine.Input.HostInput.State.SetKey(Kavel.Engine.Input.KeyCode.LeftShift, true);
                Kavel.Engine.Input.HostInput.State.SetKey(Kavel.Engine.Input.KeyCode.LeftShift, false);
            }
            // The HUD's restart button, clicked: no device action, so only the recorder can keep it.
            if (!restarted && Time.UnscaledTime >= restartAt && Kavel.Game.Ui.HUDManager.Instance is { } hud)
            {
                restarted = true;
                hud.Reset();
            }
        }
    }

    [Theory]
    [InlineData(double.NaN)] // taps only
    [InlineData(15.0)] // and the HUD's restart button mid-ride
    public void ARideRecordedAt10FramesASecond_ReplaysAt60ToTheSameRun(double restartAt)
    {
        using var folder = new SaveTestFolder();
        string recording = Path.Combine(folder.Path, "ride.txt");
        string report = Path.Combine(folder.Path, "recorded.json");
        void Attach(Runtime rt) => rt.AddSystem(new Player(restartAt));
        Runtime.Created += Attach;
        int code;
        try
        {
            LevelCatalogue.SetEpisodes(null);
            code = Program.Main(["--headless", "--level", Level, "--fps", "10", "--seconds", "120", "--record", recording,
                "--report", report, "--data-dir", Path.Combine(folder.Path, "rec-data")]);
        }
        finally
        {
            Runtime.Created -= Attach;
            GameHost.RecordPath = null;
            Kavel.Game.Input.InputManager.ResetStatics();
            Kavel.Engine.Input.HostInput.State.Clear();
        }
        Assert.Equal(0, code);
        var recorded = JsonNode.Parse(File.ReadAllText(report))!;
        string script = File.ReadAllText(recording);
        Assert.Contains("Pedal 1", script);
        // The tap shorter than a frame was kept as a press and its release at one time.
        Assert.Matches(@"(?m)^(\S+) Pump 1\r?\n\1 Pump 0", script);
        if (!double.IsNaN(restartAt))
            Assert.Matches(@"(?m)^(\S+) Reset 1\r?\n\1 Reset 0", script);
        Assert.True((bool?)recorded["runFinished"] == true, recorded.ToJsonString());

        var replay = Rides.RideScript.RideFile(Level, recording, 60, 120);
        Assert.True(Decided(recorded) == Decided(replay.Report), script + $"recorded: {recorded.ToJsonString()}\nreplayed: {replay.Report.ToJsonString()}");
    }
}
