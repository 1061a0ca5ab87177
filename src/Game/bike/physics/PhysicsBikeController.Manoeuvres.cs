/*
 * Runs the manoeuvres that last many steps: manuals, spins, flip counting and moves to another
 * riding plane. Each is a routine that advances once per physics step and marks itself with a flag
 * (wait, IsManual or IsNoseManual, IsSpinning, flipping, IsShifting), which the starting code
 * tests to avoid a second copy. They read the contact, height and tilt stored by GroundUpdate and
 * report tricks and crashes to Host. IsInverted, set when a spin ends, decides the sign of lean,
 * balance torque and flip names elsewhere.
 */
using System.Collections;
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Bike.Physics;

public sealed partial class PhysicsBikeController
{
    /// <summary>Starts a spin in the air; ignored on the ground or while one runs.</summary>
    public void DoSpin()
    {
        if (IsSpinning || OnGround)
            return;
        IsSpinning = true;
        StartRoutine(Spin());
    }

    /// <summary>Moves the riding plane to <paramref name="targetZ"/> over <paramref name="moveTime"/> seconds.</summary>
    public void DoShift(float targetZ, float moveTime)
    {
        var root = RootBody;
        // The exact comparison works as a cheap exit for a bike already on the plane; an
        // unfinished shift also refuses a new target.
        if (IsShifting || root is null || root.position.Z == targetZ)
            return;
        StartRoutine(ShiftPlane(targetZ, moveTime));
    }

    private Rigidbody? RootBody => frameRB;

    private bool RidesRear =>
        OnGround && !(frontWheel?.IsOnTheGround ?? false);

    private bool RidesFront =>
        OnGround && !(rearWheel?.IsOnTheGround ?? false);

    private IEnumerator Manual() => OneWheel(nose: false);

    private IEnumerator NoseManual() => OneWheel(nose: true);

    /// <summary>
    /// Works in two stages. The first only watches whether the balance lasts; the second sets the
    /// manual state, logs the trick and steadies the bike until the lifted wheel comes down or the
    /// state is cleared from elsewhere.
    /// </summary>
    private IEnumerator OneWheel(bool nose)
    {
        var riding = nose ? frontWheel : rearWheel;
        var lifted = nose ? rearWheel : frontWheel;
        var counter = nose ? noseManualRB : manualRB;
        float weight = nose ? noseManualCounterWeight : manualCounterWeight;
        var kind = nose ? GroundTrick.NoseManual : GroundTrick.Manual;
        if (riding?.MyRigidbody is null || frameRB is null)
            yield break;

        wait = true;
        var startPos = riding.MyRigidbody.position;
        float distance = 0f, time = 0f;
        // The balance must last until both the distance and 0.1 s are reached, but 0.25 s is
        // enough whatever the distance. A fast bike can qualify after 0.1 s, and a slow one still
        // gets its manual.
        while ((distance < manualDistanceThreshold || time < 0.1f) && time < 0.25f)
        {
            bool holds = (nose ? RidesFront : RidesRear) && groundSlope <= maxTrickSlope
                && bikeAngle >= manualMinThreshold && bikeAngle <= manualMaxThreshold;
            if (!holds)
            {
                // Clearing wait lets ManualHelper try again as soon as the angle fits.
                wait = false;
                yield break;
            }
            time += Time.DeltaTime;
            distance = Vector3.Distance(riding.MyRigidbody.position, startPos);
            yield return WaitForPhysicsStep.Instance;
        }

        wait = false;
        SetOneWheel(nose, true);
        // Must be read before the loop below overwrites it with 200, since it is the value
        // restored on release.
        float savedDrag = frameRB.angularDrag;
        // With the timer at zero, FakieCheck judges the direction at once, so IsFakie is up to
        // date when the trick is logged.
        fakieTimer = 0f;
        FakieCheck();
        Host.LogGroundTrickStart(kind);

        while (nose ? IsNoseManual : IsManual)
        {
            bool still = (nose ? RidesFront : RidesRear)
                && bikeAngle > manualMinThreshold && bikeAngle < manualMaxThreshold && groundSlope < maxTrickSlope;
            if (still)
            {
                // After a hop the manual state is still set though the logged trick has ended.
                // Once the wheel is down again and the landing delay has run out, the trick is
                // logged anew.
                if (!Host.ComboShowsManual(nose) && fakieTimer <= 0f)
                {
                    FakieCheck();
                    Host.LogGroundTrickStart(kind);
                }
                if (counter is not null)
                {
                    // Written on each balanced step because AddHopForce and ReleaseCounterWeight
                    // change the mass in between.
                    counter.mass = weight;
                    counter.angularDrag = 200f;
                    counter.angularVelocity = Vector3.Zero;
                }
                frameRB.angularDrag = 200f;
                frameRB.angularVelocity = Vector3.Zero;
                if (RiderRB is not null)
                    RiderRB.angularVelocity = Vector3.Zero;
                // The torque starts at half of manualMaxThreshold and is full at the threshold: at
                // three quarters of it, v is 0.5.
                float v = Mathf.Clamp01((bikeAngle / manualMaxThreshold - 0.5f) * 2f);
                float torque = (nose ? -4f : 4f) * airControlForce * v;
                if (IsInverted)
                    torque = -torque;
                // About the bike's own z axis, so a rig turned to ride toward +x balances the same way.
                RiderRB?.AddTorque(frameRB.Transform.Forward * torque, ForceMode.Impulse);
            }
            else
                ReleaseCounterWeight(counter, savedDrag);

            // The lifted wheel touching down ends both trick and state. The riding wheel leaving
            // the ground ends only the logged trick, so a hop can return to the same manual; Host
            // gets that call on each airborne step.
            if (lifted?.IsOnTheGround ?? false)
            {
                Host.LogGroundTrickEnd();
                SetOneWheel(nose, false);
            }
            else if (!(riding.IsOnTheGround))
                Host.LogGroundTrickEnd();
            yield return WaitForPhysicsStep.Instance;
        }
        // The state can be cleared right after a balanced step, so drag and counterweight are put
        // back here as well.
        ReleaseCounterWeight(counter, savedDrag);
    }

