/*
 * Exercises the analytics file, the local advert service and the restart counter, which are
 * reached through the process-wide Analytics, Adverts and AdvertHooks. Those statics outlive a
 * test, so a test that installs its own service puts the defaults back at the end. A GameHarness
 * or RunRig comes first because it sets up the temporary data folder and runtime.
 */
using System.Text.Json;
using Kavel.Engine.Services;
using Kavel.Game.Core;

namespace Kavel.Game.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void AnalyticsFile_AppendsOneJsonObjectPerEvent()
    {
        using var harness = new GameHarness();
        Analytics.Reset();
        Analytics.Report("LevelStart", ("scene", "Level_A1"));
        // The awkward values are deliberate: a raw line break would split the event over two lines
        // and break the count below, and NaN has no JSON number form, so it must arrive as null.
        Analytics.Report("LevelComplete", ("scene", "Level_A1"), ("stars", 2), ("runTime", 41.25f), ("odd \"name\"", "line\nbreak"), ("nan", float.NaN));

        var lines = File.ReadAllLines(Path.Combine(harness.DataDir, AnalyticsFile.FileName));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("LevelStart", first.RootElement.GetProperty("event").GetString());
        Assert.True(first.RootElement.TryGetProperty("time", out _));
        using var second = JsonDocument.Parse(lines[1]);
        var root = second.RootElement;
        Assert.Equal(2, root.GetProperty("stars").GetInt32());
        Assert.Equal(41.25, root.GetProperty("runTime").GetDouble(), 3);
        Assert.Equal("line\nbreak", root.GetProperty("odd \"name\"").GetString());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("nan").ValueKind);
        Analytics.Reset();
    }

    [Fact]
    public void AnalyticsFile_ThatCannotBeWritten_DropsTheEventWithoutThrowing()
    {
        using var harness = new GameHarness();
        // A folder where the file should be.
        string blocked = Path.Combine(harness.DataDir, "blocked");
        // With a directory at the target path the file cannot be opened for writing, so the test
        // passes only if Report swallows that failure.
        Directory.CreateDirectory(blocked);
        var service = new AnalyticsFile(blocked);
        service.Report("LevelStart", []);
        Assert.True(Directory.Exists(blocked));
    }

    [Fact]
    public void Interstitial_CompletesAtOnce_AndReportsItsOutcome()
    {
        using var harness = new GameHarness();
        var log = new RecordingAnalytics();
        Analytics.Current = log;
        var adverts = new LocalAdvertService();
        Adverts.Current = adverts;
        bool done = false;
        AdvertHooks.ShowInterstitial(InterstitialAdReason.FailedAttempt, () => done = true);
        // No frame has been stepped, so the callback must have run inside the ShowInterstitial
        // call.
        Assert.True(done);
        Assert.Equal(1, adverts.ShownCount);
        Assert.Equal("FailedAttempt", log.Events.Single(e => e.Event == "AdvertResult").Values["reason"]);
        Assert.Equal("Finished", log.Events.Single(e => e.Event == "AdvertShown").Values["result"]);
        Analytics.Reset();
        Adverts.Reset();
    }

    [Fact]
    public void LevelCompletion_ResetsTheRestartAttempts()
    {
        using var rig = new RunRig();
        rig.Start();
        // Counting two attempts first gives the completion event something to clear.
        AdvertHooks.RestartAttempted();
        AdvertHooks.RestartAttempted();
        rig.Manager.OnLevelComplete.Invoke();
        Assert.Equal(0, AdvertHooks.RestartAttempts);
    }
}
