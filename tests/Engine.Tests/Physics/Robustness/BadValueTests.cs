/*
 * Feeds NaN, infinity and malformed meshes into the physics and checks that the damage is
 * contained. One theory passes a bad value through each public entry point named in Pokes and then
 * lets the ball fall as usual. Another test writes NaN directly into the solver's body, behind
 * those checks, to exercise the recovery after a step. The last one covers index validation in
 * MeshCollider.
 */
using System.Numerics;
using Kavel.Engine.Physics;

namespace Kavel.Engine.Tests.Physics.Robustness;

/// <summary>Non-finite values from game code are refused instead of poisoning the world.</summary>
public sealed class BadValueTests : IDisposable
{
    private readonly PhysicsRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Each name selects a case in the switch of NonFiniteInput_LeavesTheBodySimulating, so a new
    /// entry needs a matching case there.
    /// </summary>
    public static TheoryData<string> Pokes => new() { "position", "rotation", "velocity", "angularVelocity", "force", "torque", "mass", "drag", "move", "turn" };

    [Theory]
    [MemberData(nameof(Pokes))]
    public void NonFiniteInput_LeavesTheBodySimulating(string what)
    {
        PhysicsRig.Ground();
        var rb = PhysicsRig.Sphere("ball", new Vector3(0.3f, 2, 0.1f));
        var nan = new Vector3(float.NaN, 0, 0);
        switch (what)
        {
            case "position": rb.position = nan; break;
            case "rotation": rb.rotation = new Quaternion(float.NaN, 0, 0, 1); break;
            case "velocity": rb.velocity = nan; break;
            case "angularVelocity": rb.angularVelocity = new Vector3(0, float.PositiveInfinity, 0); break;
            case "force": rb.AddForce(nan, ForceMode.Impulse); break;
            case "torque": rb.AddTorque(nan); break;
            case "mass": rb.mass = float.NaN; break;
            case "drag": rb.drag = float.NaN; break;
            case "move": rb.MovePosition(nan); break;
            // The default quaternion is all zeros: finite, but not a rotation.
            case "turn": rb.MoveRotation(default); break;
        }
        rig.Seconds(2f);
        Assert.True(float.IsFinite(rb.position.X) && float.IsFinite(rb.position.Y), $"{what} poisoned the body: {rb.position}");
        // A finite position is not enough: the ball must still have fallen from y = 2 and come to
        // rest at its radius, 0.5.
        Assert.InRange(rb.position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void BodiesTheSolverTurnsNonFinite_GoBackToTheirLastPose_AndTheJointedBodyWithThem()
    {
        PhysicsRig.Ground();
        var a = PhysicsRig.Sphere("a", new Vector3(0f, 0.5f, 0f));
        var b = PhysicsRig.Sphere("b", new Vector3(1.5f, 0.5f, 0f));
        var joint = a.SceneObject.AddComponent<FixedJoint>();
        joint.connectedBody = b;
        rig.Seconds(0.5f);
        // By now the pair has settled, so this is the pose b should return to, within a
        // centimetre.
        var before = b.position;
        // A NaN straight into the solver, past the checks on game code: it spreads through the joint.
        a.J!.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0f, 0f);
        rig.Steps(1);
        Assert.True(float.IsFinite(b.position.X), $"b at {b.position}");
        Assert.InRange(Vector3.Distance(b.position, before), 0f, 0.01f);
        rig.Seconds(1f);
        Assert.True(float.IsFinite(a.position.X + a.position.Y) && float.IsFinite(b.position.X + b.position.Y));
        Assert.InRange(a.position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void MeshWithABadIndex_IsRefusedWithItsName()
    {
        var mc = new SceneObject("Cliff").AddComponent<MeshCollider>();
        // Three vertices allow indices 0 to 2, so 3 is out of range. The message has to name the
        // scene object.
        var e = Assert.Throws<ArgumentException>(() => mc.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { 0, 1, 3 }));
        Assert.Contains("Cliff", e.Message);
        // Both indices are valid here, but two of them do not make a triangle.
        Assert.Throws<ArgumentException>(() => mc.SetMesh(new[] { Vector3.Zero }, new[] { 0, 0 }));
    }
}
