/*
 * Measures how the bike stands to the ground and derives riding direction and rider posture from
 * it. GroundUpdate stores contact, height, slope, tilt and velocity; FakieCheck and PositionRider
 * read them, so it has to run before both in a step. The fakieTimer links landing to the fakie
 * test: it is refilled in the air and counted down on the ground.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bike.Physics;

public sealed partial class PhysicsBikeController
{
    private static readonly Vector3 WorldUp = Vector3.UnitY;

    private void GroundUpdate()
    {
        var frame = frameRB!;
        bool rearOn = rearWheel?.IsOnTheGround ?? false;
        bool frontOn = frontWheel?.IsOnTheGround ?? false;
        if (rearOn || frontOn)
        {
            // GetHeight still holds the previous measurement here, because the ray is cast further
            // down.
            if (Host.TricksActive && GetHeight < 1f)
            {
                Log.Debug("PhysicsBikeController :: Trick crash");
                Host.InvokeCrash();
            }
            OnGround = true;
        }
        else
        {
            OnGround = false;
            // Refilled on each airborne step, so after touchdown FakieCheck waits about 0.2 s
            // before it judges the direction again.
            fakieTimer = 0.2f;
        }

        var origin = frame.position;
        // With one wheel down the ray starts at that wheel, so the raised frame of a manual does
        // not add to the height.
        if (OnGround && rearOn && !frontOn && rearWheel?.MyRigidbody is { } r)
            origin = r.position;
        else if (OnGround && frontOn && !rearOn && frontWheel?.MyRigidbody is { } f)
            origin = f.position;
        var g = GravityDirection;
        var dir = g.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(g);
        groundInfoRay = new Ray(origin, dir);
        // When the ray finds nothing within 50, or gravity has no direction, the last height,
        // normal and slope stay in force.
        if (dir != Vector3.Zero && Kavel.Engine.Physics.Physics.Raycast(groundInfoRay, out var hit, 50f, Host.TerrainLayer))
        {
            groundInfoHit = hit;
            groundVector = hit.normal;
            GetHeight = hit.distance;
            float up = Vector3.Dot(hit.normal, -dir);
            // One minus the cosine of the incline: 0 on the flat, 0.5 at 60°, 1 on a wall or
            // overhang.
            groundSlope = 1f - Mathf.Clamp01(up);
        }

        var frameUp = frame.Transform.Up;
        var reference = OnGround ? groundVector : WorldUp;
        // The same measure for tilt, but not clamped: 0 in line with the reference, 1 at a right
        // angle, 2 upside down.
        bikeAngle = 1f - Vector3.Dot(frameUp, reference);

        var v = frame.velocity;
        CurrentVelocity = v;
        GetSpeed = v.Length();
        CurrentDirection = GetSpeed > 1e-5f ? v / GetSpeed : Vector3.Zero;
        // Positive while the bike moves against gravity.
        verticalVelocity = -Vector3.Dot(v, dir);
    }

    /// <summary>
    /// Toward the bike's rear, world space: the spin body's +x, which a spin turns about the frame's
    /// up axis (the frame itself never turns), so a bike landed turned round rolls forward fakie.
    /// </summary>
    private Vector3 BikeRearAxis => spinRb is not null ? Vector3.Transform(Vector3.UnitX, spinRb.rotation) : frameRB!.Transform.Right;

    private void FakieCheck()
    {
        if (OnGround)
        {
            if (fakieTimer > 0f)
                fakieTimer -= Time.DeltaTime;
            else if (GetSpeed > 2f)
                IsFakie = Vector3.Dot(CurrentVelocity, BikeRearAxis) > 1f;
        }
        if (!Host.AllowFakie && IsFakie && OnGround && GetHeight < 1f)
        {
            Log.Debug("PhysicsBikeController :: Fakie crash ");
            Host.InvokeCrash();
        }
    }

    private void PositionRider()
    {
        float x = RotationInput;
        bool rearPedalling = rearWheel?.IsPedalling ?? false;
        if (!lockLean && !wait)
        {
            if (!OnGround && verticalVelocity > 0f)
                riderPos.X = MathF.Max(leanMin, -0.1f * verticalVelocity);
            else if (OnGround && IsManual)
                riderPos.X = leanMax;
            else if (OnGround && IsNoseManual)
                riderPos.X = leanMin;
            else if (OnGround && rearPedalling && MathF.Abs(x) < 0.5f)
                riderPos.X = 0.45f * leanMin;
            else
            {
                // Input -1 maps to leanMax, 0 to the midpoint and 1 to leanMin; the result is
                // mirrored when the bike faces the other way.
                float t = Mathf.Clamp01((x + 1f) * 0.5f);
                float lean = Mathf.Clamp(leanMax + (leanMin - leanMax) * t, leanMin, leanMax);
                riderPos.X = IsInverted ? -lean : lean;
            }
        }

        if (pump && !Host.TricksActive)
            riderPos.Y = pumpMin;
        else if (OnGround && rearPedalling && MathF.Abs(x) < 0.5f)
            riderPos.Y = (IsManual ? 1.2f : 0.8f) * pumpMin;
        else if (IsManual)
            riderPos.Y = 0.6f * pumpMin;
        else
            riderPos.Y = startingRiderPos.Y;
    }
}
