using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Scenes;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Bike;

namespace Kavel.Game.Tests.Track;

/// <summary>The shipped bike rig pedalled through the shipped levels by a rider who only levels the bike in the air.</summary>
public class TrackRideTests
{
    private sealed class Ride : IDisposable
    {
        public Ride(string level, float spawnOffset = 0f)
        {
            Bike = new BikeRide(() =>
            {
                SceneManager.LoadScene(level, LoadSceneMode.Additive);
                var spawnPoint = SceneObject.Find("BikeSpawn")!;
                var spawn = spawnPoint.Transform.Position;
                // this ride brings its own rig and host: the level's generator stays idle
                spawnPoint.SetActive(false);
                return BikeRide.SpawnRig(spawn + new Vector3(-spawnOffset, 0f, 0f));
            });
            Track = SceneObject.FindObjectOfType<Kavel.Game.Track.Track>()!;
        }

        public BikeRide Bike { get; }

        public Kavel.Game.Track.Track Track { get; }

        /// <summary>How far along the track the frame is.</summary>
        public float Along => Track.WorldToTrack(Bike.Position).X;

        public float AlongOf(Component c) => Track.WorldToTrack(c.Transform.Position).X;

        public void Dispose() => Bike.Dispose();
    }

    private static float Wrap(float degrees) => degrees - 360f * MathF.Round(degrees / 360f);

    /// <summary>Leans as a rider would: towards the slope of the ground ahead, firmly in the air and gently on the ground.</summary>
    private static void Steer(Ride ride)
    {
        var along = ride.Track.WorldToTrack(ride.Bike.Position);
        var profile = ride.Track.Profiles[0];
        float ahead = profile.HeightAt(along.X + 3f) ?? along.Y;
        float behind = profile.HeightAt(along.X + 1f) ?? along.Y;
        float slope = MathF.Atan2(ahead - behind, 2f) * 180f / MathF.PI;
        float error = slope - Wrap(ride.Bike.Pitch);
        ride.Bike.Host.Lean = ride.Bike.Bike.OnGround ? Math.Clamp(-error / 45f, -0.4f, 0.4f) : Math.Clamp(-error / 20f, -1f, 1f);
    }

    /// <summary>
    /// Pedals until <paramref name="done"/> holds: true when it did, false when the bike turned over,
    /// fell into a pit or ran out of time. A wheel sinking through the ground fails at once.
    /// </summary>
    private static bool PedalUntil(Ride ride, Func<bool> done, double maxSeconds, List<string> outcomes)
    {
        var pits = SceneObject.FindObjectsOfType<DeathZone>().Select(z => z.GetComponent<BoxCollider>()!).ToList();
        ride.Bike.Run(0.5);
        ride.Bike.Host.Pedal = true;
        double inverted = 0;
        for (double t = 0; !done(); t += Time.FixedDeltaTime)
        {
            if (t >= maxSeconds)
                return Outcome(outcomes, $"still at {ride.Along:0.0} m after {maxSeconds} s");
            Steer(ride);
            ride.Bike.Harness.RunSeconds(Time.FixedDeltaTime);
            var p = ride.Bike.Position;
            foreach (var wheel in new[] { ride.Bike.Bike.rearWheel!, ride.Bike.Bike.frontWheel! })
            {
                var w = wheel.MyRigidbody!.position;
                // the lowest ground under the tyre: on an edge the wheel hangs over the lower side
                float? ground = null;
                for (float dx = -0.4f; dx <= 0.4f; dx += 0.1f)
                    if (ride.Track.GroundHeightAt(w.X + dx, w.Z) is float g)
                        ground = ground is null ? g : MathF.Min(ground.Value, g);
                Assert.True(ground is null || w.Y > ground.Value - 0.05f, $"a wheel sank through the ground at {ride.Along:0.0} m (wheel {w}, ground {ground})");
            }
            foreach (var pit in pits)
            {
                var local = pit.Transform.InverseTransformPoint(p);
                if (MathF.Abs(local.X) < pit.size.X / 2 && MathF.Abs(local.Y) < pit.size.Y / 2)
                    return Outcome(outcomes, $"fell into {pit.SceneObject.Name} at {ride.Along:0.0} m");
            }
            inverted = ride.Bike.Bike.frameRB!.Transform.Up.Y < -0.2f ? inverted + Time.FixedDeltaTime : 0;
            if (inverted >= 1.0)
                return Outcome(outcomes, $"turned over at {ride.Along:0.0} m");
        }
        outcomes.Add("finished");
        return true;
    }

    private static bool Outcome(List<string> outcomes, string what)
    {
        outcomes.Add(what);
        return false;
    }

    // An unskilled rider's landings are chaotic: a level counts as rideable when one of three
    // starts, a few tens of centimetres apart, gets to the finish.
    [Theory]
    [InlineData("Level_A1", 70)]
    [InlineData("Level_A3", 60)]
    [InlineData("Level_A4", 50)]
    [InlineData("Level_B1", 70)]
    [InlineData("Level_B2", 55)]
    public void PedallingAndLevellingInTheAir_ReachesTheFinish(string level, double seconds)
    {
        var outcomes = new List<string>();
        foreach (float offset in new[] { 0f, 0.37f, 0.71f })
        {
            using var ride = new Ride(level, offset);
            var finish = SceneObject.FindObjectOfType<TriggerRunFinish>()!;
            float finishAt = ride.AlongOf(finish);
            Assert.True(ride.Along < ride.AlongOf(SceneObject.FindObjectOfType<TriggerRunStart>()!));
            if (PedalUntil(ride, () => ride.Along > finishAt + 1f, seconds, outcomes))
                return;
        }
        Assert.Fail($"{level}: no ride reached the finish: {string.Join("; ", outcomes)}");
    }

    [Fact]
    public void TheBowl_CarriesAPedallingBikeThroughTheLapCounterToTheFarWall_AndBack()
    {
        using var ride = new Ride("Level_A2");
        float counterAt = ride.AlongOf(SceneObject.FindObjectOfType<LapCounter>()!);
        float wallAt = ride.Track.Profiles[0].End.X - 8f;
        var outcomes = new List<string>();

        Assert.True(PedalUntil(ride, () => ride.Along > wallAt - 6f, 60, outcomes), string.Join("; ", outcomes));
        Assert.True(ride.Along > counterAt);
        // the quarter pipe sends it back towards the counter
        ride.Bike.Host.Pedal = false;
        Assert.True(ride.Bike.RunUntil(() => ride.Bike.SpeedX < -1f, 6), "the wall did not turn the bike round");
    }
}
