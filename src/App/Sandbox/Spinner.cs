using System.Numerics;
using Kavel.Engine;

namespace Kavel.App.Sandbox;

/// <summary>Turns its object at a steady rate in scaled time.</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Turn rate about the local axes, degrees per second.</summary>
    public Vector3 degreesPerSecond = new(0, 90, 0);

    /// <summary>The turn rate, for code that builds spinners (same value as <see cref="degreesPerSecond"/>).</summary>
    public Vector3 DegreesPerSecond
    {
        get => degreesPerSecond;
        set => degreesPerSecond = value;
    }

    /// <summary>Degrees turned since the start, summed over all axes' magnitudes.</summary>
    public float TotalDegrees { get; private set; }

    protected override void Update()
    {
        var step = degreesPerSecond * Time.DeltaTime;
        Transform.Rotate(step);
        TotalDegrees += MathF.Abs(step.X) + MathF.Abs(step.Y) + MathF.Abs(step.Z);
    }
}
