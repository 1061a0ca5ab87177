using Kavel.Game.Core;

namespace Kavel.Game.Tests.Rides;

/// <summary>Every shipped level ridden to its finish by its finish script on each shipped bike of its track type.</summary>
public class LevelFinishTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Level, its track type, bike, and the script that finishes it on that bike.</summary>
    public static TheoryData<string, TrackType, string, string> Finishes => new()
    {
        // Downhill levels on Scree, Cairn and Drover (the bike of any class).
        { "Level_A1", TrackType.Downhill, "Scree", "Level_A1/finish.txt" },
        { "Level_A1", TrackType.Downhill, "Cairn", "Level_A1/finish.txt" },
        { "Level_A1", TrackType.Downhill, "Drover", "Level_A1/finish.txt" },
        { "Level_A3", TrackType.Downhill, "Scree", "Level_A3/finish.txt" },
        { "Level_A3", TrackType.Downhill, "Cairn", "Level_A3/finish.txt" },
        { "Level_A3", TrackType.Downhill, "Drover", "Level_A3/finish.txt" },
        { "Level_B1", TrackType.Downhill, "Scree", "Level_B1/finish.txt" },
        // Thrown by Level_B1's rollers at full speed: these brake before them too.
        { "Level_B1", TrackType.Downhill, "Cairn", "Level_B1/finish-brake-early.txt" },
        { "Level_B1", TrackType.Downhill, "Drover", "Level_B1/finish-brake-early.txt" },
        // Dirt levels on Tarnwhelk, Kestrel and Drover.
        { "Level_A4", TrackType.Dirt, "Tarnwhelk", "Level_A4/finish.txt" },
        { "Level_A4", TrackType.Dirt, "Kestrel", "Level_A4/finish.txt" },
        { "Level_A4", TrackType.Dirt, "Drover", "Level_A4/finish.txt" },
        { "Level_B2", TrackType.Dirt, "Tarnwhelk", "Level_B2/finish.txt" },
        { "Level_B2", TrackType.Dirt, "Kestrel", "Level_B2/finish.txt" },
        { "Level_B2", TrackType.Dirt, "Drover", "Level_B2/finish.txt" },
    };

    [Theory]
    [MemberData(nameof(Finishes))]
    public void TheFinishScript_RidesTheLevelToItsFinish_OnEachBikeOfItsTrackType(string level, TrackType trackType, string bike, string script)
    {
        var ride = RideScript.RideOnBike(level, script, trackType, bike);
        output.WriteLine($"{level} on {bike} with {script}: run time {ride.RunTime:F2} s, finished {ride.RunFinished}, crashed {ride.Crashed}");

        Assert.Equal(bike, (string?)ride.Report["bikeId"]);
        Assert.True(ride.RunFinished, ride.ToString());
        Assert.False(ride.Crashed, ride.ToString());
        // Never on its wheels with the frame upside down: a crash the run failed to notice.
        Assert.True(ride.Trace.UpsideDownSteps == 0, $"rode upside down from {ride.Trace.FirstUpsideDown} for {ride.Trace.UpsideDownSteps} steps: {ride}");
        // The app stopped with the run, not at the time limit.
        Assert.True(ride.Trace.EndTime < 100, $"ride went on to {ride.Trace.EndTime} s");
    }
}
