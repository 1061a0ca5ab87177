using System.Text.Json.Nodes;

namespace Kavel.Game.Tests.Rides;

/// <summary>Shipped levels ridden start to finish through the command-line path with input scripts.</summary>
public class ScriptedRideTests
{
    [Theory]
    [InlineData("Level_A1", 500)]
    [InlineData("Level_A3", 400)]
    [InlineData("Level_B1", 540)]
    public void EachDownhillLevel_IsRiddenToTheFinish_ByItsFinishScript(string level, double trackMetres)
    {
        // Pedal alone on Level_A1 and Level_A3; Level_B1's script brakes before its fastest berm.
        var ride = RideScript.Ride(level, $"{level}/finish.txt");

        Assert.True(ride.RunStarted, ride.ToString());
        Assert.True(ride.RunFinished, ride.ToString());
        Assert.False(ride.Crashed, ride.ToString());
        AssertRodeUpright(ride);
        // Downhill at 10–15 m/s: well under a minute, and not impossibly quick.
        Assert.InRange(ride.RunTime, trackMetres / 20, trackMetres / 7);
        Assert.InRange((double?)ride.Report["bike"]?["distance"] ?? 0, trackMetres, trackMetres * 1.1);
        // The app stopped with the run rather than at the time limit.
        Assert.True(ride.Trace.EndTime < 100, $"ride went on to {ride.Trace.EndTime} s");
    }

    [Theory]
    [InlineData(30.0)]
    [InlineData(60.0)]
    [InlineData(144.0)]
    public void AHalfSpin_LandsTurnedRound_RidesFakie_AndALeanBackIsABackflip(double fps)
    {
        // Riding fakie is unlocked, so the tap turns the bike round for the landing.
        var ride = RideScript.Ride("Level_A3", "half-spin-then-lean-back.txt", fps, 60, "--pref", "FakieUnlocked=1");

        Assert.True(ride.RunFinished && !ride.Crashed, ride.ToString());
        AssertRodeUpright(ride);
        var spin = Assert.Single(ride.Elements, e => (string?)e["name"] == "Spin");
        Assert.Equal(1, (int?)spin["count"]);
        // Turned round, the bike rolls backwards along its own length: the flip is ridden fakie, and
        // the rider's lean back lifted the turned bike's nose, so it is a back flip.
        var flip = Assert.Single(ride.Elements, e => (string?)e["category"] == "Flip");
        Assert.Equal("Backflip", (string?)flip["name"]);
        Assert.True((bool?)flip["fakie"], ride.ToString());
    }

    [Theory]
    [InlineData("over-the-bars.txt")]
    [InlineData("loop-out.txt")]
    public void ThrowingTheRiderOntoTheGround_EndsTheRun_BeforeTheBikeCanRideOnUpsideDown(string script)
    {
        var ride = RideScript.Ride("Level_A1", script, seconds: 30);

        Assert.True(ride.Crashed, ride.ToString());
        Assert.False(ride.RunFinished, ride.ToString());
        // The frame turns past level on a wheel for a moment before the rider's head meets the ground.
        Assert.True(ride.Trace.UpsideDownSteps < 30, $"rode upside down from {ride.Trace.FirstUpsideDown} for {ride.Trace.UpsideDownSteps} steps");
        // The crash comes on the first slope, where the weight went over, not somewhere further down.
        Assert.InRange(Assert.IsType<double>(ride.Trace.CrashedAt), 5.0, 10.0);
    }

    [Fact]
    public void LeaningBackOnTheFlat_LogsAManualWithItsDistance_AndTheRunStillFinishes()
    {
        var ride = RideScript.Ride("Level_A1", "manual-then-finish.txt");

        var manual = ride.Elements.FirstOrDefault(e => (string?)e["name"] == "Manual");
        Assert.True(manual is not null, ride.ToString());
        Assert.Equal("Ground", (string?)manual["category"]);
        Assert.InRange((double?)manual["distance"] ?? 0, 3, 20);
        Assert.True(ride.Score > 0, ride.ToString());
        Assert.True(ride.RunFinished, ride.ToString());
        AssertRodeUpright(ride);
    }

    [Fact]
    public void FullBackLeanOffTheDrops_LandsBackflipsThatScore_AndTheRunFinishes()
    {
        var ride = RideScript.Ride("Level_A3", "lean-back-off-the-drops.txt");

        var flips = ride.Combos.OfType<JsonObject>()
            .Where(c => (c["elements"] as JsonArray ?? []).OfType<JsonObject>().Any(e => (string?)e["name"] == "Backflip"))
            .ToList();
        Assert.True(flips.Count >= 2, ride.ToString());
        foreach (var combo in flips)
        {
            Assert.True(((long?)combo["score"] ?? 0) > 0, ride.ToString());
            var flip = (combo["elements"] as JsonArray)!.OfType<JsonObject>().First(e => (string?)e["name"] == "Backflip");
            Assert.Equal("Flip", (string?)flip["category"]);
            // At the speed the big drops are reached, a full lean turns one or two whole flips.
            Assert.InRange((int?)flip["count"] ?? 0, 1, 2);
        }
        Assert.True(ride.Score >= flips.Sum(c => (long?)c["score"] ?? 0), ride.ToString());
        Assert.True(ride.RunFinished && !ride.Crashed, ride.ToString());
        AssertRodeUpright(ride);
    }

