using Kavel.Game.Track;

namespace Kavel.Game.Tests.Track;

public class LevelTrackTests
{
    public static TheoryData<string> Levels => new(LevelTrackFiles.Levels);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedTrack_BuildsAndIsBetween250And600MetresLong(string level)
    {
        var lines = LevelTrackFiles.Lines(level);
        Assert.NotEmpty(lines);
        var main = TrackProfileBuilder.Build(lines[0]);
        Assert.InRange(main.Length, 250f, 600f);
        foreach (var line in lines)
        {
            var profile = TrackProfileBuilder.Build(line);
            var mesh = TrackMeshBuilder.Build(profile, line.z, line.width, line.skirtDepth);
            Assert.NotEmpty(mesh.ColliderTriangles);
        }
    }
}
