using System.Numerics;

namespace Kavel.Engine.Physics;

public sealed partial class Rigidbody
{
    /// <summary>Adds a world-space force (or impulse, acceleration, velocity change) at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (J is null || kinematicValue || !IsFinite(force))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * massValue;
                break;
            case ForceMode.Impulse:
                velocity += force / massValue;
                break;
            case ForceMode.VelocityChange:
                velocity += force;
                break;
        }
    }

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Adds a force at a world point: the force plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - worldCenterOfMass, force), mode);
    }

    /// <summary>Adds a world-space torque (or angular impulse, angular acceleration, angular velocity change).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (J is null || kinematicValue || !IsFinite(torque))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                angularVelocity += torque * Time.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
                angularVelocity += ApplyInverseInertia(torque);
                break;
            case ForceMode.VelocityChange:
                angularVelocity += torque;
                break;
        }
    }

    /// <summary>Adds a torque given in the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>
    /// Moves the body to <paramref name="target"/> over the next physics step. A kinematic body
    /// sweeps there and pushes what it meets; a dynamic one is teleported.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target))
            return;
        if (J is null || !kinematicValue)
        {
            position = target;
            return;
        }
        HasMoveTarget = true;
        MoveTargetPosition = target;
    }

    /// <summary>Turns the body to <paramref name="target"/> over the next physics step (kinematic), or at once (dynamic).</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!IsFinite(target))
            return;
        if (J is null || !kinematicValue)
        {
            rotation = target;
            return;
        }
        HasMoveRotation = true;
        MoveTargetRotation = Quaternion.Normalize(target);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
