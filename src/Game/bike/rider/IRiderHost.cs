using System.Numerics;

namespace Kavel.Game.Bike.Rider;

/// <summary>
/// What the rider needs from the bike around it: the coordinator's crash state and list, the
/// physics bike's motion and manual values, the visual bike's spin tip. The bike coordinator
/// provides it (<see cref="CoordinatorRiderHost"/>); tests use a small stand-in.
/// </summary>
public interface IRiderHost
{
    /// <summary>The bike has crashed in this run.</summary>
    bool Crashed { get; }

    /// <summary>The physics bike is being teleported.</summary>
    bool IsTeleporting { get; }

    /// <summary>The bike rolls backwards.</summary>
    bool IsFakie { get; }

    /// <summary>The bike is upside down relative to gravity.</summary>
    bool IsInverted { get; }

    /// <summary>A manual runs (rear wheel only).</summary>
    bool IsManual { get; }

    /// <summary>A nose manual runs (front wheel only).</summary>
    bool IsNoseManual { get; }

    /// <summary>Bike speed, m/s.</summary>
    float Speed { get; }

    /// <summary>The physics bike's manual angle value and its upper threshold.</summary>
    float BikeAngle { get; }

    /// <summary>The manual angle at which the manual is at its limit.</summary>
    float ManualMaxThreshold { get; }

    /// <summary>The rider is pumping (the pump input held, or the physics bike pumping).</summary>
    bool IsPumping { get; }

    /// <summary>The rider is pedalling.</summary>
    bool IsPedalling { get; }

    /// <summary>Crouch share of the rider body, 0…1.</summary>
    float RiderYPosPerc { get; }

    /// <summary>Velocity the crash throws the bike and rider with (world).</summary>
    Vector3 CrashVelocity { get; }

    /// <summary>The visual bike's current spin tip, 0…1.</summary>
    float SpinTipAmount { get; }

    /// <summary>Layer mask of the colliders that count as terrain.</summary>
    int TerrainLayer { get; }

    /// <summary>Invokes the crash callback list.</summary>
    void InvokeCrash();

    /// <summary>Adds a handler to the crash callback list.</summary>
    void AddCrashHandler(Action handler);

    /// <summary>Removes a handler added with <see cref="AddCrashHandler"/>.</summary>
    void RemoveCrashHandler(Action handler);
}
