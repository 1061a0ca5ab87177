namespace Kavel.Engine.Animation;

/// <summary>How a curve moves between its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines between keys (spherical for rotations).</summary>
    Linear = 0,

    /// <summary>A cubic through the keys whose slope at each key follows its neighbours: no corners at keys.</summary>
    Smooth = 1,
}
