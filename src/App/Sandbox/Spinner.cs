using System.Numerics;
using Kavel.Engine;

namespace Kavel.App.Sandbox;

/// <summary>Turns its object at a steady rate (degrees a second about local x, y, z).</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 DegreesPerSecond { get; set; }

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
