/*
 * Measures physics alone by stepping the world directly instead of running whole frames. Setup
 * builds the track and zones, assembles the rig from bodies and joints, then steps it until the
 * drop and first spin-up are past. Step advances it by 0.01 s and moves the whole rig back when it
 * nears the far end, so the run can go on for any number of calls. The bodies list, filled by
 * Body, is what both the shared solver settings and that move go through.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Bench;

/// <summary>
/// Cost of one physics step for a bike-like rig (12 bodies, 15 joints, riding-plane locks, solver
/// iterations as the bike asks for, two wheel ground sensors) rolling under a wheel motor on a
/// triangle-mesh track lined with 40 zone volumes.
/// Read the Median column: microseconds per step. Allocated should read 0 B.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmark
{
    private const float TrackHalfLength = 2000f;
    private Runtime runtime = null!;
    private PhysicsWorld world = null!;
    private Rigidbody frame = null!;
    private readonly List<Rigidbody> bodies = new();

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new HeadlessBackend(100));
        BuildTrack();
        // Starts 10 in from the near end. A wheel's lowest point is 1.2 - 0.3 - 0.35 = 0.55, above
        // the highest crest at 0.3, so the rig drops onto the mesh instead of starting inside it.
        BuildRig(new Vector3(-TrackHalfLength + 10f, 1.2f, 0f));
        world = runtime.GetSystem<PhysicsWorld>()!;
        // Three simulated seconds, so that landing and getting up to speed stay out of the
        // measured steps.
        for (int i = 0; i < 300; i++)
            world.PhysicsStep(0.01f);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark(Description = "one physics step, bike rig on mesh track")]
    public void Step()
    {
        world.PhysicsStep(0.01f);
        // Past x = 1950 the bodies shift by -3900, to about -1950. Moving them all by the same
        // amount keeps their relative positions, so the joints see no stretch. Only travel toward
        // +x is caught, so the motor must keep driving that way.
        if (frame.position.X > TrackHalfLength - 50f)
            foreach (var rb in bodies)
                rb.position -= new Vector3(2 * TrackHalfLength - 100f, 0, 0);
    }

    private static void BuildTrack()
    {
        // Gentle rollers: 8000 segments of 0.5 m, a triangle pair each.
        const int segments = 8000;
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            // Worked out from i rather than summed, so rounding does not build up: i = 0 gives
            // -2000 and i = 8000 gives 2000.
            float x = -TrackHalfLength + 2 * TrackHalfLength * i / segments;
            float y = 0.3f * MathF.Sin(x * 0.35f);
            verts.Add(new Vector3(x, y, -2));
            verts.Add(new Vector3(x, y, 2));
            if (i == 0)
                continue;
            // First vertex of the previous column. For i = 1 the triangles are 0, 1, 2 and 1, 3,
            // 2, which share an edge and wind the same way, so both face up.
            int a = (i - 1) * 2;
            idx.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }
        var o = new SceneObject("Track") { Layer = Layers.Terrain };
        o.AddComponent<MeshCollider>().SetMesh(verts, idx);
        // Zones along the track, solid boxes on the sensor layer as levels place them.
        for (int i = 0; i < 40; i++)
        {
            var zone = new SceneObject("Zone" + i) { Layer = Layers.GameplayTriggers };
            // Boxes 60 long placed every 100 leave gaps of 40, so the bike keeps entering and
            // leaving zones. The first spans x = -2030 to -1970 and already surrounds the starting
            // rig.
            zone.Transform.Position = new Vector3(-TrackHalfLength + 100f * i, 2f, 0);
            zone.AddComponent<BoxCollider>().size = new Vector3(60f, 6f, 4f);
        }
    }

    private void BuildRig(Vector3 at)
    {
        var root = new SceneObject("Bike");
        root.Transform.Position = at;
        frame = Body(root, "Frame", Vector3.Zero, 12f, box: new Vector3(1.1f, 0.3f, 0.15f));
        var swing = Body(root, "SwingArm", new Vector3(0.45f, -0.2f, 0), 3f, box: new Vector3(0.5f, 0.08f, 0.1f));
        var rear = Body(root, "RearWheel", new Vector3(0.7f, -0.3f, 0), 2f, sphere: 0.35f);
        var bars = Body(root, "Handlebar", new Vector3(-0.5f, 0.25f, 0), 1f, box: new Vector3(0.1f, 0.1f, 0.6f));
        var fork = Body(root, "Fork", new Vector3(-0.6f, -0.1f, 0), 2f, box: new Vector3(0.08f, 0.5f, 0.1f));
        var front = Body(root, "FrontWheel", new Vector3(-0.7f, -0.3f, 0), 2f, sphere: 0.35f);
        var rider = Body(root, "Rider", new Vector3(0, 0.8f, 0), 60f);
        var manual = Body(root, "Manual", new Vector3(1.3f, -1.3f, 0), 0.1f);
        var nose = Body(root, "NoseManual", new Vector3(-1.3f, -1.3f, 0), 0.1f);
        var ballast = Body(root, "Ballast", new Vector3(0.1f, -0.2f, 0), 5f);
        var spin = Body(root, "Spin", new Vector3(0, 0.1f, 0), 1f);
        var crank = Body(root, "Crank", new Vector3(0.05f, -0.25f, 0), 0.5f, box: new Vector3(0.3f, 0.05f, 0.05f));
        // Runs after the last Body call, because a body created later would miss these settings.
        // The constraints leave movement in x and y and rotation about z.
        foreach (var rb in bodies)
        {
            rb.solverIterations = 40;
            rb.solverVelocityIterations = 20;
            rb.maxAngularVelocity = 15f;
            rb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            rb.interpolation = RigidbodyInterpolation.Interpolate;
            rb.detectCollisions = false;
        }
        // The loop has just turned contacts off for every body, so this leaves the wheels as the
        // only bodies that collide with the track.
        rear.detectCollisions = front.detectCollisions = true;
        foreach (var wheel in new[] { rear, front })
        {
            // Ground sensors, as the wheels carry them.
            var sensor = new SceneObject(wheel.Name + "Sensor") { Layer = Layers.Bike, Tag = "Bike" };
            sensor.Transform.SetParent(wheel.Transform, false);
            var sphere = sensor.AddComponent<SphereCollider>();
            // Reaches 0.1 beyond the wheel's own 0.35, so it overlaps the ground before the wheel
            // touches it.
            sphere.radius = 0.45f;
            sphere.isTrigger = true;
        }
        // Has to follow the loop, which gave the wheels the general limit of 15.
        rear.maxAngularVelocity = front.maxAngularVelocity = 500f;

        var rearHub = Hinge(rear, swing, Vector3.UnitZ);
        rearHub.useMotor = true;
        rearHub.motor = new JointMotor { targetVelocity = -600f, force = 60f, freeSpin = true };
        Hinge(front, fork, Vector3.UnitZ);
        var arm = Hinge(swing, frame, Vector3.UnitZ);
        arm.useSpring = true;
        arm.spring = new JointSpring { spring = 9000f, damper = 50f };
        arm.useLimits = true;
        arm.limits = new JointLimits { min = -15f, max = 15f };
        Hinge(bars, frame, Vector3.UnitY);
        Hinge(crank, frame, Vector3.UnitZ);

        var shock = fork.SceneObject.AddComponent<ConfigurableJoint>();
        shock.connectedBody = bars;
        // Points the joint's x axis up, so xMotion is the fork's vertical travel: up to 0.1 from
        // its rest position, with the other directions and rotation locked.
        shock.axis = Vector3.UnitY;
        shock.yMotion = shock.zMotion = ConfigurableJointMotion.Locked;
        shock.xMotion = ConfigurableJointMotion.Limited;
        shock.linearLimit = new SoftJointLimit { limit = 0.1f };
        shock.angularXMotion = shock.angularYMotion = shock.angularZMotion = ConfigurableJointMotion.Locked;
        shock.xDrive = new JointDrive { positionSpring = 350f, positionDamper = 1000f };

        var seat = rider.SceneObject.AddComponent<ConfigurableJoint>();
        seat.connectedBody = frame;
        seat.zMotion = ConfigurableJointMotion.Locked;
        seat.angularXMotion = seat.angularYMotion = seat.angularZMotion = ConfigurableJointMotion.Locked;
        // With z and rotation locked, these stiff springs hold the rider in place within the
        // riding plane.
        seat.xDrive = seat.yDrive = new JointDrive { positionSpring = 20000f, positionDamper = 800f };

        foreach (var weight in new[] { manual, nose, ballast })
            weight.SceneObject.AddComponent<FixedJoint>().connectedBody = frame;

        var spinJoint = spin.SceneObject.AddComponent<ConfigurableJoint>();
        spinJoint.connectedBody = frame;
        spinJoint.axis = Vector3.UnitY;
        spinJoint.xMotion = spinJoint.yMotion = spinJoint.zMotion = ConfigurableJointMotion.Locked;
        spinJoint.angularYMotion = spinJoint.angularZMotion = ConfigurableJointMotion.Locked;
        spinJoint.angularXDrive = new JointDrive { positionSpring = float.PositiveInfinity, positionDamper = 50000f };

        var anchor = frame.SceneObject.AddComponent<ConfigurableJoint>();
        anchor.connectedBody = spin;
        anchor.xMotion = anchor.yMotion = anchor.zMotion = ConfigurableJointMotion.Locked;
        // With no spring, this drive resists turning speed but does not pull back to an angle.
        // Frame and Spin are now tied by two joints, one attached to each of them.
        anchor.angularYZDrive = new JointDrive { positionSpring = 0f, positionDamper = 200f, maximumForce = 5000f };

        var riderSpring = rider.SceneObject.AddComponent<SpringJoint>();
        riderSpring.connectedBody = frame;
        riderSpring.spring = 500f;
        riderSpring.damper = 20f;
        var forkSpring = fork.SceneObject.AddComponent<SpringJoint>();
        forkSpring.connectedBody = frame;
        forkSpring.spring = 200f;
    }

    /// <summary>
    /// Without a box and with a zero sphere radius the body has mass but no collider, as for the
    /// rider and the weights. The position is relative to the root, and the new body joins the
    /// bodies list.
    /// </summary>
    private Rigidbody Body(SceneObject root, string name, Vector3 local, float mass, Vector3? box = null, float sphere = 0f)
    {
        var o = new SceneObject(name) { Layer = Layers.Bike, Tag = "Bike" };
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = local;
        if (box is { } size)
            o.AddComponent<BoxCollider>().size = size;
        if (sphere > 0)
            o.AddComponent<SphereCollider>().radius = sphere;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        bodies.Add(rb);
        return rb;
    }

    private static HingeJoint Hinge(Rigidbody body, Rigidbody to, Vector3 axis)
    {
        var h = body.SceneObject.AddComponent<HingeJoint>();
        h.connectedBody = to;
        h.axis = axis;
        return h;
    }
}
