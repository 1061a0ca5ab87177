namespace Kavel.Engine.Physics;

/// <summary>A joint drive: a spring toward the target position and a damper toward the target velocity, clamped by a maximum force.</summary>
/// <remarks>Spring 0 with damper d drives the velocity toward the target velocity (air control, spins). Units: N/m and N·s/m for linear drives, N·m/rad and N·m·s/rad for angular ones.</remarks>
public struct JointDrive
{
    /// <summary>A slack drive with no force limit.</summary>
    public JointDrive()
    {
    }

    /// <summary>Spring strength toward the target position or rotation.</summary>
    public float positionSpring { get; set; }

    /// <summary>Damper strength toward the target velocity.</summary>
    public float positionDamper { get; set; }

    /// <summary>Largest force or torque the drive may apply.</summary>
    public float maximumForce { get; set; } = float.MaxValue;

    /// <summary>When set, spring and damper act as accelerations (the masses are ignored).</summary>
    public bool useAcceleration { get; set; }
}
