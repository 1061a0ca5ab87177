using Kavel.Engine;

namespace Kavel.Game.Bikes;

/// <summary>A handlebar part: model and the points the rider's hands hold.</summary>
public sealed class HandlebarDef : Behaviour
{
    public SceneObject? mesh;
    public Transform? lHandTarget;
    public Transform? rHandTarget;
}
