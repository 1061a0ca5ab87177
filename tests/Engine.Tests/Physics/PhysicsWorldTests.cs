/*
 * Checks the bookkeeping of the physics world: when it comes into being, which body a collider
 * belongs to, how colliders follow edits to the scene, and whether runs repeat exactly. Each test
 * opens its own PhysicsRig, because gravity and the layer rules are reached through static members
 * and start afresh with a new runtime. Changes to the hierarchy are generally followed by one step
 * before the result is read, which gives the world a chance to take them in.
 */
using System.Numerics;
using Kavel.Engine.Physics;
using Phys = Kavel.Engine.Physics.Physics;

namespace Kavel.Engine.Tests.Physics;

public sealed class PhysicsWorldTests
{
    [Fact]
    public void World_IsMadeOnDemand_AndSettingsResetWithANewRuntime()
    {
        using (var rig = new PhysicsRig())
        {
            // A new runtime has no physics world. Adding the first ball creates it and registers
            // the body at once, without a step.
            Assert.Null(rig.Runtime.GetSystem<PhysicsWorld>());
            PhysicsRig.Sphere("ball", Vector3.Zero);
            var world = rig.Runtime.GetSystem<PhysicsWorld>();
            Assert.NotNull(world);
            Assert.Equal(1, world!.BodyCount);
            Phys.gravity = new Vector3(1, 2, 3);
            Phys.IgnoreLayerCollision(Layers.Bike, Layers.Rider);
        }
        using (var rig = new PhysicsRig())
        {
            Assert.Equal(new Vector3(0, -9.81f, 0), Phys.gravity);
            Assert.False(Phys.GetIgnoreLayerCollision(Layers.Bike, Layers.Rider));
            // The reset restores the default layer rules and does not clear them: this pair is
            // ignored from the start.
            Assert.True(Phys.GetIgnoreLayerCollision(Layers.GameplayTriggers, Layers.Terrain));
        }
    }

    [Fact]
    public void DestroyedBody_LeavesTheWorld_AndItsChildColliderFallsBackToTheParentBody()
    {
        using var rig = new PhysicsRig();
        var parent = PhysicsRig.Sphere("parent", Vector3.Zero);
        var child = PhysicsRig.Sphere("child", new Vector3(2, 0, 0));
        child.Transform.SetParent(parent.Transform);
        var childCollider = child.GetComponent<SphereCollider>()!;
        // The child has a body of its own, so its collider belongs to that one and not to the
        // parent's, although it sits below the parent.
        Assert.Same(child, childCollider.attachedRigidbody);
        SceneObject.Destroy(child.SceneObject);
        rig.Steps(1);
        Assert.Equal(1, rig.World.BodyCount);
        Assert.Equal(1, rig.World.ColliderCount);

        var extra = new SceneObject("extra");
        extra.Transform.SetParent(parent.Transform, false);
        var c = extra.AddComponent<BoxCollider>();
        // Without its own body the collider takes the one on its parent, as soon as it is added.
        Assert.Same(parent, c.attachedRigidbody);
        // Only the Rigidbody component goes. The objects and colliders remain, and with no body
        // above it the extra box becomes static.
        SceneObject.Destroy(parent.GetComponent<Rigidbody>());
        rig.Steps(1);
        Assert.Null(c.attachedRigidbody); // now static
        Assert.Equal(0, rig.World.BodyCount);
    }

