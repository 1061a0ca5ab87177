using System.Text.Json.Nodes;

namespace Kavel.Game.Tests.Rides;

/// <summary>On shipped levels, each booked combo is worth what was ridden in it, and nothing of the combo before.</summary>
public class ComboRideTests
{
    /// <summary>A combo's points from its report elements: the sum of its tricks times the number of different elements.</summary>
    private static double Worth(JsonObject combo)
    {
        double sum = 0;
        int multiplier = 0;
        var airTricks = new HashSet<string>();
        var groundKinds = new HashSet<string>();
        foreach (var e in (combo["elements"] as JsonArray ?? []).OfType<JsonObject>())
        {
            string name = (string)e["name"]!;
            bool fakie = (bool?)e["fakie"] ?? false;
            double fakieFactor = fakie ? 1.5 : 1;
            switch ((string?)e["category"])
            {
                case "Spin":
                    multiplier += (int)e["count"]!;
                    sum += Math.Floor(300 * (int)e["count"]! * fakieFactor);
                    break;
                case "Flip":
                    multiplier += (int)e["count"]!;
                    sum += Math.Floor((name == "Frontflip" ? 600 : 500) * (int)e["count"]! * fakieFactor);
                    break;
                case "Ground":
                    groundKinds.Add(name + fakie);
                    sum += Math.Floor((double)e["distance"]! * (name == "NoseManual" ? 15 : 10) * fakieFactor);
                    break;
                default:
                    airTricks.Add(name);
                    double points = e["loops"] is { } loops
                        ? Math.Ceiling((double)loops) * (int)e["scoreValue"]!
                        : Math.Floor((double)e["seconds"]! * (int)e["scoreValue"]!);
                    points = Math.Floor(points * fakieFactor);
                    sum += (bool?)e["tweaked"] == true ? points * 5 : points;
                    break;
            }
        }
        multiplier += airTricks.Count + groundKinds.Count;
        return Math.Floor(sum * Math.Max(1, multiplier));
    }

    [Theory]
    [InlineData("Level_A1", "manual-then-finish.txt")]
    [InlineData("Level_B1", "Level_B1/finish.txt")]
    [InlineData("Level_A3", "lean-back-off-the-drops.txt")]
    [InlineData("Level_A3", "no-hander-over-the-first-drop.txt")]
    [InlineData("Level_A3", "hold-trick-through-the-air.txt")]
    public void EveryBookedCombo_IsWorthWhatItsElementsAre_AndTheRunScoreIsTheirSum(string level, string script)
    {
        var ride = RideScript.Ride(level, script, seconds: 60);
        var combos = ride.Combos.OfType<JsonObject>().ToList();
        Assert.NotEmpty(combos);
        foreach (var combo in combos)
        {
            double worth = Worth(combo);
            int elements = (combo["elements"] as JsonArray)!.Count;
            // Reported distances and seconds are rounded to 0.1 mm and 0.1 ms: a point per element either way.
            Assert.True(Math.Abs(worth - (long)combo["score"]!) <= elements * Math.Max(1, worth / 1000),
                $"combo booked {combo["score"]} but its elements are worth {worth}: {combo.ToJsonString()}");
        }
        Assert.Equal(combos.Sum(c => (long)c["score"]!), ride.Score);
    }

    [Fact]
    public void AnAirTrickHeldIntoTheLanding_IsAsLongAsItWasHeldInTheAir_NotAsLongAsTheRide()
    {
        // The trick is held from take-off through the landing and on to the end of the ride.
        var ride = RideScript.Ride("Level_A3", "hold-trick-through-the-air.txt", seconds: 14);
        var superman = ride.Elements.Single(e => (string?)e["name"] == "Superman");
        double seconds = (double)superman["seconds"]!;
        // One air off the first lip: under two seconds, where the ride went on for over ten.
        Assert.InRange(seconds, 0.2, 2.0);
        Assert.True(ride.RunTime > 10, ride.ToString());
    }
}
