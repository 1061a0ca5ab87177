namespace Kavel.Engine;

/// <summary>
/// An engine subsystem (physics, audio, UI) that the frame loop calls at fixed points.
/// </summary>
/// <remarks>Systems are called in the order they were added to the runtime.</remarks>
public interface IRuntimeSystem
{
    /// <summary>Before the first physics step of a frame that runs any, ahead of its FixedUpdate.</summary>
    void BeforePhysics() { }

    /// <summary>
    /// One physics step of <paramref name="dt"/> seconds, after FixedUpdate and the routines
    /// waiting for a physics step. Trigger and collision callbacks are sent from here.
    /// </summary>
    void PhysicsStep(float dt) { }

    /// <summary>After all physics steps of the frame, before Update (pose interpolation).</summary>
    void AfterPhysics(float interpolation) { }

    /// <summary>After Update and the frame routines, before LateUpdate (animation poses).</summary>
    void AfterUpdate() { }

    /// <summary>After LateUpdate, before drawing.</summary>
    void LateFrame() { }

    /// <summary>At the end of the frame, after deferred destroys.</summary>
    void EndFrame() { }
}
