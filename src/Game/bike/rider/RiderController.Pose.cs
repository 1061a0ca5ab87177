/*
 * Carries the rider along with the bike each frame: it updates the IK weights, the head's aim
 * point and the arm reach, then moves the root and the body. CalledUpdate runs these steps in a
 * fixed order, and the root moves before the body because the body's goal is converted into the
 * root's local space. Inputs come from the host and from flags such as those ToggleIK and
 * ToggleFrameAttach set. The weights, the nose manual offset and the look point carry over between
 * frames and advance by the frame's delta time.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Ik;
using Kavel.Game.Core;

namespace Kavel.Game.Bike.Rider;

public sealed partial class RiderController
{
    private const float WeightRise = 3f;
    private const float WeightFall = 10f;
    /// <summary>
    /// Half-range: the body target may sit this far above or below its start height.
    /// </summary>
    private const float BodyYRange = 0.35f;

    /// <summary>Places the rider for this frame; the visual bike calls it after it has followed the physics bike.</summary>
    public void CalledUpdate()
    {
        // After a crash the physics places the bones; moving the body now would move the limp bodies with the frames.
        if (crashed)
            return;
        float dt = Time.DeltaTime;
        SnapFootLinks();
        UpdateBodyParameters();
        UpdateWeights(dt);
        UpdateLookTarget(dt);
        UpdateReach(dt);
        if (rootAttach is not null)
        {
            targetRootPos = rootAttach.Position;
            if (lockYtoPhys && frameAttach?.Parent is { } frameParent)
            {
                // Counted from the local position stored in Init, so a frame parent that has not
                // moved leaves the root on rootAttach.
                var now = frameParent.LocalPosition;
                targetRootPos.X -= now.Y - frameStartPos.Y;
                targetRootPos.Y -= now.Z - frameStartPos.Z;
            }
            Transform.SetPositionAndRotation(targetRootPos, rootAttach.Rotation);
        }
        UpdateBodyPosition(dt);
        if (rider is not null && bodyIKTarget is not null)
        {
            // The blend starts from the model's current local pose: 0 leaves it there, 1 puts it
            // exactly on the target.
            float w = Mathf.Clamp01(riderPhysicsAttachWeight);
            var goal = Transform.InverseTransformPoint(bodyIKTarget.Position);
            rider.LocalPosition = Vector3.Lerp(rider.LocalPosition, goal, w);
            rider.LocalRotation = Quaternion.Slerp(rider.LocalRotation, bodyIKTarget.LocalRotation, w);
        }
    }

    /// <summary>Moves a weight toward its flag: up at 3 per second, down at 10 per second, within 0…1.</summary>
    public static float FollowFlag(float weight, bool on, float dt)
    {
        if (on && weight < 1f)
            weight += WeightRise * dt;
        else if (!on && weight > 0f)
            weight -= WeightFall * dt;
        // A step can pass the end, and the clamp trims it: 0.95 rising for 0.02 s gives 1.01,
        // returned as 1.
        return Mathf.Clamp01(weight);
    }

    private void UpdateWeights(float dt)
    {
        riderPhysicsAttachWeight = FollowFlag(riderPhysicsAttachWeight, riderAttachEnabled, dt);
        framePhysicsAttachWeight = FollowFlag(framePhysicsAttachWeight, frameAttachEnabled, dt);
        if (fullBodyIK is { } ik)
        {
            var s = ik.solver;
            // Mapping and effector weights of a limb share one flag and start equal in SetWeights,
            // so they rise and fall together.
            s.bodyEffector.positionWeight = FollowFlag(s.bodyEffector.positionWeight, riderAttachEnabled, dt);
            s.rightArmMapping.weight = FollowFlag(s.rightArmMapping.weight, rHandIKEnabled, dt);
            s.rightHandEffector.positionWeight = FollowFlag(s.rightHandEffector.positionWeight, rHandIKEnabled, dt);
            s.leftArmMapping.weight = FollowFlag(s.leftArmMapping.weight, lHandIKEnabled, dt);
            s.leftHandEffector.positionWeight = FollowFlag(s.leftHandEffector.positionWeight, lHandIKEnabled, dt);
            s.rightLegMapping.weight = FollowFlag(s.rightLegMapping.weight, rFootIKEnabled, dt);
            s.rightFootEffector.positionWeight = FollowFlag(s.rightFootEffector.positionWeight, rFootIKEnabled, dt);
            s.leftLegMapping.weight = FollowFlag(s.leftLegMapping.weight, lFootIKEnabled, dt);
            s.leftFootEffector.positionWeight = FollowFlag(s.leftFootEffector.positionWeight, lFootIKEnabled, dt);
            // Soles flat on the pedals while the feet are on them.
            s.leftFootEffector.rotationWeight = s.leftFootEffector.positionWeight;
            s.rightFootEffector.rotationWeight = s.rightFootEffector.positionWeight;
        }
        if (lookAt is { } aim)
            aim.solver.IKPositionWeight = FollowFlag(aim.solver.IKPositionWeight, lookTargetEnabled, dt);
    }

    // The body's own rhythm: the riding layer crouches while pumping and bobs with the pedal stroke.
    private void UpdateBodyParameters()
    {
        if (host is null || animator is not { IsDestroyed: false } a)
            return;
        // This overwrites the flag each frame, so a TogglePump request must be included here to
        // last.
        a.SetBool(PumpParameter, pumpRequested || host.IsPumping);
        a.SetBool(PedallingParameter, host.IsPedalling);
    }

    private void UpdateLookTarget(float dt)
    {
        lookAheadPos = lookTargetWritten ? LookTargetPos : Transform.TransformPoint(new Vector3(-4f, 0.5f, 0f));
        if (host?.IsFakie == true)
            lookAheadPos.Z -= 1f;
        if (lookTarget is null)
            return;
        // The rate grows from 2 to 10 per second, reached near 16.7 m/s. At 10 m/s it is 6.8,
        // closing 13.6% of the gap in 0.02 s.
        float rate = 2f + 8f * Mathf.Clamp01(0.06f * (host?.Speed ?? 0f));
        lookTarget.Position = Vector3.Lerp(lookTarget.Position, lookAheadPos, Mathf.Clamp01(rate * dt));
    }

    private void UpdateReach(float dt)
    {
        minReach = 0.2f;
        maxReach = 0.8f;
        if (host?.IsManual == true)
        {
            float threshold = host.ManualMaxThreshold;
            // A threshold of zero or less counts as the full limit, which avoids the division.
            // Angle 30 of 60 gives 0.5 and lowers minReach to 0.1.
            float share = threshold > 0f ? Mathf.Clamp01(host.BikeAngle / threshold) : 1f;
            minReach = 0.2f * (1f - share);
            maxReach = 0.8f - dt;
        }
        reach = minReach + (maxReach - minReach) * Mathf.Clamp01(host?.RiderYPosPerc ?? 0f);
        if (fullBodyIK is { } ik)
        {
            // A released hand drops to zero reach at once, while its weights fade.
            ik.solver.leftArmChain.reach = lHandIKEnabled ? reach : 0f;
            ik.solver.rightArmChain.reach = rHandIKEnabled ? reach : 0f;
        }
    }

    private void UpdateBodyPosition(float dt)
    {
        if (riderAttach is null || bodyIKTarget is null)
            return;
        smoothedRiderPos = riderAttach.Position;
        bodyIKTarget.Position = smoothedRiderPos;
        // Zero marks the start position as not yet taken; it is read after the target has moved to
        // the rider mass.
        if (targetBodyIKStartPos == Vector3.Zero)
            targetBodyIKStartPos = bodyIKTarget.LocalPosition;

        var local = bodyIKTarget.LocalPosition;
        float tip = host?.SpinTipAmount ?? 0f;
        // Replaces the sideways offset outright, up to 0.5 at full tip, with the sign flipped when
        // inverted.
        local.X = tip * (host?.IsInverted == true ? -0.5f : 0.5f);
        local.Y = Math.Clamp(local.Y, targetBodyIKStartPos.Y - BodyYRange, targetBodyIKStartPos.Y + BodyYRange);
        // The offset takes half a second to run fully in or out.
        if (host?.IsNoseManual == true)
            noseManualOffset = MathF.Min(1f, noseManualOffset + 2f * dt);
        else
            noseManualOffset = MathF.Max(0f, noseManualOffset - 2f * dt);
        // Z comes fresh from the rider mass each call, so the pull toward the start position plus
        // 0.1 does not accumulate.
        local.Z += (targetBodyIKStartPos.Z + 0.1f - local.Z) * LerpMath.Lerp01(noseManualOffset, LerpType.Smooth);
        bodyIKTarget.LocalPosition = local;
        targetBodyIKPos = local;
    }
}
