namespace Kavel.Engine.Physics;

/// <summary>A hinge spring toward <see cref="targetPosition"/> (degrees), with a damper.</summary>
public struct JointSpring
{
    /// <summary>Spring strength in N·m per radian.</summary>
    public float spring { get; set; }

    /// <summary>Damper strength in N·m·s per radian.</summary>
    public float damper { get; set; }

    /// <summary>The hinge angle the spring pulls toward, in degrees.</summary>
    public float targetPosition { get; set; }
}
