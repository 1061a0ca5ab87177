namespace Kavel.Engine.Physics;

/// <summary>A collision shape on a scene object; solid, or a trigger volume.</summary>
public abstract partial class Collider : Component
{
}
