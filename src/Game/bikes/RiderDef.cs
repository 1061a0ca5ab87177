using Kavel.Engine;

namespace Kavel.Game.Bikes;

/// <summary>The rider's look: replacement models for helmet, head, torso, legs and feet (each optional).</summary>
public sealed class RiderDef : Behaviour
{
    public string riderName = "Name";
    public SceneObject? helmet;
    public SceneObject? head;
    public SceneObject? torso;
    public SceneObject? legs;
    public SceneObject? feet;
}
