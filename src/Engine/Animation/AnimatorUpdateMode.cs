namespace Kavel.Engine.Animation;

/// <summary>Which clock advances an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: stops while the time scale is 0.</summary>
    Normal = 0,

    /// <summary>
    /// The physics steps: advanced by each step's length, so its states, transitions and state
    /// behaviours follow the simulation whatever the frame rate; the pose is written again after
    /// Update each frame (without advancing) so the frame's pose solvers start from it.
    /// </summary>
    AnimatePhysics = 1,

    /// <summary>Unscaled frame time: runs through pauses and slow motion (menus, pop-ups).</summary>
    UnscaledTime = 2,
}
