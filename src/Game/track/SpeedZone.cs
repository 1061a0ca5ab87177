using System.Collections;
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Levels;

namespace Kavel.Game.Track;

/// <summary>A zone that pushes on the bike's speed at every physics step while the bike is inside.</summary>
public abstract class SpeedZone : TriggerZoneObject
{
    public bool speedZoneActive;
    public float bikeSpeed;

    /// <summary>The acceleration applied at the latest physics step (zero when none).</summary>
    [NonSerialized]
    public Vector3 lastPush;

    /// <summary>The acceleration for the bike at this step; <see cref="bikeSpeed"/> already holds its speed.</summary>
    protected abstract Vector3 PushAt(PhysicsBikeController bike);

    protected override void OnBikeExit(Collider other)
    {
        var bike = bikeController?.pBikeControl as PhysicsBikeController;
        Log.Debug($"{SceneObject.Name}<color=red>:: Bike exit speed = </color>{bike?.GetSpeed ?? 0f}");
        speedZoneActive = false;
    }

    /// <summary>Pushes each physics step until the bike leaves, crashes or is gone.</summary>
    protected IEnumerator Act(PhysicsBikeController bike)
    {
        speedZoneActive = true;
        while (speedZoneActive && bikeController is { Crashed: false } && !bike.IsDestroyed)
        {
            bikeSpeed = bike.GetSpeed;
            lastPush = PushAt(bike);
            if (lastPush != Vector3.Zero)
                SpeedZoneForce.Apply(bike, lastPush);
            yield return WaitForPhysicsStep.Instance;
        }
        lastPush = Vector3.Zero;
        speedZoneActive = false;
    }
}
