using System.Collections;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Game.Track;

/// <summary>Holds the bike's brakes on while it is faster than <see cref="brakeThresholdSpeed"/>, optionally with pumping off.</summary>
public sealed class BrakeZone : TriggerZoneObject
{
    /// <summary>Hysteresis either side of the threshold: on above it plus this, off below it minus this.</summary>
    public const float Hysteresis = 0.5f;

    public float brakeThresholdSpeed;
    public bool pumpDisable = true;
    public float bikeSpeed;
    public bool isBraking;

    // What the level allowed when the bike came in: leaving gives back exactly that, not a blanket "on".
    private bool pumpOnEntry;

    protected override void OnBikeEnter(Collider other)
    {
        bikeController ??= GameManager.Instance?.BikeController;
        ZoneLog.Record(this);
        if (bikeController?.pBikeControl is PhysicsBikeController bike)
            bikeSpeed = bike.GetSpeed;
        // A second entry before the first routine has seen the exit keeps one hold running.
        bool running = isBraking;
        isBraking = true;
        if (!running && bikeController is not null)
            StartRoutine(Hold());
        if (pumpDisable && GameManager.Instance?.LevelDef is { } def)
        {
            pumpOnEntry = def.allowPump;
            def.allowPump = false;
        }
    }

    protected override void OnBikeExit(Collider other)
    {
        isBraking = false;
        if (bikeController is not null)
            bikeController.BrakeOverride = false;
        if (pumpDisable && GameManager.Instance?.LevelDef is { } def)
            def.allowPump = pumpOnEntry;
        Log.Debug("BrakeZone Off");
    }

    /// <summary>Whether the brakes should be held at <paramref name="speed"/>, given whether they are now.</summary>
    public bool HoldBrakes(float speed, bool braking)
    {
        if (speed > brakeThresholdSpeed + Hysteresis)
            return true;
        if (speed < brakeThresholdSpeed - Hysteresis)
            return false;
        return braking;
    }

    // Sampled every physics step: a per-frame wait here would make the brakes depend on the frame rate.
    private IEnumerator Hold()
    {
        Log.Debug("BrakeZone On");
        while (isBraking && bikeController is { } bc && !bc.IsDestroyed)
        {
            if (bc.pBikeControl is PhysicsBikeController bike)
            {
                bikeSpeed = bike.GetSpeed;
                bc.BrakeOverride = HoldBrakes(bikeSpeed, bc.BrakeOverride);
            }
            yield return WaitForPhysicsStep.Instance;
        }
    }
}
