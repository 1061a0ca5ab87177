using System.Numerics;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;

namespace Kavel.Game.Track;

/// <summary>How the speed zones act on the bike: one acceleration on the rider and the frame alike, whatever their masses.</summary>
internal static class SpeedZoneForce
{
    public static void Apply(PhysicsBikeController bike, Vector3 acceleration)
    {
        bike.RiderRB?.AddForce(acceleration, ForceMode.Acceleration);
        bike.frameRB?.AddForce(acceleration, ForceMode.Acceleration);
    }
}
