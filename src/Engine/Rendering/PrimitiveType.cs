namespace Kavel.Engine.Rendering;

/// <summary>The built-in generated shapes.</summary>
public enum PrimitiveType
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Torus,
    Plane,
}
