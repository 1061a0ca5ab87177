namespace Kavel.Engine.Physics;

/// <summary>Whether a configurable joint's axis is held fixed, held within its limit, or free.</summary>
public enum ConfigurableJointMotion
{
    Locked = 0,
    Limited = 1,
    Free = 2,
}
