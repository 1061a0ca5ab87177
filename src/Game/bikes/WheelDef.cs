using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bikes;

/// <summary>A wheel part: model, mass of each wheel body, tyre radius and tyre material.</summary>
public sealed class WheelDef : Behaviour
{
    public SceneObject? mesh;
    public float weight = 2.5f;
    public float radius = 0.35f;
    public PhysicMaterial? physicsMaterial;
}
