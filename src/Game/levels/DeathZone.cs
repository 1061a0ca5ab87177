using Kavel.Engine.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Levels;

/// <summary>Crashes the bike that enters it: a pit floor, water, a drop off the world.</summary>
public sealed class DeathZone : TriggerZoneObject
{
    protected override void OnBikeEnter(Collider other)
    {
        bikeController ??= GameManager.Instance?.BikeController;
        // one crash per run: a tumbling bike keeps touching the zone after it has crashed
        if (bikeController is null || bikeController.Crashed)
            return;
        bikeController.OnCrash.Invoke();
    }
}
