using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Game.Track;

/// <summary>Pushes a grounded bike towards a target speed: up to <see cref="speedMaxThreshhold"/>, held back above it plus 0.5.</summary>
public sealed class SpeedUpZone : SpeedZone
{
    /// <summary>Above the target by more than this the zone holds the bike back; between, it leaves it alone.</summary>
    public const float Band = 0.5f;

    public float speedMultiplier = 1.3f;
    public float speedMinThreshhold;
    public float speedMaxThreshhold;
    public bool wasTriggered;
    public bool getSpeedOnly;

    protected override void Awake()
    {
        if (GlobalSettings.DebugLog)
        {
            if (speedMaxThreshhold <= 0f)
                Log.Error("SpeedUpZone :: Max threshold set to zero (this object will be destroyed in the build as it's game breaking!)");
            if (speedMinThreshhold <= 0f)
                Log.Error("SpeedUpZone :: Min threshold set to zero (this will accelerate the bike unrealistically from a standstill, I recommend to set this to at least half the maximum or greater)");
        }
        if (getSpeedOnly || speedMaxThreshhold <= 0f)
            SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// The acceleration for a bike at <paramref name="speed"/>: towards the target along the riding
    /// direction below it, against the velocity above the band, nothing in the band, in the air or
    /// at or below the minimum.
    /// </summary>
    public Vector3 PushFor(float speed, bool onGround, Vector3 direction, Vector3 velocity)
    {
        if (!onGround || speed <= speedMinThreshhold)
            return Vector3.Zero;
        if (speed < speedMaxThreshhold)
            return speedMaxThreshhold * direction * speedMultiplier;
        if (speed > speedMaxThreshhold + Band)
            return -velocity * speedMultiplier;
        return Vector3.Zero;
    }

    protected override void OnBikeEnter(Collider other)
    {
        bikeController ??= GameManager.Instance?.BikeController;
        ZoneLog.Record(this);
        var bike = bikeController?.pBikeControl as PhysicsBikeController;
        Log.Debug($"{SceneObject.Name}<color=red>:: Bike enter speed = </color>{bike?.GetSpeed ?? 0f}");
        if (bikeController is null || bikeController.Crashed || getSpeedOnly || bike is null)
            return;
        StartRoutine(Act(bike));
        wasTriggered = true;
    }

    protected override Vector3 PushAt(PhysicsBikeController bike) =>
        PushFor(bikeSpeed, bike.OnGround, bike.CurrentDirection, bike.CurrentVelocity);
}
