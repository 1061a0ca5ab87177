namespace Kavel.Engine.Physics;

/// <summary>A hinge motor: turns the hinge at <see cref="targetVelocity"/> with at most <see cref="force"/>.</summary>
public struct JointMotor
{
    /// <summary>Target angular speed of the hinge in degrees per second.</summary>
    public float targetVelocity { get; set; }

    /// <summary>Largest torque in N·m the motor may apply.</summary>
    public float force { get; set; }

    /// <summary>When set the motor only speeds the hinge up toward the target; it never brakes it.</summary>
    public bool freeSpin { get; set; }
}