    [Fact]
    public void LandingWithAnAirTrickHeld_Crashes_AndTheHeadlessRunEndsOneSecondLater()
    {
        var ride = RideScript.Ride("Level_A3", "land-holding-trick.txt", seconds: 60);
        AssertRodeUpright(ride);

        Assert.True(ride.Crashed, ride.ToString());
        Assert.False(ride.RunFinished, ride.ToString());
        // The trick held through the landing was still scored with the combo the crash closed.
        Assert.Contains(ride.Combos.OfType<System.Text.Json.Nodes.JsonObject>(),
            c => (c["events"] as System.Text.Json.Nodes.JsonArray)?.Any(e => (string?)e == "Superman") == true);
        double crashedAt = Assert.IsType<double>(ride.Trace.CrashedAt);
        Assert.InRange(ride.Trace.EndTime - crashedAt, 1.0 - 1e-6, 1.0 + 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void AnAirTrickHeldPastTheFirstHalfOfItsAnimation_LandsSafely_AndScores()
    {
        // The same first air as the crash above, the trick pulled at take-off instead of late.
        var ride = RideScript.Ride("Level_A3", "hold-trick-through-the-air.txt", seconds: 12);
        AssertRodeUpright(ride);

        Assert.False(ride.Crashed, ride.ToString());
        Assert.Contains(ride.Combos.OfType<System.Text.Json.Nodes.JsonObject>(),
            c => (c["events"] as System.Text.Json.Nodes.JsonArray)?.Any(e => (string?)e == "Superman") == true);
    }

    [Fact]
    public void TheSameScriptTwice_RidesBitForBitTheSame_AndAnotherScriptDoesNot()
    {
        var first = RideScript.Ride("Level_A3", "land-holding-trick.txt", seconds: 60);
        AssertRodeUpright(first);
        var second = RideScript.Ride("Level_A3", "land-holding-trick.txt", seconds: 60);
        AssertRodeUpright(second);
        var other = RideScript.Ride("Level_A3", "pedal.txt", seconds: 12);
        AssertRodeUpright(other);

        Assert.True(first.Trace.Steps > 500, $"only {first.Trace.Steps} steps traced");
        Assert.Equal(first.Trace.Steps, second.Trace.Steps);
        Assert.Equal(first.Trace.Hash, second.Trace.Hash);
        Assert.Equal(first.Outcome, second.Outcome);
        Assert.NotEqual(first.Trace.Hash, other.Trace.Hash);
    }

    [Fact]
    public void BackflipsOffTheDrops_AreLandedAt30_60And144FramesASecond()
    {
        var rides = new[] { 30.0, 60.0, 144.0 }.Select(fps => (fps, ride: RideScript.Ride("Level_A3", "lean-back-off-the-drops.txt", fps))).ToList();
        static List<string> Flips(RideResult r) =>
            r.Elements.Where(e => (string?)e["category"] == "Flip").Select(e => $"{e["name"]}×{e["count"]}").ToList();
        int reference = Flips(rides[1].ride).Count;

        foreach (var (fps, ride) in rides)
        {
            var flips = Flips(ride);
            Assert.True(ride.RunFinished && !ride.Crashed, $"{fps} fps: {ride}");
            Assert.True(flips.Count >= 2 && flips.All(f => f is "Backflip×1" or "Backflip×2"), $"{fps} fps: {ride}");
            // Whether one more jump turns into a flip varies from run to run
            // (see docs/rides.md, known limits); the frame rate must not change more than that.
            Assert.InRange(flips.Count, reference - 1, reference + 1);
            // Physics keeps its own step whatever the frame rate.
            Assert.InRange((long?)ride.Report["physicsSteps"] ?? 0, ride.Trace.Steps, ride.Trace.Steps + 400);
        }
    }

    [Fact]
    public void AnAirTrickCrash_ScoresTheSameComboAt30_60And144FramesASecond()
    {
        var rides = new[] { 30.0, 60.0, 144.0 }.Select(fps => (fps, ride: RideScript.Ride("Level_A3", "land-holding-trick.txt", fps, 60))).ToList();
        var reference = rides[1].ride;

        Assert.NotEqual("", reference.EventLines);
        foreach (var (fps, ride) in rides)
        {
            AssertRodeUpright(ride);
            Assert.True(ride.Crashed && !ride.RunFinished, $"{fps} fps: {ride}");
            // Held seconds, and so the trick's score, come in whole frames; the tricks done do not.
            // The trick is pulled just before the landing, so one frame at 30 fps is a large share of it.
            Assert.Equal(reference.EventLines, ride.EventLines);
            double oneFrame = ride.Elements.Where(e => (string?)e["category"] == "AirTrick").Sum(e => (double?)e["scoreValue"] ?? 0) / 30.0;
            double slack = Math.Max(reference.Score * 0.2, oneFrame + 1);
            Assert.InRange(ride.Score, reference.Score - slack, reference.Score + slack);
        }
    }

    /// <summary>A bike cannot ride on its wheels with the frame upside down: a crash that never came.</summary>
    private static void AssertRodeUpright(RideResult ride) =>
        Assert.True(ride.Trace.UpsideDownSteps == 0, $"rode upside down from {ride.Trace.FirstUpsideDown} for {ride.Trace.UpsideDownSteps} steps: {ride}");
}
