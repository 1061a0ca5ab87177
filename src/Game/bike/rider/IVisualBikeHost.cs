using System.Numerics;

namespace Kavel.Game.Bike.Rider;

/// <summary>
/// What the visual bike needs from the bike around it: the coordinator's crash state and list,
/// the physics bike's motion, wheels and colliders, the rider it places. The coordinator provides it
/// (<see cref="CoordinatorVisualBikeHost"/>); tests use a small stand-in.
/// </summary>
public interface IVisualBikeHost
{
    /// <summary>The bike has crashed in this run.</summary>
    bool Crashed { get; }

    /// <summary>The physics bike is being teleported.</summary>
    bool IsTeleporting { get; }

    /// <summary>The physics bike touches the ground.</summary>
    bool OnGround { get; }

    /// <summary>The bike is upside down relative to gravity.</summary>
    bool IsInverted { get; }

    /// <summary>The bike rolls backwards.</summary>
    bool IsFakie { get; }

    /// <summary>The frame's rear hub lets the cranks stand still when rolling backwards.</summary>
    bool HasFakieFreehub { get; }

    /// <summary>The spin input is held.</summary>
    bool SpinHeld { get; }

    /// <summary>The rear wheel is driven by pedalling.</summary>
    bool IsPedalling { get; }

    /// <summary>The front wheel touches the ground.</summary>
    bool FrontWheelGrounded { get; }

    /// <summary>Rear wheel angular speed about the world z axis, degrees per second.</summary>
    float RearWheelSpinSpeed { get; }

    /// <summary>The physics bike's manual angle value.</summary>
    float BikeAngle { get; }

    /// <summary>The manual angle at which the manual is at its limit.</summary>
    float ManualMaxThreshold { get; }

    /// <summary>Velocity the crash throws the bike with (world).</summary>
    Vector3 CrashVelocity { get; }

    /// <summary>World point the spin tip turns the frame about (the physics bike's anchor).</summary>
    Vector3 SpinPivot { get; }

    /// <summary>Layer mask of the colliders that count as terrain.</summary>
    int TerrainLayer { get; }

    /// <summary>The rider placed after the bike has followed (null without one).</summary>
    RiderController? Rider { get; }

    /// <summary>Makes the physics bike's colliders solid (true) or trigger volumes (false).</summary>
    void ToggleColliders(bool solid);

    /// <summary>Stops the physics bike simulating (it hands over to the loose visual parts).</summary>
    void DisablePhys();

    /// <summary>Invokes the crash callback list.</summary>
    void InvokeCrash();

    /// <summary>Adds a handler to the crash callback list.</summary>
    void AddCrashHandler(Action handler);

    /// <summary>Removes a handler added with <see cref="AddCrashHandler"/>.</summary>
    void RemoveCrashHandler(Action handler);
}
