using System.Numerics;

namespace Kavel.Engine.Input;

/// <summary>One accelerometer reading delivered during the frame.</summary>
public readonly struct AccelerationEvent
{
    internal AccelerationEvent(Vector3 acceleration, float deltaTime)
    {
        Acceleration = acceleration;
        DeltaTime = deltaTime;
    }

    /// <summary>Acceleration in units of g, device frame (x right, y up the screen, z out of the screen).</summary>
    public readonly Vector3 Acceleration;

    /// <summary>Seconds the reading covers.</summary>
    public readonly float DeltaTime;
}
