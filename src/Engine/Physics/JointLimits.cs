namespace Kavel.Engine.Physics;

/// <summary>Angle limits of a hinge, in degrees.</summary>
public struct JointLimits
{
    /// <summary>Lowest angle.</summary>
    public float min { get; set; }

    /// <summary>Highest angle.</summary>
    public float max { get; set; }

    /// <summary>Bounce at the limits (kept for authored data; limits are hard stops).</summary>
    public float bounciness { get; set; }
}
