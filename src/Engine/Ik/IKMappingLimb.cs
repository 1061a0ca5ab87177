namespace Kavel.Engine.Ik;

/// <summary>How much of a limb's solved pose reaches its bones: 0 keeps the animated limb, 1 takes the solved one.</summary>
public sealed class IKMappingLimb
{
    /// <summary>0…1 blend from animated to solved bone rotations.</summary>
    public float weight = 1f;
}
