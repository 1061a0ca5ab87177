using System.Text.Json.Nodes;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Host;

namespace Kavel.Game.Bikes;

/// <summary>The bike's fields of the run report: which bike rode, where it ended, how far and how fast.</summary>
public static class BikeReportFields
{
    private static PhysicsBikeController? lastBike;
    private static string? lastBikeId;

    /// <summary>Makes <paramref name="bike"/> the one the report describes.</summary>
    public static void Track(string bikeId, PhysicsBikeController bike)
    {
        lastBikeId = bikeId;
        lastBike = bike;
        RunReport.Set("bikeId", static () => lastBikeId is null ? null : JsonValue.Create(lastBikeId));
        RunReport.Set("bike", static () => Describe(lastBike));
    }

    private static JsonNode? Describe(PhysicsBikeController? bike)
    {
        if (bike is null || bike.frameRB is null)
            return null;
        var p = bike.frameRB.IsDestroyed ? System.Numerics.Vector3.Zero : bike.FramePosition;
        return new JsonObject
        {
            ["x"] = MathF.Round(p.X, 3),
            ["y"] = MathF.Round(p.Y, 3),
            ["distance"] = MathF.Round(bike.DistanceTravelled, 3),
            ["topSpeed"] = MathF.Round(bike.TopSpeed, 3),
        };
    }
}
