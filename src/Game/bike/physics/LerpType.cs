namespace Kavel.Game.Bike.Physics;

/// <summary>Easing curves of <see cref="LerpMath"/>.</summary>
public enum LerpType
{
    Linear = 0,
    Sinerp = 1,
    Coserp = 2,
    Quadratic = 3,
    Smooth = 4,
}
