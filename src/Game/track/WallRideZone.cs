/*
 * Entering the zone sets a flag and starts a routine that hops the bike on physics steps that find
 * it grounded; leaving only clears the flag, which ends the routine at its next check.
 */
using System.Collections;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Game.Track;

/// <summary>Keeps a grounded bike on a wall by a wall hop every physics step it touches.</summary>
public sealed class WallRideZone : TriggerZoneObject
{
    public float hopForce = 1f;
    public bool zoneActive;

    protected override void OnBikeEnter(Collider other)
    {
        bikeController ??= GameManager.Instance?.BikeController;
        ZoneLog.Record(this);
        zoneActive = true;
        if (bikeController?.pBikeControl is PhysicsBikeController bike)
            StartRoutine(Hop(bike));
    }

    protected override void OnBikeExit(Collider other) => zoneActive = false;

    private IEnumerator Hop(PhysicsBikeController bike)
    {
        // Rechecked after each wait, so a destroyed bike ends the loop even while zoneActive is
        // still set.
        while (zoneActive && !bike.IsDestroyed)
        {
            if (bike.OnGround)
                bike.DoWallHop(hopForce);
            yield return WaitForPhysicsStep.Instance;
        }
    }
}
