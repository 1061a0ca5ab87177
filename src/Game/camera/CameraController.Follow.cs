/*
 * Runs the camera's work in two stages that share fields. SampleBike, called from FixedUpdate,
 * feeds the bike point and look point into the two smoothers and stores the look height.
 * FollowFrame, called from LateUpdate, reads the smoothed values, picks a goal for the rig, eases
 * towards it, then turns the view and adjusts the field of view. The override fields replace the
 * goal and look point without stopping the sampling. Both stages rely on Init having chosen the
 * target and starting values.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Rider;
using Kavel.Game.Core;

namespace Kavel.Game.Cameras;

public sealed partial class CameraController
{
    private Vector3 GravityDirection => physicsBike?.bikeController?.GravityDirection ?? -Vector3.UnitY;

    private static readonly int DefaultTerrainMask = 1 << Layers.Terrain;

    private int TerrainMask =>
        GameManager.Instance?.terrainLayer ?? physicsBike?.bikeController?.TerrainLayer ?? DefaultTerrainMask;

    /// <summary>The point 30% of the way from the rider's body to the bike frame, from the live bodies.</summary>
    private Vector3 LiveBikeCOM()
    {
        var pb = physicsBike!;
        var frame = pb.frameRB?.position ?? pb.Transform.Position;
        var rider = pb.RiderRB?.position ?? frame;
        // Without a rider body, rider equals frame and the result is simply the frame position.
        return rider + (frame - rider) * 0.3f;
    }

    /// <summary>The physics-step part: samples the bike point and finds the look point on the terrain ahead.</summary>
    private void SampleBike()
    {
        var pb = physicsBike;
        if (pb is null || pb.IsDestroyed || target is null)
            return;
        if (BikeCrashed)
        {
            // FollowFrame leaves lookAtTarget alone during a crash, so this raw position is what
            // the camera aims at.
            lookAtTarget = target.Position;
            smoothLookPos.Feed(lookAtTarget);
            return;
        }

        bikeCOM = LiveBikeCOM();
        smoothBikePos.Feed(bikeCOM);

        float speed = pb.GetSpeed;
        var direction = pb.CurrentDirection;
        // Standing still, lead along the bike itself so the view does not swing with every wobble.
        if (pb.OnGround && speed < 2f)
            forwardOffset = -2f * (pb.spinJoint?.Transform.Right ?? pb.Transform.Right);
        else
            forwardOffset = 2f * direction;

        var gravity = GravityDirection;
        // Starts 10 units up against gravity, with an extra lead that grows with speed: 1 unit at
        // speed 5, capped at 2 from speed 10.
        var origin = bikeCOM + forwardOffset + direction * Mathf.Clamp(speed * 0.2f, 0f, 2f) - 10f * SafeNormalize(gravity);
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, LookRayLength, TerrainMask))
        {
            distance = hit.distance;
            rayTargetPoint = hit.point;
        }
        else
        {
            distance = LookRayLength;
            rayTargetPoint = origin + LookRayLength * gravity;
        }
        rayTargetPoint -= gravity;
        // The rider looks where the camera does.
        if (bike?.riderControl is RiderController rider)
            rider.LookTargetPos = rayTargetPoint;
        // Taking the lead back out means terrain is sampled ahead while the aim is not shifted by
        // forwardOffset.
        lookAtTarget = rayTargetPoint - forwardOffset;
        // At the default 0.2, a hit distance of 11 gives 0 and 16 gives 1, so the view rises as
        // the ground drops away.
        lookTargetHeight = Mathf.Clamp((distance - 11f) * heightLookAmount, -2f, 4f);
        smoothLookPos.Feed(lookAtTarget);
    }

    /// <summary>The frame part: depth, look point, rig goal, follow, aim, turn, roll, field of view.</summary>
    private void FollowFrame(float dt)
    {
        var pb = physicsBike;
        if (pb is null || pb.IsDestroyed || target is null)
            return;

        // Reaches 1 at speed 12.5. With minZ 2 and maxZ 12, speed 6.25 puts the rig 7 units out,
        // plus up to 1 more for height.
        float s = Mathf.Clamp01(pb.GetSpeed * 0.08f);
        camZ = target.Position.Z + cameraSide * (minZ + (maxZ - minZ) * s + Mathf.Clamp01(pb.GetHeight * 0.3f));

        // When this is skipped, lookAtTarget keeps the unsmoothed value from the last physics
        // step.
        if (!BikeCrashed && !runFinished)
        {
            if (!overrideCam)
                lookAtTarget = smoothLookPos.GetPos() + new Vector3(0f, lookTargetHeight + verticalLookAjust, 0f);
            else
            {
                bikeCOM = LiveBikeCOM();
                lookAtTarget = bikeCOM;
            }
        }

        Vector3 goal;
        if (overrideCam && fixedCameraPos is not null)
            goal = fixedCameraPos.Position;
        else if (overrideCam)
            goal = target.Position + overridePos;
        else
        {
            var p = smoothBikePos.GetPos();
            var v = pb.frameRB?.velocity ?? Vector3.Zero;
            // Leads along x by velocity: at the default 0.2, 10 units per second moves the goal 2
            // units ahead.
            goal = new Vector3(p.X + v.X * forwardLookAmount, p.Y + lookTargetHeight + verticalPosAdjust, camZ);
        }

        // Clamping stops a long frame from carrying the rig past its goal.
        float follow = Mathf.Clamp01(dt * trackSpeed);
        float followY = Mathf.Clamp01(dt * verticalTrackSpeed);
        lerpPos = new Vector3(
            lerpPos.X + (goal.X - lerpPos.X) * follow,
            lerpPos.Y + (goal.Y - lerpPos.Y) * followY,
            lerpPos.Z + (goal.Z - lerpPos.Z) * follow);
        targetCameraPos = lerpPos;
        Transform.Position = lerpPos;

        lookAtDirection = lookAtTarget - lerpPos;
        if (lookOffset.LengthSquared() >= 1e-10f && myCamera is not null)
        {
            // The point under the offset screen position lies along this viewport ray.
            var viewport = new Vector2((1f + lookOffset.X) * 0.5f, (1f + lookOffset.Y) * 0.5f);
            offsetTarget = SafeNormalize(myCamera.ViewportPointToDirection(viewport));
            lookAtDirection = SafeNormalize(lookAtDirection) + offsetTarget;
        }

        var forward = Transform.Forward;
        // A lookSpeed of 0 keeps the current forward, which is how overrides freeze the view.
        // Without a look offset the direction has its full length, so a distant look point turns
        // the rig faster.
        var turned = SafeNormalize(forward + (lookAtDirection - forward) * Mathf.Clamp01(dt * lookSpeed));
        lookAtDirection = turned;
        Face(turned);

        // A camera on the rig's own object is left out, since writing its rotation would overwrite
        // the one Face just set.
        if (myCamera is not null && myCamera.SceneObject != SceneObject)
            myCamera.Transform.LocalRotation = useSteadyCam
                ? MathUtil.Euler(0f, 0f, -60f * tilt)
                : Quaternion.Identity;

        lerpFoV += (targetFoV - lerpFoV) * Mathf.Clamp01(dt * 2f);
        if (myCamera is not null)
            myCamera.FieldOfView = lerpFoV;
    }
}
