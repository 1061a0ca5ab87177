using System.Numerics;

namespace Kavel.Engine.Physics;

/// <summary>Spring-damper drives solved implicitly, so stiff springs and huge dampers stay stable at the fixed step.</summary>
internal static class JointDriveMath
{
    private const float Huge = 1e20f;

    /// <summary>
    /// The force (or torque) along one axis that a spring-damper applies over a step of <paramref name="h"/>
    /// seconds, clamped to <paramref name="maxForce"/>: spring × error + damper × (target velocity − velocity)
    /// for an axis of effective mass <paramref name="mass"/>, each term solved implicitly on its own.
    /// </summary>
    /// <remarks>
    /// The spring is evaluated at the end of the step, k / (1 + k·h²/m); the damper as c / (1 + c·h/m),
    /// softened by the spring's own factor so that the two together cannot overshoot (the step map stays
    /// contracting for any k and c). Solving them jointly would let a large damper eat the spring's hold
    /// against a steady load (a shock under a rider sat on its stop); this way a spring holds a load at
    /// k / (1 + k·h²/m) whatever the damper, and a near-infinite spring still meets its target in one step.
    /// </remarks>
    public static float Force(float spring, float damper, float maxForce, float error, float velocity, float targetVelocity, float mass, float h)
    {
        if (!(mass > 0) || !(h > 0))
            return 0f;
        float k = MathF.Min(MathF.Max(spring, 0f), Huge);
        float c = MathF.Min(MathF.Max(damper, 0f), Huge);
        if (k <= 0f && c <= 0f)
            return 0f;
        // Fractions of the way to the target each term covers in one step, both below 1.
        float a = k * h * h / mass;
        a = float.IsFinite(a) ? a / (1f + a) : 1f;
        float b = c * h / mass;
        b = float.IsFinite(b) ? b / (1f + b) : 1f;
        b *= 1f - a;
        float f = mass / (h * h) * a * (error - h * velocity) + mass / h * b * (targetVelocity - velocity);
        if (!float.IsFinite(f))
            return 0f;
        float max = MathF.Max(0f, maxForce);
        return Math.Clamp(f, -max, max);
    }

    /// <summary>
    /// Effective rotational inertia of a joint about world axis <paramref name="n"/> (unit), each side
    /// turning as one with all it carries: about <paramref name="pivot"/> when the joint pins its
    /// anchors together (a hinge swings its side round the pin), else about each side's centre of mass.
    /// </summary>
    public static float AngularMass(CarriedBodies a, CarriedBodies? b, Vector3 n, Vector3? pivot)
    {
        float inv = a.InverseInertia(pivot ?? a.CentreOfMass, n);
        if (b is not null)
            inv += b.InverseInertia(pivot ?? b.CentreOfMass, n);
        return inv > 1e-12f ? 1f / inv : 0f;
    }

    /// <summary>
    /// Effective mass of a joint's anchors <paramref name="pa"/> and <paramref name="pb"/> (world) along
    /// world axis <paramref name="n"/>, each side moving as one with all it carries.
    /// </summary>
    public static float LinearMass(CarriedBodies a, Vector3 pa, CarriedBodies? b, Vector3 pb, Vector3 n)
    {
        float inv = SideInverseMass(a, pa, n);
        if (b is not null)
            inv += SideInverseMass(b, pb, n);
        return inv > 1e-12f ? 1f / inv : 0f;
    }

    private static float SideInverseMass(CarriedBodies side, Vector3 point, Vector3 n)
    {
        float inv = side.InverseMass;
        if (inv <= 0f)
            return 0f;
        var com = side.CentreOfMass;
        var arm = Vector3.Cross(point - com, n);
        float len = arm.Length();
        if (len > 1e-6f)
            inv += len * len * side.InverseInertia(com, arm / len);
        return inv;
    }

    /// <summary>Applies torque <paramref name="torque"/> for <paramref name="h"/> seconds to <paramref name="a"/> and its reaction to <paramref name="b"/>.</summary>
    public static void ApplyTorque(Rigidbody a, Rigidbody? b, Vector3 torque, float h)
    {
        if (a.J is not null && !a.isKinematic)
            a.angularVelocity += a.ApplyInverseInertia(torque) * h;
        if (b?.J is not null && !b.isKinematic)
            b.angularVelocity -= b.ApplyInverseInertia(torque) * h;
    }

    /// <summary>Applies force <paramref name="force"/> at anchor offsets for <paramref name="h"/> seconds to <paramref name="a"/>, and its reaction to <paramref name="b"/>.</summary>
    public static void ApplyForce(Rigidbody a, Vector3 ra, Rigidbody? b, Vector3 rb, Vector3 force, float h)
    {
        if (a.J is not null && !a.isKinematic)
        {
            a.velocity += force * (a.InverseMass * h);
            a.angularVelocity += a.ApplyInverseInertia(Vector3.Cross(ra, force)) * h;
        }
        if (b?.J is not null && !b.isKinematic)
        {
            b.velocity -= force * (b.InverseMass * h);
            b.angularVelocity -= b.ApplyInverseInertia(Vector3.Cross(rb, force)) * h;
        }
    }

    /// <summary>Rotation vector (axis × angle in radians, angle within ±π) of <paramref name="q"/>.</summary>
    public static Vector3 RotationVector(Quaternion q)
    {
        if (q.W < 0)
            q = Quaternion.Negate(q);
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.Length();
        if (s < 1e-9f)
            return v * 2f;
        return v / s * (2f * MathF.Atan2(s, q.W));
    }
}
