using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Track;

/// <summary>A prop that spins about its vertical axis at 100 degrees a second: windmills, signs, wheels.</summary>
/// <remarks>Drawn only: it turns with the frame, so give a spinning prop no collider the bike can meet.</remarks>
public sealed class Rotate : Behaviour
{
    /// <summary>Euler angles, degrees; taken from the object on its first frame.</summary>
    public Vector3 angle;

    public const float DegreesPerSecond = 100f;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Time.FrameDeltaTime;
        Transform.EulerAngles = angle;
    }
}
