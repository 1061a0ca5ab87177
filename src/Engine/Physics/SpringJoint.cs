using System.Numerics;
using Jitter2.Dynamics;

namespace Kavel.Engine.Physics;

/// <summary>A spring between the anchor and the connected anchor, slack while their distance lies within the rest band.</summary>
/// <remarks>
/// The rest band is <see cref="minDistance"/>…<see cref="maxDistance"/> metres; while both are 0
/// the rest length is the distance when the joint was built. Outside the band the spring pulls
/// (or pushes) with <see cref="spring"/> N/m; <see cref="damper"/> N·s/m always resists the
/// anchors' relative speed along the line.
/// </remarks>
public sealed class SpringJoint : Joint
{
    private float restLength;

    /// <summary>Spring strength in N/m (default 10).</summary>
    public float spring { get; set; } = 10f;

    /// <summary>Damper strength in N·s/m (default 0.2).</summary>
    public float damper { get; set; } = 0.2f;

    /// <summary>Shortest slack distance in metres.</summary>
    public float minDistance { get; set; }

    /// <summary>Longest slack distance in metres.</summary>
    public float maxDistance { get; set; }

    /// <summary>The current distance between the anchors.</summary>
    public float currentDistance => Vector3.Distance(AnchorWorld, ConnectedAnchorWorld);

    internal override void Build(Jitter2.World world, Rigidbody own, RigidBody ownBody, RigidBody connectedBody) =>
        restLength = currentDistance;

    protected override void AnchorMoved()
    {
        // The spring is a force, read fresh each step: nothing to rebuild.
    }

    internal override void Drive(float dt)
    {
        var own = OwnBody;
        if (own is null)
            return;
        var other = connectedBody;
        var pa = AnchorWorld;
        var pb = ConnectedAnchorWorld;
        var d = pa - pb;
        float len = d.Length();
        if (len < 1e-6f)
            return;
        var n = d / len;
        float lo = MathF.Min(minDistance, maxDistance), hi = MathF.Max(minDistance, maxDistance);
        if (lo == 0f && hi == 0f)
            lo = hi = restLength;
        float error = Math.Clamp(len, lo, hi) - len;
        var ra = pa - own.worldCenterOfMass;
        var rb = other is null ? Vector3.Zero : pb - other.worldCenterOfMass;
        float rate = Vector3.Dot(own.GetPointVelocity(pa) - (other?.GetPointVelocity(pb) ?? Vector3.Zero), n);
        var (carried, carriedOther) = CarriedSides(own);
        float mass = JointDriveMath.LinearMass(carried, pa, carriedOther, pb, n);
        float k = error == 0f ? 0f : spring;
        float f = JointDriveMath.Force(k, damper, float.MaxValue, error, rate, 0f, mass, dt);
        if (f != 0f)
            JointDriveMath.ApplyForce(own, ra, other, rb, n * f, dt);
    }
}
