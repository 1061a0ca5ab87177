using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bike.Physics;

/// <summary>The rear suspension: the swing arm hinge's spring follows a response curve of its travel.</summary>
public sealed class SwingArmController : Behaviour
{
    public ResponseCurve response = new();
    public float spring = 9000f;
    public float damper = 50f;
    public HingeJoint? armJoint;
    private Rigidbody? arm;
    public JointSpring armSpring;
    public float swingArmRange;
    public float maxSpringValue;
    public float maxDamperValue;
    public float armPosPerc;
    public float mod;
    public float angle;

    public void Init()
    {
        armJoint = GetComponent<HingeJoint>();
        arm = GetComponent<Rigidbody>();
        if (armJoint is null || arm is null)
            return;
        var limits = armJoint.limits;
        swingArmRange = MathF.Abs(limits.max - limits.min);
        armSpring = new JointSpring { spring = spring, damper = damper, targetPosition = armJoint.spring.targetPosition };
        maxSpringValue = spring;
        maxDamperValue = damper;
        armJoint.spring = armSpring;
        // Pushed from FixedUpdate instead: the hinge's own spring weighs only the arm against the frame body.
        armJoint.useSpring = false;
    }

    protected override void FixedUpdate()
    {
        if (armJoint is null || arm is null)
            return;
        var limits = armJoint.limits;
        angle = armJoint.angle;
        armPosPerc = swingArmRange > 0f ? 1f - MathF.Abs(angle - limits.max) / swingArmRange : 0f;
        mod = response.Evaluate(Mathf.Clamp01(armPosPerc));
        armSpring.spring = mod * maxSpringValue;
        armSpring.damper = (1f - mod) * maxDamperValue;
        armJoint.spring = armSpring;
        const float toRad = MathF.PI / 180f;
        var hinge = Vector3.Normalize(Transform.TransformDirection(armJoint.axis));
        float torque = armSpring.spring * (armSpring.targetPosition - angle) * toRad - armSpring.damper * armJoint.velocity * toRad;
        arm.AddTorque(hinge * torque);
        armJoint.connectedBody?.AddTorque(-hinge * torque);
    }
}
