using Kavel.Engine;
using Kavel.Game.Tests.Rides;

namespace Kavel.Game.Tests.Performance;

/// <summary>
/// A headless run skips work whose only effect is a picture; what decides the run must not notice.
/// Each ride is ridden twice at the same frame rate, skipping and doing that work, and must come out
/// bit for bit the same.
/// </summary>
public class HeadlessPictureWorkTests
{
    [Theory]
    [InlineData("Level_A1", "manual-then-finish.txt", 120)] // tricks logged, a combo scored, the finish
    [InlineData("Level_A1", "over-the-bars.txt", 30)]       // a crash: the limp rider thrown with the bike
    [InlineData("Level_A3", "land-holding-trick.txt", 60)]  // an air trick and a landing that throws the rider
    public void SkippingPictureOnlyWork_LeavesTheRunAsItIs(string level, string script, double seconds)
    {
        var skipping = RideScript.Ride(level, script, seconds: seconds);
        RideResult drawing;
        HeadlessBackend.SkipPictureWork = false;
        try
        {
            drawing = RideScript.Ride(level, script, seconds: seconds);
        }
        finally
        {
            HeadlessBackend.SkipPictureWork = true;
        }

        Assert.True(skipping.RunStarted, skipping.ToString());
        Assert.Equal((string?)drawing.Report["physicsHash"], (string?)skipping.Report["physicsHash"]);
        Assert.Equal(drawing.Outcome, skipping.Outcome);
        Assert.Equal(drawing.EventLines, skipping.EventLines);
        Assert.Equal(drawing.Score, skipping.Score);
        Assert.Equal(drawing.RunTime, skipping.RunTime);
        Assert.Equal((long?)drawing.Report["physicsSteps"], (long?)skipping.Report["physicsSteps"]);
    }
}
