using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Bike.Rider;

/// <summary>
/// The rider's crash trigger volume: it follows the physics rider mass and hands what enters it to
/// the rig's <see cref="RiderController"/>, which ends the run when it is terrain.
/// </summary>
/// <remarks>
/// It is moved before every physics step rather than with the rendered rider once a frame: a volume
/// that moved at the frame rate would make the simulation, and so a replay, depend on it.
/// </remarks>
public sealed class RiderCrashVolume : Behaviour
{
    /// <summary>The body the volume rides with (the physics rider mass).</summary>
    public Transform? follow;

    /// <summary>Where the volume sits in <see cref="follow"/>'s space: head and shoulders above the seat.</summary>
    public Vector3 offset;

    private RiderController? controller;

    /// <summary>The rider this volume reports to (found in the rig on first use).</summary>
    public RiderController? Controller => controller ??= SceneObject.GetComponentInParent<BikeController>()?.riderControl as RiderController;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (Controller is { } rider)
            rider.crashTrigger ??= SceneObject.GetComponent<Collider>();
        Follow();
    }

    /// <inheritdoc/>
    protected override void FixedUpdate() => Follow();

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other) => Controller?.CrashVolumeEntered(other);

    private void Follow()
    {
        if (follow is not null)
            Transform.SetPositionAndRotation(follow.TransformPoint(offset), follow.Rotation);
    }
}
