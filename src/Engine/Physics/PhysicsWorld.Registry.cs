using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kavel.Engine.Physics;

// Which bodies and colliders are in the world, and how colliders are filed under bodies.
public sealed partial class PhysicsWorld
{
    internal void AddBody(Rigidbody rb)
    {
        if (rb.World is not null || rb.IsDestroyed)
            return;
        var t = rb.Transform;
        var j = world.CreateRigidBody();
        j.Tag = rb;
        // Damping stays at zero because PrepareBody applies drag and angularDrag itself; damping
        // here would slow the body a second time.
        j.Damping = (0f, 0f);
        j.DeactivationThreshold = (0f, 0f);
        j.DeactivationTime = TimeSpan.MaxValue;
        j.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = rb.useGravity && !rb.isKinematic;
        j.Orientation = t.Rotation;
        j.Position = t.Position;
        j.AllowedMotion = Rigidbody.ToMotionAxes(rb.constraints);
        j.BeginCollide += beginCollide;
        j.EndCollide += endCollide;
        rb.J = j;
        // World must be set before the colliders are searched below, because FindBody passes over
        // bodies without one.
        rb.World = this;
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            depth++;
        rb.Depth = depth;
        // Walks back past deeper bodies only, so a newcomer lands after those of equal depth. With
        // depths 0, 1, 1, 2, a body of depth 1 goes in at index 3.
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].Depth > depth)
            at--;
        bodies.Insert(at, rb);

        // Colliders that now belong to this body (they were static or on a body further up).
        var list = rb.SceneObject.GetComponentsInChildren<Collider>();
        foreach (var c in list)
            if (c.World is not null && FindBody(c) == rb)
            {
                RemoveCollider(c);
                AddCollider(c);
            }
        // Needed even when no collider was adopted: it sets the mass and moves the Jitter position
        // from the transform's origin to the centre of mass.
        RebuildBody(rb);
        // Snapping makes the previous and current poses equal, so the first interpolated frame
        // does not blend from a stale pose.
        WritePose(rb, snap: true);
        foreach (var jnt in joints)
            if (jnt.Uses(rb))
                jnt.MarkDirty();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this || rb.J is null)
            return;
        // Joints let go while the Jitter body still exists; they are marked dirty at the end, once
        // the colliders have new owners.
        foreach (var jnt in joints)
            if (jnt.Uses(rb))
                jnt.Teardown();
        // A copy is needed because RemoveCollider edits rb.Colliders, and the same list is used
        // again for re-adding.
        var owned = rb.Colliders.ToArray();
        foreach (var c in owned)
            RemoveCollider(c);
        world.Remove(rb.J);
        bodies.Remove(rb);
        rb.J = null;
        // Cleared before the colliders are re-added, or FindBody would hand them straight back to
        // this body.
        rb.World = null;
        // Colliders fall back to a body further up, or become static.
        foreach (var c in owned)
            if (!c.IsDestroyed && c.enabled && c.SceneObject.ActiveInHierarchy)
                AddCollider(c);
        foreach (var jnt in joints)
            if (jnt.Uses(rb))
                jnt.MarkDirty();
    }

    private static Rigidbody? FindBody(Collider c)
    {
        // The search starts at the collider's own object and climbs to the root, so a body there
        // wins over one on a parent. An unregistered body does not stop the climb.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.World is not null)
                return rb;
        }
        return null;
    }

    internal void AddCollider(Collider c)
    {
        if (c.World is not null)
            return;
        c.World = this;
        c.RegisteredLayer = c.SceneObject.Layer;
        c.SceneObject.LayerChanged += OnLayerChanged;
        colliders.Add(c);
        var rb = FindBody(c);
        if (rb is not null)
        {
            c.Body = rb;
            rb.Colliders.Add(c);
            // The whole body is rebuilt, not just this collider, since one more solid shape can
            // shift the centre of mass that the other shapes are placed around.
            RebuildBody(rb);
        }
        else
        {
            var j = world.CreateRigidBody();
            j.Tag = c;
            j.MotionType = MotionType.Static;
            j.DeactivationTime = TimeSpan.Zero;
            // The pose is remembered so that SyncStaticColliders can tell by comparison when the
            // transform has moved.
            c.StaticPosition = c.Transform.Position;
            c.StaticRotation = c.Transform.Rotation;
            j.Orientation = c.StaticRotation;
            j.Position = c.StaticPosition;
            j.BeginCollide += beginCollide;
            j.EndCollide += endCollide;
            c.StaticBody = j;
            BuildShapes(c, j, Vector3.Zero, Quaternion.Identity);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
            return;
        // Contacts are ended explicitly here, because ClearShapes mutes the callbacks that
        // removing shapes would raise.
        ForgetContacts(c);
        c.SceneObject.LayerChanged -= OnLayerChanged;
        colliders.Remove(c);
        if (c.Body is not null)
        {
            var rb = c.Body;
            ClearShapes(c, rb.J);
            rb.Colliders.Remove(c);
            c.Body = null;
            // Runs after the collider has left the list, so the new centre of mass and inertia no
            // longer count it.
            if (rb.J is not null)
                RebuildBody(rb);
        }
        else if (c.StaticBody is not null)
        {
            ClearShapes(c, c.StaticBody);
            world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        c.World = null;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.Body is not null)
            RebuildBody(c.Body);
        else if (c.StaticBody is not null)
        {
            // The collider stays in the world, so its contacts are carried over to the new shapes
            // instead of being ended as in RemoveCollider.
            CarryContacts(c);
            ClearShapes(c, c.StaticBody);
            BuildShapes(c, c.StaticBody, Vector3.Zero, Quaternion.Identity);
        }
    }

    private void OnLayerChanged(SceneObject obj)
    {
        // Layer filters are read per pair, so nothing to rebuild; old contacts are dropped so the new matrix applies at once.
        foreach (var c in obj.GetComponents<Collider>())
            if (c.World == this)
            {
                // MayCollide reads this stored layer rather than the object's, so it has to be
                // updated here for the new layer to count.
                c.RegisteredLayer = obj.Layer;
                if (c.Body?.J is { } jb)
                    jb.ClearContactCache();
                else
                    c.StaticBody?.ClearContactCache();
            }
    }

    /// <summary>Re-creates a body's shapes around its centre of mass and resets mass and inertia.</summary>
    internal void RebuildBody(Rigidbody rb, Vector3? knownOrigin = null)
    {
        var j = rb.J;
        if (j is null)
            return;
        // Jitter's position is the centre of mass, not the transform's origin, so the origin is
        // taken before the centre changes. With no rotation, origin (0,1,0) and centre (0,0.5,0)
        // give a Jitter position of (0,1.5,0), and WritePose subtracts the centre again.
        var origin = knownOrigin ?? rb.position;
        var rot = (Quaternion)j.Orientation;
        foreach (var c in rb.Colliders)
        {
            CarryContacts(c);
            ClearShapes(c, j);
        }

        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        var bodyPos = rb.Transform.Position;
        if (rb.AutoCenterOfMass)
        {
            // The centre is the volume-weighted mean of the solid colliders, in the body's axes.
            // Volumes 1 and 3 at x = 0 and x = 4 give 12 / 4 = 3. With no solid volume it falls
            // back to the body's origin.
            Vector3 sum = Vector3.Zero;
            float vol = 0;
            foreach (var c in rb.Colliders)
            {
                if (c.ActsAsTrigger)
                    continue;
                var scale = c.Transform.LossyScale;
                float v = c.Volume(scale);
                if (v <= 0)
                    continue;
                var local = Vector3.Transform(c.Transform.Position - bodyPos, inv) + Vector3.Transform(c.center * scale, inv * c.Transform.Rotation);
                sum += local * v;
                vol += v;
            }
            rb.SetComputedCenterOfMass(vol > 0 ? sum / vol : Vector3.Zero);
        }
        var com = rb.centerOfMass;
        foreach (var c in rb.Colliders)
        {
            var local = Vector3.Transform(c.Transform.Position - bodyPos, inv);
            var r = Quaternion.Normalize(inv * c.Transform.Rotation);
            (c.BodyOffset, c.BodyRotation) = ChainPose(c.Transform, rb.Transform);
            // Shapes are placed relative to the centre of mass: a collider at x = 2 with the
            // centre at x = 0.5 gets offset 1.5.
            BuildShapes(c, j, local - com, r);
        }
        j.Position = origin + Vector3.Transform(com, rot);
        UpdateMass(rb);
    }

    /// <summary>
    /// Sums the inertia of solid shapes and scales it so that the total matches rb.mass: shapes
    /// weighing 4 on a body of mass 2 have their inertia halved.
    /// </summary>
    internal void UpdateMass(Rigidbody rb)
    {
        var j = rb.J;
        if (j is null)
            return;
        JSymmetricMatrix inertia = default;
        float shapeMass = 0;
        foreach (var c in rb.Colliders)
        {
            if (c.ActsAsTrigger)
                continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var si, out _, out var sm);
                // Written as a negated test so that NaN is rejected along with zero and negative
                // masses; the shape's inertia is skipped with it.
                if (!(sm > 0) || !float.IsFinite(sm))
                    continue;
                inertia = inertia + si;
                shapeMass += sm;
            }
        }
        float mass = rb.mass;
        if (shapeMass > 0)
            j.SetMassInertia(JSymmetricMatrix.Multiply(inertia, mass / shapeMass), mass, false);
        else
        {
            // No solid shape: a small sphere's inertia, so the body still turns sensibly.
            var i = 0.4f * mass * 0.01f;
            j.SetMassInertia(JSymmetricMatrix.CreateScale(new JVector(i, i, i)), mass, false);
        }
    }

    private void BuildShapes(Collider c, RigidBody j, Vector3 offset, Quaternion rotation)
    {
        shapeScratch.Clear();
        try
        {
            c.CreateShapes(offset, rotation, c.Transform.LossyScale, shapeScratch);
            // Recorded only once attached: shapes the body refused must not be removed from it later.
            if (shapeScratch.Count > 0)
                j.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
            foreach (var s in shapeScratch)
            {
                c.Shapes.Add(s);
                byShape[s.ShapeId] = c;
            }
            c.ApplyMaterial();
        }
        finally
        {
            shapeScratch.Clear();
        }
    }

    private void ClearShapes(Collider c, RigidBody? j)
    {
        if (c.Shapes.Count == 0)
            return;
        // Contact bookkeeping for the collider is settled by the caller (carried over or ended).
        muteContacts = true;
        // The finally block guarantees that the mute ends even if the removal throws; otherwise
        // later contacts would go unreported.
        try
        {
            if (j is not null)
                j.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
        finally
        {
            muteContacts = false;
        }
        // The ids are dropped even when there is no Jitter body, so ColliderOf cannot return a
        // collider for a shape it has given up.
        foreach (var s in c.Shapes)
            byShape.Remove(s.ShapeId);
        c.Shapes.Clear();
    }

    /// <summary>
    /// After objects changed parent: colliders move to their new nearest rigid body (or become
    /// static), and bodies are re-ordered so parents are written before their children.
    /// </summary>
    internal void RefreshHierarchy()
    {
        if (!hierarchyDirty)
            return;
        // The flag is raised by Transform.ParentChanged, so steps without a reparenting skip all
        // this work.
        hierarchyDirty = false;
        foreach (var rb in bodies)
        {
            int depth = 0;
            for (var p = rb.Transform.Parent; p is not null; p = p.Parent)
                depth++;
            rb.Depth = depth;
        }
        // Insertion sort: stable, so equal depths keep their order and runs stay reproducible.
        for (int i = 1; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].Depth > rb.Depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = rb;
        }
        // Iterates over a copy because removing and adding edit the list. A static collider that
        // still has no body above it compares null with null and is left alone.
        foreach (var c in colliders.ToArray())
        {
            if (FindBody(c) == c.Body)
                continue;
            RemoveCollider(c);
            AddCollider(c);
        }
    }

    /// <summary>
    /// A collider on a child object that game code moved relative to its body: the body's
    /// compound shape is rebuilt around the new placement.
    /// </summary>
    /// <remarks>Compared through the local values between the two, so the check is exact far from the origin too.</remarks>
    private void RefreshCompound(Rigidbody rb)
    {
        var colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // A collider on the body's own object has an empty chain, so its placement cannot
            // change.
            if (c.SceneObject == rb.SceneObject)
                continue;
            var (p, r) = ChainPose(c.Transform, rb.Transform);
            // Exact comparison works because unchanged local values give the same floats each
            // time. One rebuild refreshes the stored placement of every collider on the body,
            // hence the return.
            if (p != c.BodyOffset || r != c.BodyRotation)
            {
                RebuildBody(rb);
                return;
            }
        }
    }

    /// <summary>Placement of <paramref name="t"/> under <paramref name="top"/> from the local values in between (top's own values left out).</summary>
    private static (Vector3 Position, Quaternion Rotation) ChainPose(Transform t, Transform top)
    {
        var p = Vector3.Zero;
        var r = Quaternion.Identity;
        // Each level scales, rotates and then shifts the result so far. A local position of
        // (1,0,0) under a parent with scale 2, no rotation and position (0,3,0) gives (2,3,0).
        // Leaving top out means that moving the body itself does not trigger a rebuild.
        for (var x = t; x is not null && x != top; x = x.Parent)
        {
            p = Vector3.Transform(p * x.LocalScale, x.LocalRotation) + x.LocalPosition;
            r = x.LocalRotation * r;
        }
        return (p, r);
    }
}
