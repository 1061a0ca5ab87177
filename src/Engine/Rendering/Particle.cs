using System.Numerics;

namespace Kavel.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>Diameter at emission, metres.</summary>
    public float StartSize;

    /// <summary>Billboard spin in radians.</summary>
    public float Rotation;

    /// <summary>Age as a fraction of the lifetime, 0…1.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