    [Fact]
    public void ColliderParentedUnderABody_AfterCreation_JoinsThatBody()
    {
        using var rig = new PhysicsRig();
        var frame = new SceneObject("frame");
        var rb = frame.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var part = new SceneObject("part");
        part.Transform.Position = new Vector3(2, 0, 0);
        var box = part.AddComponent<BoxCollider>();
        // The box starts with no body above it. It has to switch from static to attached when it
        // is parented, and back again when it is released at the end.
        Assert.Null(box.attachedRigidbody);
        part.Transform.SetParent(frame.Transform);
        rig.Steps(1);
        Assert.Same(rb, box.attachedRigidbody);
        // The box is the body's only collider, so the centre of mass moves to it, 2 m from the
        // frame's origin.
        Assert.Equal(2f, rb.centerOfMass.X, 3);
        rb.velocity = new Vector3(0, 1, 0);
        rig.Seconds(1f);
        Assert.InRange(part.Transform.Position.Y, 0.99f, 1.01f);
        // The ray points down at the box's new place, which shows that queries see the collider
        // where its body has carried it.
        Assert.True(Phys.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(box, hit.collider);
        part.Transform.SetParent(null);
        rig.Steps(1);
        Assert.Null(box.attachedRigidbody);
    }

    [Fact]
    public void ChildColliderMovedByCode_MovesWithinItsBody()
    {
        using var rig = new PhysicsRig();
        var frame = PhysicsRig.Box("frame", Vector3.Zero, Vector3.One);
        // Without gravity the frame stays at the origin, so the distance checked below depends
        // only on the sensor.
        frame.useGravity = false;
        var sensor = new SceneObject("sensor");
        sensor.Transform.SetParent(frame.Transform, false);
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        rig.Steps(1);
        sensor.Transform.LocalPosition = new Vector3(0, -3, 0);
        rig.Steps(1);
        Assert.True(Phys.Raycast(new Vector3(0, -5, 0), Vector3.UnitY, out var hit, 10f));
        Assert.Same(sphere, hit.collider);
        // The ray starts at y = −5, and the sphere, centred at −3, has its lowest point at −3.5,
        // so it is hit after 1.5 m.
        Assert.Equal(1.5f, hit.distance, 3);
        Assert.Equal(Vector3.Zero, frame.centerOfMass); // a trigger adds no mass
    }

    [Fact]
    public void SwitchingSolidCollidersToTriggers_LetsABodyFallThrough()
    {
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        var ball = PhysicsRig.Sphere("ball", new Vector3(0.3f, 0.5f, 0.2f));
        rig.Seconds(0.5f);
        // Shows that the ground holds the ball while it is solid, so the later fall can only come
        // from the switch to a trigger.
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
        ball.GetComponent<SphereCollider>()!.isTrigger = true;
        rig.Seconds(0.5f);
        // Half a second of free fall is about 1.2 m, which passes the mark with room to spare.
        Assert.True(ball.position.Y < -0.3f);
    }

    [Fact]
    public void DetectCollisionsOff_LetsABodyPassThroughTheGround()
    {
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        var ball = PhysicsRig.Sphere("ball", new Vector3(0.3f, 0.6f, 0.2f));
        ball.detectCollisions = false;
        rig.Seconds(1f);
        // One second of free fall is about 4.9 m, so −2 is reached only if the ground never
        // catches the ball.
        Assert.True(ball.position.Y < -2f);
    }

    [Fact]
    public void SameInputs_GiveBitIdenticalRuns()
    {
        // Builds the whole scene anew in its own runtime, so nothing carries over between the two
        // runs. The starting spin makes the box land unevenly, which brings the contact solving
        // into the comparison.
        Vector3 Run()
        {
            using var rig = new PhysicsRig();
            PhysicsRig.Ground();
            var a = PhysicsRig.Box("a", new Vector3(0.1f, 2, 0), new Vector3(1, 0.5f, 0.5f));
            a.angularVelocity = new Vector3(1, 2, 3);
            var b = PhysicsRig.Sphere("b", new Vector3(0.4f, 4, 0.1f));
            rig.Seconds(2f);
            // Packs both end positions into one vector, with the ball's scaled up, so that a
            // single comparison covers the two bodies.
            return a.position + b.position * 1000f;
        }
        // The comparison has no tolerance, so a difference in the last bit of the result fails it.
        Assert.Equal(Run(), Run());
    }
}
