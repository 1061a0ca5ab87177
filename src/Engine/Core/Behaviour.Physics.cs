using Kavel.Engine.Physics;

namespace Kavel.Engine;

public abstract partial class Behaviour
{
    /// <summary>Another collider entered a trigger volume this object (or its rigid body) is part of.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Sent each physics step while another collider stays inside the trigger volume.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>Another collider left the trigger volume.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>This object's collider (or its rigid body) started touching another solid collider.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>This object's collider (or its rigid body) stopped touching another solid collider.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallCollisionExit(Collision collision) => OnCollisionExit(collision);
}
