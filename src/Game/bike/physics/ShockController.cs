using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bike.Physics;

/// <summary>
/// A fork's spring and damper: the slide joint's z drive, its spring stiffening and its damper
/// easing along a response curve of the travel used. The drive counts what the fork carries (frame
/// and rider), so it holds the rider part-way into its travel.
/// </summary>
public sealed class ShockController : Behaviour
{
    public ResponseCurve response = new();
    public float spring = 350f;
    public float damper = 1000f;
    public ConfigurableJoint? joint;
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
        if (joint is null)
            return;
        zDrive = joint.zDrive;
        zDrive.positionSpring = spring;
        zDrive.positionDamper = damper;
        joint.zDrive = zDrive;
        maxSpringValue = spring;
        maxDamperValue = damper;
        range = 2f * joint.linearLimit.limit;
    }

    protected override void FixedUpdate()
    {
        if (joint is null)
            return;
        var connected = joint.connectedBody;
        var other = connected is not null ? connected.Transform.TransformPoint(joint.connectedAnchor) : joint.connectedAnchor;
        posZ = Vector3.Distance(Transform.TransformPoint(joint.anchor), other);
        posPerc = range > 0f ? MathF.Abs(posZ / range) : 0f;
        mod = response.Evaluate(MathF.Min(posPerc, 1f));
        zDrive.positionSpring = mod * maxSpringValue;
        zDrive.positionDamper = maxDamperValue * (1f - mod);
        joint.zDrive = zDrive;
    }
}
