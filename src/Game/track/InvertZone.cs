using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Game.Track;

/// <summary>Forces the bike's inverted state while it is inside: a spin here lands turned around.</summary>
public sealed class InvertZone : TriggerZoneObject
{
    protected override void OnBikeEnter(Collider other)
    {
        bikeController ??= GameManager.Instance?.BikeController;
        ZoneLog.Record(this);
        if (bikeController?.pBikeControl is PhysicsBikeController bike)
            bike.ForceInverted = true;
    }

    protected override void OnBikeExit(Collider other)
    {
        if (bikeController?.pBikeControl is PhysicsBikeController bike)
            bike.ForceInverted = false;
    }
}
