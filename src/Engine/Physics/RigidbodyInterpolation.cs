namespace Kavel.Engine.Physics;

/// <summary>How a rigid body's transform is placed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the pose of the last physics step.</summary>
    None = 0,

    /// <summary>The transform blends from the previous step's pose to the last one by the frame's leftover time.</summary>
    Interpolate = 1,
}
