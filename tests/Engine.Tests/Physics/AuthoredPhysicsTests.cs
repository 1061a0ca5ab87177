/*
 * Checks that a physics prefab written as JSON becomes working, separate copies. The content
 * folder supplies the file, Resources.Load turns it into a template, and Instantiate makes two
 * copies that the rig then simulates. Each copy has a kinematic axle and a motor-driven wheel, so
 * a wrongly resolved body reference shows up in the hinge.
 */
using System.Numerics;
using Kavel.Engine.Physics;
using Kavel.Engine.Scenes;
using Kavel.Engine.Tests.Scenes;

namespace Kavel.Engine.Tests.Physics;

public sealed class AuthoredPhysicsTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly PhysicsRig rig = new();

    public void Dispose()
    {
        rig.Dispose();
        content.Dispose();
    }

    [Fact]
    public void Template_WithBodiesAndAHinge_InstantiatesIntoIndependentWorkingCopies()
    {
        content.Resource("Props/Wheel.prefab.json", """
            { "name": "Axle", "layer": 11,
              "components": [ { "$type": "Rigidbody", "$id": "axle", "mass": 20, "isKinematic": true } ],
              "children": [ { "name": "Wheel", "transform": { "position": [1, 0, 0] },
                "components": [
                  { "$type": "SphereCollider", "radius": 0.3, "center": [0, 0, 0] },
                  { "$type": "Rigidbody", "mass": 2, "useGravity": false, "maxAngularVelocity": 100,
                    "constraints": "FreezePositionZ, FreezeRotationX, FreezeRotationY" },
                  { "$type": "HingeJoint", "connectedBody": { "$ref": "axle" }, "axis": [0, 0, 1], "useMotor": true,
                    "motor": { "targetVelocity": 180, "force": 50 } } ] } ] }
            """);
        var template = Resources.Load<SceneObject>("Props/Wheel")!;
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        // Only the second copy is moved, so state shared between the copies would show in the
        // wheel heights below.
        b.Transform.Position = new Vector3(0, 5, 0);
        rig.Seconds(1f);

        foreach (var copy in new[] { a, b })
        {
            var wheel = copy.Transform.Find("Wheel")!.SceneObject;
            var hinge = wheel.GetComponent<HingeJoint>()!;
            // The "$ref" must lead to the axle of the same copy, not to the template's or the
            // other copy's.
            Assert.Same(copy.GetComponent<Rigidbody>(), hinge.connectedBody);
            // The motor targets 180, and one second is enough to settle within 5 of it.
            Assert.InRange(hinge.velocity, 175f, 185f);
            Assert.Equal(Vector3.Zero, wheel.GetComponent<Rigidbody>()!.centerOfMass);
        }
        // The wheel has no gravity and hangs on a kinematic axle, so it stays at the copy's height
        // of 5.
        Assert.InRange(b.Transform.Find("Wheel")!.Position.Y, 4.99f, 5.01f);
        // One sphere per copy makes two; a third would mean the template itself had entered the
        // world.
        Assert.Equal(2, rig.World.ColliderCount);
    }
}
