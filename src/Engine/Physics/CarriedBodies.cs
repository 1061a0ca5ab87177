using System.Numerics;
using Jitter2.Dynamics;

namespace Kavel.Engine.Physics;

/// <summary>
/// One side of a joint as its drive feels it: the joint's body and every body jointed to it, except
/// through the joint itself or across to the other side. A fork spring carries the frame and the
/// rider seated on it, not the bare frame body.
/// </summary>
/// <remarks>
/// The set is gathered again whenever the world's joints change; masses, poses and inertias are read
/// fresh on every use. World space throughout.
/// </remarks>
internal sealed class CarriedBodies
{
    private readonly List<Rigidbody> bodies = new(8);
    private readonly Queue<Rigidbody> open = new(8);
    private int gatheredAt = -1;

    /// <summary>Gathers the side of <paramref name="start"/> if the joints changed since the last time.</summary>
    public void Gather(PhysicsWorld world, Joint through, Rigidbody start, Rigidbody? across)
    {
        if (gatheredAt == world.JointVersion && bodies.Count > 0 && bodies[0] == start)
            return;
        gatheredAt = world.JointVersion;
        bodies.Clear();
        open.Clear();
        bodies.Add(start);
        open.Enqueue(start);
        var joints = world.Joints;
        while (open.Count > 0)
        {
            var b = open.Dequeue();
            for (int i = 0; i < joints.Count; i++)
            {
                var j = joints[i];
                if (j == through || !j.Built)
                    continue;
                var own = j.OwnBody;
                var other = j.connectedBody;
                var next = own == b ? other : other == b ? own : null;
                if (next is null || next == across || bodies.Contains(next))
                    continue;
                bodies.Add(next);
                open.Enqueue(next);
            }
        }
    }

    /// <summary>Makes the side <paramref name="body"/> alone.</summary>
    public void Only(Rigidbody body)
    {
        if (bodies.Count == 1 && bodies[0] == body)
            return;
        bodies.Clear();
        bodies.Add(body);
        gatheredAt = -1;
    }

    /// <summary>Inverse of the side's mass (0 when it holds a kinematic body: nothing moves it).</summary>
    public float InverseMass
    {
        get
        {
            float m = 0f;
            for (int i = 0; i < bodies.Count; i++)
            {
                float inv = bodies[i].InverseMass;
                if (inv <= 0f)
                    return 0f;
                m += 1f / inv;
            }
            return m > 0f ? 1f / m : 0f;
        }
    }

    /// <summary>The side's centre of mass.</summary>
    public Vector3 CentreOfMass
    {
        get
        {
            var sum = Vector3.Zero;
            float m = 0f;
            for (int i = 0; i < bodies.Count; i++)
            {
                float w = bodies[i].mass;
                sum += bodies[i].worldCenterOfMass * w;
                m += w;
            }
            return m > 0f ? sum / m : bodies[0].worldCenterOfMass;
        }
    }

    /// <summary>
    /// Inverse of the side's rotational inertia about the line through <paramref name="point"/> along
    /// <paramref name="axis"/> (unit), the side turning as one: each body's own inertia about that
    /// axis plus its mass times its distance from the line squared. 0 when something on the side
    /// cannot turn or move.
    /// </summary>
    public float InverseInertia(Vector3 point, Vector3 axis)
    {
        float inertia = 0f;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            float inv = b.InverseMass;
            float invI = Vector3.Dot(axis, b.ApplyInverseInertia(axis));
            if (inv <= 0f || invI <= 1e-12f)
                return 0f;
            var d = b.worldCenterOfMass - point;
            float along = Vector3.Dot(d, axis);
            inertia += 1f / invI + b.mass * MathF.Max(0f, d.LengthSquared() - along * along);
        }
        return inertia > 0f ? 1f / inertia : 0f;
    }

    /// <summary>Whether a body of the side touches something that does not move (the ground, a kinematic prop).</summary>
    public bool Grounded
    {
        get
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var j = bodies[i].J;
                if (j is null)
                    continue;
                foreach (var arbiter in j.Contacts)
                {
                    var other = arbiter.Body1 == j ? arbiter.Body2 : arbiter.Body1;
                    if (other.MotionType != MotionType.Dynamic)
                        return true;
                }
            }
            return false;
        }
    }
}
