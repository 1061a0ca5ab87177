namespace Kavel.Engine.Rendering;

/// <summary>Where text sits in its rectangle (or around its origin): vertical, then horizontal.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
