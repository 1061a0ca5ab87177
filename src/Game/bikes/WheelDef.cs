using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Bikes;

/// <summary>A wheel part: model, mass of each wheel body, tyre radius and tyre material.</summary>
public sealed class WheelDef : Behaviour
{
    public SceneObject? mesh;
    [AuthoredRange(0, AuthoredRangeAttribute.MaxMass)]
    public float weight = 2.5f;

    /// <summary>Tyre radius in metres: a wheel smaller than a centimetre or taller than a person is refused when read.</summary>
    [AuthoredRange(0.01, 2)]
    public float radius = 0.35f;
    public PhysicMaterial? physicsMaterial;
}
