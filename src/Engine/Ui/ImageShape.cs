namespace Kavel.Engine.Ui;

/// <summary>The procedural shapes an <see cref="Image"/> draws when it has no texture.</summary>
public enum ImageShape
{
    /// <summary>A rectangle, rounded by <see cref="Image.cornerRadius"/>.</summary>
    Rectangle = 0,
    Circle = 1,
    Star = 2,
    Check = 3,
    Cross = 4,
    Pause = 5,
    /// <summary>A circular arrow (restart).</summary>
    Restart = 6,
    /// <summary>A triangle pointing right (play, next).</summary>
    Play = 7,
    /// <summary>A chevron pointing down (dropdowns).</summary>
    ChevronDown = 8,
}
