using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kavel.Engine.Physics;

/// <summary>The physics system of a runtime: owns the simulation world and steps it each physics step.</summary>
/// <remarks>
/// Created on demand when the first rigid body or collider becomes active on the current
/// runtime (or added with <see cref="Runtime.AddSystem"/>), disposed with the runtime. Each step:
/// read back transforms moved by game code, apply forces, drag and joint drives, advance the
/// world, write poses to transforms, then send trigger and collision notifications.
/// </remarks>
public sealed partial class PhysicsWorld : IRuntimeSystem, IDisposable
{
    private readonly World world;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Joint> joints = new();
    private readonly List<Cloth> cloths = new();
    private readonly Dictionary<ulong, Collider> byShape = new();
    private readonly HashSet<long> jointPairs = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly PairFilter filter;
    private readonly Action<Arbiter> beginCollide;
    private readonly Action<Arbiter> endCollide;
    private readonly Action<Transform> parentChanged;
    private bool hierarchyDirty;

    /// <summary>Makes an empty world; <see cref="ForCurrent"/> makes and adds one when needed.</summary>
    public PhysicsWorld()
    {
        world = new World();
        // Static colliders must sleep to leave the broad phase's per-step update; gameplay bodies never do (see AddBody).
        world.AllowDeactivation = true;
        world.Gravity = Physics.gravity;
        filter = new PairFilter(this);
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = filter;
        parentChanged = _ => hierarchyDirty = true;
        Transform.ParentChanged += parentChanged;
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
        rayPre = RayPre;
        rayPost = RayPost;
    }

    /// <summary>The Jitter world (engine-internal).</summary>
    internal World J => world;

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders in the world.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Sub-steps the last step ran (from the bodies' solver iteration requests).</summary>
    public int SubstepCount => world.SubstepCount;

    /// <summary>The current runtime's physics world, created and added on first use; null without a runtime.</summary>
    public static PhysicsWorld? ForCurrent()
    {
        var rt = Runtime.Current;
        if (rt is null)
            return null;
        var w = rt.GetSystem<PhysicsWorld>();
        if (w is null)
        {
            w = new PhysicsWorld();
            rt.AddSystem(w);
        }
        return w;
    }

    /// <summary>The current runtime's physics world if it has one (never creates).</summary>
    internal static PhysicsWorld? Existing => Runtime.Current?.GetSystem<PhysicsWorld>();

    internal Collider? ColliderOf(ulong shapeId) => byShape.TryGetValue(shapeId, out var c) ? c : null;

    internal void AddBody(Rigidbody rb)
    {
        if (rb.World is not null || rb.IsDestroyed)
            return;
        var t = rb.Transform;
        var j = world.CreateRigidBody();
        j.Tag = rb;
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
        rb.World = this;
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            depth++;
        rb.Depth = depth;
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
        RebuildBody(rb);
        WritePose(rb, snap: true);
        foreach (var jnt in joints)
            if (jnt.Uses(rb))
                jnt.MarkDirty();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this || rb.J is null)
            return;
        foreach (var jnt in joints)
            if (jnt.Uses(rb))
                jnt.Teardown();
        var owned = rb.Colliders.ToArray();
        foreach (var c in owned)
            RemoveCollider(c);
        world.Remove(rb.J);
        bodies.Remove(rb);
        rb.J = null;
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
            RebuildBody(rb);
        }
        else
        {
            var j = world.CreateRigidBody();
            j.Tag = c;
            j.MotionType = MotionType.Static;
            j.DeactivationTime = TimeSpan.Zero;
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
        ForgetContacts(c);
        c.SceneObject.LayerChanged -= OnLayerChanged;
        colliders.Remove(c);
        if (c.Body is not null)
        {
            var rb = c.Body;
            ClearShapes(c, rb.J);
            rb.Colliders.Remove(c);
            c.Body = null;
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
        var origin = knownOrigin ?? rb.position;
        var rot = (Quaternion)j.Orientation;
        foreach (var c in rb.Colliders)
            ClearShapes(c, j);

        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        var bodyPos = rb.Transform.Position;
        if (rb.AutoCenterOfMass)
        {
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
            var offset = Vector3.Transform(c.Transform.Position - bodyPos, inv) - com;
            var r = Quaternion.Normalize(inv * c.Transform.Rotation);
            BuildShapes(c, j, offset, r);
        }
        j.Position = origin + Vector3.Transform(com, rot);
        UpdateMass(rb);
    }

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
        c.CreateShapes(offset, rotation, c.Transform.LossyScale, shapeScratch);
        foreach (var s in shapeScratch)
        {
            c.Shapes.Add(s);
            byShape[s.ShapeId] = c;
        }
        if (shapeScratch.Count > 0)
            j.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        shapeScratch.Clear();
    }

