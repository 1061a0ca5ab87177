using System.Text.Json.Nodes;
using Kavel.Game.Tests.Rides;

namespace Kavel.Game.Tests.Core;

/// <summary>How a headless ride ends, and what its report says about the player.</summary>
public class HeadlessRunDownTests
{
    [Fact]
    public void ARestartAskedForInTheCrashRunDown_RidesAgain_AndTheReportShowsTheSecondRun()
    {
        var ride = RideScript.Ride("Level_A1", "crash-then-restart.txt", seconds: 120);

        double crashedAt = Assert.IsType<double>(ride.Trace.CrashedAt, exactMatch: false);
        // the restart's load outlasts the one second the run-down would have allowed
        Assert.True(ride.Trace.EndTime > crashedAt + 10, $"stopped at {ride.Trace.EndTime} s after a crash at {crashedAt} s");
        Assert.True(ride.RunFinished, ride.ToString());
        Assert.False(ride.Crashed, ride.ToString());
        Assert.True(ride.RunTime > 20, ride.ToString());

        // the finished second run is the one stored, and the report says so
        var stored = ride.Report["player"]?["levels"]?["Level_A1"];
        Assert.True(stored is not null, ride.Report.ToJsonString());
        Assert.Equal(ride.RunTime, (double)stored["bestTime"]!, 2);
        Assert.Equal(ride.Score, (long)stored["highScore"]!);
        Assert.Equal(ride.Report["challengeLog"]!.ToJsonString(), stored["challengeLog"]!.ToJsonString());
        int stars = ride.Report["challengeLog"]!.AsArray().Count(b => (bool)b!);
        Assert.Equal(stars, (int)ride.Report["player"]!["stars"]!);
    }

    [Fact]
    public void ACrashWithNoRestart_EndsTheRideOneSecondLater_AndTheReportStillCarriesThePlayer()
    {
        var ride = RideScript.Ride("Level_A1", "over-the-bars.txt", seconds: 30);

        double crashedAt = Assert.IsType<double>(ride.Trace.CrashedAt, exactMatch: false);
        Assert.InRange(ride.Trace.EndTime - crashedAt, 1.0 - 1e-6, 1.0 + 1.0 / 60 + 1e-6);
        var player = Assert.IsType<JsonObject>(ride.Report["player"]);
        Assert.Equal(0, (int)player["stars"]!);
        Assert.Empty(player["levels"]!.AsObject());
    }
}
