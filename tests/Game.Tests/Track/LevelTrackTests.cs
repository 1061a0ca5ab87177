/*
 * Loads each shipped level into a headless runtime and checks that its track is 250 to 600 metres
 * long, with the first line at z = 0.
 */
using Kavel.Engine;
using Kavel.Game.Track;

namespace Kavel.Game.Tests.Track;

public class LevelTrackTests
{
    public static TheoryData<string> Levels => new(LevelTrackFiles.Levels);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_LoadsWithoutErrors_WithAMainLineBetween250And600MetresLong(string level)
    {
        using var rt = new Runtime(new HeadlessBackend());
        var track = LevelTrackFiles.LoadTrack(level);
        Assert.InRange(track.Length, 250f, 600f);
        Assert.Equal(0f, track.lines[0].z);
    }
}
