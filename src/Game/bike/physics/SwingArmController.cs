/*
 * Sets the swing arm hinge's spring and damper afresh each physics step from how far the arm has
 * travelled. Init must run first, as it finds the hinge and records its range and the full spring
 * and damper values that FixedUpdate scales.
 */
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
        if (armJoint is null)
            return;
        var limits = armJoint.limits;
        swingArmRange = MathF.Abs(limits.max - limits.min);
        armSpring = new JointSpring { spring = spring, damper = damper, targetPosition = armJoint.spring.targetPosition };
        maxSpringValue = spring;
        maxDamperValue = damper;
        armJoint.spring = armSpring;
        armJoint.useSpring = true;
    }

    protected override void FixedUpdate()
    {
        if (armJoint is null)
            return;
        var limits = armJoint.limits;
        angle = armJoint.angle;
        // 1 at the upper limit, 0 at the lower: with limits 0 and 30, an angle of 24 gives 1 - 6 /
        // 30 = 0.8. A hinge without range counts as 0.
        armPosPerc = swingArmRange > 0f ? 1f - MathF.Abs(angle - limits.max) / swingArmRange : 0f;
        mod = response.Evaluate(Mathf.Clamp01(armPosPerc));
        // Spring and damper trade off: a mod of 0.8 gives 7200 and 10 with the defaults.
        armSpring.spring = mod * maxSpringValue;
        armSpring.damper = (1f - mod) * maxDamperValue;
        armJoint.spring = armSpring;
    }
}
