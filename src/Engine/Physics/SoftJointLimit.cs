namespace Kavel.Engine.Physics;

/// <summary>A joint limit: metres for linear limits, degrees for angular ones.</summary>
public struct SoftJointLimit
{
    /// <summary>The limit value.</summary>
    public float limit { get; set; }

    /// <summary>Bounce at the limit (kept for authored data; limits are hard stops).</summary>
    public float bounciness { get; set; }

    /// <summary>Distance before the limit at which it starts acting (kept for authored data).</summary>
    public float contactDistance { get; set; }
}
