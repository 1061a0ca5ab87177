namespace Kavel.Engine.Rendering;

/// <summary>Kinds of light.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light's forward (+z): the sun. Casts the shadow map.</summary>
    Directional,

    /// <summary>Light from a point fading to nothing at its range.</summary>
    Point,
}
