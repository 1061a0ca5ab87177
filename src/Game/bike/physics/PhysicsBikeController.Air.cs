/*
 * Turns the rider's input into rotation and pushes: lean torque through the anchor joint, the
 * start of manuals, pumping, and hops off ground or wall. It works on the contact, height, slope
 * and tilt that GroundUpdate stores, so those must be measured first. Both kinds of hop go through
 * AddHopForce, which pushes a moment later, and share hopDelayTimer as their cooldown. AirControl
 * and ManualHelper only start the flip and one-wheel routines, and the flags flipping and wait
 * keep those from being started twice.
 */
using System.Collections;
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bike.Physics;

public sealed partial class PhysicsBikeController
{
    /// <summary>Force and direction of the last hop impulse started, for the rider and tests.</summary>
    public (float Force, Vector3 Direction) LastHop { get; private set; }

    private void AirControl()
    {
        if (!airControl || bikeAnchor is null)
            return;
        // Lean is the rider's, relative to where the bike faces: turned round, leaning back still lifts its nose.
        float x = IsInverted ? -RotationInput : RotationInput;
        anchorZDrive.positionSpring = 0f;
        anchorZDrive.positionDamper = 0f;
        Vector3 omega;
        // The ground case needs a low height too. A bike touching a surface 3 or more above what
        // lies below it along gravity, as on a wall, gets the air controls.
        if (OnGround && GetHeight < 3f)
        {
            if (bikeAngle < manualMaxThreshold)
            {
                omega = new Vector3(0f, 0f, x * 0.5f * groundControlForce);
                // With the spring at zero, the damper alone decides how firmly the joint follows
                // the target rate. Input 0.5 gives 100 with both wheels down and 250 in a manual;
                // no input gives 0 and 200, so only a manual resists turning by itself.
                anchorZDrive.positionDamper = IsManual || IsNoseManual
                    ? 200f + 100f * MathF.Min(MathF.Abs(x), 1f)
                    : 200f * MathF.Abs(x);
            }
            else
                omega = Vector3.Zero;
        }
        else
        {
            if (!flipping)
            {
                flipping = true;
                StartRoutine(FlipCounter());
            }
            omega = new Vector3(0f, 0f, x * 0.5f * airControlForce);
            anchorZDrive.positionDamper = 100f + 100f * MathF.Min(MathF.Abs(x), 1f);
        }
        bikeAnchor.targetAngularVelocity = omega;
        bikeAnchor.angularYZDrive = anchorZDrive;
    }

    private void ManualHelper()
    {
        // While wait is set, a OneWheel routine is already testing whether the balance lasts, so a
        // second must not start.
        if (!OnGround || IsManual || IsNoseManual || wait || groundSlope >= maxTrickSlope)
            return;
        if (!(bikeAngle > manualMinThreshold && bikeAngle < manualMaxThreshold))
            return;
        bool front = frontWheel?.IsOnTheGround ?? false;
        bool rear = rearWheel?.IsOnTheGround ?? false;
        if (front && !rear)
            StartRoutine(NoseManual());
        else if (!front)
            StartRoutine(Manual());
    }

    private void Pump()
    {
        float dt = Time.DeltaTime;
        var rider = RiderRB;
        var frame = frameRB!;
        if (pump)
        {
            if (rider is not null)
                rider.drag = 0.01f;
            frame.drag = 0.01f;
            var g = Kavel.Engine.Physics.Physics.gravity;
            // Climbing weakens the pump by the slope: at groundSlope 0.3 the bike gets 70% of the
            // force.
            var force = OnGround && verticalVelocity >= 0.1f
                ? g * maxPumpForce * (1f - groundSlope)
                : g * maxPumpForce;
            rider?.AddForce(force, ForceMode.Force);
            frame.AddForce(force, ForceMode.Force);

            if (OnGround && hopTapTimer < 1f && hopDelayTimer <= 0f)
            {
                // Only a short press arms a hop: once the pump has been held on the ground for
                // hopThreshold seconds, hop goes false and the release does nothing.
                hopTapTimer += dt;
                hop = hopTapTimer < hopThreshold;
            }
        }
        else
        {
            if (rider is not null)
                rider.drag = 0.1f;
            frame.drag = 0.1f;
            hopTapTimer = 0f;
            if (OnGround && hop)
            {
                hopDelayTimer = 0.5f;
                float force;
                Vector3 direction;
                if (GetHeight < 3f)
                {
                    // Steeper ground gives a weaker hop. With minSlopeHopPerc 0.5 and groundSlope
                    // 0.4, the blend is 0.6 and the force 0.8 of hopForce.
                    force = Mathf.Lerp(hopForce * minSlopeHopPerc, hopForce, 1f - groundSlope);
                    Host.BunnyHop(1f - groundSlope);
                    direction = groundVector;
                }
                else
                {
                    Host.BunnyHop(0.8f);
                    force = 0.8f * hopForce;
                    direction = frame.Transform.Up;
                }
                StartRoutine(AddHopForce(force, direction));
                hop = false;
            }
        }
        if (hopDelayTimer > 0f)
            hopDelayTimer -= dt;
    }

    private IEnumerator AddHopForce(float force, Vector3 direction)
    {
        LastHop = (force, direction);
        // 0.05 s counted in physics steps, the push landing in the step after it has passed (as a
        // wait of 0.05 s on the frame clock did at 60 fps); the frame clock would move it with the frame rate.
        for (float waited = 0f; waited <= 0.05f + 1e-6f; waited += Time.DeltaTime)
            yield return WaitForPhysicsStep.Instance;
        // The counterweight that steadies a manual is dropped just before the push, so its mass
        // does not hold the hop down. OneWheel sets it again on a later step if the balance still
        // holds.
        if (IsManual || IsNoseManual)
        {
            if (manualRB is not null && manualRB.mass > 1f)
                manualRB.mass = 0f;
            else if (noseManualRB is not null && noseManualRB.mass > 1f)
                noseManualRB.mass = 0f;
        }
        RiderRB?.AddForce(force * direction, ForceMode.Impulse);
    }

    /// <summary>A hop off a wall, called by wall-ride zones while the bike is on a wall.</summary>
    public void DoWallHop(float hopMultiplier)
    {
        var wheel = frontWheel is { IsOnTheGround: true } ? frontWheel : rearWheel;
        // Height is measured along gravity, so more than 2.5 while a wheel has contact points to a
        // wall and not to the floor.
        if (wheel is null || hopDelayTimer > 0f || !(GetHeight > 2.5f))
            return;
        var normal = wheel.CollisionNormal;
        // Without a usable contact normal there is no direction to push in, and the cooldown stays
        // unspent.
        if (normal.LengthSquared() < 1e-10f)
            return;
        Host.BunnyHop(1f);
        StartRoutine(AddHopForce(hopForce * hopMultiplier, normal));
        Log.Always($"Wall normal = {normal}");
        hopDelayTimer = 0.5f;
    }
}
