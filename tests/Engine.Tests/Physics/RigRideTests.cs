/*
 * Builds a rig of four jointed bodies on a mesh ground, lets a motor on the rear wheel drive it
 * for four seconds, and checks that it travels toward −x, stays upright and in its plane, and
 * holds together. Part makes each body with the same solver settings and plane lock; the test then
 * hinges the wheels to the frame and hangs the rider on spring drives. The bodies must exist
 * before the joints, which take the frame as their connected body.
 */
using System.Numerics;
using Kavel.Engine.Physics;

namespace Kavel.Engine.Tests.Physics;

/// <summary>A small bike-like rig (frame, two hinged wheels, a rider mass on drives) riding a mesh track.</summary>
public sealed class RigRideTests : IDisposable
{
    private readonly PhysicsRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A null box and a zero sphere radius add no collider, which is how the rider becomes a bare
    /// mass.
    /// </summary>
    private static Rigidbody Part(string name, Vector3 at, float mass, Vector3? box = null, float sphere = 0f)
    {
        var o = new SceneObject(name) { Layer = Layers.Bike, Tag = "Bike" };
        o.Transform.Position = at;
        if (box is { } size)
            o.AddComponent<BoxCollider>().size = size;
        if (sphere > 0)
            o.AddComponent<SphereCollider>().radius = sphere;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.solverIterations = 40;
        rb.solverVelocityIterations = 20;
        rb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        return rb;
    }

    [Fact]
    public void PedalledRig_RidesForwardUpright_InItsPlane()
    {
        PhysicsRig.Ground(length: 200f, segments: 400);
        var frame = Part("Frame", new Vector3(0, 0.9f, 0), 12f, box: new Vector3(1.1f, 0.3f, 0.15f));
        frame.detectCollisions = false;
        var rear = Part("Rear", new Vector3(0.7f, 0.36f, 0), 2f, sphere: 0.35f);
        var front = Part("Front", new Vector3(-0.7f, 0.36f, 0), 2f, sphere: 0.35f);
        rear.maxAngularVelocity = front.maxAngularVelocity = 500f;
        var rider = Part("Rider", new Vector3(0, 1.6f, 0), 60f);
        foreach (var wheel in new[] { rear, front })
        {
            var h = wheel.SceneObject.AddComponent<HingeJoint>();
            h.connectedBody = frame;
            h.axis = Vector3.UnitZ;
            // Only the rear wheel is driven; the front one turns freely on its hinge.
            if (wheel == rear)
            {
                h.useMotor = true;
                h.motor = new JointMotor { targetVelocity = 720f, force = 80f };
            }
        }
        var seat = rider.SceneObject.AddComponent<ConfigurableJoint>();
        seat.connectedBody = frame;
        seat.zMotion = ConfigurableJointMotion.Locked;
        seat.angularXMotion = seat.angularYMotion = seat.angularZMotion = ConfigurableJointMotion.Locked;
        // Sideways motion and rotation are locked, so the rider can only shift in x and y against
        // these springs.
        seat.xDrive = seat.yDrive = new JointDrive { positionSpring = 20000f, positionDamper = 800f };

        rig.Seconds(4f);

        // Rear wheel turning positively about z rolls the bike toward −x (the rig's front).
        Assert.True(frame.position.X < -4f, $"frame at {frame.position}");
        // A value of 0.95 allows a tilt of about 18 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, frame.rotation).Y > 0.95f, "frame tipped over");
        foreach (var rb in new[] { frame, rear, front, rider })
        {
            Assert.True(float.IsFinite(rb.position.X) && float.IsFinite(rb.position.Y), $"{rb.Name} blew up");
            Assert.InRange(rb.position.Z, -1e-3f, 1e-3f);
        }
        Assert.InRange(rear.position.Y, 0.3f, 0.4f);
        // The gap starts at 1.6 - 0.9 = 0.7. The rider's weight, about 589 N, should compress a
        // spring of 20000 by only some 0.03.
        Assert.InRange(rider.position.Y - frame.position.Y, 0.6f, 0.8f);
    }
}
