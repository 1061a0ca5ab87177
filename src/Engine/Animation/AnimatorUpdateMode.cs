namespace Kavel.Engine.Animation;

/// <summary>Which clock advances an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: stops while the time scale is 0.</summary>
    Normal = 0,

    /// <summary>Unscaled frame time: runs through pauses and slow motion (menus, pop-ups).</summary>
    UnscaledTime = 2,
}
