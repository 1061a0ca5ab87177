/*
 * Poses the rendered bike for one frame from the simulated bike and the animated attach points.
 * Follow runs the steps, and their order matters: the animated pose, the physics blend, the spin
 * tip and the pedal rock each rework the frameAnchor pose left by the step before. Tip amount,
 * spin direction, crank angle and the frameAnim flag carry over between calls, so dt has to be the
 * time since the last one. The host must be set before Follow runs.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Bike.Rider;

public sealed partial class VisualBikeController
{
    private void Follow(float dt)
    {
        var h = host!;
        var rider = h.Rider;
        if (rootAttach is not null)
            Transform.SetPositionAndRotation(rootAttach.Position, rootAttach.Rotation);
        // Seeds the blend: FollowFrame lerps from this animated pose, so weight 0 keeps it and
        // weight 1 replaces it with the physics pose.
        if (frameAnchor is not null && frameAttachAnim is not null)
            frameAnchor.SetPositionAndRotation(frameAttachAnim.Position, frameAttachAnim.Rotation);

        FollowFrame(rider?.framePhysicsAttachWeight ?? 1f, rider?.enableCrashCollider ?? false);
        SpinTip(dt, rider?.TrickActive ?? false);
        Wheels();
        // Measured in the physics bars' space, so only the fork's travel relative to them reaches
        // the rendered forks.
        if (forks is not null && forkTarget is not null && handlebarAttachPhys is not null)
            forks.LocalPosition = handlebarAttachPhys.InverseTransformPoint(forkTarget.Position);
        if (swingArm is not null && swingArmTarget is not null)
            swingArm.LocalRotation = swingArmTarget.LocalRotation;
        // In the air or after a crash the cranks keep their last angle and the frame gets no rock.
        if (h.OnGround && !crashed)
            Pedals(dt);
    }

    private void FollowFrame(float weight, bool crashCollider)
    {
        float w = Mathf.Clamp01(weight);
        if (frameAnchor is not null && frameAttachPhys is not null)
        {
            frameAnchor.SetPositionAndRotation(
                Vector3.Lerp(frameAnchor.Position, frameAttachPhys.Position, w),
                Quaternion.Slerp(frameAnchor.Rotation, frameAttachPhys.Rotation, w));
        }
        if (w < FrameAnimThreshold)
        {
            // The flag limits the collider switch to the frame that crosses the threshold; the
            // bars below are posed on every frame.
            if (!frameAnim)
            {
                frameAnim = true;
                if (crashCollider)
                    host!.ToggleColliders(true);
            }
            if (handlebar is not null && handlebarAttachAnim is not null)
            {
                // The animated bars steer; their tilt stays the frame's own.
                handlebar.Rotation = handlebarAttachAnim.Rotation;
                var start = MathUtil.ToEuler(handlebarStartRotation);
                handlebar.LocalEulerAngles = new Vector3(start.X, handlebar.LocalEulerAngles.Y, start.Z);
            }
        }
        else if (frameAnim)
        {
            frameAnim = false;
            if (crashTrigger is not null)
                crashTrigger.enabled = false;
            // On the way back the colliders go on whatever crashCollider says, and the bars return
            // to their start rotation.
            host!.ToggleColliders(true);
            if (handlebar is not null)
                handlebar.LocalRotation = handlebarStartRotation;
        }
    }

    private void SpinTip(float dt, bool tricksActive)
    {
        if (crashed || maxSpinTip <= 0f)
            return;
        var h = host!;
        // Once begun, spinUp alone keeps the tip rising to its maximum, even if the spin is
        // released or the bike lands.
        if (h.SpinHeld && !h.OnGround && !tricksActive || spinUp)
        {
            if (SpinTipAmount < maxSpinTip)
                SpinTipAmount = MathF.Min(maxSpinTip, SpinTipAmount + SpinTipRate * dt);
            // The direction is chosen once and held until the tip is back at 0, so turning
            // inverted midway can't flip the lean.
            if (spinDir == 0)
                spinDir = h.IsInverted ? -1 : 1;
            spinUp = SpinTipAmount < maxSpinTip;
        }
        else
        {
            if (SpinTipAmount > 0f)
                SpinTipAmount = MathF.Max(0f, SpinTipAmount - SpinTipRate * dt);
            if (SpinTipAmount <= 0f)
            {
                spinDir = 0;
                return;
            }
        }
        if (frameAnchor is null || spinDir == 0)
            return;
        // Sine easing: an amount of 0.5 gives sin 45°, about 71% of the full angle.
        float angle = spinTipBikeAngle * Mathf.Clamp01(MathF.Sin(Mathf.Clamp01(SpinTipAmount) * MathF.PI * 0.5f));
        if (spinDir != 1)
            angle = -angle;
        var turn = MathUtil.AngleAxis(angle, frameAnchor.Right);
        var pivot = h.SpinPivot;
        frameAnchor.SetPositionAndRotation(pivot + Vector3.Transform(frameAnchor.Position - pivot, turn), turn * frameAnchor.Rotation);
    }

    private void Wheels()
    {
        Spin(frontWheel, frontWheelTarget);
        Spin(rearWheel, rearWheelTarget);

        static void Spin(Transform? wheel, Transform? target)
        {
            if (wheel is null || target is null)
                return;
            wheel.Rotation = target.Rotation;
            // Keeps only the roll about the axle, dropping any steer or lean copied from the
            // physics wheel.
            wheel.LocalEulerAngles = new Vector3(0f, 0f, wheel.LocalEulerAngles.Z);
        }
    }

    private void Pedals(float dt)
    {
        var h = host!;
        // The speed is unsigned and capped; the branches below supply the direction.
        float s = MathF.Min(maxPedalAnimSpeed, MathF.Abs(crankTurnRatio * h.RearWheelSpinSpeed));
        bool rock = true;
        if (h.IsPedalling)
        {
            pedalRotation.X += s * dt;
        }
        else if (h.IsFakie && !h.HasFakieFreehub)
        {
            pedalRotation.X -= s * dt;
            rock = false;
        }
        else
        {
            // Takes the shorter way to upright: from 350° the remainder is +10°, so the crank goes
            // on forwards. The snap below 0.01° ends an approach that would otherwise only keep
            // shrinking.
            float remaining = Mathf.DeltaAngle(pedalRotation.X, 0f);
            pedalRotation.X = MathF.Abs(remaining) < 0.01f ? 0f : pedalRotation.X + remaining * Mathf.Clamp01(CrankReturnRate * dt);
        }
        pedalRotation.X = Mathf.Repeat(pedalRotation.X, 360f);
        if (pedals is not null)
        {
            var e = pedals.LocalEulerAngles;
            pedals.LocalEulerAngles = new Vector3(pedalRotation.X, e.Y, e.Z);
        }
        if (frameAnchor is null)
            return;
        // The stroke is 1 with the crank's up axis along the frame's, 0 a quarter turn on and -1
        // at half a turn.
        float c = rock && pedals is not null ? Vector3.Dot(pedals.Up, frameAnchor.Up) : 0f;
        float amount = pedalWobbleAmount;
        if (!h.FrontWheelGrounded)
        {
            float threshold = h.ManualMaxThreshold;
            // With the front wheel up the rock fades as the bike rears: half the threshold angle
            // leaves half of it, the full angle none.
            amount *= 1f - (threshold > 0f ? Mathf.Clamp01(h.BikeAngle / threshold) : 1f);
        }
        var fe = frameAnchor.LocalEulerAngles;
        frameAnchor.LocalEulerAngles = new Vector3(-amount * c, fe.Y, fe.Z);
    }
}
