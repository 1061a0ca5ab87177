using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Scenes;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Game.Tests.Track;

public class LevelLayoutTests
{
    public static TheoryData<string> Levels => new(LevelTrackFiles.Levels);

    private static List<SceneObject> Named(string prefix) =>
        SceneManager.GetActiveScene().Roots.Where(o => o.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Theory]
    [MemberData(nameof(Levels))]
    public void SpawnSitsOnTheGround_BeforeTheStartLine_WhichComesBeforeTheFinish(string level)
    {
        using var rt = new Runtime(new HeadlessBackend());
        var track = LevelTrackFiles.LoadTrack(level);

        // compared along the track: the scenes turn it to run towards -x, the bike's forward
        var spawnWorld = Assert.Single(Named("BikeSpawn")).Transform.Position;
        var spawn = track.WorldToTrack(spawnWorld);
        var start = track.WorldToTrack(Assert.Single(Named("StartLine")).Transform.Position);
        var finish = track.WorldToTrack(Assert.Single(Named("FinishLine")).Transform.Position);

        float ground = track.GroundHeightAt(spawnWorld.X, spawnWorld.Z)!.Value;
        Assert.InRange(spawn.Y - ground, 0.2f, 1.5f);
        Assert.True(spawn.X < start.X, "the bike starts behind the start line");
        // the rig rides towards -x as built, so the track must lead that way
        Assert.True(track.WorldToTrack(spawnWorld - Vector3.UnitX).X > spawn.X, "the track runs against the bike's forward");
        Assert.True(start.X < finish.X, "the start comes before the finish");
        // a lap level is ridden through its middle several times; any other finish is far down the track
        if (Named("LapCounter").Count == 0)
            Assert.True(finish.X - start.X > 200f, "the finish is far down the track");
        Assert.True(finish.X < track.Profiles[0].End.X, "the finish lies on the track");
        // both lines reach down to the ground and up past a rider
        foreach (var line in new[] { Named("StartLine")[0], Named("FinishLine")[0] })
        {
            var box = line.GetComponent<BoxCollider>()!;
            var p = line.Transform.Position;
            float floor = track.GroundHeightAt(p.X, p.Z)!.Value;
            Assert.True(p.Y - box.size.Y / 2 <= floor + 0.1f && p.Y + box.size.Y / 2 >= floor + 3f, $"{line.Name} does not span the riding height");
            Assert.Equal(Layers.GameplayTriggers, line.Layer);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevel_HasOneStartAndOneFinishLine_AndItsGroundOnTheRunsTerrainLayers(string level)
    {
        using var rt = new Runtime(new HeadlessBackend());
        var track = LevelTrackFiles.LoadTrack(level);

        Assert.Single(SceneObject.FindObjectsOfType<TriggerRunStart>(includeInactive: true));
        Assert.Single(SceneObject.FindObjectsOfType<TriggerRunFinish>(includeInactive: true));
        var manager = Assert.Single(SceneObject.FindObjectsOfType<GameManager>());
        foreach (var collider in track.SceneObject.GetComponentsInChildren<Kavel.Engine.Physics.MeshCollider>())
            Assert.True((manager.terrainLayer & (1 << collider.SceneObject.Layer)) != 0, $"{collider.SceneObject.Name} is not on a terrain layer");
    }

    [Fact]
    public void TheLapLevel_CountsThreeLaps_AndSwitchesItsFinishLineOnForTheLastPass()
    {
        using var rt = new Runtime(new HeadlessBackend());
        LevelTrackFiles.LoadTrack("Level_A2");
        rt.RunFrame();

        var counter = Assert.Single(SceneObject.FindObjectsOfType<LapCounter>());
        var finish = Assert.Single(SceneObject.FindObjectsOfType<TriggerRunFinish>(includeInactive: true));
        Assert.Equal(3, counter.noOfLaps);
        Assert.False(finish.SceneObject.ActiveSelf); // off until the last lap
        Assert.Contains(finish.SceneObject, counter.lap4On);
        Assert.NotNull(counter.textMesh);
        // the finish lies on the side of the counter that the fourth pass, riding back, reaches
        var track = SceneObject.FindObjectOfType<Kavel.Game.Track.Track>()!;
        Assert.True(track.WorldToTrack(finish.Transform.Position).X < track.WorldToTrack(counter.Transform.Position).X);
    }

    [Theory]
    [InlineData("Level_A4")]
    [InlineData("Level_B2")]
    public void DeathZones_LieInsideThePits_BelowEveryLip(string level)
    {
        using var rt = new Runtime(new HeadlessBackend());
        var track = LevelTrackFiles.LoadTrack(level);
        var zones = Named("DeathZone");
        Assert.NotEmpty(zones);
        Assert.Equal(zones.Count, SceneObject.FindObjectsOfType<DeathZone>().Count());
        foreach (var zone in zones)
        {
            var p = zone.Transform.Position;
            var size = zone.GetComponent<BoxCollider>()!.size;
            // the zone's top is under the ground on both sides of the pit, so only a fall into it crashes
            float top = p.Y + size.Y / 2;
            float before = track.GroundHeightAt(p.X - size.X / 2 - 0.3f, p.Z)!.Value;
            float after = track.GroundHeightAt(p.X + size.X / 2 + 0.3f, p.Z)!.Value;
            Assert.True(top < before - 1f && top < after - 1f, $"{zone.Name} reaches up to {top:0.00} beside ground at {before:0.00} and {after:0.00}");
            Assert.True(p.Y - size.Y / 2 <= track.GroundHeightAt(p.X, p.Z)!.Value + 0.05f, $"{zone.Name} floats above the pit floor");
        }
    }
}
