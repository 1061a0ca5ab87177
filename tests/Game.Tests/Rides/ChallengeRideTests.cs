namespace Kavel.Game.Tests.Rides;

/// <summary>Each shipped level's challenges, completed by riding them: one script per challenge.</summary>
public class ChallengeRideTests
{
    [Theory]
    [InlineData("Level_A1", 0)] // land any trick: a manual
    [InlineData("Level_A1", 1)] // manual for 4 m in total
    [InlineData("Level_A3", 0)] // land a spin
    [InlineData("Level_A3", 1)] // finish in under 45 s
    [InlineData("Level_A3", 2)] // score 3,000 points
    [InlineData("Level_A4", 0)] // a back flip, then an air trick, in one combo
    [InlineData("Level_A4", 1)] // manual for 6 m in total
    [InlineData("Level_A4", 2)] // finish in under 50 s
    [InlineData("Level_B1", 2)] // finish in under 60 s
    public void TheChallengeScript_CompletesItsChallenge_AndReachesTheFinish(string level, int challenge)
    {
        var ride = RideScript.Ride(level, $"{level}/challenge-{challenge}.txt");

        Assert.True(ride.RunFinished, ride.ToString());
        Assert.False(ride.Crashed, ride.ToString());
        var log = Assert.IsType<System.Text.Json.Nodes.JsonArray>(ride.Report["challengeLog"]);
        Assert.True((bool?)log[challenge] == true, $"challenge {challenge} of {level} not completed: {log.ToJsonString()}; {ride}");
    }
}
