using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bike.Physics;

/// <summary>
/// A fork's spring and damper: they push the fork along its slide joint against the frame, the
/// spring stiffening and the damper easing along a response curve of the travel used.
/// </summary>
public sealed class ShockController : Behaviour
{
    public ResponseCurve response = new();
    public float spring = 350f;
    public float damper = 1000f;
    public ConfigurableJoint? joint;
    private Rigidbody? body;
    private float unsprungMass;
    public JointDrive zDrive;
    public float range;
    public float maxSpringValue;
    public float maxDamperValue;
    public float posZ;
    public float posPerc;
    public float mod;

    public void Init()
    {
        joint = GetComponent<ConfigurableJoint>();
        body = GetComponent<Rigidbody>();
        if (joint is null || body is null)
            return;
        // The spring pushes from FixedUpdate: the joint's own drive weighs only the fork against the
        // frame body, far too light to carry the rider, so it would sit on its stop.
        zDrive = joint.zDrive;
        zDrive.positionSpring = 0f;
        zDrive.positionDamper = 0f;
        joint.zDrive = zDrive;
        maxSpringValue = spring;
        maxDamperValue = damper;
        range = 2f * joint.linearLimit.limit;
    }

    protected override void FixedUpdate()
    {
        if (joint is null || body is null)
            return;
        var connected = joint.connectedBody;
        var other = connected is not null ? connected.Transform.TransformPoint(joint.connectedAnchor) : joint.connectedAnchor;
        var anchor = Transform.TransformPoint(joint.anchor);
        posZ = Vector3.Distance(anchor, other);
        posPerc = range > 0f ? MathF.Abs(posZ / range) : 0f;
        mod = response.Evaluate(MathF.Min(posPerc, 1f));
        var slide = Vector3.Normalize(Transform.TransformDirection(Vector3.Cross(joint.axis, joint.secondaryAxis)));
        float rate = Vector3.Dot(body.GetPointVelocity(anchor) - (connected?.GetPointVelocity(other) ?? Vector3.Zero), slide);
        if (unsprungMass <= 0f)
            unsprungMass = UnsprungMass();
        // Damped over the step as a whole, so a stiff damper on the light fork and wheel cannot overshoot.
        float damping = maxDamperValue * (1f - mod);
        damping /= 1f + Time.FixedDeltaTime * damping / unsprungMass;
        float push = mod * maxSpringValue * (joint.targetPosition.Z - Vector3.Dot(anchor - other, slide)) - damping * rate;
        body.AddForceAtPosition(slide * push, anchor);
        connected?.AddForceAtPosition(-slide * push, other);
    }

    /// <summary>The fork and whatever hangs on it (the front wheel): the mass the spring moves against the frame.</summary>
    private float UnsprungMass()
    {
        float mass = body!.mass;
        if (Transform.Parent is { } rig)
            foreach (var hinge in rig.SceneObject.GetComponentsInChildren<HingeJoint>())
                if (hinge.connectedBody == body && hinge.GetComponent<Rigidbody>() is { } hung)
                    mass += hung.mass;
        return MathF.Max(mass, 0.1f);
    }
}
