namespace Kavel.Engine.Physics;

/// <summary>What a collision-enter notification reports.</summary>
public sealed partial class Collision
{
}
