using Kavel.Engine;
using Kavel.Game.Bike.Physics;

namespace Kavel.Game.Bikes;

/// <summary>A fork part: models, front axle point, mass and suspension (none for a rigid fork).</summary>
public sealed class ForksDef : Behaviour
{
    public SceneObject? meshTop;
    public SceneObject? meshBottom;
    public Transform? frontWheelAttach;
    [Kavel.Engine.Scenes.AuthoredRange(0, Kavel.Engine.Scenes.AuthoredRangeAttribute.MaxMass)]
    public float weight = 2f;
    public bool noShocks;
    /// <summary>How far the fork slides in from where it is fitted, in metres (its slide limit).</summary>
    public float travel = 0.15f;
    public float spring = 350f;
    public float damper = 1000f;
    public ResponseCurve response = new();
}
