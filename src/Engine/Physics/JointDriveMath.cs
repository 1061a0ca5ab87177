using System.Numerics;

namespace Kavel.Engine.Physics;

/// <summary>Spring-damper drives solved implicitly, so stiff springs and huge dampers stay stable at the fixed step.</summary>
internal static class JointDriveMath
{
    private const float Huge = 1e20f;

    /// <summary>
    /// The force (or torque) along one axis that a spring-damper applies over a step of <paramref name="h"/>
    /// seconds, clamped to <paramref name="maxForce"/>: spring × error + damper × (target velocity − velocity),
    /// evaluated at the end of the step (backward Euler) for an axis of effective mass <paramref name="mass"/>.
    /// </summary>
    public static float Force(float spring, float damper, float maxForce, float error, float velocity, float targetVelocity, float mass, float h)
    {
        if (!(mass > 0) || !(h > 0))
            return 0f;
        float k = MathF.Min(MathF.Max(spring, 0f), Huge);
        float c = MathF.Min(MathF.Max(damper, 0f), Huge);
        float f;
        if (k > 0f)
        {
            float cOverK = c / k;
            float num = error - h * velocity + cOverK * (targetVelocity - velocity);
            float den = 1f / k + h * cOverK / mass + h * h / mass;
            f = num / den;
        }
        else if (c > 0f)
            f = c * (targetVelocity - velocity) / (1f + h * c / mass);
        else
            return 0f;
        if (!float.IsFinite(f))
            return 0f;
        float max = MathF.Max(0f, maxForce);
        return Math.Clamp(f, -max, max);
    }

    /// <summary>Effective rotational inertia of a joint about world axis <paramref name="n"/> (unit).</summary>
    public static float AngularMass(Rigidbody a, Rigidbody? b, Vector3 n)
    {
        float inv = Vector3.Dot(n, a.ApplyInverseInertia(n));
        if (b is not null)
            inv += Vector3.Dot(n, b.ApplyInverseInertia(n));
        return inv > 1e-12f ? 1f / inv : 0f;
    }

    /// <summary>Effective mass of a joint's anchors along world axis <paramref name="n"/>; <paramref name="ra"/> and <paramref name="rb"/> run from the centres of mass to the anchors.</summary>
    public static float LinearMass(Rigidbody a, Vector3 ra, Rigidbody? b, Vector3 rb, Vector3 n)
    {
        var ca = Vector3.Cross(ra, n);
        float inv = a.InverseMass + Vector3.Dot(ca, a.ApplyInverseInertia(ca));
        if (b is not null)
        {
            var cb = Vector3.Cross(rb, n);
            inv += b.InverseMass + Vector3.Dot(cb, b.ApplyInverseInertia(cb));
        }
        return inv > 1e-12f ? 1f / inv : 0f;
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
