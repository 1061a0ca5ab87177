using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Game.Track;

/// <summary>Over a half-pipe: holds an airborne bike to straight up-and-down flight, so it lands back on the wall.</summary>
public sealed class VertZone : TriggerZoneObject
{
    /// <summary>How many physics steps the zone has held the bike vertical.</summary>
    [NonSerialized]
    public int lockedSteps;

    protected override void OnBikeEnter(Collider other) => ZoneLog.Record(this);

    protected override void FixedUpdate()
    {
        if (!BikeInside)
            return;
        bikeController ??= GameManager.Instance?.BikeController;
        if (bikeController?.pBikeControl is PhysicsBikeController { OnGround: false } bike)
        {
            bike.LockVertical();
            lockedSteps++;
        }
    }
}
