/*
 * Rides a real level from a scripted input with a player signed in, then compares the run report
 * with the entries on the level's two boards. The service is made current before the ride starts,
 * and the finally block resets the statics before deleting the folder that holds the service's
 * file.
 */
using Kavel.Engine.Services;
using Kavel.Game.Leaderboards;
using Kavel.Game.Tests.Rides;
using Kavel.Game.Tests.Save;

namespace Kavel.Game.Tests.Leaderboards;

[Collection("Leaderboards")]
public sealed class PlatformBoardsRideTests
{
    [Fact]
    public void AFinishedRide_WhileSignedIn_PutsItsScoreAndTimeOnTheLevelsBoards()
    {
        string folder = Directory.CreateTempSubdirectory("kavel-boards-ride-").FullName;
        try
        {
            SaveTestFolder.ResetStatics();
            var service = new LocalGameService(Path.Combine(folder, LocalGameService.FileName)) { Leaderboards = { AnswerDelayFrames = 0 } };
            service.SignIn("rider-1", "Rider");
            GameServices.Current = service;

            var ride = RideScript.Ride("Level_A1", "pedal.txt", seconds: 60);
            Assert.True((bool)ride.Report["runFinished"]!);
            int score = (int)ride.Report["score"]!;
            double runTime = (double)ride.Report["runTime"]!;

            var scores = service.Leaderboards.Find("_Level_A1Score")!;
            var times = service.Leaderboards.Find("_Level_A1Time")!;
            Assert.Equal(score, service.Leaderboards.Ranked(scores).Single().Value);
            // Times are stored as whole hundredths of a second, with halves going to the even
            // number: 41.234 s gives 4123, and 4.125 s gives 412.
            Assert.Equal((long)Math.Round(runTime * 100, MidpointRounding.ToEven), service.Leaderboards.Ranked(times).Single().Value);
            Assert.Equal("Rider", service.Leaderboards.Ranked(times).Single().PlayerName);
            Assert.Equal("Level_A1", LeaderboardsHelper.activeLevelName);
        }
        finally
        {
            SaveTestFolder.ResetStatics();
            Directory.Delete(folder, recursive: true);
        }
    }
}
