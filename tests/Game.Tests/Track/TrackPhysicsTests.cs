/*
 * Checks that the collision meshes of the shipped levels agree with the track's profiles, using
 * dropped balls, downward rays and the material under each segment. Every test loads the level
 * into its own Runtime. Entry l of track.lines belongs to entry l of track.Profiles; positions are
 * worked out along the track (x along it, z the line's depth) and turned into world space by
 * TrackToWorld before physics sees them.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Tests.Track;

public class TrackPhysicsTests
{
    public static TheoryData<string> Levels => new(LevelTrackFiles.Levels);

    private static Kavel.Game.Track.Track BuildLevelTrack(string level) => LevelTrackFiles.LoadTrack(level);

    /// <summary>
    /// Counts physics steps rather than frames, since a frame need not hold exactly one step. The
    /// last frame may overshoot the target slightly.
    /// </summary>
    private static void Run(Runtime rt, float seconds)
    {
        long target = Time.PhysicsStepCount + (long)MathF.Round(seconds / Time.FixedDeltaTime);
        while (Time.PhysicsStepCount < target)
            rt.RunFrame();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void BallsDroppedAlongEveryLine_LandOnTheSurface_AndNeverFallThrough(string level)
    {
        using var rt = new Runtime(new HeadlessBackend(100));
        var track = BuildLevelTrack(level);
        const float radius = 0.3f;
        var balls = new List<Rigidbody>();
        for (int l = 0; l < track.lines.Length; l++)
        {
            var line = track.lines[l];
            var profile = track.Profiles[l];
            // The 1 m margins keep the balls off the line's ends, and the 4 m spacing keeps balls
            // 0.6 m wide from starting in contact.
            for (float x = profile.Start.X + 1f; x < profile.End.X - 1f; x += 4f)
            {
                var o = new SceneObject("Ball");
                o.Transform.Position = track.TrackToWorld(new Vector3(x, profile.HeightAt(x)!.Value + 1.5f, line.z));
                o.AddComponent<SphereCollider>().radius = radius;
                balls.Add(o.AddComponent<Rigidbody>());
            }
        }

        Run(rt, 1.5f);

        int landed = 0;
        foreach (var ball in balls)
        {
            var p = ball.position;
            var ground = track.GroundHeightAt(p.X, p.Z);
            if (ground is null)
                continue; // rolled off an end of the line
            // Tests the ball's centre, which rests about 0.3 above flat ground, so a failure means
            // it sank by more than its radius.
            Assert.True(p.Y > ground.Value - 0.05f, $"{level}: a ball fell through the ground at x = {p.X:0.0} (y {p.Y:0.00}, ground {ground:0.00})");
            // On the ground means a centre less than 0.9 above it, which leaves room for slopes
            // and small bounces. Balls that rolled off an end are not counted here but stay in the
            // total, so they use up part of the 10% allowance.
            if (p.Y < ground.Value + 3f * radius)
                landed++;
        }
        // nearly every ball is resting or rolling on the surface, not flying or lost
        Assert.True(landed >= balls.Count * 0.9, $"{level}: only {landed} of {balls.Count} balls are on the ground");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void RaysDownEveryTenCentimetres_HitTheTerrainAtTheProfileHeight(string level)
    {
        using var rt = new Runtime(new HeadlessBackend(100));
        var track = BuildLevelTrack(level);
        rt.RunFrame(); // colliders join the world
        int mask = 1 << Layers.Terrain;
        for (int l = 0; l < track.lines.Length; l++)
        {
            var line = track.lines[l];
            var profile = track.Profiles[l];
            for (float x = profile.Start.X + 0.05f; x < profile.End.X; x += 0.1f)
            {
                float ground = profile.HeightAt(x)!.Value;
                // Starts 5 above the profile with a length of 10, so the ray ends 5 below it.
                // Anything on the terrain layer in the upper half would be hit first and fail the
                // height check.
                var from = track.TrackToWorld(new Vector3(x, ground + 5f, line.z));
                // a ray exactly along a shared triangle edge can slip between the two; a hole misses twice
                bool found = Physics.Raycast(from, -Vector3.UnitY, out var hit, 10f, mask)
                    || Physics.Raycast(from + new Vector3(1e-3f, 0f, 1e-3f), -Vector3.UnitY, out hit, 10f, mask);
                Assert.True(found, $"{level}/{line.name}: no ground under x = {x:0.00}");
                Assert.True(MathF.Abs(hit.point.Y - ground) < 0.05f, $"{level}/{line.name}: ground at x = {x:0.00} is {hit.point.Y:0.00}, profile says {ground:0.00}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryTrackCollider_LiesOnTheTerrainLayer(string level)
    {
        using var rt = new Runtime(new HeadlessBackend());
        var track = BuildLevelTrack(level);
        var colliders = track.SceneObject.GetComponentsInChildren<MeshCollider>();
        // One collider per line is also what lets the loop below pair colliders with profiles by
        // index; it relies on both being in the same order.
        Assert.Equal(track.lines.Length, colliders.Count());
        Assert.All(colliders, c => Assert.Equal(Layers.Terrain, c.SceneObject.Layer));
        Assert.All(colliders, c => Assert.NotEmpty(c.Indices));
        // Each stretch of track reads as its own surface: the material under a point of every segment is that segment's.
        for (int i = 0; i < track.Profiles.Count; i++)
        {
            var collider = colliders.ElementAt(i);
            var points = track.Profiles[i].Points;
            // Passed by reference and carried from one segment to the next, then reset for each
            // collider because it belongs to that mesh.
            int hint = -1;
            for (int s = 0; s + 1 < points.Count; s++)
            {
                // The midpoint is as far as possible from both seams, where either neighbour's
                // material could answer. A segment takes the surface of its first point, so the
                // last point's surface is not looked at.
                var mid = (points[s].Position + points[s + 1].Position) / 2f;
                var world = track.TrackToWorld(new System.Numerics.Vector3(mid.X, mid.Y, track.lines[i].z));
                Assert.Equal(points[s].Surface.ToString(), collider.MaterialAt(world, ref hint)!.Name);
            }
        }
    }
}