    private void ClearShapes(Collider c, RigidBody? j)
    {
        if (c.Shapes.Count == 0)
            return;
        foreach (var s in c.Shapes)
            byShape.Remove(s.ShapeId);
        if (j is not null)
            j.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        c.Shapes.Clear();
    }

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j))
            joints.Add(j);
    }

    internal void RemoveJoint(Joint j) => joints.Remove(j);

    internal void AddCloth(Cloth c)
    {
        if (!cloths.Contains(c))
            cloths.Add(c);
    }

    internal void RemoveCloth(Cloth c) => cloths.Remove(c);

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal void SetJointPair(Rigidbody a, Rigidbody? b, bool ignore)
    {
        if (b is null)
            return;
        long key = PairKey(a.Id, b.Id);
        if (ignore)
            jointPairs.Add(key);
        else
            jointPairs.Remove(key);
        a.J?.ClearContactCache();
    }

    /// <summary>Whether two colliders may make contacts (layers, triggers, collision flags, jointed pairs).</summary>
    internal bool MayCollide(Collider a, Collider b, bool triggersToo)
    {
        if (a == b)
            return false;
        if (!triggersToo && (a.ActsAsTrigger || b.ActsAsTrigger))
            return false;
        if (a.Body is not null && a.Body == b.Body)
            return false;
        if (a.Body is { detectCollisions: false } || b.Body is { detectCollisions: false })
            return false;
        if (Physics.GetIgnoreLayerCollision(a.RegisteredLayer, b.RegisteredLayer))
            return false;
        // Jointed bodies pass through each other, but their triggers still report.
        if (!triggersToo && a.Body is not null && b.Body is not null && jointPairs.Count > 0 && jointPairs.Contains(PairKey(a.Body.Id, b.Body.Id)))
            return false;
        return true;
    }

    /// <summary>Places a body's transform on its simulated pose.</summary>
    internal void WritePose(Rigidbody rb, bool snap)
    {
        var j = rb.J!;
        var rot = (Quaternion)j.Orientation;
        var pos = (Vector3)j.Position - Vector3.Transform(rb.centerOfMass, rot);
        rb.PrevPosition = snap ? pos : rb.CurrPosition;
        rb.PrevRotation = snap ? rot : rb.CurrRotation;
        rb.CurrPosition = pos;
        rb.CurrRotation = rot;
        SetTransform(rb, pos, rot);
    }

    private static void SetTransform(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        var t = rb.Transform;
        t.Rotation = rot;
        t.Position = pos;
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = t.Rotation;
    }

    /// <summary>
    /// After objects changed parent: colliders move to their new nearest rigid body (or become
    /// static), and bodies are re-ordered so parents are written before their children.
    /// </summary>
    internal void RefreshHierarchy()
    {
        if (!hierarchyDirty)
            return;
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
        foreach (var c in colliders.ToArray())
        {
            if (FindBody(c) == c.Body)
                continue;
            RemoveCollider(c);
            AddCollider(c);
        }
    }

    /// <summary>Drops every body, collider and joint.</summary>
    public void Dispose()
    {
        Transform.ParentChanged -= parentChanged;
        foreach (var rb in bodies)
        {
            rb.J = null;
            rb.World = null;
        }
        foreach (var c in colliders)
        {
            c.World = null;
            c.Body = null;
            c.StaticBody = null;
            c.Shapes.Clear();
        }
        foreach (var j in joints)
            j.Detach();
        bodies.Clear();
        colliders.Clear();
        joints.Clear();
        cloths.Clear();
        byShape.Clear();
        world.Dispose();
    }
}
