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
        // The regular solver takes contacts in the order the broad phase found them, and that order
        // follows the process's random hash seed: a ride would replay differently in another process.
        // This mode solves each island's contacts sorted by their shape ids.
        world.SolveMode = SolveMode.Deterministic;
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

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j))
            joints.Add(j);
        JointVersion++;
    }

    internal void RemoveJoint(Joint j)
    {
        joints.Remove(j);
        JointVersion++;
    }

    /// <summary>The joints of this world, in the order they were added.</summary>
    internal List<Joint> Joints => joints;

    /// <summary>Changes whenever a joint is added, removed, built or torn down: which bodies hang together.</summary>
    internal int JointVersion { get; set; }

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