    private void ReleaseCounterWeight(Rigidbody? counter, float savedDrag)
    {
        // The frame's drag is restored even when the rig has no counterweight.
        frameRB!.angularDrag = savedDrag;
        if (counter is null)
            return;
        counter.mass = 0.1f;
        counter.angularDrag = 0f;
    }

    private void SetOneWheel(bool nose, bool value)
    {
        if (nose)
            IsNoseManual = value;
        else
            IsManual = value;
    }

    /// <summary>
    /// Goes through three stages: a wind-up that tells a tap from a hold, a turn that lasts until
    /// the button is up and the bike has reached its landing direction, and a lock that fixes the
    /// body there.
    /// </summary>
    private IEnumerator Spin()
    {
        bool midSpin = true;
        bool landReverse = ForceInverted;
        var joint = spinJoint;
        var body = spinRb;
        if (joint is null || body is null || bikeAnchor is null)
        {
            IsSpinning = false;
            yield break;
        }
        var drive = joint.angularXDrive;
        drive.positionDamper = 500f;
        // Without a spring nothing pulls the body back to a set angle, so the damper can drive it
        // at the target speed.
        drive.positionSpring = 0f;
        joint.targetAngularVelocity = Vector3.Zero;
        joint.angularXDrive = drive;
        var targetRotationSpeed = new Vector3(IsInverted ? -spinSpeed : spinSpeed, 0f, 0f);
        float t = 0f;
        // Kept so that the lock stage can put the same constraints back; the body must be free to
        // turn until then.
        var spinContraints = body.constraints;
        body.constraints = RigidbodyConstraints.None;

        while (t < spinTapThreshold)
        {
            // Letting go within spinTapThreshold asks for a half turn, if the level allows fakie.
            // A longer hold lands facing as before.
            if (!Host.SpinHeld && !landReverse && Host.AllowFakie)
            {
                Log.Debug("PhysicsBikeController :: Spin landing invert!");
                landReverse = true;
            }
            t += Time.DeltaTime;
            // Elapsed seconds serve as the share of full speed, so the spin reaches spinSpeed
            // after one second; t carries on into the next loop.
            joint.targetAngularVelocity = targetRotationSpeed * Mathf.Clamp01(t);
            // Step by step like the rest of the spin: a frame-paced wind-up would change the ride with the frame rate.
            yield return WaitForPhysicsStep.Instance;
        }

        // Reversing is relative to the current facing: a tap from normal lands inverted, a tap
        // from inverted lands normal.
        bool landInverted = landReverse ^ IsInverted;
        bool invertedState = IsInverted;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        // midSpin keeps the turn going after the release until the body points the right way.
        while (Host.SpinHeld || midSpin)
        {
            float a = Angle(bikeAnchor.Transform.Forward, joint.Transform.Forward);
            if (t < 1f)
                t += Time.DeltaTime;
            joint.targetAngularVelocity = targetRotationSpeed * Mathf.Clamp01(t);
            if (!Host.SpinHeld)
            {
                float fz = SpinForwardAlongAnchor(joint);
                // 0.99 is the cosine of about 8°, the error accepted here and removed by the exact
                // rotation set at the end.
                if (fz > 0.99f && !landInverted)
                {
                    midSpin = false;
                    joint.targetRotation = Quaternion.Identity;
                }
                else if (fz < -0.99f && landInverted)
                {
                    midSpin = false;
                    joint.targetRotation = JointTurn(joint);
                }
                else
                    midSpin = true;
            }

            // Each half turn counts as one spin. invertedState alternates between the two 11°
            // windows, so the several steps spent inside one window log it once.
            if (MathF.Abs(a - 180f) <= 11f && !invertedState)
            {
                invertedState = true;
                Host.LogSpin(BikeSpin.Spin);
            }
            else if (MathF.Abs(a) <= 11f && invertedState)
            {
                invertedState = false;
                Host.LogSpin(BikeSpin.Spin);
            }

            // Touching down before the turn is complete is a crash, but the routine itself runs on
            // to its normal end.
            if (OnGround && GetHeight < 1f)
                Host.InvokeCrash();
            yield return WaitForPhysicsStep.Instance;
        }

        // Changed only now, so lean and flip names use the old facing for the whole spin.
        IsInverted = landInverted;
        joint.targetAngularVelocity = Vector3.Zero;
        drive.maximumForce = float.PositiveInfinity;
        // The infinite spring turns the free joint into a rigid one that holds targetRotation.
        drive.positionSpring = float.PositiveInfinity;
        drive.positionDamper = 50000f;
        joint.angularXDrive = drive;
        var rotation = landInverted ? bikeAnchor.Transform.Rotation * turned : bikeAnchor.Transform.Rotation;
        // Body, transform and joint target are all set to the same facing; if one disagreed, the
        // stiff drive would wrench the bike round.
        body.rotation = rotation;
        joint.Transform.Rotation = rotation;
        joint.targetRotation = landInverted ? JointTurn(joint) : Quaternion.Identity;
        body.constraints = spinContraints;
        IsSpinning = false;
    }

