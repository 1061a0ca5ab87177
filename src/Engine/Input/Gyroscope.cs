using System.Numerics;

namespace Kavel.Engine.Input;

/// <summary>The device gyroscope: gravity direction, rotation rate and attitude.</summary>
/// <remarks>
/// Desktops have none; there the values stay neutral (a device lying flat, screen up) unless
/// a test or a stand-in writes them through <see cref="InputState.SetGyroscope"/>. Readings are
/// reported only while <see cref="Enabled"/> is set; otherwise they read neutral.
/// </remarks>
public sealed class Gyroscope
{
    internal Gyroscope()
    {
    }

    private static InputState state => HostInput.State;

    /// <summary>Switches the sensor on or off (on a phone this costs battery).</summary>
    public bool Enabled
    {
        get => state.GyroscopeEnabled;
        set => state.GyroscopeEnabled = value;
    }

    /// <summary>Gravity in units of g, device frame; (0, 0, −1) lying flat.</summary>
    public Vector3 Gravity => Enabled ? state.GyroGravity : InputState.NeutralGravity;

    /// <summary>Rotation rate in radians per second, device frame.</summary>
    public Vector3 RotationRate => Enabled ? state.GyroRotationRate : Vector3.Zero;

    /// <summary>Acceleration the user gives the device, gravity removed, in units of g.</summary>
    public Vector3 UserAcceleration => Enabled ? state.GyroUserAcceleration : Vector3.Zero;

    /// <summary>Orientation of the device in space.</summary>
    public Quaternion Attitude => Enabled ? state.GyroAttitude : Quaternion.Identity;
}
