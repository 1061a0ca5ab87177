using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kavel.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Iterations one sub-step runs at most; larger requests are met with more sub-steps.</summary>
    private const int IterationsPerSubstep = 8;
    private const int MaxSubsteps = 6;

    /// <summary>Advances the world by <paramref name="dt"/> seconds and sends the step's notifications.</summary>
    public void PhysicsStep(float dt)
    {
        if (dt <= 0)
            return;
        world.Gravity = Physics.gravity;
        int iterations = Physics.defaultSolverIterations;
        int velocityIterations = Physics.defaultSolverVelocityIterations;
        for (int i = 0; i < bodies.Count; i++)
        {
            iterations = Math.Max(iterations, bodies[i].solverIterations);
            velocityIterations = Math.Max(velocityIterations, bodies[i].solverVelocityIterations);
        }
        int substeps = Math.Clamp((iterations + IterationsPerSubstep - 1) / IterationsPerSubstep, 1, MaxSubsteps);
        world.SubstepCount = substeps;
        world.SolverIterations = (Math.Max(1, (iterations + substeps - 1) / substeps), (velocityIterations + substeps - 1) / substeps);

        RefreshHierarchy();
        SyncStaticColliders();
        for (int i = 0; i < bodies.Count; i++)
            PrepareBody(bodies[i], dt);
        for (int i = 0; i < joints.Count; i++)
            joints[i].PrepareStep(dt);

        world.Step(dt, false);

        for (int i = 0; i < bodies.Count; i++)
            FinishBody(bodies[i]);
        Digest();
        DetectTriggers();
        DispatchTriggers();
        DispatchCollisions();
        for (int i = 0; i < cloths.Count; i++)
            cloths[i].Step(dt);
    }

    /// <summary>
    /// A digest of every step's simulated state since the world was made (or <see cref="RestartRunHash"/>): each body's position,
    /// rotation, velocity and angular velocity, bit for bit. Two runs that agree on it took the same path.
    /// </summary>
    /// <remarks>
    /// Kinematic bodies without collisions or joints are left out: nothing feels them, and game code
    /// may carry them along with what it draws (a rider's limp body waiting for a crash).
    /// </remarks>
    public ulong RunHash { get; private set; } = FnvOffset;

    /// <summary>Starts <see cref="RunHash"/> again, as a new run begins (a level scene that starts over).</summary>
    public void RestartRunHash() => RunHash = FnvOffset;

    private const ulong FnvOffset = 14695981039346656037;
    private const ulong FnvPrime = 1099511628211;

    private void Digest()
    {
        ulong h = RunHash;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isKinematic && !rb.detectCollisions && !Jointed(rb))
                continue;
            var j = rb.J!;
            h = Mix(h, j.Position);
            h = Mix(h, j.Velocity);
            h = Mix(h, j.AngularVelocity);
            var q = j.Orientation;
            h = Mix(h, new JVector(q.X, q.Y, q.Z));
            h = Mix(h, q.W);
        }
        RunHash = h;
    }

    private bool Jointed(Rigidbody rb)
    {
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].Uses(rb))
                return true;
        return false;
    }

    private static ulong Mix(ulong h, JVector v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    private static ulong Mix(ulong h, float f) => (h ^ BitConverter.SingleToUInt32Bits(f)) * FnvPrime;

    /// <summary>Draws interpolated bodies between the previous and the last step.</summary>
    public void AfterPhysics(float interpolation) => PlaceBodies(interpolation);

    /// <summary>
    /// Puts interpolated bodies back on their simulated pose before the frame's steps, so FixedUpdate
    /// and the step read the same transforms whatever the frame rate.
    /// </summary>
    public void BeforePhysics() => PlaceBodies(1f);

    private void PlaceBodies(float interpolation)
    {
        bool any = false;
        for (int i = 0; i < bodies.Count && !any; i++)
            any = bodies[i].interpolation == RigidbodyInterpolation.Interpolate;
        if (!any)
            return;
        // Every body is placed again, parents first: a body under an interpolated parent would
        // otherwise be dragged off its own pose and read back as a teleport. A body game code moved
        // since the last step keeps that pose (its step reads it back), as when a frame runs no step.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            rb.HeldMove = rb.J is not null && MovedByGameCode(rb, t.Position, t.Rotation);
            if (rb.HeldMove)
            {
                rb.HeldPosition = t.Position;
                rb.HeldRotation = t.Rotation;
            }
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.J is null)
                continue;
            if (rb.HeldMove)
            {
                rb.HeldMove = false;
                rb.Transform.Rotation = rb.HeldRotation;
                rb.Transform.Position = rb.HeldPosition;
            }
            else if (rb.interpolation == RigidbodyInterpolation.Interpolate && interpolation < 1f)
                SetTransform(rb, Vector3.Lerp(rb.PrevPosition, rb.CurrPosition, interpolation),
                    Quaternion.Slerp(rb.PrevRotation, rb.CurrRotation, interpolation));
            else
                SetTransform(rb, rb.CurrPosition, rb.CurrRotation);
        }
    }

    /// <summary>Whether the transform is away from where the physics last put it (beyond round-off).</summary>
    private static bool MovedByGameCode(Rigidbody rb, Vector3 p, Quaternion r)
    {
        // Round-off through a parent's matrices grows with distance from the origin; only a real move counts.
        float tolerance = 1e-5f + MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))) * 1e-6f;
        return Vector3.DistanceSquared(p, rb.WrittenPosition) >= tolerance * tolerance || MathF.Abs(Quaternion.Dot(r, rb.WrittenRotation)) <= 1f - 1e-6f;
    }

    private void SyncStaticColliders()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var j = c.StaticBody;
            if (j is null)
                continue;
            var t = c.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if (p == c.StaticPosition && r == c.StaticRotation)
                continue;
            c.StaticPosition = p;
            c.StaticRotation = r;
            j.Orientation = r;
            j.Position = p;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                c.Shapes[s].UpdateWorldBoundingBox(0);
                world.DynamicTree.Update(c.Shapes[s]);
            }
        }
    }

    private void PrepareBody(Rigidbody rb, float dt)
    {
        var j = rb.J!;
        ReadBackTransform(rb, j);
        RefreshCompound(rb);
        if (rb.isKinematic)
        {
            PrepareKinematic(rb, j, dt);
            return;
        }
        var v = (Vector3)j.Velocity;
        var w = (Vector3)j.AngularVelocity;
        if (rb.PendingForce != Vector3.Zero)
        {
            v += rb.PendingForce * (dt / rb.mass);
            rb.PendingForce = Vector3.Zero;
        }
        if (rb.PendingTorque != Vector3.Zero)
        {
            w += rb.ApplyInverseInertia(rb.PendingTorque) * dt;
            rb.PendingTorque = Vector3.Zero;
        }
        if (rb.drag > 0)
            v *= 1f / (1f + rb.drag * dt);
        if (rb.angularDrag > 0)
            w *= 1f / (1f + rb.angularDrag * dt);
        float max = rb.maxAngularVelocity;
        float w2 = w.LengthSquared();
        if (w2 > max * max)
            w *= max / MathF.Sqrt(w2);
        v = Rigidbody.Mask(v, rb.constraints, linear: true);
        w = Rigidbody.Mask(w, rb.constraints, linear: false);
        j.Velocity = v;
        j.AngularVelocity = w;
        rb.PreStepVelocity = v;
    }

    private static void PrepareKinematic(Rigidbody rb, RigidBody j, float dt)
    {
        var v = Vector3.Zero;
        var w = Vector3.Zero;
        if (rb.HasMoveTarget)
        {
            var targetCom = rb.MoveTargetPosition + Vector3.Transform(rb.centerOfMass, rb.HasMoveRotation ? rb.MoveTargetRotation : (Quaternion)j.Orientation);
            v = (targetCom - (Vector3)j.Position) / dt;
        }
        if (rb.HasMoveRotation)
        {
            var delta = Quaternion.Normalize(rb.MoveTargetRotation * Quaternion.Inverse(j.Orientation));
            if (delta.W < 0)
                delta = Quaternion.Negate(delta);
            var axis = new Vector3(delta.X, delta.Y, delta.Z);
            float sin = axis.Length();
            if (sin > 1e-7f)
                w = axis / sin * (2f * MathF.Atan2(sin, delta.W) / dt);
        }
        j.Velocity = v;
        j.AngularVelocity = w;
        rb.PreStepVelocity = v;
    }

    private static bool Finite(RigidBody j)
    {
        var p = j.Position;
        var v = j.Velocity;
        var w = j.AngularVelocity;
        var q = j.Orientation;
        return float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z + w.X + w.Y + w.Z + q.X + q.Y + q.Z + q.W);
    }

    /// <summary>
    /// The solver gave a body a non-finite pose or velocity (a degenerate contact or joint): the body
    /// goes back to its last pose at rest rather than carry NaN into every body it touches.
    /// </summary>
    private static void Recover(Rigidbody rb, RigidBody j)
    {
        // Once a body: a fault that repeats every step must not flood the log.
        if (!rb.ReportedNonFinite)
            Log.Error($"PhysicsWorld :: '{rb.Name}' left the step with a non-finite pose; put back at rest on its last pose");
        rb.ReportedNonFinite = true;
        j.Orientation = rb.CurrRotation;
        j.Position = rb.CurrPosition + Vector3.Transform(rb.centerOfMass, rb.CurrRotation);
        j.Velocity = Vector3.Zero;
        j.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Game code moved the transform since the last write: the body jumps there.</summary>
    private static void ReadBackTransform(Rigidbody rb, RigidBody j)
    {
        var t = rb.Transform;
        var p = t.Position;
        var r = t.Rotation;
        if (!MovedByGameCode(rb, p, r))
            return;
        j.Orientation = r;
        j.Position = p + Vector3.Transform(rb.centerOfMass, r);
        rb.PrevPosition = rb.CurrPosition = p;
        rb.PrevRotation = rb.CurrRotation = r;
        rb.WrittenPosition = p;
        rb.WrittenRotation = r;
    }

    private void FinishBody(Rigidbody rb)
    {
        var j = rb.J!;
        if (!Finite(j))
            Recover(rb, j);
        if (rb.isKinematic)
        {
            if (rb.HasMoveRotation)
                j.Orientation = rb.MoveTargetRotation;
            if (rb.HasMoveTarget)
                j.Position = rb.MoveTargetPosition + Vector3.Transform(rb.centerOfMass, (Quaternion)j.Orientation);
            rb.HasMoveTarget = rb.HasMoveRotation = false;
            j.Velocity = Vector3.Zero;
            j.AngularVelocity = Vector3.Zero;
        }
        WritePose(rb, snap: false);
    }
}