    // The spin body's forward in the anchor's frame: the turn is judged against the bike, so a
    // pitched bike still reads "facing ahead" as z ≈ 1.
    private float SpinForwardAlongAnchor(ConfigurableJoint joint) =>
        Vector3.Dot(joint.Transform.Forward, bikeAnchor!.Transform.Forward);

    // Half a turn about the spin joint's own axis, in joint space.
    private static Quaternion JointTurn(ConfigurableJoint joint) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);

    private static float Angle(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        // Rounding can push the dot product slightly past 1, for which Acos returns NaN.
        return MathF.Acos(Mathf.Clamp(d, -1f, 1f)) * (180f / MathF.PI);
    }

    private IEnumerator FlipCounter()
    {
        flipping = true;
        float prevAngle = AnchorAngle();
        // A fresh tally for each flight, so rotation from an earlier jump does not count and the
        // lower first threshold applies again.
        var tally = new FlipTally();
        while (true)
        {
            if (OnGround)
            {
                // Clearing the flag lets AirControl start a new counter on the next jump.
                flipping = false;
                yield break;
            }
            float angle = AnchorAngle();
            // Steps are wrapped differences, so passing from 350° to 10° adds 20 and not -340.
            int flip = tally.Add(FlipTally.Delta(prevAngle, angle));
            prevAngle = angle;
            // +z turns the rear up: a front flip for a bike facing ahead, a back flip when inverted.
            if (flip > 0)
                LogFlip(IsInverted ? BikeSpin.Backflip : BikeSpin.Frontflip);
            else if (flip < 0)
                LogFlip(IsInverted ? BikeSpin.Frontflip : BikeSpin.Backflip);
            yield return WaitForPhysicsStep.Instance;
        }
    }

    private void LogFlip(BikeSpin kind)
    {
        Log.Debug(kind == BikeSpin.Backflip ? "PhysicsBikeController :: Backflip" : "PhysicsBikeController :: Frontflip");
        Host.LogSpin(kind);
    }

    private float AnchorAngle() => bikeAnchor!.Transform.LocalEulerAngles.Z;

    private IEnumerator ShiftPlane(float targetZ, float length)
    {
        IsShifting = true;
        var root = RootBody!;
        float startZ = root.position.Z;
        float elapsed = 0f;
        while (true)
        {
            // Tested before the step, so the last move, with its fraction clamped to 1, has
            // already been made when the time is up. A crash stops the shift wherever the bike is.
            if (elapsed >= length || Host.Crashed)
            {
                IsShifting = false;
                yield break;
            }
            elapsed += Time.DeltaTime;
            // A length of zero or less gives the fraction 1 and reaches the target in a single
            // step.
            float s = LerpMath.Lerp01(length > 0f ? elapsed / length : 1f, LerpType.Smooth);
            // Measured from where the root is now, so drift is corrected and does not add up.
            // Going from 0 to 4 at s = 0.5 with the root at 1.5, dz is 0.5.
            float dz = startZ + (targetZ - startZ) * Mathf.Clamp01(s) - root.position.Z;
            // Every body of the rig moves together so the joints stay where they were.
            foreach (var rb in myRigidbodies)
            {
                var p = rb.position;
                rb.position = new Vector3(p.X, p.Y, p.Z + dz);
            }
            yield return WaitForPhysicsStep.Instance;
        }
    }
}
