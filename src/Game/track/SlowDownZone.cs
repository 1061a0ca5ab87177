using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Game.Track;

/// <summary>Brakes a grounded bike that is faster than <see cref="maxVelocity"/>.</summary>
public sealed class SlowDownZone : SpeedZone
{
    /// <summary>Fraction of the level's speed range (above 5 m/s) the limit is set to when none is authored.</summary>
    public float speedCut = 0.5f;
    public float maxVelocity;
    public float brakeForce = 1f;

    /// <summary>The limit derived from a level's top speed: the same 5-based mapping as the bike's own speed setting.</summary>
    public static float DerivedLimit(float levelMaxVelocity, float speedCut) =>
        (levelMaxVelocity - 5f) * Math.Clamp(speedCut, 0f, 1f) + 5f;

    protected override void OnBikeEnter(Collider other)
    {
        if (maxVelocity <= 0f)
            maxVelocity = DerivedLimit(GameManager.Instance?.LevelDef.maxVelocity ?? 5f, speedCut);
        bikeController ??= GameManager.Instance?.BikeController;
        ZoneLog.Record(this);
        var bike = bikeController?.pBikeControl as PhysicsBikeController;
        Log.Debug($"{SceneObject.Name}<color=red>:: Bike enter speed = </color>{bike?.GetSpeed ?? 0f} | Target speed = {maxVelocity}");
        speedZoneActive = true;
        if (bike is not null)
            StartRoutine(Act(bike));
    }

    protected override Vector3 PushAt(PhysicsBikeController bike) =>
        bikeSpeed > maxVelocity && bike.OnGround ? -bike.CurrentVelocity * brakeForce : Vector3.Zero;
}
